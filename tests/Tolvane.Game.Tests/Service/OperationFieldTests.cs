/*
 * Runs NetworkEngine operations against a local listener and compares the recorded requests with
 * the expected path and form fields. Cases pairs each call with what it must post, and one theory
 * runs the rows through Game.Call. A turn has its own test because its single field holds JSON,
 * and so does a device registration without a player token, which must send nothing.
 */
using System.Collections;
using System.Text;
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Tests.Service.Support;
using Tolvane.Rules.Profiles;

namespace Tolvane.Game.Tests.Service;

/// <summary>Each operation's path and form fields in order, as recorded on the wire.</summary>
public sealed class OperationFieldTests : ListenerGameTests
{
    /// <summary>
    /// The common shape of the calls in the table: given the engine and a completion handler, it
    /// returns the coroutine to run. The lambdas in the rows fix the remaining arguments.
    /// </summary>
    public delegate IEnumerator Operation(NetworkEngine network, NetworkEngine.Del done);

    /// <summary>
    /// The values run from 1 to 20 without a repeat, so two statistics that change places show up
    /// as wrong numbers in the "statistics" row.
    /// </summary>
    private static readonly PlayerProfile Stats = new()
    {
        Num180s = 1, Num140s = 2, Num100s = 3, DartSetsThrown = 4, DartSetsScoreTotal = 5, CheckoutAvailable = 6,
        CheckoutHit = 7, TotalGamesWon = 8, Checkouts100Plus = 9, HighestCheckout = 10, Num301PerfectGames = 11,
        Num501PerfectGames = 12, NumCricketPerfectGames = 13, CricketDartsThrown = 14, CricketMarksHit = 15,
        Cricket9Marks = 16, Cricket5MarksPlus = 17, NumClockPerfectGames = 18, ClockDartsThrown = 19, ClockDartsOnTarget = 20,
    };

    /// <summary>Operation, the path it posts to, and its fields as "name=value" in order.</summary>
    public static TheoryData<string, Operation, string, string[]> Cases => new()
    {
        { "settings, all empty", (n, d) => n.UpdateUserSettings("u1", "", null, "", d), "updateUserSettings", ["uid=u1"] },
        { "settings, some", (n, d) => n.UpdateUserSettings("u1", "", "e@x.test", "pw", d), "updateUserSettings", ["uid=u1", "email=e@x.test", "password=pw"] },
        { "friends, no facebook", (n, d) => n.GetFriends("u1", "", true, d), "getFriends", ["uid=u1", "allFriends=True"] },
        { "friends, facebook", (n, d) => n.GetFriends("u1", "fbtok", true, d), "getFriends", ["uid=u1", "accessToken=fbtok", "allFriends=True"] },
        { "accept", (n, d) => n.AcceptGame("u1", "g1", true, d), "acceptGame", ["uid=u1", "guid=g1", "accept=1"] },
        { "decline", (n, d) => n.AcceptGame("u1", "g1", false, d), "acceptGame", ["uid=u1", "guid=g1", "accept=0"] },
        { "create, friend", (n, d) => n.CreateGame("bob", "501", "u1", true, d), "createGame", ["username=bob", "uid=u1", "type=501", "fbFriend=True"] },
        { "create, stranger", (n, d) => n.CreateGame("bob", "cricket", "u1", false, d), "createGame", ["username=bob", "uid=u1", "type=cricket", "fbFriend=False"] },
        { "apple id", (n, d) => n.LoginWithAppleId("apl", d), "loginAppleUser", ["apple_id=apl"] },
        { "apple token", (n, d) => n.LoginWithAppleToken(Encoding.UTF8.GetBytes("tøk"), d), "loginAppleUser", ["access_token=tøk"] },
        { "push types", (n, d) => n.UpdateUserPushTypes("u1", true, false, d), "updateUserPushTypes", ["uid=u1", "turnPushes=True", "newGamePushes=False"] },
        { "save device", (n, d) => n.RegisterPushDeviceToken("u1", "dev", "tolvane", 1, d), "saveDevice", ["uid=u1", "device_id=dev", "os=tolvane", "app_id=1"] },
        { "profile", (n, d) => n.GetProfile("u1", "fbtok", d), "getProfile", ["uid=u1"] },
        { "dart", (n, d) => n.UpdateUserDart("u1", "b", "s", "f", d), "updateUserDart", ["uid=u1", "dartBody=b", "dartShaft=s", "dartFlight=f"] },
        { "leaderboard", (n, d) => n.GetLeaderboard("u1", "3DA", d), "getLeaderboards", ["uid=u1", "board_id=3DA"] },
        { "session, credentials", (n, d) => n.StartSessionWithCreds("e@x.test", "pw", d), "startSessionWithCreds", ["email=e@x.test", "password=pw"] },
        { "link facebook", (n, d) => n.LinkFacebookToAccount("u1", "fb", "at", d), "linkfbusertoaccount", ["uid=u1", "fbid=fb", "accessToken=at"] },
        {
            "statistics", (n, d) => n.UpdateUserStats("u1", Stats, d), "updateUserStats",
            [
                "uid=u1", "num180s=1", "num140s=2", "num100s=3", "dartSetsThrown=4", "dartSetsScoreTotal=5", "checkoutsAvailable=6",
                "checkoutsHit=7", "totalGamesWon=8", "checkouts100Plus=9", "highestCheckout=10", "num301PerfectGames=11",
                "num501PerfectGames=12", "numCricketPerfectGames=13", "cricketDartsThrown=14", "cricketMarksHit=15",
                "cricket9Marks=16", "cricket5MarksPlus=17", "numClockPerfectGames=18", "clockDartsThrown=19", "clockDartsOnTarget=20",
            ]
        },
    };

