using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Match.Pause;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Match.Display;

/// <summary>
/// The in-match display, found by the object name "Game UI Manager": both participants' panels,
/// the cricket scoreboard, the message line and the pause button. The match and its rules drive it;
/// it keeps only what it shows. It sits outside the display root that the match hides while paused,
/// so resuming does not reset it.
/// </summary>
public sealed class GameUIManager : Behaviour
{
    public const string ObjectName = "Game UI Manager";

    /// <summary>The longest name shown whole.</summary>
    public int NameMaxLength = 9;

    public Clickable? pauseButton;
    public UiText? MessagesTextItem;
    public PauseMenuManager? pauseUI;

    /// <summary>Shown for X01, Clock and Practice.</summary>
    public GameObject[] NormalGames = [];

    /// <summary>Shown for Cricket.</summary>
    public GameObject[] CricketGame = [];

    public PlayerPanel player1 = new();
    public PlayerPanel player2 = new();

    public CricketScoreItem? Item_15, Item_16, Item_17, Item_18, Item_19, Item_20, Item_Bull;

    /// <summary>The message line's text: the checkout suggestion, or empty.</summary>
    public string outshotText = "";

    public PlayerPanel Panel(int i) => i == 0 ? player1 : player2;

    public IEnumerable<CricketScoreItem> CricketRows =>
        new[] { Item_20, Item_19, Item_18, Item_17, Item_16, Item_15, Item_Bull }.OfType<CricketScoreItem>();

    protected override void Start()
    {
        var settings = GameObject.Find(CurrentGameSettings.ObjectName)?.GetComponent<CurrentGameSettings>() ?? CurrentGameSettings.Instance;
        bool cricket = settings?.Variant.GetVariantType() == VariantSettings.Variant.VariantCricket;
        foreach (var go in NormalGames)
            go.SetActive(!cricket);
        foreach (var go in CricketGame)
            go.SetActive(cricket);
    }

    protected override void OnEnable()
    {
        pauseButton?.Clicked.AddListener(PauseGame);
        MatchAudio.Play("dartPickFwd");
        ResetUI();
    }

    protected override void OnDisable() => pauseButton?.Clicked.RemoveListener(PauseGame);

    protected override void Update()
    {
        if (MessagesTextItem is not null)
            MessagesTextItem.Text = outshotText;
        // The back key is read here only, so the press that closes the menu cannot open it again.
        if (!Input.BackPressed)
            return;
        if (pauseUI is { IsShown: true })
            pauseUI.Back();
        else if (pauseButton is { gameObject.ActiveSelf: true } && GameManager.Instance is { State: not GameManager.GameState.ShowEndUI })
            PauseGame();
    }

    public void ResetUI()
    {
        pauseButton?.gameObject.SetActive(true);
        outshotText = "";
        SetText(MessagesTextItem, "");
        for (int i = 0; i < 2; i++)
        {
            var p = Panel(i);
            SetText(p.NameText, "");
            SetText(p.ScoreText, "");
            SetText(p.ScoreStringText, "");
            SetText(p.SetsText, "");
            SetText(p.LegsText, "");
            SetText(p.CricketName, "");
            SetText(p.CricketScore, "");
            for (int d = 0; d < 3; d++)
            {
                SetText(p.Darts[d], "");
                p.DartPips[d]?.SetActive(false);
            }
            p.TurnArrow?.SetActive(false);
            p.NameOverlay?.SetActive(false);
            p.PhotoOverlay?.SetActive(false);
            p.ScoreOverlay?.SetActive(false);
            p.NameContainer?.SetActive(true);
            p.ScoreContainer?.SetActive(true);
        }
        foreach (var row in CricketRows)
        {
            row.MarkScore(0, 0, false);
            row.MarkScore(1, 0, false);
        }
    }

    public void ToggleHidePauseButton() => pauseButton?.gameObject.SetActive(!pauseButton.gameObject.ActiveSelf);

