using Tolvane.Rules.Board;

namespace Tolvane.Rules.Scoring;

/// <summary>What the rules write on a landed dart.</summary>
public interface IScoredDart
{
    int Score { get; set; }
    int Number { get; set; }
    BoardComponent BoardComponent { get; set; }
}
