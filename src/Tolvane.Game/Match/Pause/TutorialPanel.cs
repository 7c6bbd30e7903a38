using Tolvane.Game.Frontend.Dialogs;

namespace Tolvane.Game.Match.Pause;

/// <summary>
/// A one-time panel before a turn (the throwing tutorial, the guides choice). It is a scene object
/// that the match shows; when its closing clip has run back to the start it tells the match the
/// panel was seen, and the match records that and hides it.
/// </summary>
public abstract class TutorialPanel : BaseMessageBox
{
    /// <summary>The first call arms the panel; the second hands the turn back to the match.</summary>
    public override void destroyBox()
    {
        if (!killThis)
        {
            killThis = true;
            return;
        }
        killThis = false;
        CloseTutorial();
    }

    public void CloseTutorial() => GameManager.Instance?.SetGameState(GameManager.GameState.TutorialSeen);
}
