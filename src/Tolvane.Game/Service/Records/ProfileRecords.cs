/*
 * Shapes the JSON replies about players: the signed-in player's own profile, a matched or
 * looked-up opponent, friends lists and leaderboards. The types derived from DetailResponse are
 * empty shells that fix the type of "response", and the detail classes hold the data. Values are
 * matched by member name, so a member renamed here is no longer filled and keeps its initial
 * value. The user lookup has its own converter, because its reply mixes a flag into the profile's
 * members.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tolvane.Rules.Profiles;

namespace Tolvane.Game.Service.Records;

/// <summary>Reply of "getProfile".</summary>
public sealed class ProfileResponse : DetailResponse<ProfileResponseDetail>;

public sealed class ProfileResponseDetail
{
    /// <summary>
    /// HasDetail checks only that "response" is there, so a successful reply without "user" still
    /// passes and yields this blank profile.
    /// </summary>
    public UserProfile user { get; set; } = new();
}

/// <summary>The signed-in player's profile with the service's statistics totals.</summary>
public sealed class UserProfile
{
    public bool dev { get; set; }
    public string username { get; set; } = "";
    public string email { get; set; } = "";
    public string name { get; set; } = "";
    public string dartBody { get; set; } = "";
    public string dartShaft { get; set; } = "";
    public string dartFlight { get; set; } = "";
    public string profilePicture { get; set; } = "";
    public int pendingOnline { get; set; }
    /// <summary>
    /// A total missing from the reply reads as 0, while a quoted, fractional or out-of-range number
    /// makes the read throw a JsonException.
    /// </summary>
    public int num180s { get; set; }
    public int num140s { get; set; }
    public int num100s { get; set; }
    public int dartSetsThrown { get; set; }
    public int dartSetsScoreTotal { get; set; }
    public int checkoutsHit { get; set; }
    public int checkoutsAvailable { get; set; }
    public int totalGamesWon { get; set; }
    public int checkouts100Plus { get; set; }
    public int highestCheckout { get; set; }
    public int num301PerfectGames { get; set; }
    public int num501PerfectGames { get; set; }
    public int numCricketPerfectGames { get; set; }
    public int cricketMarksHit { get; set; }
    public int cricketDartsThrown { get; set; }
    public int cricket9Marks { get; set; }
    public int cricket5MarksPlus { get; set; }
    public int numClockPerfectGames { get; set; }
    public int clockDartsThrown { get; set; }
    public int clockDartsOnTarget { get; set; }
    public int modifiedTime { get; set; }
    public bool turnNotification { get; set; }
    public bool gameNotification { get; set; }
}

/// <summary>Reply of "findRandomUser": the opponent found, directly under "response".</summary>
public sealed class SmartMatchResponse : DetailResponse<OpponentProfileDetail>;

/// <summary>Reply of "checkUserExists".</summary>
public sealed class CheckUserExistsResponse : DetailResponse<CheckUserExistsResponseDetail>;

/// <summary>
/// The named player's public profile with "userExists" beside its members (one flat JSON object);
/// when "userExists" is false the profile is not read.
/// </summary>
[JsonConverter(typeof(CheckUserExistsDetailConverter))]
public sealed class CheckUserExistsResponseDetail
{
    public bool userExists { get; set; }

    public OpponentProfileDetail profile { get; set; } = new();
}

internal sealed class CheckUserExistsDetailConverter : JsonConverter<CheckUserExistsResponseDetail>
{
    public override CheckUserExistsResponseDetail Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // ParseValue consumes the whole value and leaves the reader on its last token, as a
        // converter must; the parsed copy can then be read twice, for the flag and for the
        // profile.
        using var document = JsonDocument.ParseValue(ref reader);
        var root = document.RootElement;
        // The flag is true only for a JSON true: absent, null, "true" or 1 all give false. The
        // kind is tested first because TryGetProperty throws on anything but an object.
        return new CheckUserExistsResponseDetail
        {
            userExists = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("userExists", out var exists) && exists.ValueKind == JsonValueKind.True,
            profile = root.Deserialize<OpponentProfileDetail>(options) ?? new(),
        };
    }

    public override void Write(Utf8JsonWriter writer, CheckUserExistsResponseDetail value, JsonSerializerOptions options)
    {
        // The profile must not be null here, since null gives no node to turn into an object.
        var node = JsonSerializer.SerializeToNode(value.profile, options)!.AsObject();
        // Setting the flag by name puts it beside the profile's members, which is the flat form
        // Read takes apart.
        node["userExists"] = value.userExists;
        node.WriteTo(writer, options);
    }
}

/// <summary>Reply of "getFriends".</summary>
public sealed class FacebookFriendsResponse : DetailResponse<FacebookFriendsResponseDetail>;

public sealed class FacebookFriendsResponseDetail
{
    public List<OpponentProfileDetail> friends_playing { get; set; } = [];
    public List<OpponentProfileDetail> invite_friends { get; set; } = [];
}

/// <summary>Reply of "getLeaderboards".</summary>
public sealed class LeaderboardResponse : DetailResponse<LeaderboardResponseDetail>;

public sealed class LeaderboardResponseDetail
{
    public List<LeaderboardItem> global { get; set; } = [];
    /// <summary>
    /// Stays a blank row with rank 0 when the reply leaves it out.
    /// </summary>
    public LeaderboardItem me_global { get; set; } = new();
    public List<LeaderboardItem> friends { get; set; } = [];
    public LeaderboardItem me_friends { get; set; } = new();
    /// <summary>
    /// Declared as text, so a bare JSON number here makes the read throw, whereas rank needs one.
    /// </summary>
    public string friendPlayers { get; set; } = "";
    public string globalPlayers { get; set; } = "";
}

public sealed class LeaderboardItem
{
    public int rank { get; set; }
    public string username { get; set; } = "";

    /// <summary>The value the row shows, as text.</summary>
    public string count { get; set; } = "";
}
