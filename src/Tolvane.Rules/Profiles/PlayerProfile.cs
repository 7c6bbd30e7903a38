using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tolvane.Rules.Profiles;

/// <summary>
/// The record of one player: who they are, their darts, their notification choices and their
/// statistics with the last values the game service confirmed. Writing a stamping member records
/// the change time in <see cref="ModifiedTime"/>, so the session knows there is something to upload;
/// loading from text never stamps.
/// </summary>
public sealed class PlayerProfile
{
    public enum PlayerTypes
    {
        /// <summary>A person on this device.</summary>
        PlayerHuman = 0,
        /// <summary>A remote player.</summary>
        PlayerNetwork = 1,
        /// <summary>A computer character.</summary>
        PlayerAi = 2,
    }

    private static readonly JsonSerializerOptions TextOptions = new();

    /// <summary>Set only while <see cref="FromString"/> runs; no write stamps meanwhile.</summary>
    private bool _initSync;

    /// <summary>Preference key this record is stored under ("pilot", "player", ...); absent for the session's profile and remote players.</summary>
    public string? Key { get; set; }

    /// <summary>Matches started against the local player (kept on computer and second-person records).</summary>
    public int GamesPlayed { get; set; }

    /// <summary>The local player and this remote player are friends on the service. A field, and written first.</summary>
    [JsonInclude]
    [JsonPropertyOrder(-1)]
    public bool FBFriend;

    /// <summary>Display name.</summary>
    public string? Name { get; set; }

    /// <summary>Account name on the game service.</summary>
    public string? Username { get; set; }

    /// <summary>Barrel model name.</summary>
    public string? DartName
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public string? LastSyncDartName { get; set; }

    /// <summary>Flight model name.</summary>
    public string? FlightName
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public string? LastSyncFlightName { get; set; }

    /// <summary>Shaft model name.</summary>
    public string? ShaftName
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public string? LastSyncShaftName { get; set; }

    /// <summary>Picture address, or for computer characters the name of a built-in picture.</summary>
    public string? ProfilePicture { get; set; }

    /// <summary>X01 turns of exactly 180.</summary>
    public int Num180s
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNum180s { get; set; }

    /// <summary>X01 turns of 140 to 179.</summary>
    public int Num140s
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNum140s { get; set; }

    /// <summary>On an opponent's record: matches this opponent won against the local player.</summary>
    public int GamesWonWithOpponent { get; set; }

    /// <summary>X01 turns of 100 to 139.</summary>
    public int Num100s
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNum100s { get; set; }

    /// <summary>X01 turns that began on a score that could be finished in three darts.</summary>
    public int CheckoutAvailable
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCheckoutAvailable { get; set; }

    /// <summary>Of those, the turns that finished the leg.</summary>
    public int CheckoutHit
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCheckoutHit { get; set; }

    /// <summary>Complete X01 turns of three darts.</summary>
    public int DartSetsThrown
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncDartSetsThrown { get; set; }

    /// <summary>Sum of the scores of those turns.</summary>
    public int DartSetsScoreTotal
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncDartSetsScoreTotal { get; set; }

    /// <summary>Highest score finished in one turn.</summary>
    public int HighestCheckout
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncHighestCheckout { get; set; }

    /// <summary>Finishes from 101 or more.</summary>
    public int Checkouts100Plus
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCheckouts100Plus { get; set; }

    /// <summary>501 won in 9 darts.</summary>
    public int Num501PerfectGames
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNum501PerfectGames { get; set; }

    /// <summary>301 won in 6 darts.</summary>
    public int Num301PerfectGames
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNum301PerfectGames { get; set; }

    /// <summary>Cricket won in 8 darts.</summary>
    public int NumCricketPerfectGames
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNumCricketPerfectGames { get; set; }

    /// <summary>Cricket darts thrown.</summary>
    public int CricketDartsThrown
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCricketDartsThrown { get; set; }

