/*
 * Both buttons lead to Choose, which stores 1 or 0 and starts the closing; the inherited
 * destroyBox later reports TutorialSeen to the match.
 */
using Tolvane.Engine.UI;

namespace Tolvane.Game.Match.Pause;

/// <summary>The segment-guides choice, shown once: guides on or off, stored in "ShowGuides".</summary>
public sealed class GuidesBox : TutorialPanel
{
    public Clickable? OnButton;
    public Clickable? OffButton;

    protected override void Start()
    {
        OnButton?.Clicked.AddListener(OnButton_Click);
        OffButton?.Clicked.AddListener(OffButton_Click);
    }

    protected override void OnDestroy()
    {
        OnButton?.Clicked.RemoveListener(OnButton_Click);
        OffButton?.Clicked.RemoveListener(OffButton_Click);
    }

    public void OnButton_Click() => Choose(1);

    public void OffButton_Click() => Choose(0);

    private void Choose(int showGuides)
    {
        // Ignores taps while the box is closing, so the first choice stands.
        if (IsClosing)
            return;
        Prefs.SetInt("ShowGuides", showGuides);
        msgKill();
    }
}
