using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Game.Match.Display;

/// <summary>One row of the cricket scoreboard: a number's marks for both participants.</summary>
public sealed class CricketScoreItem : Behaviour
{
    public const string FlashClipPrefix = "cricketFlash";

    public UiText? Player1ScoreBox;
    public UiText? Player2ScoreBox;

    /// <summary>The marks last shown for participants 0 and 1.</summary>
    public int currentScore0;
    public int currentScore1;

    /// <summary>"/" for one mark, "X" for two, "O" for a closed number, nothing otherwise.</summary>
    public static string MarkText(int marks) => marks switch
    {
        1 => "/",
        2 => "X",
        3 => "O",
        _ => "",
    };

    /// <summary>
    /// Shows <paramref name="marks"/> in participant <paramref name="index"/>'s box (0, else 1); a
    /// change flashes the box ("cricketFlash0" or "cricketFlash1") when <paramref name="flash"/> is set.
    /// </summary>
    public void MarkScore(int index, int marks, bool flash = true)
    {
        int slot = index == 0 ? 0 : 1;
        var box = slot == 0 ? Player1ScoreBox : Player2ScoreBox;
        if (box is not null)
            box.Text = MarkText(marks);
        int shown = slot == 0 ? currentScore0 : currentScore1;
        if (marks == shown)
            return;
        if (flash && GetComponent<Animation>() is { } animation && animation.GetClip(FlashClipPrefix + slot) is not null)
            animation.Play(FlashClipPrefix + slot);
        if (slot == 0)
            currentScore0 = marks;
        else
            currentScore1 = marks;
    }
}
