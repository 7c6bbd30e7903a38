using Tolvane.Engine;
using Tolvane.Game.Throwing;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Match;

/// <summary>
/// Carries a match from the menus into the match scene and the outcome back. Exactly one exists
/// per running game: it survives scene loads, and a second one destroys its own object.
/// </summary>
public sealed class CurrentGameSettings : Behaviour
{
    /// <summary>The object name the match and the menus find it by.</summary>
    public const string ObjectName = "GameSettings";

    private static readonly EngineLocal<CurrentGameSettings> Instances = new();

    public VariantSettings Variant = new X01Variant(501);
    public PlayerProfile AIPlayer1Profile = new();
    public PlayerProfile OpponentProfile = new();
    public string GameId = "";
    public int SequenceNumber;
    public List<GameTurn>? Turn;
    public string Extras = "";
    public int DartsThrown;
    public int Player;
    public int PlayerOneScore;
    public int PlayerTwoScore;
    public int PrethrowScore;
    public int Legs;
    public int Sets;
    public bool YouWon;
    public int GamesWon;
    public string GoToPage = "";
    public string CurrentLeaderboard = "";

    /// <summary>The one settings object of the running engine, or null before one was made.</summary>
    public static CurrentGameSettings? Instance => Instances.Value;

    /// <summary>The settings object of the running engine, made on first use.</summary>
    public static CurrentGameSettings GetOrCreate() =>
        Instances.Value ?? new GameObject(ObjectName).AddComponent<CurrentGameSettings>();

    protected override void Awake()
    {
        if (Instances.Value is { } existing && existing != this)
        {
            Destroy(gameObject);
            return;
        }
        Instances.Value = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instances.Value == this)
            Instances.Value = null;
    }

    /// <summary>Resets one match's values; the variant, games won, page and leaderboard stay.</summary>
    public void ClearSettings()
    {
        AIPlayer1Profile = new PlayerProfile();
        OpponentProfile = new PlayerProfile();
        GameId = "";
        Turn?.Clear();
        Turn = null;
        SequenceNumber = 0;
        DartsThrown = 0;
        Player = 0;
        PlayerOneScore = 0;
        PlayerTwoScore = 0;
        PrethrowScore = 0;
        Legs = 0;
        Sets = 0;
        YouWon = false;
    }
}
