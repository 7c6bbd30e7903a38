/*
 * Builds the gallery screen from code when the scene registry runs the registered builder. Build
 * first makes sure the engine has a sprite atlas and a clipboard, then creates the cameras and the
 * controller, and then lets one method per section add its controls under a shared root. The
 * sections lay themselves out from the same left margin and usable width, with the origin at the
 * screen's centre. Their listeners hold the controller, which keeps the state and writes the
 * status line. Layers decide which camera draws what, so an object on the wrong layer shows
 * through the wrong camera or not at all.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Engine.UI.Sprites;
using Tolvane.Game.Frontend.Look;

namespace Tolvane.Game.Scenes;

/// <summary>
/// "UiGallery": every control of the UI kit in Tolvane's look and in its states, on one
/// 540 x 960 screen, usable with the mouse and the keyboard. It keeps the look consistent and is
/// what the render tests look at.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "UiGallery";

    // The main UI, the clipped list and the dialogs each have a layer and a camera.
    public const int UiLayer = 5;
    public const int MenuPanelLayer = 28;
    public const int ListLayer = 29;
    public const int DialogLayer = 30;

    /// <summary>
    /// Left is the x of the left margin, measured from the centre of the screen, so Left + Width is
    /// the right margin.
    /// </summary>
    private static readonly float Left = -Metrics.Reference.X / 2 + Metrics.Margin;
    private static readonly float Width = Metrics.Reference.X - 2 * Metrics.Margin;

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, _ => Build());

    private static void Build()
    {
        var engine = Tolvane.Engine.Engine.Require();
        // An atlas that the engine already has is kept; only a missing one is installed, at a
        // resolution picked for the current window.
        if (SpriteAtlas.Of(engine) is null)
        {
            var input = engine.Input;
            // The smaller ratio is the scale at which the whole reference screen fits: a 1080 x
            // 1440 window gives min(2, 1.5) = 1.5.
            float pixelsPerPoint = Math.Min(input.ScreenWidth / Metrics.Reference.X, input.ScreenHeight / Metrics.Reference.Y);
            TolvaneAtlas.Install(engine, SpriteResolutions.ForPixelsPerPoint(pixelsPerPoint));
        }
        // A clipboard registered earlier wins; this one only fills the gap, so the service can be
        // found either way.
        if (!engine.Services.TryGet<IClipboard>(out _))
            engine.Services.Register<IClipboard>(new MemoryClipboard());

        var camera = UiCamera.Create("UI Camera", UiLayer);
        camera.Camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.Camera.BackgroundColor = Palette.Backdrop;
        // Depth 20 is above the menu panel camera's 15, so a dialog draws over an open panel.
        var dialogCamera = UiCamera.Create("Dialog Camera", DialogLayer, depth: 20, position: new Vector3(0, 0, -500));

        var root = new GameObject("Gallery") { Layer = UiLayer }.transform;
        var controller = root.gameObject.AddComponent<UiGalleryController>();
        // Dialogs get a root of their own on the dialog layer, outside the gallery's root, so that
        // the dialog camera draws them.
        controller.DialogRoot = new GameObject("Dialogs") { Layer = DialogLayer }.transform;

        var vignette = Widgets.Sprite(root, "Vignette", SpriteNames.Vignette, new Vector3(0, 0, 50), order: -10, color: Palette.Backdrop.WithAlpha(0.6f));
        var fill = vignette.gameObject.AddComponent<UiAnchor>();
        fill.Camera = camera;
        fill.Fill = true;
        Widgets.Label(root, "Title", "UI GALLERY", Typography.Title, new Vector3(0, 428, 0));
        Widgets.Label(root, "Subtitle", "Every control of the kit, in the house style", Typography.Small, new Vector3(0, 384, 0));

        Buttons(root, controller);
        Toggles(root, controller);
        Fields(root, controller);
        Marks(root);
        List(root, camera, controller);
        // The settings icon and the close button were given ToggleMenuPanel, which reads this
        // property at the click, so setting it after the buttons are built is early enough.
        controller.MenuPanel = MenuPanel(controller);

        controller.Status = Widgets.Label(root, "Status", "Tap, type or drag anything", Typography.Small, new Vector3(0, -458, 0));
        // Starts empty because the controller's LateUpdate writes the text on every frame.
        controller.Keyboard = Widgets.Label(root, "Keyboard", "", Typography.Small, new Vector3(Left + Width, -3, 0), TextAnchor.MiddleRight);
    }

    private static void Section(Transform root, string title, float y)
    {
        var label = Widgets.Label(root, title, title, Typography.Small with { Color = Palette.Brass }, new Vector3(Left, y, 0), TextAnchor.MiddleLeft);
        // The rule runs from just after the title to the right margin.
        float start = Left + label.BlockSize.X + Metrics.Gap;
        // Sprites are placed by their centres, hence start + length / 2 below; a title as wide as
        // the screen would leave no length for the rule.
        float length = Left + Width - start;
        Widgets.Sprite(root, title + " rule", SpriteNames.White, new Vector3(start + length / 2, y, 0), new Vector2(length, 1.5f), color: Palette.Edge);
    }

    private static void Buttons(Transform root, UiGalleryController controller)
    {
        Section(root, "BUTTONS", 346);
        // Three columns and two gaps fill the width exactly, so the right edge of Column(2) lands
        // on the right margin.
        var size = new Vector2((Width - 2 * Metrics.Gap) / 3, 60);
        float Column(int i) => Left + size.X / 2 + i * (size.X + Metrics.Gap);

        var play = Widgets.Button(root, "Play", "PLAY", ButtonKind.Primary, new Vector3(Column(0), 300, 0), size);
        var rules = Widgets.Button(root, "Rules", "RULES", ButtonKind.Secondary, new Vector3(Column(1), 300, 0), size);
        var quit = Widgets.Button(root, "Quit", "QUIT", ButtonKind.Danger, new Vector3(Column(2), 300, 0), size);
        var back = Widgets.Button(root, "Back", "BACK", ButtonKind.Quiet, new Vector3(Column(0), 230, 0), size);
        var pressed = Widgets.Button(root, "Pressed", "PRESSED", ButtonKind.Primary, new Vector3(Column(1), 230, 0), size);
        var disabled = Widgets.Button(root, "Disabled", "DISABLED", ButtonKind.Primary, new Vector3(Column(2), 230, 0), size);
        disabled.Item.Interactable = false;
        // Shown held down for good, to show the pressed look beside the others.
        EngineObject.Destroy(pressed.Item.GetComponent<ButtonFeedback>());
        pressed.Face.transform.Parent!.LocalPosition = Metrics.PressDepth;
        pressed.Face.Tint = new Color(0.82f, 0.82f, 0.82f);

        play.Item.Clicked.AddListener(() => controller.Say("PLAY clicked"));
        back.Item.Clicked.AddListener(() => controller.Say("BACK clicked"));
        pressed.Item.Clicked.AddListener(() => controller.Say("PRESSED clicked"));
        // This listener is a check: if a disabled button ever passes a click on, the status line
        // says so.
        disabled.Item.Clicked.AddListener(() => controller.Say("DISABLED clicked (it should not be)"));
        rules.Item.Clicked.AddListener(() => controller.OpenDialog("RULES",
            "Throw three darts a turn.\nHit the double that brings your score to exactly zero to win the leg.", ["GOT IT"]));
        quit.Item.Clicked.AddListener(() => controller.OpenDialog("QUIT", "Are you sure you want to quit?", ["YES", "NO"]));

        string[] icons =
        [
            SpriteNames.IconPause, SpriteNames.IconBack, SpriteNames.IconSettings, SpriteNames.IconClose,
            SpriteNames.IconRefresh, SpriteNames.IconMusic, SpriteNames.IconSound,
        ];
        // The first icon touches the left margin and the last the right one, so the centres span
        // Width - iconSize, split into one step fewer than there are icons.
        float iconSize = 56, step = (Width - iconSize) / (icons.Length - 1);
        for (int i = 0; i < icons.Length; i++)
        {
            // A local for each pass, because the listener runs later: capturing i instead would
            // index past the end of the array.
            var icon = icons[i];
            var b = Widgets.IconButton(root, icon, icon, new Vector3(Left + iconSize / 2 + i * step, 160, 0), iconSize);
            if (icon == SpriteNames.IconSettings)
                b.Item.Clicked.AddListener(controller.ToggleMenuPanel);
            else
                b.Item.Clicked.AddListener(() => controller.Say($"{icon} clicked"));
        }
    }

    private static void Toggles(Transform root, UiGalleryController controller)
    {
        Section(root, "SWITCHES", 106);
        float column = (Width - Metrics.Gap) / 2;
        // The position is the centre of the switch itself, not of its row: half a switch in from
        // the column's end puts its right edge there. The checkbox below is set against the left
        // margin instead.
        var music = Widgets.Switch(root, "Music", "Music", new Vector3(Left + column - Metrics.Switch.X / 2, 64, 0), on: true, width: column);
        var sound = Widgets.Switch(root, "Sound", "Sound effects", new Vector3(Left + Width - Metrics.Switch.X / 2, 64, 0), on: false, width: column);
        var guides = Widgets.Checkbox(root, "Guides", "Show guides", new Vector3(Left + Metrics.Checkbox / 2, 12, 0), on: true, width: column);
        music.Toggle.Changed.AddListener(on => controller.Say($"Music {(on ? "on" : "off")}"));
        sound.Toggle.Changed.AddListener(on => controller.Say($"Sound effects {(on ? "on" : "off")}"));
        guides.Toggle.Changed.AddListener(on => controller.Say($"Guides {(on ? "shown" : "hidden")}"));
    }

    private static void Fields(Transform root, UiGalleryController controller)
    {
        var size = new Vector2(Width, 56);
        var name = Widgets.TextField(root, "Name", "Your name", new Vector3(0, -50, 0), size, maxLength: 20);
        var password = Widgets.TextField(root, "Password", "Password", new Vector3(0, -116, 0), size, password: true);
        // Name comes before password, and Tab follows this order.
        controller.Fields = [name.Input, password.Input];
        name.Input.Submitted.AddListener(text => controller.Say($"Hello, {(text.Length > 0 ? text : "stranger")}"));
        // Only the length is reported, which keeps the typed password off the status line.
        password.Input.Submitted.AddListener(text => controller.Say($"Password of {text.Length} characters"));
    }

    private static void Marks(Transform root)
    {
        Section(root, "BADGES AND PICTURES", -166);
        float y = -204;
        var x = Left;
        foreach (var (text, green) in new[] { ("3", false), ("12", false), ("NEW", true), ("BEST", true) })
        {
            // Built at x = 0 first, because the pill's width depends on its text; it is then moved
            // to its place and x advances by that width and a gap.
            var badge = Widgets.Badge(root, $"Badge {text}", text, new Vector3(0, y, 0), green);
            float w = badge.Pill.Size.X;
            badge.Root.transform.LocalPosition = new Vector3(x + w / 2, y, 0);
            x += w + Metrics.Gap;
        }
        x += 10;
        // The pips sit 26 apart, with centres at x + 9, x + 35 and x + 61; two are full and the
        // last is empty, to show both states.
        for (int i = 0; i < 3; i++)
            Widgets.Sprite(root, $"Pip {i + 1}", i < 2 ? SpriteNames.Pip : SpriteNames.PipEmpty, new Vector3(x + i * 26 + 9, y, 0), new Vector2(Metrics.Pip, Metrics.Pip));
        Widgets.Sprite(root, "Turn arrow", SpriteNames.TurnArrow, new Vector3(Left + Width - 14, y, 0), new Vector2(28, 28));

        string[] portraits = [.. SpriteNames.Characters, SpriteNames.DefaultProfile];
        // Same spacing as the icons, edge to edge between the margins; it needs at least two
        // portraits, or the division is by zero.
        float size = 62, step = (Width - size) / (portraits.Length - 1);
        for (int i = 0; i < portraits.Length; i++)
        {
            var image = Widgets.Portrait(root, portraits[i], new Vector3(Left + size / 2 + i * step, -262, 0), size);
            image.ShowSprite(portraits[i]);
        }
    }

    /// <summary>
    /// A menu panel standing in a 3D room, as the menus' pages do: drawn and hit through a
    /// perspective camera, turned away from it a little. The settings icon shows and hides it.
    /// </summary>
    private static GameObject MenuPanel(UiGalleryController controller)
    {
        var cameraObject = new GameObject("Menu Panel Camera") { Layer = MenuPanelLayer };
        cameraObject.transform.Position = new Vector3(0, 0.6f, -9);
        cameraObject.transform.LookAt(new Vector3(0, 0, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.CullingMask = 1 << MenuPanelLayer;
        // Clearing depth alone keeps the gallery already drawn visible round the panel, while
        // nothing in it can hide the panel by being nearer.
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.Depth = 15;
        camera.FieldOfView = 50;

        // Points of the house style, a hundredth of a world unit each.
        var panel = new GameObject("Menu Panel") { Layer = MenuPanelLayer };
        // At this scale the 400 x 420 panel is 4 x 4.2 world units, about half of the 8.4 units
        // the camera sees from top to bottom at that distance.
        panel.transform.LocalScale = new Vector3(0.01f);
        panel.transform.LocalEulerAngles = new Vector3(8, -24, 0);
        var t = panel.transform;
        var blocker = panel.AddComponent<Clickable>();
        // The same size as the panel sprite below; change both together.
        blocker.Size = new Vector2(400, 420);
        blocker.Interactable = false;
        Widgets.Sprite(t, "Shadow", SpriteNames.Shadow, new Vector3(0, -10, 1), new Vector2(440, 460));
        Widgets.Sprite(t, "Panel", SpriteNames.Dialog, Vector3.Zero, new Vector2(400, 420), order: 1);
        // The camera looks from negative z, so -LayerStep brings the contents in front of the
        // panel, and order 2 sorts them after its order 1.
        Widgets.Label(t, "Title", "MENU PANEL", Typography.Heading, new Vector3(0, 160, -Metrics.LayerStep), order: 2);
        Widgets.Label(t, "Note", "A page of the 3D menu, seen through a perspective camera.", Typography.Body,
            new Vector3(0, 120, -Metrics.LayerStep), TextAnchor.UpperCenter, 320, order: 2);
        var music = Widgets.Switch(t, "Panel music", "Music", new Vector3(130, 0, -Metrics.LayerStep), on: true, width: 300, order: 2);
        music.Toggle.Changed.AddListener(on => controller.Say($"Panel music {(on ? "on" : "off")}"));
        var close = Widgets.Button(t, "Close", "CLOSE", ButtonKind.Danger, new Vector3(0, -140, -Metrics.LayerStep), new Vector2(240, 64), order: 2);
        close.Item.Clicked.AddListener(controller.ToggleMenuPanel);
        // Hidden only once complete, so the first press of the settings icon shows it.
        panel.SetActive(false);
        return panel;
    }

    private static void List(Transform root, UiCamera camera, UiGalleryController controller)
    {
        Section(root, "LIST (DRAG IT, PULL IT DOWN)", -314);
        // The window is 104 high, two rows of the controller's 52, with its top edge at y = -332
        // and its centre at -384; the frame reaches 6 further above and below.
        const float visible = 104, top = -332;
        var frame = Widgets.Panel(root, "List frame", new Vector3(0, top - visible / 2, 2), new Vector2(Width, visible + 12));
        frame.Color = new Color(0.8f, 0.8f, 0.8f);

        var list = new GameObject("List") { Layer = ListLayer };
        list.transform.SetParent(root, false);
        list.transform.LocalPosition = new Vector3(0, top - visible / 2, 0);
        var content = new GameObject("Rows") { Layer = ListLayer };
        content.transform.SetParent(list.transform, false);
        // Sits near the top of the window, at y = 34 from its centre, and one unit behind the
        // rows, which cover it until the list is pulled down.
        var pull = Widgets.Label(list.transform, "Pull to refresh", "RELEASE TO REFRESH", Typography.Small with { Color = Palette.Brass }, new Vector3(0, visible / 2 - 18, 1));
        // On the list's layer, so the label is clipped to the window along with the rows.
        pull.gameObject.Layer = ListLayer;

        var area = list.AddComponent<ScrollArea>();
        area.Width = Width;
        area.VisibleLength = visible;
        area.Content = content.transform;
        area.PullToRefresh = pull.gameObject;

        // The rows are on a layer of their own so that this view can draw them cut off at the
        // window's edges; Size must match the area's Width and VisibleLength.
        var clip = new GameObject("List Camera").AddComponent<ClipView>();
        clip.Source = camera;
        clip.Area = list.transform;
        clip.Size = new Vector2(Width, visible);
        clip.Layer = ListLayer;

        controller.List = area;
        controller.Rows = content.transform;
        // List, Rows and the area's Width must be set by now, as FillList returns early without
        // the first two and sizes rows from the third. Twelve rows make 624 of content for a
        // window of 104, so there is something to scroll. Calling it directly, not through
        // Refresh, leaves the refresh count at 0.
        controller.FillList(12);
        area.RefreshRequested.AddListener(controller.Refresh);
    }
}
