using Tolvane.Rules.Profiles;

namespace Tolvane.Rules.Scoring;

/// <summary>A participant without a scene: its darts are plain records.</summary>
public sealed class MatchParticipant(PlayerProfile profile) : IMatchParticipant
{
    public sealed class Dart : IScoredDart
    {
        public int Score { get; set; }
        public int Number { get; set; }
        public Board.BoardComponent BoardComponent { get; set; } = Board.BoardComponent.ComponentMiss;
    }

    private readonly List<Dart> _darts = [];
    private int _dartsThrown;

    public int X01Score { get; set; }
    public int ClockScore { get; set; }
    public int PracticeScore { get; set; }
    public OrderedDictionary<int, int> CricketNumbersClosed { get; } = [];
    public int CricketScore { get; set; }
    public int MarksThisRound { get; set; }
    public int MatchDartsThrown { get; set; }
    public PlayerProfile Profile { get; } = profile;
    public IReadOnlyList<IScoredDart> TurnDarts => _darts;

    public int DartsThrown() => _dartsThrown;

    /// <summary>Starts the next dart of the turn; the rules score it when it lands. Returns its index.</summary>
    public int ThrowDart()
    {
        _darts.Add(new Dart());
        _dartsThrown++;
        return _darts.Count - 1;
    }

    /// <summary>Ends the turn: the darts are taken off the board.</summary>
    public void CleanUpDarts()
    {
        _darts.Clear();
        _dartsThrown = 0;
    }
}
