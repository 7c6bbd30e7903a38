using Tolvane.Engine.UI;

namespace Tolvane.Game.Match.Pause;

/// <summary>The throwing tutorial, shown once to a new player: a tap anywhere closes it.</summary>
public sealed class TutorialClicker : TutorialPanel
{
    /// <summary>Covers the window.</summary>
    public Clickable? Tap;

    protected override void Start() => Tap?.Clicked.AddListener(Close);

    protected override void OnDestroy() => Tap?.Clicked.RemoveListener(Close);

    private void Close()
    {
        if (!IsClosing)
            msgKill();
    }
}
