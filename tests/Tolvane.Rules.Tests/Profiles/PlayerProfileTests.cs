/*
 * Tests how PlayerProfile is written to and loaded from JSON, when its setters stamp ModifiedTime,
 * and how bad text is refused. TextMembers lists the written names in order, and Properties turns
 * them into reflected properties that the tests walk. Stamping and NotLoaded mark the members that
 * need a different expectation. A member added to the text must be added to TextMembers, and to
 * one of the sets if it stamps or is not loaded.
 */
using System.Reflection;
using System.Text.Json;
using Tolvane.Rules.Profiles;

namespace Tolvane.Rules.Tests.Profiles;

public class PlayerProfileTests
{
    /// <summary>
    /// The order counts, because it is compared as a sequence with the members of the written JSON.
    /// The same names drive the reflection, so a name without a public property breaks the tests
    /// that walk Properties.
    /// </summary>
    private static readonly string[] TextMembers =
    [
        "FBFriend", "Key", "GamesPlayed", "Name", "Username", "DartName", "LastSyncDartName", "FlightName",
        "LastSyncFlightName", "ShaftName", "LastSyncShaftName", "ProfilePicture", "Num180s", "LastSyncNum180s",
        "Num140s", "LastSyncNum140s", "GamesWonWithOpponent", "Num100s", "LastSyncNum100s", "CheckoutAvailable",
        "LastSyncCheckoutAvailable", "CheckoutHit", "LastSyncCheckoutHit", "DartSetsThrown", "LastSyncDartSetsThrown",
        "DartSetsScoreTotal", "LastSyncDartSetsScoreTotal", "HighestCheckout", "LastSyncHighestCheckout",
        "Checkouts100Plus", "LastSyncCheckouts100Plus", "Num501PerfectGames", "LastSyncNum501PerfectGames",
        "Num301PerfectGames", "LastSyncNum301PerfectGames", "NumCricketPerfectGames", "LastSyncNumCricketPerfectGames",
        "CricketDartsThrown", "LastSyncCricketDartsThrown", "CricketMarksHit", "LastSyncCricketMarksHit",
        "Cricket5MarksPlus", "LastSyncCricket5MarksPlus", "Cricket9Marks", "LastSyncCricket9Marks",
        "NumClockPerfectGames", "LastSyncNumClockPerfectGames", "ClockDartsThrown", "LastSyncClockDartsThrown",
        "ClockDartsOnTarget", "LastSyncClockDartsOnTarget", "TotalGamesWon", "LastSyncTotalGamesWon", "AiDifficulty",
        "PlayerType", "ModifiedTime", "LastSyncTime", "TurnNotification", "LastSyncTurnNotification",
        "GameNotification", "LastSyncGameNotification",
    ];

    /// <summary>
    /// Setting one of these replaces ModifiedTime with the current time. Properties outside this
    /// set must leave ModifiedTime alone, among them the LastSync copies, Name, Username and
    /// GamesPlayed.
    /// </summary>
    private static readonly HashSet<string> Stamping =
    [
        "DartName", "FlightName", "ShaftName", "Num180s", "Num140s", "Num100s", "CheckoutAvailable", "CheckoutHit",
        "DartSetsThrown", "DartSetsScoreTotal", "HighestCheckout", "Checkouts100Plus", "Num501PerfectGames",
        "Num301PerfectGames", "NumCricketPerfectGames", "CricketDartsThrown", "CricketMarksHit", "Cricket5MarksPlus",
        "Cricket9Marks", "NumClockPerfectGames", "ClockDartsThrown", "ClockDartsOnTarget", "TotalGamesWon",
        "TurnNotification", "GameNotification",
    ];

    /// <summary>
    /// These are written to the text, but FromString leaves them as they were in the target
    /// profile. The LastSync counters are not listed here, since they do come back from the text.
    /// </summary>
    private static readonly HashSet<string> NotLoaded =
    [
        "FBFriend", "LastSyncDartName", "LastSyncFlightName", "LastSyncShaftName",
        "LastSyncTurnNotification", "LastSyncGameNotification",
    ];

    /// <summary>
    /// FBFriend is left out of the reflected walk, so the tests that need it handle it by name. The
    /// null-forgiving mark hides a failed lookup, which then shows up only when the null entry is
    /// used.
    /// </summary>
    private static IEnumerable<PropertyInfo> Properties() =>
        TextMembers.Where(m => m != "FBFriend").Select(m => typeof(PlayerProfile).GetProperty(m)!);