    public void SetActivePlayer(int i)
    {
        if (i is not (0 or 1))
            return;
        var active = Panel(i);
        var waiting = Panel(1 - i);
        for (int d = 0; d < 3; d++)
        {
            SetText(active.Darts[d], "");
            active.DartPips[d]?.SetActive(true);
            waiting.DartPips[d]?.SetActive(false);
        }
        active.TurnArrow?.SetActive(true);
        active.NameOverlay?.SetActive(false);
        active.ScoreOverlay?.SetActive(false);
        active.PhotoOverlay?.SetActive(false);
        waiting.TurnArrow?.SetActive(false);
        waiting.NameOverlay?.SetActive(true);
        waiting.ScoreOverlay?.SetActive(true);
        waiting.PhotoOverlay?.SetActive(true);
        active.Highlight?.SetActive(true);
        waiting.Highlight?.SetActive(false);
    }

    public void SetPlayerNames(string p1, string p2)
    {
        for (int i = 0; i < 2; i++)
        {
            var name = CutName(i == 0 ? p1 : p2);
            SetText(Panel(i).NameText, name);
            SetText(Panel(i).CricketName, name);
        }
    }

    /// <summary>A name longer than <see cref="NameMaxLength"/> keeps its first NameMaxLength − 1 characters and "...".</summary>
    public string CutName(string name) =>
        name.Length > NameMaxLength ? name[..Math.Max(0, NameMaxLength - 1)] + "..." : name;

    /// <summary>Each non-empty value: a sprite of that name when there is one, otherwise a picture address to load.</summary>
    public void SetPlayerProfilePics(string p1, string p2)
    {
        if (p1.Length > 0)
            player1.Image?.Show(p1);
        if (p2.Length > 0)
            player2.Image?.Show(p2);
    }

    public void SetScore(int i, int score)
    {
        if (i is not (0 or 1))
            return;
        var p = Panel(i);
        SetText(p.ScoreText, score.ToString(CultureInfo.InvariantCulture));
        p.ScoreText?.gameObject.SetActive(true);
        p.ScoreStringText?.gameObject.SetActive(false);
    }

    public void SetScore(int i, string text)
    {
        if (i is not (0 or 1))
            return;
        var p = Panel(i);
        SetText(p.ScoreStringText, text);
        p.ScoreStringText?.gameObject.SetActive(true);
        p.ScoreText?.gameObject.SetActive(false);
    }

    public void SetCricketScore(int i, int score)
    {
        if (i is 0 or 1)
            SetText(Panel(i).CricketScore, score.ToString(CultureInfo.InvariantCulture));
    }

    public void SetCricketMark(int i, int number, int marks)
    {
        var row = number switch
        {
            15 => Item_15,
            16 => Item_16,
            17 => Item_17,
            18 => Item_18,
            19 => Item_19,
            20 => Item_20,
            25 or 50 => Item_Bull,
            _ => null,
        };
        row?.MarkScore(i, marks, flash: true);
    }

    /// <summary>The dart's score in dart text 1 to 3; the pips show the darts still to throw.</summary>
    public void UpdateNormalUI(int i, int dartNumber, int dartScore)
    {
        if (i is not (0 or 1) || dartNumber is < 0 or > 2)
            return;
        var p = Panel(i);
        SetText(p.Darts[dartNumber], dartScore.ToString(CultureInfo.InvariantCulture));
        for (int d = 0; d < 3; d++)
            p.DartPips[d]?.SetActive(d > dartNumber);
    }

    public void SetSetsAndLegsForPlayer(int sets, int legs, int i)
    {
        if (i is not (0 or 1))
            return;
        SetText(Panel(i).SetsText, string.Format(CultureInfo.InvariantCulture, "Sets {0}", sets));
        SetText(Panel(i).LegsText, string.Format(CultureInfo.InvariantCulture, "Legs {0}", legs));
    }

    /// <summary>Practice: only participant 0's panels.</summary>
    public void SetSinglePlayer()
    {
        player2.NameContainer?.SetActive(false);
        player2.ScoreContainer?.SetActive(false);
    }

    /// <summary>The pause button (and the back key): the match pauses under the pause menu.</summary>
    public void PauseGame()
    {
        GameManager.Instance?.TogglePause();
        pauseUI?.Show();
        MatchAudio.Play("dartPickBack");
        MatchAudio.Stop("pub_ambience");
        MatchAudio.Stop("pub_practice");
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null)
            text.Text = value;
    }
}
