/*
 * Tests the figures shown for a profile and the conversion of the service's opponent record into a
 * PlayerProfile. The figures are computed from the profile's counters and come back as text or,
 * for wins, as numbers. Reply is deserialized into an OpponentProfileDetail, which
 * CreateProfileFromProfileDetail copies into a new profile. The JSON key names and their order are
 * checked separately by writing an empty record.
 */
using System.Text.Json;
using Tolvane.Rules.Profiles;

namespace Tolvane.Rules.Tests.Profiles;

public class ProfileFiguresAndConversionsTests
{
    /// <summary>
    /// The total is divided by the number of three-dart sets and written with two decimals, so 200
    /// / 3 gives 66.67. A set count of zero or below gives "-" instead of a division.
    /// </summary>
    [Theory]
    [InlineData(200, 3, "66.67")]
    [InlineData(0, 0, "-")]
    [InlineData(180, 1, "180.00")]
    [InlineData(5, -1, "-")]
    public void Three_dart_average(int total, int sets, string text)
    {
        Assert.Equal(text, ProfileFigures.ThreeDartAverage(new PlayerProfile { DartSetsScoreTotal = total, DartSetsThrown = sets }));
    }

    [Fact]
    public void Other_figures()
    {
        // The expected figures follow from these counters: 1 of 3 checkouts is 33.33 percent, 7
        // marks in 6 darts is 7 / 6 * 3 = 3.50 per round of three, and 30 darts for 20 targets is
        // 1.50.
        var profile = new PlayerProfile
        {
            CheckoutHit = 1, CheckoutAvailable = 3,
            CricketMarksHit = 7, CricketDartsThrown = 6,
            ClockDartsThrown = 30, ClockDartsOnTarget = 20,
            HighestCheckout = 121,
        };
        Assert.Equal("33.33", ProfileFigures.CheckoutPercentage(profile));
        Assert.Equal("3.50", ProfileFigures.MarksPerRound(profile));
        Assert.Equal("1.50", ProfileFigures.DartsPerTarget(profile));
        Assert.Equal("121", ProfileFigures.HighestCheckout(profile));

        // With no darts or checkouts recorded the divisor would be 0, so the text is "-".
        // HighestCheckout divides nothing, but 0 means no checkout yet and is also written as "-".
        var empty = new PlayerProfile();
        Assert.Equal("-", ProfileFigures.CheckoutPercentage(empty));
        Assert.Equal("-", ProfileFigures.MarksPerRound(empty));
        Assert.Equal("-", ProfileFigures.DartsPerTarget(empty));
        Assert.Equal("-", ProfileFigures.HighestCheckout(empty));
    }

    [Fact]
    public void Head_to_head_against_a_stored_opponent()
    {
        // The stored opponent holds their own record: 4 wins out of 10 games. The local player's
        // wins are the rest, 10 - 4 = 6.
        var opponent = new PlayerProfile { GamesPlayed = 10, TotalGamesWon = 4 };
        Assert.Equal(6, ProfileFigures.LocalWinsAgainst(opponent));
        Assert.Equal(4, ProfileFigures.OpponentWins(opponent));
    }

    /// <summary>
    /// The counters run from 1 to 21 in the order of the keys, so two swapped fields in the record
    /// or in the conversion give a wrong number.
    /// </summary>
    private const string Reply = """
        {"user_id": 42, "username": "arrows_ann", "name": "Ann", "profilePicture": "https://pictures.example/ann.png",
         "dartBody": "Sleek_red", "dartShaft": "shaft_split", "dartFlight": "count_fra",
         "num180s": 1, "num140s": 2, "num100s": 3, "dartSetsThrown": 4, "dartSetsScoreTotal": 5, "checkoutsHit": 6,
         "checkoutsAvailable": 7, "checkouts100Plus": 8, "highestCheckout": 9, "num301PerfectGames": 10,
         "num501PerfectGames": 11, "numCricketPerfectGames": 12, "cricketMarksHit": 13, "cricketDartsThrown": 14,
         "cricket9Marks": 15, "cricket5MarksPlus": 16, "numClockPerfectGames": 17, "clockDartsThrown": 18,
         "clockDartsOnTarget": 19, "gamesWon": 20, "opponentWins": 21, "friends": true, "fbid": "1000"}
        """;