    /// <summary>A profile where every member has its own value, so a wrong copy shows.</summary>
    private static PlayerProfile FullProfile()
    {
        var profile = new PlayerProfile { FBFriend = true };
        int i = 1;
        foreach (var property in Properties())
        {
            // The value follows the property type. Strings carry a quote and an accented letter to
            // exercise escaping, and whole numbers are i * 7, so Key at i = 1 gets "text 1" and
            // GamesPlayed at i = 2 gets 14.
            object value = property.PropertyType == typeof(string) ? "text " + i + " \"q\" é"
                : property.PropertyType == typeof(bool) ? true
                : property.PropertyType == typeof(PlayerProfile.PlayerTypes) ? PlayerProfile.PlayerTypes.PlayerAi
                : (object)(i * 7);
            property.SetValue(profile, value);
            i++;
        }
        // Both times are set after the loop. Stamping setters inside the loop write the current
        // time, so an earlier assignment would be lost and the text would change from run to run.
        profile.ModifiedTime = 1_600_000_000;
        profile.LastSyncTime = 1_500_000_000;
        return profile;
    }

    [Fact]
    public void Text_form_is_flat_with_every_member_in_order()
    {
        using var document = JsonDocument.Parse(FullProfile().AsString());
        var members = document.RootElement.EnumerateObject().ToList();
        Assert.Equal(TextMembers, members.Select(m => m.Name));
        Assert.Equal(JsonValueKind.True, members[0].Value.ValueKind);
        // The enum is written as its number, so PlayerAi appears as 2 and not as a name.
        Assert.Equal(2, document.RootElement.GetProperty("PlayerType").GetInt32());
        Assert.Equal(1_600_000_000, document.RootElement.GetProperty("ModifiedTime").GetInt32());
        Assert.DoesNotContain(members, m => m.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array);
    }

    [Fact]
    public void A_new_profile_writes_null_strings_zeros_and_false()
    {
        using var document = JsonDocument.Parse(new PlayerProfile().AsString());
        foreach (var member in document.RootElement.EnumerateObject())
        {
            // FBFriend is not looked up by reflection here, so its type is given directly. Members
            // that are neither string nor bool must be written as a bare 0, which includes the
            // PlayerType enum.
            var type = member.Name == "FBFriend" ? typeof(bool) : typeof(PlayerProfile).GetProperty(member.Name)!.PropertyType;
            if (type == typeof(string)) Assert.Equal(JsonValueKind.Null, member.Value.ValueKind);
            else if (type == typeof(bool)) Assert.Equal(JsonValueKind.False, member.Value.ValueKind);
            else Assert.Equal("0", member.Value.GetRawText());
        }
    }

    [Fact]
    public void Round_trip_copies_the_loaded_members_and_keeps_the_stored_times()
    {
        var stored = FullProfile();
        var loaded = new PlayerProfile();
        var log = new List<string>();

        Assert.True(loaded.FromString(stored.AsString(), log.Add));

        Assert.Empty(log);
        foreach (var property in Properties())
        {
            // A member that is not loaded must still equal the default of a fresh profile, while
            // the rest must equal the stored one. Because FullProfile uses non-default values, a
            // member that was skipped by mistake differs from its expected value.
            var expected = NotLoaded.Contains(property.Name)
                ? property.GetValue(new PlayerProfile())
                : property.GetValue(stored);
            Assert.True(Equals(expected, property.GetValue(loaded)), property.Name);
        }
        // The stored text says true, so false here shows that the flag was not taken from it.
        Assert.False(loaded.FBFriend);
        // Loading fills stamping members too, yet the time from the text must survive. If a load
        // stamped the profile, this would be the current time.
        Assert.Equal(1_600_000_000, loaded.ModifiedTime);
        Assert.Equal(1_500_000_000, loaded.LastSyncTime);
    }

    [Fact]
    public void Loading_keeps_the_friend_flag_and_the_last_confirmed_equipment()
    {
        // The loaded text holds false and null for these three members, so an overwrite would be
        // visible in the asserts below.
        var profile = new PlayerProfile { FBFriend = true, LastSyncDartName = "Hatch", LastSyncTurnNotification = true };
        Assert.True(profile.FromString(new PlayerProfile { Name = "Ann", ModifiedTime = 5 }.AsString()));
        Assert.True(profile.FBFriend);
        Assert.Equal("Hatch", profile.LastSyncDartName);
        Assert.True(profile.LastSyncTurnNotification);
        Assert.Equal("Ann", profile.Name);
        Assert.Equal(5, profile.ModifiedTime);
    }

