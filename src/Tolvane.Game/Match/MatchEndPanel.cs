using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Match.Display;

namespace Tolvane.Game.Match;

/// <summary>The end of a quick-play match: who won, and buttons to play again or quit.</summary>
public sealed class MatchEndPanel : Behaviour
{
    public GameText? WinnerText;
    public Clickable? PlayAgainButton;
    public Clickable? QuitButton;

    /// <summary>The winner sequence's banner, which this panel takes the place of.</summary>
    public GameObject? WinBanner;

    public string Winner => WinnerText?.GetText() ?? "";

    protected override void OnEnable()
    {
        WinBanner?.SetActive(false);
        if (GameManager.Instance is { } game && game.Players.Count > 0)
            WinnerText?.SetText((game.GetCurrentPlayer().Profile.Name ?? "").ToUpperInvariant() + " WINS!");
        if (PlayAgainButton is not null)
            PlayAgainButton.Clicked.AddListener(PlayAgain);
        if (QuitButton is not null)
            QuitButton.Clicked.AddListener(Quit);
    }

    protected override void OnDisable()
    {
        if (PlayAgainButton is not null)
            PlayAgainButton.Clicked.RemoveListener(PlayAgain);
        if (QuitButton is not null)
            QuitButton.Clicked.RemoveListener(Quit);
    }

    /// <summary>The same match again: the settings are still in place; the scene is built afresh.</summary>
    public void PlayAgain() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);

    public void Quit() => Application.Quit();
}
