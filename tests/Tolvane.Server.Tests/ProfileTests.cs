/*
 * Exercises the player operations over HTTP, from statistics and settings to pictures, friends and
 * the search for an opponent. The tests of a class share one running service through its fixture,
 * so each signs up its own players under random names and must not assume that the database is
 * otherwise empty. The random opponent test depends on exactly who exists and on the clock, so it
 * starts a service of its own. Most checks write through one operation and read the result back
 * through another, usually getProfile.
 */
using System.Net.Http.Headers;
using Tolvane.Server.Api;
using Tolvane.Server.Profiles;
using Tolvane.Server.Tests.Support;

namespace Tolvane.Server.Tests;

/// <summary>
/// xUnit creates the fixture once for the class and awaits its InitializeAsync before constructing
/// a test, so fixture.Service is already set when the constructor reads it.
/// </summary>
public sealed class SqliteProfileTests(SqliteService fixture) : ProfileTests(fixture.Service), IClassFixture<SqliteService>;

public sealed class PostgresProfileTests(PostgresService fixture) : ProfileTests(fixture.Service), IClassFixture<PostgresService>;

/// <summary>Profile, statistics, settings, pictures, friends and finding players.</summary>
public abstract class ProfileTests(TestService service)
{
    // The smallest valid PNG: one transparent pixel.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    [Fact]
    public async Task StatisticsEquipmentAndNotificationChoicesComeBackInTheProfile()
    {
        using var player = await service.SignUpAsync();
        // Gives 3, 10, 17 and so on: the values differ and none is 0, so swapped or lost
        // statistics show up.
        var stats = Statistics.Names.Select((n, i) => (n, (i * 7 + 3).ToString())).ToArray();
        (await player.CallAsPlayerAsync("updateUserStats", stats)).Ok();
        (await player.CallAsPlayerAsync("updateUserDart", ("dartBody", "u_marrow"), ("dartShaft", "shaft_medium"), ("dartFlight", "count_fra"))).Ok();
        (await player.CallAsPlayerAsync("updateUserPushTypes", ("turnPushes", "False"), ("newGamePushes", "True"))).Ok();

        var user = (await player.CallAsPlayerAsync("getProfile")).Ok().GetProperty("user");
        foreach (var (name, value) in stats) Assert.Equal(int.Parse(value), user.GetProperty(name).GetInt32());
        Assert.Equal("count_fra", user.GetProperty("dartFlight").GetString());
        // The choices are sent as the texts "False" and "True" under the names turnPushes and
        // newGamePushes, but come back as JSON booleans under other names.
        Assert.False(user.GetProperty("turnNotification").GetBoolean());
        Assert.True(user.GetProperty("gameNotification").GetBoolean());
        Assert.Equal(0, user.GetProperty("pendingOnline").GetInt32());
        Assert.False(user.GetProperty("dev").GetBoolean());

        // Totals replace the stored values; they are never added up.
        (await player.CallAsPlayerAsync("updateUserStats", Statistics.Names.Select(n => (n, "1")).ToArray())).Ok();
        // The first upload stored at least 3 here, so adding up would give 4 or more; 1 proves
        // that the value was replaced.
        Assert.Equal(1, (await player.CallAsPlayerAsync("getProfile")).Ok().GetProperty("user").GetProperty("num180s").GetInt32());
    }

    [Fact]
    public async Task AccountSettingsChangeOnlyTheFieldsSent()
    {
        using var player = await service.SignUpAsync(password: "old-pw");
        // Owns the name and email that the updates below must not take. The name is sent in upper
        // case to show that the clash is found whatever the case, and the update with no fields at
        // all is accepted.
        using var other = await service.SignUpAsync();
        (await player.CallAsPlayerAsync("updateUserSettings")).Ok();
        (await player.CallAsPlayerAsync("updateUserSettings", ("username", other.Username.ToUpperInvariant()))).Refused(ServiceCodes.UsernameTaken);
        (await player.CallAsPlayerAsync("updateUserSettings", ("email", other.Email))).Refused(ServiceCodes.EmailTaken);

        var newName = "n" + Guid.NewGuid().ToString("N")[..8];
        var reply = (await player.CallAsPlayerAsync("updateUserSettings", ("username", newName), ("password", "new-pw"))).Ok();
        Assert.Equal("OK", reply.GetProperty("Result").GetString());
        // The email was not among the fields sent and must be unchanged. The password is checked
        // by signing in, where the old one must fail and the new one work.
        var user = (await player.CallAsPlayerAsync("getProfile")).Ok().GetProperty("user");
        Assert.Equal(newName, user.GetProperty("username").GetString());
        Assert.Equal(player.Email, user.GetProperty("email").GetString());
        (await player.CallAsync("startSessionWithCreds", ("email", player.Email), ("password", "old-pw"))).Refused(ServiceCodes.PasswordRejected);
        (await player.CallAsync("startSessionWithCreds", ("email", player.Email), ("password", "new-pw"))).Ok();
    }

