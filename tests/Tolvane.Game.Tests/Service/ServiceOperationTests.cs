/*
 * Runs the client's operations against a running game service and checks the typed replies, so
 * that request fields, record shapes and result codes agree on both sides. The service fixture is
 * shared by the tests of the class, while _ann and _bob are two separate games, so two players can
 * be signed in at once. SignUp supplies the account whose token, username, email and password the
 * later calls use. Results of one call feed the next, so the order inside a test matters.
 */
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Tests.Service.Support;
using Tolvane.Rules.Profiles;
using static Tolvane.Game.Tests.Service.Support.Players;

namespace Tolvane.Game.Tests.Service;

/// <summary>Every operation against the real game service, in process on loopback with its real database.</summary>
public sealed class ServiceOperationTests(ServiceFixture service) : IClassFixture<ServiceFixture>, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so both games start unused each
    /// time and are disposed afterwards, while the service behind them stays the same.
    /// </summary>
    private readonly GameInstance _ann = new(service.BaseAddress);
    private readonly GameInstance _bob = new(service.BaseAddress);

    public void Dispose()
    {
        _ann.Dispose();
        _bob.Dispose();
    }

    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    [Fact]
    public void Signing_up_by_email_asks_for_a_username_then_a_password_and_refuses_a_wrong_one()
    {
        var ann = SignUp(_ann, "ann");

        // A registered email sent alone gets code 1004, which asks for the password instead of
        // starting another sign-up.
        Assert.Equal(1004, Read<LoginResponse>(_bob.Call((n, d) => n.LoginWithEmail(ann.Email, d))).Code);
        var wrong = Read<PasswordAuthResponse>(_bob.Call((n, d) => n.LoginWithEmailAndPassword(ann.Email, "not-it", d)));
        // Refused means that the reply was readable and carried an error, so 1005 is the service's
        // own answer and not a failed transfer.
        Assert.Equal((ReplyOutcome.Refused, 1005), (wrong.Outcome, wrong.Code));
        Assert.NotEmpty(wrong.Message);
        var right = Ok<PasswordAuthResponse>(_bob.Call((n, d) => n.LoginWithEmailAndPassword(ann.Email, ann.Password, d)));
        // Logging in from the second game returns the token from sign-up, so the token belongs to
        // the account and not to the game instance.
        Assert.Equal(ann.Token, right.response!.PlayerToken);
        // The email is a different one and the username is Ann's, so the refusal with 1001 is
        // about the name.
        var taken = Read<UsernamePasswordResponse>(_bob.Call((n, d) => n.CreateUsernamePassword("other@players.test", ann.Username, "pw", d)));
        Assert.Equal(1001, taken.Code);

        Assert.StartsWith("CAKEPHP=", _ann.Do(() => NetworkEngine.Instance.GetSessionCookie()));
        // The mark is already set after sign-up; the test itself makes no call to set it.
        Assert.True(_ann.Do(() => NetworkEngine.Instance.SessionCookieIsAuthenticated));
    }

    [Fact]
    public void Profile_settings_picture_and_social_operations_are_answered()
    {
        var ann = SignUp(_ann, "ann");
        // Bob only has to exist as an account here, because the lookup and friend calls below name
        // him.
        var bob = SignUp(_bob, "bob");

        Ok<InitResponse>(_ann.Call((n, d) => n.InitApp(d)));
        Ok<BaseResponse>(_ann.Call((n, d) => n.UpdateUserDart(ann.Token, "u_marrow", "shaft_medium", "standard_default", d)));
        Ok<BaseResponse>(_ann.Call((n, d) => n.UpdateUserStats(ann.Token, new PlayerProfile { Num180s = 2, HighestCheckout = 121 }, d)));
        Ok<BaseResponse>(_ann.Call((n, d) => n.UpdateUserPushTypes(ann.Token, true, false, d)));
        // Reading the profile back proves that the values were stored and not just accepted: 2 and
        // 121 come from the statistics call, true and false from the push types call in that
        // order.
        var user = Ok<ProfileResponse>(_ann.Call((n, d) => n.GetProfile(ann.Token, null, d))).response!.user;
        Assert.Equal((ann.Username, 2, 121, true, false), (user.username, user.num180s, user.highestCheckout, user.turnNotification, user.gameNotification));

        Ok<UpdateSettingsResponse>(_ann.Call((n, d) => n.UpdateProfilePicture(ann.Token, Png, d)));
        Assert.NotEmpty(Ok<ProfileResponse>(_ann.Call((n, d) => n.GetProfile(ann.Token, null, d))).response!.user.profilePicture);
        Ok<UpdateSettingsResponse>(_ann.Call((n, d) => n.UpdateUserSettings(ann.Token, null, null, "new-" + ann.Password, d)));

        var exists = Ok<CheckUserExistsResponse>(_ann.Call((n, d) => n.CheckUserExists(ann.Token, bob.Username, d))).response!;
        Assert.True(exists.userExists);
        Assert.Equal(bob.Username, exists.profile.Username);
        // Only the transfer is checked here; the friends list read next proves that Bob was added.
        Assert.False(_ann.Call((n, d) => n.AddFriend(ann.Token, bob.Username, d)).Error);
        Assert.Contains(Ok<FacebookFriendsResponse>(_ann.Call((n, d) => n.GetFriends(ann.Token, null, true, d))).response!.friends_playing,
            f => f.Username == bob.Username);
        Ok<BaseResponse>(_ann.Call((n, d) => n.RemoveFriend(ann.Token, bob.Username, d)));
        Ok<SmartMatchResponse>(_ann.Call((n, d) => n.RandomOpponent(ann.Token, ann.Username, d)));
        Ok<LeaderboardResponse>(_ann.Call((n, d) => n.GetLeaderboard(ann.Token, "180s", d)));
        Assert.False(_ann.Call((n, d) => n.RegisterPushDeviceToken(ann.Token, "device-1", "tolvane", 1, d)).Error);
    }

    [Fact]
    public void A_remote_game_is_created_accepted_played_nudged_and_forfeited()
    {
        var ann = SignUp(_ann, "ann");
        var bob = SignUp(_bob, "bob");

        // This token ties together the calls of both players below.
        var game = Ok<CreateGameResponse>(_ann.Call((n, d) => n.CreateGame(bob.Username, "501", ann.Token, false, d))).response!.GameToken;
        Assert.True(Ok<AcceptGameResponse>(_bob.Call((n, d) => n.AcceptGame(bob.Token, game, true, d))).response!.Accepted);

        // GameTurnRequest creates its nested request, with Darts and Extra, by itself, so the
        // fields are filled in place.
        var turn = new GameTurnRequest();
        turn.request.gameToken = game;
        turn.request.uid = ann.Token;
        turn.request.score = 441;
        turn.request.sequence_number = 1;
        turn.request.Darts.Add(new DartItem { startX = 0.25f, startY = 14.5f, startZ = -24f, endX = 0.1f, endY = 16.5f, endZ = 0.08f, speed = 0.8f });
        turn.request.Extra.turn = "T20 T20 S20";
        Ok<SubmitTurnResponse>(_ann.Call((n, d) => n.SubmitTurn(turn, d)));

        // Bob asks, because after Ann's turn the game must be listed under his your_turn.
        var bobsGames = Ok<GameResponse>(_bob.Call((n, d) => n.GetGamesForUser(bob.Token, d))).response!;
        var mine = Assert.Single(bobsGames.your_turn, g => g.gameToken == game);
        // The player field gives the reader's own seat. If Bob has seat 0, Ann's score is
        // playerTwoScore, otherwise it is playerOneScore, so 441 is found whichever seat she was
        // given.
        Assert.Equal((1, 441), (mine.sequence_number, mine.player == 0 ? mine.playerTwoScore : mine.playerOneScore));
        var dart = Assert.Single(mine.turn);
        // Compared without tolerance, so a value rounded anywhere on the way to the service and
        // back would fail.
        Assert.Equal((0.25f, 14.5f, -24f, 0.8f), (dart.startX, dart.startY, dart.startZ, dart.speed));

        // Ann nudges while the turn lies with Bob, who then gives up the game himself.
        Ok<BaseResponse>(_ann.Call((n, d) => n.NudgePlayer(ann.Token, game, d)));
        Ok<BaseResponse>(_bob.Call((n, d) => n.ForfeitGame(bob.Token, game, d)));
    }

    [Fact]
    public void A_request_in_another_players_name_is_answered_as_an_expired_session()
    {
        var ann = SignUp(_ann, "ann");
        // Bob gets a session of his own, so the refusal below comes from the mismatch between his
        // session and Ann's token, not from a missing session.
        SignUp(_bob, "bob");

        var reply = Read<GameResponse>(_bob.Call((n, d) => n.GetGamesForUser(ann.Token, d)));
        Assert.Equal((ReplyOutcome.Refused, 9000), (reply.Outcome, reply.Code));
    }

    [Fact]
    public void Facebook_and_apple_sign_in_are_refused_with_a_message_when_not_configured()
    {
        var refusals = new[]
        {
            Read<LoginResponse>(_ann.Call((n, d) => n.LoginWithFacebook("fb1", "token", d))),
            Read<LoginResponse>(_ann.Call((n, d) => n.LoginWithAppleToken("token"u8.ToArray(), d))),
            Read<LoginResponse>(_ann.Call((n, d) => n.LoginWithAppleId("apple-1", d))),
        };
        // Refused, rather than TransferFailed or Unreadable, shows that the service answered with
        // a proper error whose message can be shown to the player.
        Assert.All(refusals, r => Assert.Equal(ReplyOutcome.Refused, r.Outcome));
        Assert.All(refusals, r => Assert.NotEmpty(r.Message));
        Assert.False(Read<SessionResponse>(_ann.Call((n, d) => n.StartSessionWithFacebook("fb1", "token", d))).Succeeded);
        Assert.False(Read<SessionResponse>(_ann.Call((n, d) => n.StartSessionWithApple("apple-1", d))).Succeeded);
        // Error covers the transfer alone, so this shows that the logout was answered, not what
        // the service decided.
        Assert.False(_ann.Call((n, d) => n.LogoutOfFacebook("", "token", d)).Error);
        Assert.False(Read<LoginResponse>(_ann.Call((n, d) => n.LinkFacebookToAccount("", "fb1", "token", d))).Succeeded);
    }
}
