using System.Globalization;
using Tolvane.Engine;

namespace Tolvane.Game.Match.Display;

/// <summary>
/// The in-match display, found by the object name "Game UI Manager". Minimal: it keeps what each
/// panel shows (texts and visibility) and writes names, scores and the message line to the texts it
/// is given; the display builds the panels around these operations.
/// </summary>
public sealed class GameUIManager : Behaviour
{
    public const string ObjectName = "Game UI Manager";

    public int NameMaxLength = 9;

    /// <summary>The message line's text: the checkout suggestion, or empty.</summary>
    public string outshotText = "";

    public GameText?[] NameTexts = new GameText?[2];
    public GameText?[] ScoreTexts = new GameText?[2];
    public GameText? MessagesTextItem;

    public bool PauseButtonShown { get; private set; } = true;
    public int ActivePlayer { get; private set; } = -1;
    public bool SinglePlayer { get; private set; }
    public string[] Names { get; } = ["", ""];
    public string[] Pictures { get; } = ["", ""];
    public string[] Scores { get; } = ["", ""];
    public string[] CricketScores { get; } = ["", ""];
    public string[] SetsTexts { get; } = ["", ""];
    public string[] LegsTexts { get; } = ["", ""];
    public string[,] DartTexts { get; } = new string[2, 3];
    public bool[,] Pips { get; } = new bool[2, 3];

    /// <summary>Marks shown per participant and cricket number (15 to 20, 25 for the bull).</summary>
    public Dictionary<int, int>[] CricketMarks { get; } = [new(), new()];

    protected override void OnEnable() => ResetUI();

    protected override void Update() => MessagesTextItem?.SetText(outshotText);

    public void ResetUI()
    {
        PauseButtonShown = true;
        outshotText = "";
        SinglePlayer = false;
        for (int i = 0; i < 2; i++)
        {
            Names[i] = Scores[i] = CricketScores[i] = SetsTexts[i] = LegsTexts[i] = "";
            for (int d = 0; d < 3; d++)
            {
                DartTexts[i, d] = "";
                Pips[i, d] = false;
            }
            CricketMarks[i].Clear();
            NameTexts[i]?.SetText("");
            ScoreTexts[i]?.SetText("");
        }
        ActivePlayer = -1;
    }

    public void ToggleHidePauseButton() => PauseButtonShown = !PauseButtonShown;

    public void SetActivePlayer(int i)
    {
        if (i is not (0 or 1))
            return;
        ActivePlayer = i;
        for (int d = 0; d < 3; d++)
        {
            DartTexts[i, d] = "";
            Pips[i, d] = true;
            Pips[1 - i, d] = false;
        }
    }

    public void SetPlayerNames(string p1, string p2)
    {
        Names[0] = CutName(p1);
        Names[1] = CutName(p2);
        NameTexts[0]?.SetText(Names[0]);
        NameTexts[1]?.SetText(Names[1]);
    }

    /// <summary>A name longer than <see cref="NameMaxLength"/> keeps its first NameMaxLength − 1 characters and "...".</summary>
    public string CutName(string name) => name.Length > NameMaxLength ? name[..(NameMaxLength - 1)] + "..." : name;

    public void SetPlayerProfilePics(string p1, string p2)
    {
        if (p1.Length > 0)
            Pictures[0] = p1;
        if (p2.Length > 0)
            Pictures[1] = p2;
    }

    public void SetScore(int i, int score) => SetScore(i, score.ToString(CultureInfo.InvariantCulture));

    public void SetScore(int i, string text)
    {
        if (i is not (0 or 1))
            return;
        Scores[i] = text;
        ScoreTexts[i]?.SetText(text);
    }

    public void SetCricketScore(int i, int score)
    {
        if (i is 0 or 1)
            CricketScores[i] = score.ToString(CultureInfo.InvariantCulture);
    }

    public void SetCricketMark(int i, int number, int marks)
    {
        if (i is not (0 or 1))
            return;
        if (number is >= 15 and <= 20)
            CricketMarks[i][number] = marks;
        else if (number is 25 or 50)
            CricketMarks[i][25] = marks;
    }

    public void UpdateNormalUI(int i, int dartNumber, int dartScore)
    {
        if (i is not (0 or 1) || dartNumber is < 0 or > 2)
            return;
        DartTexts[i, dartNumber] = dartScore.ToString(CultureInfo.InvariantCulture);
        for (int d = 0; d < 3; d++)
            Pips[i, d] = d > dartNumber;
    }

    public void SetSetsAndLegsForPlayer(int sets, int legs, int i)
    {
        if (i is not (0 or 1))
            return;
        SetsTexts[i] = $"Sets {sets}";
        LegsTexts[i] = $"Legs {legs}";
    }

    public void SetSinglePlayer() => SinglePlayer = true;

    /// <summary>The pause button: pauses the match.</summary>
    public void PauseGame() => GameManager.Instance?.TogglePause();
}
