namespace Tolvane.Rules.Scoring;

/// <summary>
/// The cricket position from the current participant's side, as the computer opponent reads it.
/// The boards are the participants' own maps, not copies.
/// </summary>
public sealed class CricketScoreboard
{
    public required OrderedDictionary<int, int> PlayerScoreboard;
    public int PlayerScore;
    public required OrderedDictionary<int, int> OpponentScoreboard;
    /// <summary>The other participant's points (the name is the one the match code uses).</summary>
    public int OppenentScore;
}
