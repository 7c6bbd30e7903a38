/*
 * Turns events from the camera clips into match state changes, scene switches and sounds. The
 * opening ends either by a tap (KillIntro) or by its clip running out (IntroFinished), and both
 * routes move the match to GameStart. Calls to the match controller go through
 * GameManager.Instance and are skipped while there is none; sounds go through MatchAudio instead.
 */
using Tolvane.Engine;

namespace Tolvane.Game.Match;

/// <summary>
/// On the animated cameras of the match (opening, between-turns and winner sequences): their clips'
/// events land here and are passed on to the match controller. A tap on <see cref="Tap"/> skips the
/// opening sequence.
/// </summary>
public sealed class IntroCamera : Behaviour
{
    public WinParticles? WinnerParticles;
    public TapArea? Tap;
    public GameObject? Cam;

    protected override void Start()
    {
        if (Tap is not null)
            Tap.Clicked += KillIntro;
    }

    protected override void OnDisable()
    {
        if (Tap is not null)
            Tap.Clicked -= KillIntro;
    }

    public void KillIntro()
    {
        if (Tap is not null)
        {
            // Unhooked before the state change, so a second tap cannot request GameStart again;
            // the later removal in OnDisable then has nothing to remove.
            Tap.Clicked -= KillIntro;
            Tap.gameObject.SetActive(false);
        }
        Cam?.SetActive(false);
        GameManager.Instance?.SetGameState(GameManager.GameState.GameStart);
    }

    public void IntroFinished()
    {
        // Hides the tap area so that a late tap does not skip an opening that is already over.
        Tap?.gameObject.SetActive(false);
        GameManager.Instance?.SetGameState(GameManager.GameState.GameStart);
    }

    public void WinFinished()
    {
        GameManager.Instance?.SetGameState(GameManager.GameState.EndShowWinner);
        WinnerParticles?.killParticles();
    }

    public void ClearDarts() => GameManager.Instance?.ClearDarts();

    public void ClearUi() => GameManager.Instance?.ClearUi();

    public void ClearUiMessage()
    {
        var game = GameManager.Instance;
        if (game is null)
            return;
        // Clearing comes first, so it cannot act on the message shown next.
        game.ClearUi();
        game.ShowMessage();
        game.GameCamera?.SetActive(false);
    }

    public void ShowPub()
    {
        var game = GameManager.Instance;
        if (game is null)
            return;
        game.PubScene?.SetActive(true);
        game.GameCamera?.SetActive(false);
    }

    public void set() => MatchAudio.Play("set");

    public void swoosh() => MatchAudio.Play("swoosh");

    public void softSwoosh() => MatchAudio.Play("softSwoosh");

    public void cheer() => MatchAudio.Play("clap");

    public void win()
    {
        MatchAudio.Play("win");
        MatchAudio.Stop("pub_ambience");
    }
}