    [Fact]
    public void Stamping_members_set_the_modified_time_to_now()
    {
        // ModifiedTime is skipped because setting it writes the very value the test reads.
        foreach (var property in Properties().Where(p => p.Name is not ("ModifiedTime" or "LastSyncTime")))
        {
            // The value 12 lies far from the current time, so a stamp cannot be mistaken for it.
            var profile = new PlayerProfile { ModifiedTime = 12 };
            int before = PlayerProfile.CurrentUnixTime();
            // The property gets the value it already has, so the test also shows that a stamping
            // setter stamps even when nothing changes. The clock is read before and after, since
            // the second may turn over in between.
            property.SetValue(profile, property.GetValue(profile));
            int after = PlayerProfile.CurrentUnixTime();
            if (Stamping.Contains(property.Name))
                Assert.InRange(profile.ModifiedTime, before, after);
            else
                Assert.True(12 == profile.ModifiedTime, property.Name + " must not stamp");
        }
        var stamped = new PlayerProfile();
        // The increment goes through the setter and stamps ModifiedTime with now while
        // LastSyncTime stays 0, which counts as an unsent change. In a new profile both times are
        // 0 and nothing is unsent.
        stamped.Num180s += 1;
        Assert.True(stamped.HasUnsentChanges());
        Assert.False(new PlayerProfile().HasUnsentChanges());
    }

    [Fact]
    public void A_minimal_text_loads_with_defaults_for_what_it_lacks()
    {
        // Loading replaces rather than merges: Name and Num180s are missing from the text, so
        // "Old" becomes null and 3 becomes 0. A negative ModifiedTime is accepted, as it only has
        // to be a 32-bit whole number.
        var profile = new PlayerProfile { Name = "Old", Num180s = 3 };
        Assert.True(profile.FromString("{\"ModifiedTime\": -5, \"Username\": \"bo\"}"));
        Assert.Equal(-5, profile.ModifiedTime);
        Assert.Equal("bo", profile.Username);
        Assert.Null(profile.Name);
        Assert.Equal(0, profile.Num180s);
    }

    /// <summary>
    /// Pairs a text with a part of the message it must log. Text that is broken, or has a member of
    /// the wrong type, is "not a profile"; valid JSON of another kind is "not a JSON object".
    /// ModifiedTime must be present and a real number: the quoted "77" fails, and 3000000000 is
    /// above the 32-bit limit of 2147483647.
    /// </summary>
    public static TheoryData<string?, string> BadTexts() => new()
    {
        { null, "empty" },
        { "", "empty" },
        { "pilot", "not a profile" },
        { "[1, 2]", "not a JSON object" },
        { "\"ModifiedTime\"", "not a JSON object" },
        { "{\"Name\": \"Bo\", \"Num180s\": 4}", "no \"ModifiedTime\"" },
        { "{\"ModifiedTime\": \"soon\"}", "not a 32-bit whole number" },
        { "{\"ModifiedTime\": \"77\"}", "not a 32-bit whole number" },
        { "{\"ModifiedTime\": 1.5}", "not a 32-bit whole number" },
        { "{\"ModifiedTime\": 3000000000}", "not a 32-bit whole number" },
        { "{\"ModifiedTime\": null}", "not a 32-bit whole number" },
        { "{\"ModifiedTime\": 5, \"Num180s\": \"many\"}", "not a profile" },
        { "{\"ModifiedTime\": 5, \"Name\": 12}", "not a profile" },
        { "{\"ModifiedTime\": 5, \"Name\": \"Bo\"", "not a profile" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void Text_that_cannot_be_loaded_changes_nothing_and_says_why(string? text, string reason)
    {
        var profile = FullProfile();
        // Comparing the whole text covers the written members at once. Some rows have a good
        // ModifiedTime and a bad later member, so a profile that was filled step by step would be
        // caught half changed.
        string before = profile.AsString();
        var log = new List<string>();

        Assert.False(profile.FromString(text, log.Add));

        Assert.Equal(before, profile.AsString());
        var message = Assert.Single(log);
        Assert.Contains(reason, message);
        Assert.StartsWith("Profile not loaded", message);

        // A failed load must not leave the profile unable to stamp.
        int now = PlayerProfile.CurrentUnixTime();
        profile.Num180s += 1;
        // The one second of slack allows the clock to move on between reading now and the stamp.
        Assert.InRange(profile.ModifiedTime, now, now + 1);
    }

    [Fact]
    public void Loading_without_a_log_does_not_throw()
    {
        Assert.False(new PlayerProfile().FromString("{oops"));
    }
}
