/*
 * Turns presenter calls into strings of the form Name(arguments) and appends them to one list, so
 * tests can compare order and values together. Flow and LastScoreSound are computed from that list
 * on each read. Clearing it therefore resets them as well.
 */
using Tolvane.Rules.Board;
using Tolvane.Rules.Scoring;

namespace Tolvane.Rules.Tests.Scoring;

/// <summary>Writes down every call as the display, the flow and the sounds would receive it.</summary>
public sealed class RecordingPresenter : IMatchPresenter
{
    public List<string> Calls { get; } = [];

    /// <summary>The calls that hand the turn's end to the match flow.</summary>
    public IEnumerable<string> Flow => Calls.Where(c => c.StartsWith("Show", StringComparison.Ordinal));

    /// <summary>
    /// Takes the last sound call and cuts off the prefix and the closing parenthesis:
    /// "SetScoreSound(180)" gives "180". Without such a call, as in a winning turn, the result is
    /// null.
    /// </summary>
    public string? LastScoreSound => Calls.LastOrDefault(c => c.StartsWith("SetScoreSound", StringComparison.Ordinal)) is { } call
        ? call["SetScoreSound(".Length..^1]
        : null;

    public void SetDartScore(int dartNum, int score) => Calls.Add($"SetDartScore({dartNum}, {score})");
    public void UpdateNormalUI(int player, int dartNumber, int dartScore) => Calls.Add($"UpdateNormalUI({player}, {dartNumber}, {dartScore})");
    public void SetScore(int player, int score) => Calls.Add($"SetScore({player}, {score})");
    public void SetScoreForClock(int player, int score) => Calls.Add($"SetScoreForClock({player}, {score})");
    public void SetCricketMark(int player, int number, int marks) => Calls.Add($"SetCricketMark({player}, {number}, {marks})");
    public void SetCricketScore(int player, int score) => Calls.Add($"SetCricketScore({player}, {score})");
    public void SetOutshotText(string text) => Calls.Add($"SetOutshotText({text})");
    public void HighlightComponent(BoardComponent component, int number) => Calls.Add($"HighlightComponent({component}, {number})");
    public void ClearHighlight() => Calls.Add("ClearHighlight()");
    public void HideCheckoutOverlay() => Calls.Add("HideCheckoutOverlay()");
    public void EndCheckoutBanner() => Calls.Add("EndCheckoutBanner()");
    public void Particles180(int player) => Calls.Add($"Particles180({player})");
    public void PlaySound(string name) => Calls.Add($"PlaySound({name})");
    public void SetScoreSound(string sound) => Calls.Add($"SetScoreSound({sound})");
    /// <summary>
    /// Flow finds the turn's end by the prefix "Show", and MatchFixture.Turn stops throwing when
    /// Flow grows. Another method recorded under a name with that prefix would end turns too.
    /// </summary>
    public void ShowRoundScore(int roundScore) => Calls.Add($"ShowRoundScore({roundScore})");
    public void ShowBust() => Calls.Add("ShowBust()");
    public void ShowWinner() => Calls.Add("ShowWinner()");
}
