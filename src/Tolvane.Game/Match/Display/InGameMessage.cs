using Tolvane.Engine;

namespace Tolvane.Game.Match.Display;

/// <summary>
/// The message box between turns: a first line, a number or a second line, and the thrower's
/// picture. Minimal: texts and visibility only; the display draws them.
/// </summary>
public sealed class InGameMessage : Behaviour
{
    public GameText? MainTextMesh;
    public GameText? ScoreTextMesh;
    public GameText? SecondLineTextMesh;

    public string FirstLine { get; private set; } = "";
    public string Score { get; private set; } = "";
    public string SecondLine { get; private set; } = "";
    public bool ScoreShown { get; private set; }
    public bool SecondLineShown { get; private set; }

    /// <summary>Which picture slot is shown (1 for participant 0, 2 otherwise) and the picture in it.</summary>
    public int PictureSlot { get; private set; } = 1;
    public string Picture { get; private set; } = "";

    public void SetText(string text, int score)
    {
        FirstLine = text;
        Score = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ScoreShown = true;
        SecondLineShown = false;
        Show();
    }

    public void SetText(string firstLine, string secondLine)
    {
        FirstLine = firstLine;
        SecondLine = secondLine;
        SecondLineShown = true;
        ScoreShown = false;
        Show();
    }

    public void SetProfilePicture(int player, string path)
    {
        PictureSlot = player == 0 ? 1 : 2;
        Picture = string.IsNullOrEmpty(path) ? "ui_img_default" : path;
    }

    private void Show()
    {
        MainTextMesh?.SetText(FirstLine);
        ScoreTextMesh?.SetText(ScoreShown ? Score : "");
        SecondLineTextMesh?.SetText(SecondLineShown ? SecondLine : "");
    }
}
