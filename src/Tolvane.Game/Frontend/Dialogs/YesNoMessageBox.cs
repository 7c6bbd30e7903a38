using Tolvane.Engine.UI;

namespace Tolvane.Game.Frontend.Dialogs;

/// <summary>A two-button question.</summary>
public sealed class YesNoMessageBox : BaseMessageBox
{
    public UiText? MessageBoxContent;
    public UiText? LeftMessageButton;
    public UiText? RightMessageButton;
    public Clickable? LeftButton;
    public Clickable? RightButton;

    /// <summary>Fills the question and its two answers, each answer calling its handler.</summary>
    public void Ask(string question, string left, Action onLeft, string right, Action onRight)
    {
        MessageBoxContent!.Text = question;
        LeftMessageButton!.Text = left;
        RightMessageButton!.Text = right;
        LeftButton!.Clicked.AddListener(onLeft);
        RightButton!.Clicked.AddListener(onRight);
    }
}