    /// <summary>Cricket marks scored.</summary>
    public int CricketMarksHit
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCricketMarksHit { get; set; }

    /// <summary>Cricket turns of 5 to 8 marks.</summary>
    public int Cricket5MarksPlus
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCricket5MarksPlus { get; set; }

    /// <summary>Cricket turns of 9 marks.</summary>
    public int Cricket9Marks
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCricket9Marks { get; set; }

    /// <summary>Around the Clock won in 22 darts.</summary>
    public int NumClockPerfectGames
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNumClockPerfectGames { get; set; }

    /// <summary>Around the Clock darts thrown.</summary>
    public int ClockDartsThrown
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncClockDartsThrown { get; set; }

    /// <summary>Around the Clock darts that hit the current target.</summary>
    public int ClockDartsOnTarget
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncClockDartsOnTarget { get; set; }

    /// <summary>Matches won.</summary>
    public int TotalGamesWon
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncTotalGamesWon { get; set; }

    /// <summary>Computer level, 0 to 5.</summary>
    public int AiDifficulty { get; set; }

    /// <summary>Kind of player.</summary>
    public PlayerTypes PlayerType { get; set; }

    /// <summary>Unix time of the last stamped change.</summary>
    public int ModifiedTime { get; set; }

    /// <summary>Unix time of the last completed upload or download.</summary>
    public int LastSyncTime { get; set; }

    /// <summary>The player wants a notification when it is their turn.</summary>
    public bool TurnNotification
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public bool LastSyncTurnNotification { get; set; }

