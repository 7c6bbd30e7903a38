/*
 * Creates the pieces of the match display that stay out of sight until needed: the message box,
 * the board highlight, the pause menu and the two one-time panels. Each builder makes its nodes,
 * adds the component that runs them, fills that component's references and leaves the piece
 * inactive or cleared for the match to switch on. BuildMessageBox stores its results in the
 * GameManager itself, while the others return theirs for the caller to store. Boxes and menus are
 * laid out in UI points under the display camera, but the message dart and the highlight are
 * unparented objects placed in world space.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Frontend.Dialogs;
using Tolvane.Game.Frontend.Look;
using Tolvane.Game.Match.Pause;
using Tolvane.Game.Throwing;
using Tolvane.Rules.Board;

namespace Tolvane.Game.Match.Display;

public static partial class MatchDisplayBuilder
{
    private static readonly Vector2 MessageSize = new(440, 310);
    /// <summary>
    /// Used twice: it places the box and it enters the dart camera's viewport, so box and dart move
    /// together. The strip's lower edge is 480 + 45 - 140 = 385 points above the window's bottom,
    /// or 385 / 960 ≈ 0.40 of its height.
    /// </summary>
    private const float MessageY = 45;

    /// <summary>The strip of the message box where the thrower's dart lies, in box coordinates.</summary>
    private static readonly Rect DartStrip = new(-200, -140, 400, 90);

    /// <summary>
    /// Between turns: who scored what (or bust, or requires), the thrower's picture on their side,
    /// and under it the thrower's own dart, drawn by a camera of its own into the box's strip.
    /// </summary>
    private static void BuildMessageBox(GameManager manager, Transform ui, UiCamera display, int messageDartLayer)
    {
        var box = Widgets.Node(ui, "MessageBox", new Vector3(0, MessageY, -5));
        var b = box.transform;
        // 40 points larger than the panel and 8 lower, so the shadow reaches 28 points below the
        // panel but only 12 above it.
        Widgets.Sprite(b, "Shadow", SpriteNames.Shadow, new Vector3(0, -8, 0.5f), MessageSize + new Vector2(40, 40), MessageOrder);
        Widgets.Sprite(b, "Panel", SpriteNames.Dialog, Vector3.Zero, MessageSize, MessageOrder + 1);
        var message = box.AddComponent<InGameMessage>();
        message.MainTextMesh = Widgets.Label(b, "Main", "", Typography.Heading with { Size = 38 }, new Vector3(0, 110, -0.5f), wrapWidth: MessageSize.X - 40, order: MessageOrder + 2);
        message.ScoreTextMesh = Widgets.Label(b, "Score", "", Typography.Score with { Size = 120 }, new Vector3(0, 28, -0.5f), order: MessageOrder + 2);
        // Shares its place with the score label, so only one of the two may be visible. Each
        // SetText overload of InGameMessage shows its own label and hides the other; this one
        // starts hidden.
        message.SecondLineTextMesh = Widgets.Label(b, "SecondLine", "", Typography.Score with { Size = 72 }, new Vector3(0, 28, -0.5f), order: MessageOrder + 2);
        message.SecondLineTextMesh.gameObject.SetActive(false);
        message.ProfileImage_1 = Widgets.Portrait(b, "ProfileImage_1", new Vector3(-152, 28, -0.5f), 92, MessageOrder + 2);
        message.ProfileImage_2 = Widgets.Portrait(b, "ProfileImage_2", new Vector3(152, 28, -0.5f), 92, MessageOrder + 2);
        message.ProfileImage_2.gameObject.SetActive(false);
        // The strip is stored by its lower left corner but sprites are placed by their centre:
        // -200 + 400 / 2 = 0 and -140 + 90 / 2 = -95.
        var strip = new Vector3(DartStrip.X + DartStrip.Width / 2, DartStrip.Y + DartStrip.Height / 2, -0.5f);
        var stripSprite = Widgets.Sprite(b, "DartStrip", SpriteNames.Field, strip, new Vector2(DartStrip.Width, DartStrip.Height), MessageOrder + 2);
        manager.MessageBox = box;
        manager.InGameMessageBox = message;
        box.SetActive(false);

        // Has no parent, so neither the box's position nor its hiding reaches the dart. The holder
        // and its camera meet at MessageDartOrigin instead, far from the board and the display.
        var holder = new GameObject("PlayerDart");
        holder.transform.Position = MessageDartOrigin + new Vector3(-0.85f, 0, 0);
        // A quarter turn about the vertical axis lays the holder's forward axis along X, so the
        // dart is seen from the side, along the length of the strip.
        holder.transform.LocalEulerAngles = new Vector3(0, 90, 0);
        manager.PlayerDart = holder;
        var dartCam = new GameObject("DartCam");
        // Near enough that the dart fills about half the strip.
        dartCam.transform.Position = MessageDartOrigin + new Vector3(0, 0, -1.5f);
        var camera = dartCam.AddComponent<Camera>();
        camera.FieldOfView = 30;
        // Half a step above the display camera, so the dart is drawn after the box. Clearing depth
        // alone keeps the strip already drawn there as the background, and stops the display's
        // depth values from hiding the dart.
        camera.Depth = DisplayDepth + 0.5f;
        camera.ClearFlags = CameraClearFlags.Depth;
        // Takes a layer number, not a mask: layer 9, for example, gives 1 << 9 = 512. Objects on
        // other layers stay out of this camera.
        camera.CullingMask = 1 << messageDartLayer;
        // The strip in window fractions of the 540 x 960 reference; kept on the strip in other windows.
        camera.Rect = new Rect((Half + DartStrip.X) / (2 * Half), (Top + MessageY + DartStrip.Y) / (2 * Top),
            DartStrip.Width / (2 * Half), DartStrip.Height / (2 * Top));
        // Fixed fractions fit the strip only while the window has the reference shape. This
        // component gets the camera, the display and the strip's size so that the viewport can be
        // fitted to other windows.
        var follow = stripSprite.gameObject.AddComponent<StripViewport>();
        follow.Target = camera;
        follow.Display = display;
        follow.Size = new Vector2(DartStrip.Width, DartStrip.Height);
        manager.DartCam = dartCam;
        // Switched off separately, because hiding the box does not stop a camera that is not its
        // child.
        dartCam.SetActive(false);
    }

    /// <summary>
    /// The guide on the board, just in front of its face: every shape drawn for the top segment
    /// (20) from the board's own scoring radii; the highlight turns to the segment asked for.
    /// </summary>
    private static SegHighlight BuildSegmentHighlight(DartBoard board)
    {
        // The shapes share this root, centred on the board, so turning it about its centre carries
        // the sector shapes from the top segment to another one.
        var root = new GameObject("Segments");
        root.transform.Position = new Vector3(0, board.BoardOffset, Dart.BoardFaceZ + 0.015f);
        var highlight = root.AddComponent<SegHighlight>();
        // Added to each radius below, so neighbouring shapes still meet edge to edge: the bull
        // disc ends at exactly the radius where the outer bull ring begins.
        float w = board.BoardWireWidth;
        // Degrees, with 90 pointing up. One of 20 segments is 360 / 20 = 18 degrees wide, so the
        // top one runs from 90 - 9 to 90 + 9.
        const float from = 81, to = 99;
        highlight.BullSeg = Shape(root, "BullSeg", MeshBuilder.Disc(board.BoardBullInner + w, 32, "BullSeg"));
        highlight.OuterBullSeg = Shape(root, "OuterBullSeg", MeshBuilder.RingSector(board.BoardBullInner + w, board.BoardBullOuter + w, 0, 360, 48, "OuterBullSeg"));
        highlight.TrebleSeg = Shape(root, "TrebleSeg", MeshBuilder.RingSector(board.BoardTripleInner + w, board.BoardTripleOuter + w, from, to, 8, "TrebleSeg"));
        highlight.DoubleSeg = Shape(root, "DoubleSeg", MeshBuilder.RingSector(board.BoardDoubleInner + w, board.BoardDoubleOuter + w, from, to, 8, "DoubleSeg"));
        // Two bands in one mesh, inside and outside the treble, so the treble itself stays unlit.
        // FullSeg below covers the same sector without that gap, and the double as well.
        highlight.SingleSeg = Shape(root, "SingleSeg", Combine("SingleSeg",
            MeshBuilder.RingSector(board.BoardBullOuter + w, board.BoardTripleInner + w, from, to, 8),
            MeshBuilder.RingSector(board.BoardTripleOuter + w, board.BoardDoubleInner + w, from, to, 8)));
        highlight.FullSeg = Shape(root, "FullSeg", MeshBuilder.RingSector(board.BoardBullOuter + w, board.BoardDoubleOuter + w, from, to, 8, "FullSeg"));
        // Comes last, once the component has all six shapes to clear.
        highlight.clearHighlight();
        return highlight;
    }

    /// <summary>
    /// Makes one highlight shape at the root's own position. Each shape gets a material of its own,
    /// so a change to one does not colour the others; it is unlit, so the pub's lighting does not
    /// alter it.
    /// </summary>
    private static GameObject Shape(GameObject root, string name, Mesh mesh)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name) { Blend = BlendMode.AlphaBlend, Lit = false, DoubleSided = true };
        return go;
    }

    /// <summary>
    /// Joins two meshes into one by appending b's data to a's. The vertices of b now start after
    /// those of a, so its indices move up by that count: with 18 vertices in a, b's index 0 becomes
    /// 18. Without the shift, b's triangles would be drawn from a's vertices.
    /// </summary>
    private static Mesh Combine(string name, Mesh a, Mesh b) => new(name)
    {
        Vertices = [.. a.Vertices, .. b.Vertices],
        Normals = [.. a.Normals, .. b.Normals],
        Uvs = [.. a.Uvs, .. b.Uvs],
        Indices = [.. a.Indices, .. b.Indices.Select(i => i + a.VertexCount)],
    };

    /// <summary>
    /// The pause menu over the paused match: the four switches, the rules, quitting and Done.
    /// </summary>
    private static PauseMenuManager BuildPauseMenu(Transform overlays, GameObject helpTemplate, GameObject questionTemplate)
    {
        var root = Widgets.Node(overlays, "Pause Menu", Vector3.Zero);
        // Sits on the root, not on the menu that is hidden at the end, so the component stays
        // active while the menu is closed.
        var manager = root.AddComponent<PauseMenuManager>();
        var (menu, box) = DialogTemplates.Frame(root.transform, "Menu", PauseOrder);
        const float height = 620, rowWidth = 380;
        DialogTemplates.Body(box, height, order: PauseOrder);
        float z = -3 * Metrics.LayerStep;
        Widgets.Label(box, "Title", "PAUSED", Typography.Title, new Vector3(0, height / 2 - 66, z), order: PauseOrder + 3);
        // Puts the switch's right edge at the row's right edge, 380 / 2 = 190 points from the
        // centre.
        float switchX = rowWidth / 2 - Metrics.Switch.X / 2;
        ToggleButton Row(string name, string label, float y) =>
            Widgets.Switch(box, name, label, new Vector3(switchX, y, z), width: rowWidth, order: PauseOrder + 3).Toggle;
        manager.MusicToggle = Row("MusicToggle", "Music", 150);
        manager.SFXToggle = Row("SFXToggle", "Sound effects", 82);
        manager.VOToggle = Row("VOToggle", "Caller's voice", 14);
        manager.GuidesToggle = Row("GuidesToggle", "Segment guides", -54);
        // Two buttons and the gap between them fill one row. With a gap of 12, each would be (380
        // - 12) / 2 = 184 wide and centred at ±98, reaching from 6 to 190 on its side.
        float half = (rowWidth - Metrics.Gap) / 2;
        manager.HelpButton = Widgets.Button(box, "HelpButton", "RULES", ButtonKind.Secondary, new Vector3(-(half + Metrics.Gap) / 2, -140, z), new Vector2(half, Metrics.Button.Y), PauseOrder + 4).Item;
        manager.QuitButton = Widgets.Button(box, "QuitButton", "QUIT", ButtonKind.Danger, new Vector3((half + Metrics.Gap) / 2, -140, z), new Vector2(half, Metrics.Button.Y), PauseOrder + 4).Item;
        manager.DoneButton = Widgets.Button(box, "DoneButton", "DONE", ButtonKind.Primary, new Vector3(0, -226, z), new Vector2(rowWidth, Metrics.Button.Y), PauseOrder + 4).Item;
        manager.pauseUI = menu;
        // Dialogs opened from the menu hang beside it under the root, so hiding the menu does not
        // hide them.
        manager.DialogParent = root.transform;
        manager.HelpBoxTemplate = helpTemplate;
        manager.YesNoTemplate = questionTemplate;
        menu.SetActive(false);
        return manager;
    }

    /// <summary>The throwing tutorial: how to swipe, over a dim that a tap anywhere closes.</summary>
    private static GameObject BuildThrowingTutorial(Transform overlays)
    {
        var (root, box) = DialogTemplates.Frame(overlays, "HelpTurorial", TutorialOrder);
        const float height = 820;
        DialogTemplates.Body(box, height, order: TutorialOrder);
        float z = -3 * Metrics.LayerStep, top = height / 2 - Metrics.DialogPadding;
        Widgets.Label(box, "Title", "HOW TO THROW", Typography.Heading, new Vector3(0, top - 24, z), order: TutorialOrder + 3);
        DialogTemplates.SwipePicture(box, new Vector3(0, top - 150, z), TutorialOrder + 3, "Swipe");
        // The text is the Practice variant's own rules, the same that HelpBox shows for Practice,
        // so editing those rules changes this panel too.
        Widgets.Label(box, "Content", new Rules.Variants.PracticeVariant().GetRulesForVariant(), Typography.Body with { Size = 20 },
            new Vector3(0, top - 250, z), TextAnchor.UpperCenter, Metrics.DialogWidth - 2 * Metrics.DialogPadding, TutorialOrder + 3);
        Widgets.Label(box, "Hint", "TAP TO CONTINUE", Typography.Small with { Color = Palette.Brass }, new Vector3(0, -top + 14, z), order: TutorialOrder + 3);
        var tutorial = root.AddComponent<TutorialClicker>();
        // Relies on Frame having put a Clickable on the root; without one the next line throws. It
        // is switched on here because this panel closes by a tap, while the guides panel is
        // answered by its two buttons.
        var tap = root.GetComponent<Clickable>()!;
        tap.Interactable = true;
        tutorial.Tap = tap;
        DialogTemplates.AddAppearClip(root, BaseMessageBox.AppearClip);
        root.SetActive(false);
        return root;
    }

    /// <summary>The guides choice: a highlighted treble on a small board, and on or off.</summary>
    private static GameObject BuildGuidesPanel(Transform overlays)
    {
        var (root, box) = DialogTemplates.Frame(overlays, "GuidesTutorial", TutorialOrder);
        const float height = 360;
        DialogTemplates.Body(box, height, order: TutorialOrder);
        float z = -3 * Metrics.LayerStep, top = height / 2 - Metrics.DialogPadding;
        Widgets.Label(box, "Title", "SEGMENT GUIDES", Typography.Heading, new Vector3(0, top - 24, z), order: TutorialOrder + 3);
        Widgets.Label(box, "Content", "Guides light up the part of the board to aim for next: the checkout in 501 and 301, the next number in Around the Clock. You can change this at any time in the pause menu.",
            Typography.Body, new Vector3(0, top - 70, z), TextAnchor.UpperCenter, Metrics.DialogWidth - 2 * Metrics.DialogPadding, TutorialOrder + 3);
        float inner = Metrics.DialogWidth - 2 * Metrics.DialogPadding, half = (inner - Metrics.Gap) / 2;
        // Measured up from the box's lower edge, so the buttons keep the dialog's padding below
        // them if the height changes.
        float y = -height / 2 + Metrics.DialogPadding + Metrics.Button.Y / 2;
        var on = Widgets.Button(box, "OnButton", "GUIDES ON", ButtonKind.Primary, new Vector3(-(half + Metrics.Gap) / 2, y, z), new Vector2(half, Metrics.Button.Y), TutorialOrder + 4);
        var off = Widgets.Button(box, "OffButton", "GUIDES OFF", ButtonKind.Secondary, new Vector3((half + Metrics.Gap) / 2, y, z), new Vector2(half, Metrics.Button.Y), TutorialOrder + 4);
        var guides = root.AddComponent<GuidesBox>();
        guides.OnButton = on.Item;
        guides.OffButton = off.Item;
        DialogTemplates.AddAppearClip(root, BaseMessageBox.AppearClip);
        root.SetActive(false);
        return root;
    }
}
