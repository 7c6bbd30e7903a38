using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Frontend.Look;

namespace Tolvane.Game.Frontend.Dialogs;

/// <summary>
/// The dialogs' templates and their appear clips, in Tolvane's look. Templates are built inactive
/// under <c>holder</c> and copied with <c>Instantiate</c> where they are needed; each copy plays its
/// appear clip when it is first shown.
/// </summary>
public static class DialogTemplates
{
    /// <summary>Seconds the box takes to pop into view (and, played backward, to go).</summary>
    public const float AppearSeconds = 0.24f;

    /// <summary>Just after the start: the box counts as shown from here, and going back past it removes it.</summary>
    public const float ArmTime = 0.02f;

    public const int Order = 100;

    private const float Width = Metrics.DialogWidth;
    private const float Inner = Width - 2 * Metrics.DialogPadding;

    /// <summary>The two-button question: the message over a primary left and a second right button.</summary>
    public static YesNoMessageBox YesNo(Transform holder, string name = "YesNoMessageBox")
    {
        var (root, box) = Frame(holder, name);
        var message = Widgets.Label(box, "Message", "", Typography.Body with { Size = 26 }, Vector3.Zero, TextAnchor.MiddleCenter, Inner, Order + 3);
        float height = 2 * Metrics.DialogPadding + 110 + Metrics.Gap + Metrics.Button.Y;
        Body(box, height);
        message.transform.LocalPosition = new Vector3(0, height / 2 - Metrics.DialogPadding - 55, -3 * Metrics.LayerStep);
        float buttonWidth = (Inner - Metrics.Gap) / 2, y = -height / 2 + Metrics.DialogPadding + Metrics.Button.Y / 2;
        var left = Widgets.Button(box, "LeftButton", "", ButtonKind.Danger, new Vector3(-(buttonWidth + Metrics.Gap) / 2, y, -3 * Metrics.LayerStep), new Vector2(buttonWidth, Metrics.Button.Y), Order + 4);
        var right = Widgets.Button(box, "RightButton", "", ButtonKind.Secondary, new Vector3((buttonWidth + Metrics.Gap) / 2, y, -3 * Metrics.LayerStep), new Vector2(buttonWidth, Metrics.Button.Y), Order + 4);
        var dialog = root.AddComponent<YesNoMessageBox>();
        dialog.MessageBoxContent = message;
        dialog.LeftMessageButton = left.Label;
        dialog.LeftButton = left.Item;
        dialog.RightMessageButton = right.Label;
        dialog.RightButton = right.Item;
        AddAppearClip(root, BaseMessageBox.AppearClip);
        return dialog;
    }

    /// <summary>
    /// The rules box: one title per topic, the rules wrapped in the middle (room for the longest,
    /// the X01 rules), the how-to-throw picture for Practice, and the button.
    /// </summary>
    public static HelpBox Help(Transform holder, string name = "HelpBox")
    {
        var (root, box) = Frame(holder, name);
        const float height = 760;
        Body(box, height);
        float top = height / 2 - Metrics.DialogPadding;
        var titles = Widgets.Node(box, "Title", new Vector3(0, top - 24, -3 * Metrics.LayerStep));
        foreach (var (child, text) in new[] { ("how", "HOW TO THROW"), ("x01", "501 AND 301"), ("atc", "AROUND THE CLOCK"), ("cricket", "CRICKET"), ("friends", "ADDING FRIENDS") })
            Widgets.Label(titles.transform, child, text, Typography.Heading, Vector3.Zero, order: Order + 3).gameObject.SetActive(false);
        Widgets.Sprite(box, "Rule", SpriteNames.White, new Vector3(0, top - 58, -3 * Metrics.LayerStep), new Vector2(Inner, 2), Order + 3, Palette.Brass.WithAlpha(0.6f));
        var content = Widgets.Label(box, "Content", "", Typography.Body with { Size = 20 }, new Vector3(0, top - 76, -3 * Metrics.LayerStep), TextAnchor.UpperCenter, Inner, Order + 3);
        var how = SwipePicture(box, new Vector3(130, -170, -3 * Metrics.LayerStep), Order + 3);
        how.SetActive(false);
        var ok = Widgets.Button(box, "OKButton", "", ButtonKind.Primary, new Vector3(0, -height / 2 + Metrics.DialogPadding + Metrics.Button.Y / 2, -3 * Metrics.LayerStep), order: Order + 4);
        var dialog = root.AddComponent<HelpBox>();
        dialog.MessageBoxContent = content;
        dialog.MessageButtonText = ok.Label;
        dialog.OKButton = ok.Item;
        dialog.Title = titles;
        dialog.HowToThrow = how;
        AddAppearClip(root, BaseMessageBox.HelpAppearClip);
        return dialog;
    }

    /// <summary>
    /// A panel in the dialog style at the centre, in front of a dim that covers the window and
    /// catches every press behind it. The panel and what is on it sit under "Box", which the
    /// appear clip scales.
    /// </summary>
    public static (GameObject Root, Transform Box) Frame(Transform holder, string name, int order = Order)
    {
        var root = Widgets.Node(holder, name, Vector3.Zero);
        var blocker = root.AddComponent<Clickable>();
        blocker.Size = new Vector2(4000, 4000);
        blocker.Order = order;
        blocker.Interactable = false;
        Widgets.Sprite(root.transform, "Dim", SpriteNames.White, new Vector3(0, 0, 1), new Vector2(4000, 4000), order, Palette.Overlay);
        var box = Widgets.Node(root.transform, "Box", Vector3.Zero);
        return (root, box.transform);
    }

    /// <summary>The dialog panel and its shadow, <paramref name="height"/> tall.</summary>
    public static void Body(Transform box, float height, float width = Width, int order = Order)
    {
        Widgets.Sprite(box, "Shadow", SpriteNames.Shadow, new Vector3(0, -8, -Metrics.LayerStep), new Vector2(width + 40, height + 40), order + 1);
        Widgets.Sprite(box, "Panel", SpriteNames.Dialog, new Vector3(0, 0, -2 * Metrics.LayerStep), new Vector2(width, height), order + 2);
    }

    /// <summary>The box pops in from half size; one event arms it on the way in and removes it on the way back.</summary>
    public static void AddAppearClip(GameObject root, string clipName)
    {
        var clip = new AnimationClip(clipName)
            .Scale("Box", (0, new Vector3(0.5f)), (AppearSeconds * 0.7f, new Vector3(1.04f)), (AppearSeconds, Vector3.One))
            .AddEvent(ArmTime, nameof(BaseMessageBox.destroyBox));
        root.AddComponent<Animation>().AddClip(clip);
    }

    /// <summary>A phone screen with a finger swiping up it: how to throw.</summary>
    public static GameObject SwipePicture(Transform parent, Vector3 position, int order, string name = "HowToThrow")
    {
        var how = Widgets.Node(parent, name, position);
        Widgets.Sprite(how.transform, "Screen", SpriteNames.Field, Vector3.Zero, new Vector2(110, 170), order);
        Widgets.Sprite(how.transform, "Arrow", SpriteNames.IconArrowUp, new Vector3(0, 46, -Metrics.LayerStep), new Vector2(56, 56), order + 1, Palette.Brass);
        Widgets.Sprite(how.transform, "Trail", SpriteNames.White, new Vector3(0, -4, -Metrics.LayerStep), new Vector2(6, 64), order + 1, Palette.Brass.WithAlpha(0.5f));
        Widgets.Sprite(how.transform, "Finger", SpriteNames.Pip, new Vector3(0, -50, -Metrics.LayerStep), new Vector2(30, 30), order + 1);
        return how;
    }
}
