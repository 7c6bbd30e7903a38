/*
 * Assembles controls as small trees of game objects and returns the parts a caller may want to
 * change. Node makes each object, Sprite and Label add the graphics, Item adds the tappable area
 * and Feedback wires the press effect. The larger builders combine these, and Dialog builds its
 * buttons through Button. Drawing order is kept in two ways at once: sorting orders count up from
 * the given order, and z steps by minus Metrics.LayerStep for upper layers. No state is kept
 * between calls.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweens;
using Tolvane.Engine.UI;

namespace Tolvane.Game.Frontend.Look;

/// <summary>
/// Button maps each kind to a background, with wood as the fallback, so a new value looks like
/// Quiet until it gets its own arm. Only Secondary switches to the label style for cream.
/// </summary>
public enum ButtonKind
{
    /// <summary>Green: the way forward (play, start, confirm).</summary>
    Primary,
    /// <summary>Red: stopping or leaving (quit, forfeit, delete).</summary>
    Danger,
    /// <summary>Cream: the second choice beside a primary one.</summary>
    Secondary,
    /// <summary>Wood: small everyday actions.</summary>
    Quiet,
}

/// <summary>
/// Face is the background sprite, not the node named "Face" that moves when pressed; that node is
/// its parent.
/// </summary>
public sealed record ButtonParts(Clickable Item, UiSprite Face, UiText Label);

public sealed record IconButtonParts(Clickable Item, UiSprite Face, UiSprite Icon);

/// <summary>
/// Returned by both Switch and Checkbox. Label is null only for a switch built without one.
/// </summary>
public sealed record SwitchParts(ToggleButton Toggle, UiText? Label);

public sealed record FieldParts(TextInput Input, UiSprite Background, UiText Text, UiText Placeholder);

/// <summary>
/// After changing Text, pass Pill and Text to FitBadge, as the pill is not resized by itself.
/// </summary>
public sealed record BadgeParts(GameObject Root, UiSprite Pill, UiText Text);

/// <summary>
/// Buttons has the same order and length as the labels given to Dialog, so index 0 is the primary
/// one.
/// </summary>
public sealed record DialogParts(GameObject Root, Clickable Blocker, UiSprite Panel, UiText Title, UiText Message, ButtonParts[] Buttons);

/// <summary>
/// Builds Tolvane's controls from the kit in the one house style: put under <paramref name="parent"/>
/// (on its layer), centred on the local position given. <c>order</c> is the drawing order of the
/// control's lowest layer; its upper layers take the next orders, and its tappable item takes it
/// too, so what is drawn on top is also what the pointer hits.
/// </summary>
public static class Widgets
{
    /// <summary>
    /// The position is set after parenting, so it is read in the parent's space.
    /// </summary>
    public static GameObject Node(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name) { Layer = parent.gameObject.Layer };
        go.transform.SetParent(parent, false);
        go.transform.LocalPosition = position;
        return go;
    }

    public static UiSprite Sprite(Transform parent, string name, string sprite, Vector3 position, Vector2? size = null, int order = 0, Color? color = null)
    {
        var s = Node(parent, name, position).AddComponent<UiSprite>();
        s.SpriteName = sprite;
        // A null size or colour leaves the component's own value untouched, so neither is replaced
        // by a default here.
        if (size is { } v)
            s.Size = v;
        s.SortingOrder = order;
        if (color is { } c)
            s.Color = c;
        return s;
    }

    public static UiText Label(Transform parent, string name, string text, TextStyle style, Vector3 position,
        TextAnchor anchor = TextAnchor.MiddleCenter, float wrapWidth = 0, int order = 1)
    {
        var t = Node(parent, name, position).AddComponent<UiText>();
        t.Style = style;
        t.Anchor = anchor;
        // Alignment follows the anchor's side, so the lines of a wrapped text line up on the edge
        // that is anchored.
        t.Alignment = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => TextAlignment.Left,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => TextAlignment.Right,
            _ => TextAlignment.Center,
        };
        t.WrapWidth = wrapWidth;
        t.Text = text;
        t.SortingOrder = order;
        return t;
    }

    /// <summary>A panel of any size (nine-sliced, so its corners stay round and crisp).</summary>
    public static UiSprite Panel(Transform parent, string name, Vector3 position, Vector2 size, int order = 0) =>
        Sprite(parent, name, SpriteNames.Panel, position, size, order);

    public static ButtonParts Button(Transform parent, string name, string text, ButtonKind kind, Vector3 position, Vector2? size = null, int order = 1)
    {
        var s = size ?? Metrics.Button;
        var root = Node(parent, name, position);
        // The tappable area sits on the root while the graphics sit under the face node. Feedback
        // is given only the face to move, so the area under the finger stays put.
        var item = Item(root, s, order);
        var face = Node(root.transform, "Face", Vector3.Zero);
        var sprite = Sprite(face.transform, "Background", kind switch
        {
            ButtonKind.Primary => SpriteNames.ButtonGreen,
            ButtonKind.Danger => SpriteNames.ButtonRed,
            ButtonKind.Secondary => SpriteNames.ButtonCream,
            _ => SpriteNames.ButtonWood,
        }, Vector3.Zero, s, order);
        var style = kind == ButtonKind.Secondary ? Typography.ButtonOnCream : Typography.Button;
        // Shorter buttons shrink their text in proportion: half the standard height turns size 34
        // into 17. Taller ones keep 34, and width plays no part.
        if (s.Y < Metrics.Button.Y)
            style = style with { Size = style.Size * s.Y / Metrics.Button.Y };
        // The face's lip takes the lowest points, so the label sits a little above the middle.
        var label = Label(face.transform, "Label", text, style, new Vector3(0, 2, -Metrics.LayerStep), order: order + 1);
        Feedback(root, face.transform, sprite, label);
        return new ButtonParts(item, sprite, label);
    }

    public static IconButtonParts IconButton(Transform parent, string name, string icon, Vector3 position, float size = Metrics.IconButton, int order = 1)
    {
        var root = Node(parent, name, position);
        var item = Item(root, new Vector2(size, size), order);
        var face = Node(root.transform, "Face", Vector3.Zero);
        var back = Sprite(face.transform, "Background", SpriteNames.RoundButton, Vector3.Zero, new Vector2(size, size), order);
        // Keeps the standard ratio of icon to button, so a button twice the usual size gets an
        // icon twice the usual size.
        float iconSize = size * Metrics.Icon / Metrics.IconButton;
        var glyph = Sprite(face.transform, "Icon", icon, new Vector3(0, 0, -Metrics.LayerStep), new Vector2(iconSize, iconSize), order + 1, Palette.Cream);
        Feedback(root, face.transform, back, glyph);
        return new IconButtonParts(item, back, glyph);
    }

    /// <summary>An on/off switch, with its label to the left when given.</summary>
    public static SwitchParts Switch(Transform parent, string name, string? label, Vector3 position, bool on = false, float width = 0, int order = 1)
    {
        var root = Node(parent, name, position);
        var s = Metrics.Switch;
        // The tappable area covers the label too, as players expect of a settings row.
        float rowWidth = label is null ? s.X : Math.Max(width, s.X);
        // The row is never narrower than the track or lower than 56, and width is ignored without
        // a label.
        var item = Item(root, new Vector2(rowWidth, Math.Max(s.Y, 56)), order);
        // The position given is the centre of the track, and the row grows to the left. With a
        // track of 80 and a width of 300, the offset is -110, the area runs from -260 to 40, and
        // the label starts at -260.
        item.Offset = new Vector2(-(rowWidth - s.X) / 2, 0);
        UiText? text = null;
        if (label is not null)
            text = Label(root.transform, "Label", label, Typography.Label, new Vector3(-rowWidth + s.X / 2, 0, -Metrics.LayerStep), TextAnchor.MiddleLeft, order: order + 1);
        var onVisual = Node(root.transform, "On", Vector3.Zero);
        Sprite(onVisual.transform, "Track", SpriteNames.SwitchOn, Vector3.Zero, s, order);
        // The knob is as wide as the track is high, so this centre puts its edge flush with the
        // track's end; the off knob mirrors it.
        Sprite(onVisual.transform, "Knob", SpriteNames.SwitchKnob, new Vector3(s.X / 2 - s.Y / 2, 0, -Metrics.LayerStep), new Vector2(s.Y, s.Y), order + 1);
        var offVisual = Node(root.transform, "Off", Vector3.Zero);
        Sprite(offVisual.transform, "Track", SpriteNames.SwitchOff, Vector3.Zero, s, order);
        Sprite(offVisual.transform, "Knob", SpriteNames.SwitchKnob, new Vector3(-s.X / 2 + s.Y / 2, 0, -Metrics.LayerStep), new Vector2(s.Y, s.Y), order + 1);
        var toggle = root.AddComponent<ToggleButton>();
        toggle.OnVisual = onVisual;
        toggle.OffVisual = offVisual;
        // Set after both visuals are assigned, so the starting state has something to show or
        // hide.
        toggle.SetWithoutNotify(on);
        return new SwitchParts(toggle, text);
    }

    /// <summary>A tick box with its label to the right.</summary>
    public static SwitchParts Checkbox(Transform parent, string name, string label, Vector3 position, bool on = false, float width = 300, int order = 1)
    {
        var root = Node(parent, name, position);
        float box = Metrics.Checkbox;
        var item = Item(root, new Vector2(width, 56), order);
        // The position given is the centre of the box, and the area grows to the right. With a box
        // of 40 and a width of 300, the offset is 130 and the area runs from -20 to 280.
        item.Offset = new Vector2(width / 2 - box / 2, 0);
        Sprite(root.transform, "Box", SpriteNames.Checkbox, Vector3.Zero, new Vector2(box, box), order);
        var tick = Sprite(root.transform, "Tick", SpriteNames.IconCheck, new Vector3(0, 0, -Metrics.LayerStep), new Vector2(box * 0.8f, box * 0.8f), order + 1, Palette.Brass);
        var text = Label(root.transform, "Label", label, Typography.Label, new Vector3(box / 2 + 14, 0, -Metrics.LayerStep), TextAnchor.MiddleLeft, order: order + 1);
        var toggle = root.AddComponent<ToggleButton>();
        // Only the tick depends on the state; there is no off visual, and the box is drawn either
        // way.
        toggle.OnVisual = tick.gameObject;
        toggle.SetWithoutNotify(on);
        return new SwitchParts(toggle, text);
    }

    public static FieldParts TextField(Transform parent, string name, string placeholder, Vector3 position, Vector2? size = null, bool password = false, int maxLength = 0, int order = 1)
    {
        var s = size ?? Metrics.Field;
        var root = Node(parent, name, position);
        Item(root, s, order);
        var background = Sprite(root.transform, "Background", SpriteNames.Field, Vector3.Zero, s, order);
        // Text, hint and caret all start at this inset of 18. The input width below subtracts 36,
        // the same inset on both sides, so change them together: a field 400 wide starts at -182
        // and has 364 for text.
        float left = -s.X / 2 + 18;
        var text = Label(root.transform, "Text", "", Typography.Input, new Vector3(left, 0, -Metrics.LayerStep), TextAnchor.MiddleLeft, order: order + 1);
        var hint = Label(root.transform, "Placeholder", placeholder, Typography.Placeholder, new Vector3(left, 0, -Metrics.LayerStep), TextAnchor.MiddleLeft, order: order + 1);
        // One more layer step and order than the text, so the caret is drawn over it.
        var caret = Sprite(root.transform, "Caret", SpriteNames.White, new Vector3(left, 0, -2 * Metrics.LayerStep), new Vector2(2.5f, s.Y * 0.5f), order + 2, Palette.Brass);
        var input = root.AddComponent<TextInput>();
        input.Label = text;
        input.Placeholder = hint;
        input.Caret = caret.gameObject;
        input.Width = s.X - 36;
        input.Password = password;
        input.MaxLength = maxLength;
        // Swaps only the frame's sprite; size and order stay as they were.
        input.FocusChanged.AddListener(focused => background.SpriteName = focused ? SpriteNames.FieldFocused : SpriteNames.Field);
        return new FieldParts(input, background, text, hint);
    }

    /// <summary>A pill with a short text (a count, "NEW"); as wide as its text needs.</summary>
    public static BadgeParts Badge(Transform parent, string name, string text, Vector3 position, bool green = false, int order = 1)
    {
        var root = Node(parent, name, position);
        var pill = Sprite(root.transform, "Pill", green ? SpriteNames.BadgeGreen : SpriteNames.BadgeRed, Vector3.Zero, new Vector2(Metrics.BadgeHeight, Metrics.BadgeHeight), order);
        var label = Label(root.transform, "Text", text, Typography.Badge, new Vector3(0, 1, -Metrics.LayerStep), order: order + 1);
        // Runs once the label has its text, since the width comes from the measured block plus 20.
        // A block 50 wide asks for 70, but the pill never gets narrower than its height, which
        // keeps a single digit round.
        FitBadge(pill, label);
        return new BadgeParts(root, pill, label);
    }

    /// <summary>Widens a badge's pill to its text (after the text changed).</summary>
    public static void FitBadge(UiSprite pill, UiText label) =>
        pill.Size = new Vector2(Math.Max(Metrics.BadgeHeight, label.BlockSize.X + 20), Metrics.BadgeHeight);

    /// <summary>A portrait slot: a named sprite or a picture, with the default profile picture until one is given.</summary>
    public static UiImage Portrait(Transform parent, string name, Vector3 position, float size = Metrics.Portrait, int order = 1)
    {
        var image = Node(parent, name, position).AddComponent<UiImage>();
        image.Size = size;
        // Must name a sprite in the atlas, here the default picture that PortraitSprites draws.
        image.Placeholder = SpriteNames.DefaultProfile;
        image.Sprite.SortingOrder = order;
        return image;
    }

    /// <summary>
    /// A modal dialog: a dimmed full-window blocker that catches every press behind it, a panel
    /// with a title, a wrapped message and one button per label (the first is the primary one).
    /// </summary>
    public static DialogParts Dialog(Transform parent, string name, string title, string message, string[] buttons, Vector3 position, int order = 100)
    {
        // Uses orders from order to order + 5, the last being the button labels, so anything
        // stacked above needs at least order + 6.
        var root = Node(parent, name, position);
        var blocker = Item(root, new Vector2(4000, 4000), order);
        // The blocker has the dialog's lowest order, so the buttons at order + 4 lie above it and
        // still get their presses.
        blocker.Interactable = false;
        Sprite(root.transform, "Dim", SpriteNames.White, Vector3.Zero, new Vector2(4000, 4000), order, Palette.Overlay);

        float width = Metrics.DialogWidth, inner = width - 2 * Metrics.DialogPadding;
        // Made first, at a temporary position, because the panel's height depends on how tall the
        // wrapped text turns out; it is moved into place below.
        var messageText = Label(root.transform, "Message", message, Typography.Body, Vector3.Zero, TextAnchor.UpperCenter, inner, order + 3);
        float messageHeight = messageText.BlockSize.Y;
        // Padding, a title band of 44, a gap, the message, two gaps, the button row and padding
        // again. With padding 30, gap 12, buttons 60 high and a message of 50 this gives 250. The
        // title's centre is then at 73, the message's top at 39 and the button row's centre at
        // -65.
        float height = Metrics.DialogPadding * 2 + 44 + Metrics.Gap + messageHeight + Metrics.Gap * 2 + Metrics.Button.Y;
        float top = height / 2;
        Sprite(root.transform, "Shadow", SpriteNames.Shadow, new Vector3(0, -8, -Metrics.LayerStep), new Vector2(width + 40, height + 40), order + 1);
        var panel = Sprite(root.transform, "Panel", SpriteNames.Dialog, new Vector3(0, 0, -2 * Metrics.LayerStep), new Vector2(width, height), order + 2);
        var titleText = Label(root.transform, "Title", title, Typography.Heading, new Vector3(0, top - Metrics.DialogPadding - 22, -3 * Metrics.LayerStep), order: order + 3);
        messageText.transform.LocalPosition = new Vector3(0, top - Metrics.DialogPadding - 44 - Metrics.Gap, -3 * Metrics.LayerStep);

        var parts = new ButtonParts[buttons.Length];
        float gap = Metrics.Gap;
        // The buttons share the inner width equally after the gaps; the zero case avoids dividing
        // by no buttons. With an inner width of 400, a gap of 20 and two buttons, each is 190 wide
        // and they are centred at -105 and 105.
        float buttonWidth = buttons.Length == 0 ? 0 : (inner - gap * (buttons.Length - 1)) / buttons.Length;
        float y = -top + Metrics.DialogPadding + Metrics.Button.Y / 2;
        for (int i = 0; i < buttons.Length; i++)
        {
            float x = -inner / 2 + buttonWidth / 2 + i * (buttonWidth + gap);
            // The label doubles as the node's name, so equal labels give equal names; use the
            // index in Buttons to tell them apart.
            parts[i] = Button(root.transform, buttons[i], buttons[i], i == 0 ? ButtonKind.Primary : ButtonKind.Secondary,
                new Vector3(x, y, -3 * Metrics.LayerStep), new Vector2(buttonWidth, Metrics.Button.Y), order + 4);
        }
        return new DialogParts(root, blocker, panel, titleText, messageText, parts);
    }

    /// <summary>Pops a dialog (or any panel) into view: it grows from 90% of its scale and fades in.</summary>
    public static void PopIn(GameObject panel, float seconds = 0.22f)
    {
        // Read before shrinking, so the tween returns to the panel's own scale even when that
        // isn't 1. Call this while the panel has its final scale.
        var scale = panel.transform.LocalScale;
        panel.transform.LocalScale = scale * 0.9f;
        // Ignoring the time scale lets the dialog appear while the game's time is stopped.
        Tween.Scale(panel, scale, seconds, Ease.OutBack).SetIgnoreTimeScale();
        // Inactive children are cleared too. The fade aims at 1, so a graphic's earlier partial
        // opacity is not restored.
        foreach (var g in panel.GetComponentsInChildren<UiGraphic>(includeInactive: true))
            g.Opacity = 0;
        // Takes 80% of the time, about 0.18 of the default 0.22 seconds, so the panel is opaque
        // before it stops growing.
        Tween.Fade(panel, 1, seconds * 0.8f).SetIgnoreTimeScale();
    }

    private static Clickable Item(GameObject root, Vector2 size, int order)
    {
        // Order should match the control's lowest drawn layer, which is why builders pass on the
        // same value they give the background.
        var item = root.AddComponent<Clickable>();
        item.Size = size;
        item.Order = order;
        return item;
    }

    private static void Feedback(GameObject root, Transform face, params UiGraphic[] tinted)
    {
        // Goes on the root beside the tappable item. The graphics must exist already, as they are
        // handed over here for tinting.
        var feedback = root.AddComponent<ButtonFeedback>();
        feedback.Face = face;
        feedback.PressedOffset = Metrics.PressDepth;
        feedback.Tinted = tinted;
    }
}
