using System.Numerics;
using System.Text;
using Tolvane.Engine;
using Tolvane.Game.Match;
using Tolvane.Rules.Board;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Scoring;

namespace Tolvane.Game.Throwing;

/// <summary>
/// A participant of a match: its score state under every variant, its profile, and the darts of
/// the current turn. The match controller asks the current participant for its turn every frame
/// (<see cref="TurnUpdate"/>); every landed dart comes back through <see cref="DartHit"/>.
/// </summary>
public abstract class Player : Behaviour, IMatchParticipant
{
    /// <summary>Distance from the throwing plane to the board; darts start at z = −BoardDistance.</summary>
    public float BoardDistance;

    /// <summary>Pixels between the finger and the held dart, for a screen 960 pixels high.</summary>
    public float FingerOffset;

    public int X01Score { get; set; }
    public int ClockScore { get; set; }
    public int PracticeScore { get; set; }
    public OrderedDictionary<int, int> CricketNumbersClosed { get; } = [];
    public int CricketScore { get; set; }
    public int MarksThisRound { get; set; }
    public int SetsWon;
    public int LegsWon;
    public PlayerProfile Profile { get; set; } = new();

    /// <summary>The dart made for each throw.</summary>
    public GameObject? DartTemplate;

    public int MatchDartsThrown { get; set; }

    private int _swipeFails;
    protected CurrentGameSettings? _gameSettings;
    protected int dartsThrown;
    protected Vector3 _throwPosition;
    protected Vector3 _throwTarget;
    protected Camera? gameCamera;
    protected List<Dart>? darts;
    protected bool dartFlying;

    /// <summary>Failed swipes since this participant's last landed dart.</summary>
    public int SwipeFails
    {
        get => _swipeFails;
        set => _swipeFails = value;
    }

    public bool DartFlying => dartFlying;

    protected override void Start()
    {
        gameObject.Name = "Player - " + Profile.Name;
        gameCamera = GameObject.FindWithTag(MatchNames.GameCameraTag)?.GetComponent<Camera>();
        _gameSettings = CurrentGameSettings.Instance;
    }

    public virtual void TurnUpdate() => darts ??= [];

    /// <summary>The last dart landed: hand its index and scoring point to the match controller.</summary>
    public virtual void DartHit()
    {
        dartFlying = false;
        if (darts is not { Count: > 0 })
            return;
        var hinge = darts[^1].Hinge.Position;
        GameManager.Instance?.DartHitForCurrentPlayer(darts.Count - 1, new Vector2(hinge.X, hinge.Y));
    }

    public virtual void CleanUpDarts()
    {
        if (darts is not null)
        {
            foreach (var dart in darts)
            {
                if (!dart.IsDestroyed)
                    Destroy(dart.gameObject);
            }
            darts.Clear();
        }
        dartsThrown = 0;
        darts = null;
    }

    public virtual int DartsThrown() => dartsThrown;

    public Dart? LastDart() => darts is { Count: > 0 } ? darts[^1] : null;

    public List<Dart> Darts() => darts ??= [];

    public IReadOnlyList<IScoredDart> TurnDarts => Darts();

    public bool AllCricketNumbersClosed() => CricketNumbersClosed.Values.All(marks => marks == 3);

    /// <summary>The turn in one line, as it is sent with a recorded turn: "T20, S5, Miss".</summary>
    public string GetDartsForPlayer()
    {
        if (darts is null)
            return "";
        var text = new StringBuilder();
        foreach (var dart in darts)
        {
            text.Append(dart.BoardComponent switch
            {
                BoardComponent.ComponentDoubleBull => "Bull, ",
                BoardComponent.ComponentBull => "Outer Bull, ",
                BoardComponent.ComponentMiss => "Miss, ",
                BoardComponent.ComponentTripleRing => $"T{dart.Number}, ",
                BoardComponent.ComponentDoubleRing => $"D{dart.Number}, ",
                BoardComponent.ComponentWedge => $"S{dart.Number}, ",
                _ => $"{dart.Number}, ",
            });
        }
        return text.ToString().TrimEnd(',', ' ');
    }

    /// <summary>
    /// A new dart for this turn: made at the throwing plane, owned by this participant, dressed in
    /// the profile's models, on its own layer ("Dart0" to "Dart2") so its own camera draws it.
    /// </summary>
    protected Dart MakeDart()
    {
        var template = DartTemplate ?? throw new InvalidOperationException($"{Name} has no dart template.");
        var list = Darts();
        var go = Instantiate(template, new Vector3(0, 0, -BoardDistance), Euler.ToQuaternion(new Vector3(255, 0, 0)), transform);
        go.SetLayerRecursively(LayerMask.NameToLayer(string.Format(MatchNames.DartLayerFormat, list.Count)));
        var dart = go.GetComponent<Dart>()!;
        dart.Created();
        dart.owner = this;
        dart.SetDartDetail(Profile.DartName, Profile.FlightName, Profile.ShaftName);
        list.Add(dart);
        return dart;
    }
}
