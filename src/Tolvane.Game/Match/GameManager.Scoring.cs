using System.Numerics;
using Tolvane.Rules.Board;
using Tolvane.Rules.Scoring;

namespace Tolvane.Game.Match;

/// <summary>The match's side of scoring: landed darts go to the match rules, which call back here for what the match shows and plays.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Raised for every swipe throw of a person here, with the throw's start, target and speed: what
    /// a recorded turn keeps of each dart (the turn recorder of remote matches listens here).
    /// </summary>
    public event Action<Vector3, Vector3, float>? DartThrown;

    public void ThrowDartForCurrentPlayer(Vector3 startPos, Vector3 endPos, float speed) => DartThrown?.Invoke(startPos, endPos, speed);

    /// <summary>A landed dart of the current participant (index 0 to 2 in its turn), scored under the variant.</summary>
    public void DartHitForCurrentPlayer(int dartNum, Vector2 pos) => Rules.DartHitForCurrentPlayer(dartNum, pos);

    /// <summary>The current participant's marks and points against the other's (the same maps, not copies).</summary>
    public CricketScoreboard GetCricketScoreboard() => Rules.GetCricketScoreboard();

    // ----- what the rules show and play -----

    public void SetDartScore(int dartNum, int score)
    {
        var darts = GetCurrentPlayer().Darts();
        if (dartNum >= darts.Count)
            return;
        darts[dartNum].SetDartScore(score);
        darts[dartNum].KeepScoreLabelClearOf(darts.Take(dartNum), new Vector2(0, Board.BoardOffset), Board.BoardDoubleOuter);
    }

    public void UpdateNormalUI(int player, int dartNumber, int dartScore) => uiManager?.UpdateNormalUI(player, dartNumber, dartScore);

    public void SetScore(int player, int score) => uiManager?.SetScore(player, score);

    public void SetCricketMark(int player, int number, int marks) => uiManager?.SetCricketMark(player, number, marks);

    public void SetCricketScore(int player, int score) => uiManager?.SetCricketScore(player, score);

    public void SetOutshotText(string text)
    {
        if (uiManager is not null)
            uiManager.outshotText = text;
    }

    public void HighlightComponent(BoardComponent component, int number) => Segments?.HighlightComponent(component, number);

    public void ClearHighlight() => Segments?.clearHighlight();

    public void HideCheckoutOverlay() => CheckoutOverlay?.SetActive(false);

    public void EndCheckoutBanner()
    {
        if (UICam?.GetClip(CheckoutBannerClip) is null)
            return;
        UICam.Stop(CheckoutBannerClip);
        UICam.Pose(CheckoutBannerClip);
    }

    public void Particles180(int player) => WinnerParticles?.Particles180(player);

    public void PlaySound(string name) => MatchAudio.Play(name);

    public void SetScoreSound(string sound) => ScoreSound = sound;
}