    [Fact]
    public void A_remote_player_profile_from_the_service_record()
    {
        var detail = JsonSerializer.Deserialize<OpponentProfileDetail>(Reply)!;
        Assert.Equal(42, detail.UserId);
        Assert.Equal(20, detail.GamesWon);
        Assert.Equal("1000", detail.FbId);

        var p = ProfileConversions.CreateProfileFromProfileDetail(detail);
        Assert.Equal("Ann", p.Name);
        Assert.Equal("arrows_ann", p.Username);
        Assert.Equal("https://pictures.example/ann.png", p.ProfilePicture);
        Assert.True(p.FBFriend);
        Assert.Equal(("Sleek_red", "shaft_split", "count_fra"), (p.DartName, p.ShaftName, p.FlightName));
        // The members are read in the order of the keys in Reply, so a correct copy gives 1 to 19.
        // Checkouts come as hit then available, and the perfect games as 301 then 501; keep both
        // lists in step when adding one.
        Assert.Equal(
            [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19],
            [p.Num180s, p.Num140s, p.Num100s, p.DartSetsThrown, p.DartSetsScoreTotal, p.CheckoutHit,
             p.CheckoutAvailable, p.Checkouts100Plus, p.HighestCheckout, p.Num301PerfectGames,
             p.Num501PerfectGames, p.NumCricketPerfectGames, p.CricketMarksHit, p.CricketDartsThrown,
             p.Cricket9Marks, p.Cricket5MarksPlus, p.NumClockPerfectGames, p.ClockDartsThrown, p.ClockDartsOnTarget]);
        // opponentWins, 21, goes to GamesWonWithOpponent. gamesWon, 20, is read into the record
        // but not carried over, so TotalGamesWon stays 0.
        Assert.Equal(21, p.GamesWonWithOpponent);
        Assert.Equal(0, p.TotalGamesWon);
        Assert.Equal(PlayerProfile.PlayerTypes.PlayerHuman, p.PlayerType);
        // The service's user_id is not used as the profile's Key, which stays null.
        Assert.Null(p.Key);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void A_remote_player_without_a_name_is_named_by_username(string? name)
    {
        // Null and an empty name are treated alike: both fall back to the username, so the profile
        // still has a name to show.
        var p = ProfileConversions.CreateProfileFromProfileDetail(new OpponentProfileDetail { Username = "arrows_ann", Name = name });
        Assert.Equal("arrows_ann", p.Name);
    }

    [Fact]
    public void The_record_writes_the_service_keys_in_order()
    {
        // A default record must still write all its keys, even those whose value is null. The
        // names are compared as a sequence, so both spelling and order are fixed here.
        using var document = JsonDocument.Parse(JsonSerializer.Serialize(new OpponentProfileDetail()));
        Assert.Equal(
            ["user_id", "username", "name", "profilePicture", "dartBody", "dartShaft", "dartFlight", "num180s",
             "num140s", "num100s", "dartSetsThrown", "dartSetsScoreTotal", "checkoutsHit", "checkoutsAvailable",
             "checkouts100Plus", "highestCheckout", "num301PerfectGames", "num501PerfectGames",
             "numCricketPerfectGames", "cricketMarksHit", "cricketDartsThrown", "cricket9Marks", "cricket5MarksPlus",
             "numClockPerfectGames", "clockDartsThrown", "clockDartsOnTarget", "gamesWon", "opponentWins", "friends",
             "fbid"],
            document.RootElement.EnumerateObject().Select(m => m.Name));
    }
}
