using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Game.Match.Display;

/// <summary>
/// The message box between turns: a first line, then a number or a second line, and the
/// thrower's picture (participant 0 in slot 1 on the left, participant 1 in slot 2 on the right).
/// </summary>
public sealed class InGameMessage : Behaviour
{
    public UiText? MainTextMesh;
    public UiText? ScoreTextMesh;
    public UiText? SecondLineTextMesh;

    /// <summary>The picture slots; their placeholder is the default picture "ui_img_default".</summary>
    public UiImage? ProfileImage_1;
    public UiImage? ProfileImage_2;

    public void SetText(string text, int score)
    {
        Set(MainTextMesh, text);
        Set(ScoreTextMesh, score.ToString(CultureInfo.InvariantCulture));
        ScoreTextMesh?.gameObject.SetActive(true);
        SecondLineTextMesh?.gameObject.SetActive(false);
    }

    public void SetText(string firstLine, string secondLine)
    {
        Set(MainTextMesh, firstLine);
        Set(SecondLineTextMesh, secondLine);
        SecondLineTextMesh?.gameObject.SetActive(true);
        ScoreTextMesh?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Shows the slot of <paramref name="player"/> with a sprite of that name, or the default
    /// picture while the picture at that address loads; an empty path shows the default picture.
    /// </summary>
    public void SetProfilePicture(int player, string path)
    {
        var (shown, hidden) = player == 0 ? (ProfileImage_1, ProfileImage_2) : (ProfileImage_2, ProfileImage_1);
        hidden?.gameObject.SetActive(false);
        if (shown is null)
            return;
        shown.gameObject.SetActive(true);
        // The slot's placeholder is the default picture: shown for an empty path and while a picture loads.
        shown.Show(path);
    }

    private static void Set(UiText? text, string value)
    {
        if (text is not null)
            text.Text = value;
    }
}
