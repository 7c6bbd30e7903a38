using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Engine.UI.Sprites;
using Tolvane.Game.Frontend.Dialogs;
using Tolvane.Game.Frontend.Look;

namespace Tolvane.Game.Match.Display;

/// <summary>
/// Builds the in-match display into the match scene with every value it needs: its own UI camera,
/// the two participants' panels along the top, the cricket scoreboard below the board, the outshot
/// line and the pause button at the bottom, the message box between turns with the thrower's dart,
/// the vignette, the board highlight, the pause menu, the one-time panels and the dialog templates.
/// Sizes are UI points of the 540 x 960 reference; the board fills the middle of the window.
/// </summary>
public static partial class MatchDisplayBuilder
{
    /// <summary>The display's camera stands far from the pub and everything else the match draws.</summary>
    public static readonly Vector3 DisplayOrigin = new(5000, 0, -500);

    /// <summary>Under the camera of the match's own sequences (wipe, winner, end screen), which draw over it.</summary>
    public const float DisplayDepth = 29;

    /// <summary>Where the thrower's dart shows in the message box, far from everything else.</summary>
    public static readonly Vector3 MessageDartOrigin = new(3000, 0, 0);

    private const float Half = 270, Top = 480;

    // Draw orders, lowest first: the vignette, the panels, the message box, the one-time panels,
    // the pause menu, its dialogs.
    private const int VignetteOrder = -10, PanelOrder = 2, MessageOrder = 60, TutorialOrder = 70, PauseOrder = 80;

    /// <summary>
    /// Builds the display for <paramref name="manager"/> on <paramref name="layer"/>; the thrower's
    /// dart in the message box is drawn from <paramref name="messageDartLayer"/>.
    /// </summary>
    public static GameUIManager Build(GameManager manager, int layer, int messageDartLayer)
    {
        var engine = Tolvane.Engine.Engine.Require();
        if (SpriteAtlas.Of(engine) is null)
        {
            float pixelsPerPoint = Math.Min(engine.Input.ScreenWidth / Metrics.Reference.X, engine.Input.ScreenHeight / Metrics.Reference.Y);
            TolvaneAtlas.Install(engine, SpriteResolutions.ForPixelsPerPoint(pixelsPerPoint));
        }

        var camera = UiCamera.Create("Display Camera", layer, DisplayDepth, DisplayOrigin);
        var cameraRoot = camera.transform;
        manager.UICam = camera.gameObject.AddComponent<Animation>();
        var ui = Widgets.Node(cameraRoot, "UI", new Vector3(0, 0, 500));
        manager.UI = ui;

        // Enabled once wired, so it starts listening to its pause button.
        var displayObject = Widgets.Node(cameraRoot, GameUIManager.ObjectName, new Vector3(0, 0, 500));
        displayObject.SetActive(false);
        var display = displayObject.AddComponent<GameUIManager>();
        display.NameMaxLength = 9;
        BuildVignette(ui.transform, camera);
        BuildPlayerPanels(manager, display, ui.transform);
        BuildCricketBoard(display, ui.transform);
        BuildBottomLine(manager, display, ui.transform);
        BuildMessageBox(manager, ui.transform, camera, messageDartLayer);
        BuildNotices(ui.transform);
        var clearHit = Widgets.Node(ui.transform, "clearHit", Vector3.Zero);
        manager.clearHit = clearHit.AddComponent<TapArea>();
        clearHit.SetActive(false);

        // Outside "UI", which the match hides while paused.
        var overlays = Widgets.Node(cameraRoot, "Overlays", new Vector3(0, 0, 400));
        var templates = Widgets.Node(cameraRoot, "Dialog Templates", new Vector3(0, 0, 400));
        templates.SetActive(false);
        var help = DialogTemplates.Help(templates.transform).gameObject;
        var question = DialogTemplates.YesNo(templates.transform).gameObject;
        manager.HelpBoxTemplate = help;
        manager.HelpTurorial = BuildThrowingTutorial(overlays.transform);
        manager.GuidesTutorial = BuildGuidesPanel(overlays.transform);
        display.pauseUI = BuildPauseMenu(overlays.transform, help, question);

        manager.Segments = BuildSegmentHighlight(manager.Board);
        displayObject.SetActive(true);
        return display;
    }

    /// <summary>Darkens the window's edges; the match deepens it between turns.</summary>
    private static void BuildVignette(Transform ui, UiCamera camera)
    {
        var sprite = Widgets.Sprite(ui, "Vignette", SpriteNames.Vignette, new Vector3(0, 0, 50), new Vector2(2 * Half, 2 * Top), VignetteOrder, Color.White.WithAlpha(0.5f));
        sprite.gameObject.Tag = MatchNames.VignetteTag;
        var fill = sprite.gameObject.AddComponent<UiAnchor>();
        fill.Camera = camera;
        fill.Fill = true;
        sprite.gameObject.AddComponent<VignetteComponent>().sprite = sprite;
    }

    /// <summary>An overlay that dims the graphics under <paramref name="covered"/> while it is shown; hidden at first.</summary>
    private static GameObject Dim(Transform parent, string name, params Component[] covered)
    {
        var overlay = Widgets.Node(parent, name, Vector3.Zero);
        overlay.SetActive(false);
        overlay.AddComponent<PanelDim>().Covered =
            [.. covered.SelectMany(c => c.gameObject.GetComponentsInChildren<UiGraphic>(includeInactive: true))];
        return overlay;
    }

    /// <summary>The checkout suggestion and the pause button, under the board.</summary>
    private static void BuildBottomLine(GameManager manager, GameUIManager display, Transform ui)
    {
        var outshot = Widgets.Label(ui, "Outshot", "", Typography.Score with { Size = 46, Color = Palette.Brass }, new Vector3(0, -432, -2), order: PanelOrder + 2);
        display.MessagesTextItem = outshot;
        manager.UICam!.AddClip(new AnimationClip(GameManager.CheckoutBannerClip)
            .Scale("UI/Outshot", (0, new Vector3(0.6f)), (0.25f, new Vector3(1.2f)), (0.4f, Vector3.One)));

        var pause = Widgets.IconButton(ui, "Pause", SpriteNames.IconPause, new Vector3(-Half + 44, -Top + 46, -2), 60, PanelOrder + 4);
        display.pauseButton = pause.Item;
    }

    private static void BuildNotices(Transform ui)
    {
        var text = Widgets.Label(ui, NotificationManager.ObjectName, "", Typography.Label with { Shadow = Palette.TextShadow, Color = Palette.Cream },
            new Vector3(0, -370, -2), wrapWidth: 2 * Half - 60, order: PanelOrder + 3);
        var notices = text.gameObject.AddComponent<NotificationManager>();
        var shown = text.gameObject.AddComponent<GameText>();
        shown.MainTextMesh = text.Mesh;
        notices.NotificationText = shown;
    }
}