    [Fact]
    public async Task APictureUploadedWithTheSessionInItsPathIsServedAtTheProfileAddress()
    {
        using var player = await service.SignUpAsync();
        // The path carries both halves of the session: the player's token and the cookie item as
        // "name=value".
        var reply = await Upload(player, $"uploadImage/{player.Token}/{player.CookieItem}", Png);
        Assert.Equal("OK", reply.Ok().GetProperty("Result").GetString());
        var address = (await player.CallAsPlayerAsync("getProfile")).Ok().GetProperty("user").GetProperty("profilePicture").GetString()!;
        // The profile holds an absolute address, so it can be downloaded as it stands, and the
        // bytes must equal those uploaded.
        Assert.StartsWith(service.BaseAddress.ToString(), address);
        Assert.Equal(Png, await player.DownloadAsync(address));

        // Another player must be given the same address, so it does not depend on who asks.
        using var viewer = await service.SignUpAsync();
        var seen = (await viewer.CallAsPlayerAsync("checkUserExists", ("username", player.Username))).Ok();
        Assert.Equal(address, seen.GetProperty("profilePicture").GetString());
    }

    [Theory]
    [InlineData("NoCookie", "png", ServiceCodes.SessionExpired)]
    [InlineData("CAKEPHP=forged", "png", ServiceCodes.SessionExpired)]
    [InlineData("other player's token", "png", ServiceCodes.SessionExpired)]
    [InlineData("session", "jpeg", ServiceCodes.NotPng)]
    [InlineData("session", "too large", ServiceCodes.TooLarge)]
    [InlineData("session", "no file", ServiceCodes.BadField)]
    public async Task AnUploadWithoutTheSessionOrWithoutAPngIsRefused(string session, string picture, int code)
    {
        using var player = await service.SignUpAsync();
        using var other = await service.SignUpAsync();
        // The last arm puts the test's own text into the cookie's place, which covers "NoCookie"
        // and "CAKEPHP=forged". The arm above it pairs a genuine cookie with the token of someone
        // else: each exists, but they do not belong together.
        var path = session switch
        {
            "session" => $"uploadImage/{player.Token}/{player.CookieItem}",
            "other player's token" => $"uploadImage/{other.Token}/{player.CookieItem}",
            _ => $"uploadImage/{player.Token}/{session}",
        };
        // The first case begins with the JPEG signature. The second begins with a whole PNG and is
        // longer than MaxPictureBytes by the length of that PNG, so size is the reason for
        // refusal, not format. "no file" falls to the last arm, but its bytes are then left out of
        // the form.
        var bytes = picture switch
        {
            "jpeg" => [0xFF, 0xD8, 0xFF, 0xE0, .. new byte[64]],
            "too large" => [.. Png, .. new byte[service.Options.MaxPictureBytes]],
            _ => Png,
        };
        (await Upload(player, path, bytes, withFile: picture != "no file")).Refused(code);
        // A refused upload must leave no trace in the profile, whichever check stopped it.
        Assert.Equal("", (await player.CallAsPlayerAsync("getProfile")).Ok().GetProperty("user").GetProperty("profilePicture").GetString());
    }

    /// <summary>
    /// Posts the picture as a multipart form. The part is declared as image/png whatever the bytes
    /// are, so the refusal of the JPEG case has to come from its content.
    /// </summary>
    private static async Task<Reply> Upload(TestClient client, string path, byte[] bytes, bool withFile = true)
    {
        var content = new MultipartFormDataContent();
        var file = new ByteArrayContent(bytes);
        file.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        // Without the file the form still has one unrelated part, so it is a well-formed form that
        // merely lacks "image_data".
        if (withFile) content.Add(file, "image_data", "screenshot.png");
        else content.Add(new StringContent("x"), "other");
        // The upload carries no session header; its path does.
        using var bare = new HttpRequestMessage(HttpMethod.Post, TestClient.Address(path)) { Content = content };
        // A new client has an empty cookie jar; sending through the player's own client would add
        // the session cookie and hide a path that is not read. The reply is awaited here because
        // the client and request are disposed on return.
        using var sender = new TestClient(client.BaseAddress);
        return await sender.SendAsync(bare);
    }

