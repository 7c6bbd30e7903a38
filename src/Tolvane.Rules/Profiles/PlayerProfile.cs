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

    private string? _key;
    private int _gamesPlayed;
    private string? _name;
    private string? _username;
    private string? _dartName;
    private string? _lastSyncDartName;
    private string? _flightName;
    private string? _lastSyncFlightName;
    private string? _shaftName;
    private string? _lastSyncShaftName;
    private string? _profilePicture;
    private int _num180s;
    private int _lastSyncNum180s;
    private int _num140s;
    private int _lastSyncNum140s;
    private int _gamesWonWithOpponent;
    private int _num100s;
    private int _lastSyncNum100s;
    private int _checkoutAvailable;
    private int _lastSyncCheckoutAvailable;
    private int _checkoutHit;
    private int _lastSyncCheckoutHit;
    private int _dartSetsThrown;
    private int _lastSyncDartSetsThrown;
    private int _dartSetsScoreTotal;
    private int _lastSyncDartSetsScoreTotal;
    private int _highestCheckout;
    private int _lastSyncHighestCheckout;
    private int _checkouts100Plus;
    private int _lastSyncCheckouts100Plus;
    private int _num501PerfectGames;
    private int _lastSyncNum501PerfectGames;
    private int _num301PerfectGames;
    private int _lastSyncNum301PerfectGames;
    private int _numCricketPerfectGames;
    private int _lastSyncNumCricketPerfectGames;
    private int _cricketDartsThrown;
    private int _lastSyncCricketDartsThrown;
    private int _cricketMarksHit;
    private int _lastSyncCricketMarksHit;
    private int _cricket5MarksPlus;
    private int _lastSyncCricket5MarksPlus;
    private int _cricket9Marks;
    private int _lastSyncCricket9Marks;
    private int _numClockPerfectGames;
    private int _lastSyncNumClockPerfectGames;
    private int _clockDartsThrown;
    private int _lastSyncClockDartsThrown;
    private int _clockDartsOnTarget;
    private int _lastSyncClockDartsOnTarget;
    private int _totalGamesWon;
    private int _lastSyncTotalGamesWon;
    private int _aiDifficulty;
    private PlayerTypes _playerType;
    private int _modifiedTime;
    private int _lastSyncTime;
    private bool _turnNotification;
    private bool _lastSyncTurnNotification;
    private bool _gameNotification;
    private bool _lastSyncGameNotification;

    /// <summary>Preference key this record is stored under ("pilot", "player", ...); absent for the session's profile and remote players.</summary>
    public string? Key
    {
        get => _key;
        set => _key = value;
    }

    /// <summary>Matches started against the local player (kept on computer and second-person records).</summary>
    public int GamesPlayed
    {
        get => _gamesPlayed;
        set => _gamesPlayed = value;
    }

    /// <summary>The local player and this remote player are friends on the service. A field, and written first.</summary>
    [JsonInclude]
    [JsonPropertyOrder(-1)]
    public bool FBFriend;

    /// <summary>Display name.</summary>
    public string? Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>Account name on the game service.</summary>
    public string? Username
    {
        get => _username;
        set => _username = value;
    }

    /// <summary>Barrel model name.</summary>
    public string? DartName
    {
        get => _dartName;
        set { _dartName = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public string? LastSyncDartName
    {
        get => _lastSyncDartName;
        set => _lastSyncDartName = value;
    }

    /// <summary>Flight model name.</summary>
    public string? FlightName
    {
        get => _flightName;
        set { _flightName = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public string? LastSyncFlightName
    {
        get => _lastSyncFlightName;
        set => _lastSyncFlightName = value;
    }

    /// <summary>Shaft model name.</summary>
    public string? ShaftName
    {
        get => _shaftName;
        set { _shaftName = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public string? LastSyncShaftName
    {
        get => _lastSyncShaftName;
        set => _lastSyncShaftName = value;
    }

    /// <summary>Picture address, or for computer characters the name of a built-in picture.</summary>
    public string? ProfilePicture
    {
        get => _profilePicture;
        set => _profilePicture = value;
    }

    /// <summary>X01 turns of exactly 180.</summary>
    public int Num180s
    {
        get => _num180s;
        set { _num180s = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNum180s
    {
        get => _lastSyncNum180s;
        set => _lastSyncNum180s = value;
    }

    /// <summary>X01 turns of 140 to 179.</summary>
    public int Num140s
    {
        get => _num140s;
        set { _num140s = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNum140s
    {
        get => _lastSyncNum140s;
        set => _lastSyncNum140s = value;
    }

    /// <summary>On an opponent's record: matches this opponent won against the local player.</summary>
    public int GamesWonWithOpponent
    {
        get => _gamesWonWithOpponent;
        set => _gamesWonWithOpponent = value;
    }

    /// <summary>X01 turns of 100 to 139.</summary>
    public int Num100s
    {
        get => _num100s;
        set { _num100s = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNum100s
    {
        get => _lastSyncNum100s;
        set => _lastSyncNum100s = value;
    }

    /// <summary>X01 turns that began on a score that could be finished in three darts.</summary>
    public int CheckoutAvailable
    {
        get => _checkoutAvailable;
        set { _checkoutAvailable = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCheckoutAvailable
    {
        get => _lastSyncCheckoutAvailable;
        set => _lastSyncCheckoutAvailable = value;
    }

    /// <summary>Of those, the turns that finished the leg.</summary>
    public int CheckoutHit
    {
        get => _checkoutHit;
        set { _checkoutHit = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCheckoutHit
    {
        get => _lastSyncCheckoutHit;
        set => _lastSyncCheckoutHit = value;
    }

    /// <summary>Complete X01 turns of three darts.</summary>
    public int DartSetsThrown
    {
        get => _dartSetsThrown;
        set { _dartSetsThrown = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncDartSetsThrown
    {
        get => _lastSyncDartSetsThrown;
        set => _lastSyncDartSetsThrown = value;
    }

    /// <summary>Sum of the scores of those turns.</summary>
    public int DartSetsScoreTotal
    {
        get => _dartSetsScoreTotal;
        set { _dartSetsScoreTotal = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncDartSetsScoreTotal
    {
        get => _lastSyncDartSetsScoreTotal;
        set => _lastSyncDartSetsScoreTotal = value;
    }

    /// <summary>Highest score finished in one turn.</summary>
    public int HighestCheckout
    {
        get => _highestCheckout;
        set { _highestCheckout = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncHighestCheckout
    {
        get => _lastSyncHighestCheckout;
        set => _lastSyncHighestCheckout = value;
    }

    /// <summary>Finishes from 101 or more.</summary>
    public int Checkouts100Plus
    {
        get => _checkouts100Plus;
        set { _checkouts100Plus = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCheckouts100Plus
    {
        get => _lastSyncCheckouts100Plus;
        set => _lastSyncCheckouts100Plus = value;
    }

    /// <summary>501 won in 9 darts.</summary>
    public int Num501PerfectGames
    {
        get => _num501PerfectGames;
        set { _num501PerfectGames = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNum501PerfectGames
    {
        get => _lastSyncNum501PerfectGames;
        set => _lastSyncNum501PerfectGames = value;
    }

    /// <summary>301 won in 6 darts.</summary>
    public int Num301PerfectGames
    {
        get => _num301PerfectGames;
        set { _num301PerfectGames = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNum301PerfectGames
    {
        get => _lastSyncNum301PerfectGames;
        set => _lastSyncNum301PerfectGames = value;
    }

    /// <summary>Cricket won in 8 darts.</summary>
    public int NumCricketPerfectGames
    {
        get => _numCricketPerfectGames;
        set { _numCricketPerfectGames = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNumCricketPerfectGames
    {
        get => _lastSyncNumCricketPerfectGames;
        set => _lastSyncNumCricketPerfectGames = value;
    }

    /// <summary>Cricket darts thrown.</summary>
    public int CricketDartsThrown
    {
        get => _cricketDartsThrown;
        set { _cricketDartsThrown = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCricketDartsThrown
    {
        get => _lastSyncCricketDartsThrown;
        set => _lastSyncCricketDartsThrown = value;
    }

    /// <summary>Cricket marks scored.</summary>
    public int CricketMarksHit
    {
        get => _cricketMarksHit;
        set { _cricketMarksHit = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCricketMarksHit
    {
        get => _lastSyncCricketMarksHit;
        set => _lastSyncCricketMarksHit = value;
    }

    /// <summary>Cricket turns of 5 to 8 marks.</summary>
    public int Cricket5MarksPlus
    {
        get => _cricket5MarksPlus;
        set { _cricket5MarksPlus = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCricket5MarksPlus
    {
        get => _lastSyncCricket5MarksPlus;
        set => _lastSyncCricket5MarksPlus = value;
    }

    /// <summary>Cricket turns of 9 marks.</summary>
    public int Cricket9Marks
    {
        get => _cricket9Marks;
        set { _cricket9Marks = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncCricket9Marks
    {
        get => _lastSyncCricket9Marks;
        set => _lastSyncCricket9Marks = value;
    }

    /// <summary>Around the Clock won in 22 darts.</summary>
    public int NumClockPerfectGames
    {
        get => _numClockPerfectGames;
        set { _numClockPerfectGames = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncNumClockPerfectGames
    {
        get => _lastSyncNumClockPerfectGames;
        set => _lastSyncNumClockPerfectGames = value;
    }

    /// <summary>Around the Clock darts thrown.</summary>
    public int ClockDartsThrown
    {
        get => _clockDartsThrown;
        set { _clockDartsThrown = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncClockDartsThrown
    {
        get => _lastSyncClockDartsThrown;
        set => _lastSyncClockDartsThrown = value;
    }

    /// <summary>Around the Clock darts that hit the current target.</summary>
    public int ClockDartsOnTarget
    {
        get => _clockDartsOnTarget;
        set { _clockDartsOnTarget = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncClockDartsOnTarget
    {
        get => _lastSyncClockDartsOnTarget;
        set => _lastSyncClockDartsOnTarget = value;
    }

    /// <summary>Matches won.</summary>
    public int TotalGamesWon
    {
        get => _totalGamesWon;
        set { _totalGamesWon = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public int LastSyncTotalGamesWon
    {
        get => _lastSyncTotalGamesWon;
        set => _lastSyncTotalGamesWon = value;
    }

    /// <summary>Computer level, 0 to 5.</summary>
    public int AiDifficulty
    {
        get => _aiDifficulty;
        set => _aiDifficulty = value;
    }

    /// <summary>Kind of player.</summary>
    public PlayerTypes PlayerType
    {
        get => _playerType;
        set => _playerType = value;
    }

    /// <summary>Unix time of the last stamped change.</summary>
    public int ModifiedTime
    {
        get => _modifiedTime;
        set => _modifiedTime = value;
    }

    /// <summary>Unix time of the last completed upload or download.</summary>
    public int LastSyncTime
    {
        get => _lastSyncTime;
        set => _lastSyncTime = value;
    }

    /// <summary>The player wants a notification when it is their turn.</summary>
    public bool TurnNotification
    {
        get => _turnNotification;
        set { _turnNotification = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public bool LastSyncTurnNotification
    {
        get => _lastSyncTurnNotification;
        set => _lastSyncTurnNotification = value;
    }

    /// <summary>The player wants a notification of new games.</summary>
    public bool GameNotification
    {
        get => _gameNotification;
        set { _gameNotification = value; Stamp(); }
    }

    /// <summary>Last value confirmed by the service.</summary>
    public bool LastSyncGameNotification
    {
        get => _lastSyncGameNotification;
        set => _lastSyncGameNotification = value;
    }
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
