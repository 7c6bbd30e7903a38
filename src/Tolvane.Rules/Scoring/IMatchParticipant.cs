using Tolvane.Rules.Profiles;

namespace Tolvane.Rules.Scoring;

/// <summary>
/// The score state of one match participant that the rules read and write. The game's
/// <c>Player</c> implements it; <see cref="MatchParticipant"/> is a plain one for simulations and tests.
/// </summary>
public interface IMatchParticipant
{
    /// <summary>Points still to score in 501 or 301; changes only at the end of a turn that did not bust.</summary>
    int X01Score { get; set; }

    /// <summary>Around the Clock target: 1 to 20, then 21 (outer bull), then 22 (bull).</summary>
    int ClockScore { get; set; }

    int PracticeScore { get; set; }

    /// <summary>Cricket marks 0 to 3 per number (20 to 15, 25 for the bull), in board order.</summary>
    OrderedDictionary<int, int> CricketNumbersClosed { get; }

    int CricketScore { get; set; }

    /// <summary>Cricket marks of the current turn; the match resets it when a turn starts.</summary>
    int MarksThisRound { get; set; }

    /// <summary>Darts landed in the whole match.</summary>
    int MatchDartsThrown { get; set; }

    PlayerProfile Profile { get; }

    /// <summary>This turn's darts in throw order.</summary>
    IReadOnlyList<IScoredDart> TurnDarts { get; }

    /// <summary>Darts thrown in the current turn.</summary>
    int DartsThrown();
}