    [Fact]
    public async Task CheckUserExistsFindsPlayersWhateverTheCaseAndSaysWhenThereIsNone()
    {
        using var player = await service.SignUpAsync();
        using var other = await service.SignUpAsync();
        var found = (await player.CallAsPlayerAsync("checkUserExists", ("username", other.Username.ToUpperInvariant()))).Ok();
        Assert.True(found.GetProperty("userExists").GetBoolean());
        // The search ignores case, but the reply gives the name as it was registered.
        Assert.Equal(other.Username, found.GetProperty("username").GetString());
        Assert.False(found.GetProperty("friends").GetBoolean());
        // An unknown name is a successful answer with userExists false, not a refusal.
        var missing = (await player.CallAsPlayerAsync("checkUserExists", ("username", "nobody-" + Guid.NewGuid().ToString("N")))).Ok();
        Assert.False(missing.GetProperty("userExists").GetBoolean());
    }

    [Fact]
    public async Task FriendsAreAddedListedAndRemoved()
    {
        using var player = await service.SignUpAsync();
        using var friend = await service.SignUpAsync();
        (await player.CallAsPlayerAsync("addFriend", ("username", friend.Username))).Ok();
        (await player.CallAsPlayerAsync("addFriend", ("username", friend.Username))).Ok();

        var friends = (await player.CallAsPlayerAsync("getFriends", ("allFriends", "True"))).Ok();
        var playing = friends.GetProperty("friends_playing").EnumerateArray().ToList();
        // The friend was added twice and both calls succeeded; Assert.Single shows that the repeat
        // made no second entry.
        Assert.Equal(friend.Username, Assert.Single(playing).GetProperty("username").GetString());
        Assert.True(playing[0].GetProperty("friends").GetBoolean());
        Assert.Equal(0, friends.GetProperty("invite_friends").GetArrayLength());
        // Friendship is the adder's list; the friend's own list stays empty.
        Assert.Equal(0, (await friend.CallAsPlayerAsync("getFriends", ("allFriends", "True"))).Ok().GetProperty("friends_playing").GetArrayLength());

        (await player.CallAsPlayerAsync("removeFriend", ("username", friend.Username))).Ok();
        Assert.Equal(0, (await player.CallAsPlayerAsync("getFriends", ("allFriends", "True"))).Ok().GetProperty("friends_playing").GetArrayLength());
    }

    [Fact]
    public async Task ARandomOpponentIsAnotherActivePlayerAndNeverOneself()
    {
        // On the shared service, players from other tests could be picked. The span of one day
        // sets how recently a player must have been active to be found.
        await using var own = await TestService.StartAsync(new SqliteBackend(), o => o.ActivePlayerSpan = TimeSpan.FromDays(1));
        // The caller is the only player here, so a refusal shows that one is never matched with
        // oneself.
        using var lonely = await own.SignUpAsync();
        (await lonely.CallAsPlayerAsync("findRandomUser", ("username", lonely.Username))).Refused(ServiceCodes.NoPlayersAvailable);

        using var idle = await own.SignUpAsync();
        // Two days exceed the one-day span, so idle no longer counts as active. The caller signs
        // in again afterwards, and the next search is refused although another account exists.
        own.Clock.Advance(TimeSpan.FromDays(2));
        (await lonely.CallAsync("startSessionWithCreds", ("email", lonely.Email), ("password", "secret-pw"))).Ok();
        (await lonely.CallAsPlayerAsync("findRandomUser", ("username", lonely.Username))).Refused(ServiceCodes.NoPlayersAvailable);

        // Signs up after the clock moved, so this is the one other player within the span.
        using var active = await own.SignUpAsync();
        // The pick is random, so a single call could be right by luck; five make a wrong candidate
        // likely to show.
        for (var i = 0; i < 5; i++)
        {
            var found = (await lonely.CallAsPlayerAsync("findRandomUser", ("username", lonely.Username))).Ok();
            Assert.Equal(active.Username, found.GetProperty("username").GetString());
        }
    }
}