    /// <summary>The player wants a notification of new games.</summary>
    public bool GameNotification
    {
        get;
        set { field = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public bool LastSyncGameNotification { get; set; }
    /// <summary>Whole seconds since 1970-01-01 UTC, truncated to 32 bits.</summary>
    public static int CurrentUnixTime() => unchecked((int)DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    /// <summary>There are changes the service has not confirmed yet.</summary>
    public bool HasUnsentChanges() => LastSyncTime < ModifiedTime;

    /// <summary>
    /// The text form: a flat JSON object, "FBFriend" first, then every member in declaration order;
    /// absent strings are null and the player type is its integer value.
    /// </summary>
    public string AsString() => JsonSerializer.Serialize(this, TextOptions);

    /// <summary>
    /// Loads this profile from its text form. The friend flag, the last confirmed equipment names and
    /// notification choices stay as they are; <see cref="ModifiedTime"/> takes the stored value.
    /// A text that is not a profile, or has no whole-number "ModifiedTime", changes nothing: the
    /// reason goes to <paramref name="log"/> and the result is false.
    /// </summary>
    public bool FromString(string? json, Action<string>? log = null)
    {
        _initSync = true;
        try
        {
            if (string.IsNullOrWhiteSpace(json))
                return Refuse(log, "the text is empty");
            if (!TryReadModifiedTime(json, out int modifiedTime, out string? problem))
                return Refuse(log, problem);
            var stored = JsonSerializer.Deserialize<PlayerProfile>(json, TextOptions);
            if (stored is null)
                return Refuse(log, "the text is not a profile");
            CopyLoadedMembers(stored);
            ModifiedTime = modifiedTime;
            return true;
        }
        catch (JsonException e)
        {
            return Refuse(log, "the text is not a profile (" + e.Message + ")");
        }
        finally
        {
            _initSync = false;
        }
    }

    private void Stamp()
    {
        if (!_initSync)
            ModifiedTime = CurrentUnixTime();
    }

    private static bool TryReadModifiedTime(string json, out int modifiedTime, out string problem)
    {
        modifiedTime = 0;
        problem = "";
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            problem = "the text is not a JSON object";
            return false;
        }
        if (!document.RootElement.TryGetProperty(nameof(ModifiedTime), out var value))
        {
            problem = "the text has no \"ModifiedTime\"";
            return false;
        }
        bool read = value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out modifiedTime);
        if (!read)
            problem = "its \"ModifiedTime\" is not a 32-bit whole number: " + value.GetRawText();
        return read;
    }

    private static bool Refuse(Action<string>? log, string reason)
    {
        log?.Invoke("Profile not loaded, it is left as it was: " + reason);
        return false;
    }

    private void CopyLoadedMembers(PlayerProfile stored)
    {
        Name = stored.Name;
        Username = stored.Username;
        DartName = stored.DartName;
        FlightName = stored.FlightName;
        ShaftName = stored.ShaftName;
        ProfilePicture = stored.ProfilePicture;

        Num180s = stored.Num180s;
        LastSyncNum180s = stored.LastSyncNum180s;
        Num140s = stored.Num140s;
        LastSyncNum140s = stored.LastSyncNum140s;
        Num100s = stored.Num100s;
        LastSyncNum100s = stored.LastSyncNum100s;
        DartSetsThrown = stored.DartSetsThrown;
        LastSyncDartSetsThrown = stored.LastSyncDartSetsThrown;
        DartSetsScoreTotal = stored.DartSetsScoreTotal;
        LastSyncDartSetsScoreTotal = stored.LastSyncDartSetsScoreTotal;
        CheckoutAvailable = stored.CheckoutAvailable;
        LastSyncCheckoutAvailable = stored.LastSyncCheckoutAvailable;
        CheckoutHit = stored.CheckoutHit;
        LastSyncCheckoutHit = stored.LastSyncCheckoutHit;
        TotalGamesWon = stored.TotalGamesWon;
        LastSyncTotalGamesWon = stored.LastSyncTotalGamesWon;
        Checkouts100Plus = stored.Checkouts100Plus;
        LastSyncCheckouts100Plus = stored.LastSyncCheckouts100Plus;
        HighestCheckout = stored.HighestCheckout;
        LastSyncHighestCheckout = stored.LastSyncHighestCheckout;
        Num301PerfectGames = stored.Num301PerfectGames;
        LastSyncNum301PerfectGames = stored.LastSyncNum301PerfectGames;
        Num501PerfectGames = stored.Num501PerfectGames;
        LastSyncNum501PerfectGames = stored.LastSyncNum501PerfectGames;
        NumCricketPerfectGames = stored.NumCricketPerfectGames;
        LastSyncNumCricketPerfectGames = stored.LastSyncNumCricketPerfectGames;
        CricketDartsThrown = stored.CricketDartsThrown;
        LastSyncCricketDartsThrown = stored.LastSyncCricketDartsThrown;
        CricketMarksHit = stored.CricketMarksHit;
        LastSyncCricketMarksHit = stored.LastSyncCricketMarksHit;
        Cricket9Marks = stored.Cricket9Marks;
        LastSyncCricket9Marks = stored.LastSyncCricket9Marks;
        Cricket5MarksPlus = stored.Cricket5MarksPlus;
        LastSyncCricket5MarksPlus = stored.LastSyncCricket5MarksPlus;
        NumClockPerfectGames = stored.NumClockPerfectGames;
        LastSyncNumClockPerfectGames = stored.LastSyncNumClockPerfectGames;
        ClockDartsThrown = stored.ClockDartsThrown;
        LastSyncClockDartsThrown = stored.LastSyncClockDartsThrown;
        ClockDartsOnTarget = stored.ClockDartsOnTarget;
        LastSyncClockDartsOnTarget = stored.LastSyncClockDartsOnTarget;

        GamesWonWithOpponent = stored.GamesWonWithOpponent;
        PlayerType = stored.PlayerType;
        Key = stored.Key;
        AiDifficulty = stored.AiDifficulty;
        GamesPlayed = stored.GamesPlayed;
        TurnNotification = stored.TurnNotification;
        GameNotification = stored.GameNotification;
        LastSyncTime = stored.LastSyncTime;
    }
}
