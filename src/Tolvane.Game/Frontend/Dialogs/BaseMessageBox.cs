using Tolvane.Engine;

namespace Tolvane.Game.Frontend.Dialogs;

/// <summary>
/// The base of every dialog. Its appear clip ("message_in", or "help_in" for the rules box) plays
/// whenever it is shown and calls <see cref="destroyBox"/> once just after the start; closing
/// (<see cref="msgKill"/>) plays that clip backward, and when it has run back to its start it calls
/// <see cref="destroyBox"/> again, which removes the box. A box replaced after it has appeared
/// therefore goes at once, and one replaced while still appearing goes when it is closed.
/// </summary>
public abstract class BaseMessageBox : Behaviour
{
    public const string AppearClip = "message_in";
    public const string HelpAppearClip = "help_in";

    /// <summary>The dialog's visible root is its parent object.</summary>
    public bool HasParent;

    /// <summary>Armed for destruction: the next <see cref="destroyBox"/> removes the box.</summary>
    public bool killThis;

    /// <summary>The box has been told to close and is playing its closing clip.</summary>
    public bool IsClosing { get; private set; }

    private Animation? Clips => GetComponent<Animation>();

    private string? AppearClipName => Clips switch
    {
        { } a when a.GetClip(AppearClip) is not null => AppearClip,
        { } a when a.GetClip(HelpAppearClip) is not null => HelpAppearClip,
        _ => null,
    };

    protected override void OnEnable()
    {
        killThis = false;
        IsClosing = false;
        UiSounds.Play("message");
        UiSounds.DuckMenuMusic(true);
        if (AppearClipName is { } clip)
            Clips!.Play(clip);
    }

    /// <summary>Closes the box: its appear clip runs backward and removes it at the start. A box without one stays open.</summary>
    public void msgKill()
    {
        UiSounds.Play("messageOut");
        UiSounds.DuckMenuMusic(false);
        if (AppearClipName is not { } clip)
            return;
        IsClosing = true;
        Clips!.PlayBackward(clip);
    }

    /// <summary>The first call arms the box; any later one destroys its root.</summary>
    public virtual void destroyBox()
    {
        if (!killThis)
        {
            killThis = true;
            return;
        }
        var root = HasParent && transform.Parent is { } parent ? parent.gameObject : gameObject;
        Destroy(root);
    }
}
