using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Service.Session;

namespace Tolvane.Game.Tests.Service.Support;

/// <summary>Accounts made through the game's own operations, as the sign-in screen makes them.</summary>
public static class Players
{
    public sealed record Account(string Email, string Username, string Password, string Token);

    public static string UniqueName(string prefix) => prefix + Guid.NewGuid().ToString("N")[..8];

    /// <summary>Signs up by e-mail, starts the session and keeps the token in the game's session.</summary>
    public static Account SignUp(GameInstance game, string prefix)
    {
        var username = UniqueName(prefix);
        var email = $"{username}@players.test";
        var password = "pw-" + username;
        Assert.Equal(1000, Read<LoginResponse>(game.Call((n, d) => n.LoginWithEmail(email, d))).Code);
        var token = Ok<UsernamePasswordResponse>(game.Call((n, d) => n.CreateUsernamePassword(email, username, password, d))).response!.PlayerToken;
        StartSession(game, email, password);
        game.Do(() =>
        {
            UserSessionUtils.SetUserToken(token);
            UserSessionUtils.SetUsername(username);
            UserSessionUtils.SetUserEmail(email);
        });
        return new Account(email, username, password, token);
    }

    public static void StartSession(GameInstance game, string email, string password)
    {
        var session = Ok<SessionResponse>(game.Call((n, d) => n.StartSessionWithCreds(email, password, d)));
        Assert.True(session.response!.Authenticated);
        game.Do(() => NetworkEngine.Instance.MarkCookieAsAuthenticated());
    }

    public static ServiceReply<T> Read<T>(Response response)
        where T : BaseResponse => ServiceReply.Read<T>(response);

    /// <summary>The record of a successful reply; fails with the service's message otherwise.</summary>
    public static T Ok<T>(Response response)
        where T : BaseResponse
    {
        var reply = ServiceReply.Read<T>(response);
        Assert.True(reply.Succeeded, $"{response.Operation}: {reply.Outcome} {reply.Code} {reply.Message}");
        return reply.Record!;
    }
}
