using Tolvane.Engine;

namespace Tolvane.Game.Match;

/// <summary>
/// The screen wipe between turns: its clip "UIcover" sweeps <see cref="Cover"/> across the screen
/// and calls <see cref="BackToGame"/> while the screen is covered.
/// </summary>
public sealed class ScreenWipe : Behaviour
{
    public const string ClipName = "UIcover";

    public GameObject? Cover;

    public void playSwipe()
    {
        var animation = GetComponent<Animation>();
        if (animation is not null && !animation.IsPlaying(ClipName))
            animation.Play(ClipName);
    }

    public void StopSwipe() => GetComponent<Animation>()?.Stop();

    public void HideCover() => Cover?.SetActive(false);

    public void BackToGame()
    {
        if (Cover is { ActiveSelf: true })
            GameManager.Instance?.SetGameState(GameManager.GameState.EndShowScore);
    }
}
