using Tolvane.Rules.Board;

namespace Tolvane.Rules.Scoring;

/// <summary>
/// Everything a landed dart changes outside the score state: the dart's own label, the in-match
/// display, sounds, effects and the match flow. The match controller implements it with its real
/// components; <see cref="MatchRules"/> calls it in the order the rules give.
/// </summary>
public interface IMatchPresenter
{
    /// <summary>The dart <paramref name="dartNum"/> of the current turn shows its score (<c>Dart.SetDartScore</c>).</summary>
    void SetDartScore(int dartNum, int score);

    /// <summary>The dart's score goes into dart text 1 to 3 of the panel, and the pips show the darts still to throw.</summary>
    void UpdateNormalUI(int player, int dartNumber, int dartScore);

    /// <summary>The X01 score of the panel.</summary>
    void SetScore(int player, int score);

    /// <summary>The Clock target of the panel: 21 as "Outer\nBull", 22 as "Bull", others as the number (see <see cref="MatchRules.ClockTargetText"/>).</summary>
    void SetScoreForClock(int player, int score);

    void SetCricketMark(int player, int number, int marks);

    void SetCricketScore(int player, int score);

    /// <summary>The outshot line at the bottom of the screen; empty for none.</summary>
    void SetOutshotText(string text);

    /// <summary>The guide highlight on the board.</summary>
    void HighlightComponent(BoardComponent component, int number);

    void ClearHighlight();

    /// <summary>The checkout overlay is hidden (a finished leg).</summary>
    void HideCheckoutOverlay();

    /// <summary>The checkout banner animation "UIintroCheckout" is set to its end.</summary>
    void EndCheckoutBanner();

    /// <summary>The 180 effect for the participant.</summary>
    void Particles180(int player);

    /// <summary>Plays a sound at once (the rules play "miss").</summary>
    void PlaySound(string name);

    /// <summary>The sound that announces the turn's score once its result is shown ("180", "noscore", ...).</summary>
    void SetScoreSound(string sound);

    /// <summary>The turn ended normally.</summary>
    void ShowRoundScore(int roundScore);

    /// <summary>The turn bust; its remaining darts are not thrown.</summary>
    void ShowBust();

    /// <summary>The current participant won the leg.</summary>
    void ShowWinner();
}