    /// <summary>
    /// The rows also fix how values are written. Flags travel as True or False, except accept,
    /// which is 1 or 0. Empty or null settings are left out, so the row with an empty second
    /// argument posts only uid, email and password. An empty Facebook token drops accessToken from
    /// getFriends, and getProfile does not post the token it is given.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void An_operation_posts_its_fields_in_order(string name, Operation operation, string path, string[] fields)
    {
        Game.Call((n, done) => operation(n, done));
        // Single fails on two requests as well as on none, so an operation that posts twice breaks
        // the test.
        var request = Listener.Requests.Single();
        // Only the start of the target is compared, because the value of t follows it. The name
        // serves as the failure message that tells the rows apart.
        Assert.True(request.Target.StartsWith($"/{path}/?t=", StringComparison.Ordinal), name);
        // This compares sequences, so the right fields in another order fail too.
        Assert.Equal(fields, request.Form.Select(f => $"{f.Name}={f.Value}"));
    }

    [Fact]
    public void A_turn_travels_as_its_json_in_the_one_field_data()
    {
        var turn = new GameTurnRequest();
        turn.request.gameToken = "g1";
        turn.request.uid = "u1";
        turn.request.Darts.Add(new DartItem { startX = 0.1f, endY = -2.5f, speed = 0.7f });
        Game.Call((n, done) => n.SubmitTurn(turn, done));

        var field = Assert.Single(Listener.Requests.Single().Form);
        Assert.Equal("data", field.Name);
        // The expected text comes from the same serializer, so this proves that the JSON arrives
        // unchanged through the form encoding, not what the JSON looks like.
        Assert.Equal(ServiceJson.Serialize(turn), field.Value);
    }

    [Fact]
    public void Without_a_player_token_the_device_is_not_registered_and_no_handler_runs()
    {
        var calls = 0;
        // The coroutine is started without waiting for completion, since the handler that would
        // report it is expected not to run.
        Game.Start(Game.Do(() => NetworkEngine.Instance.RegisterPushDeviceToken("", "dev", "tolvane", 1, _ => calls++)));
        Game.Host.RunFrames(10);
        // The real pause gives a request sent in the background time to reach the listener, and
        // the frames after it give a late handler the chance to run and be counted.
        Thread.Sleep(50);
        Game.Host.RunFrames(2);
        Assert.Empty(Listener.Requests);
        Assert.Equal(0, calls);
    }
}
