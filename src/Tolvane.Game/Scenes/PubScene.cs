using System.Numerics;
using QuarnishGames;
using Tolvane.Engine;
using Tolvane.Game.Content;
using Tolvane.Game.Content.Darts;
using Tolvane.Game.Content.Pub;
using Tolvane.Game.Frontend.Look;
using Tolvane.Game.Match;
using Tolvane.Game.Throwing;
using Tolvane.Rules.Board;

namespace Tolvane.Game.Scenes;

/// <summary>
/// The match scene "Level_Pub_1": a regulation board on the back wall of a pub, the match
/// controller, the participants' templates, the cameras, the sequences and the in-match display.
/// Every scene value of the match is set here.
/// </summary>
public static partial class PubScene
{
    public const string Name = "Level_Pub_1";

    // ----- layers (numbers are this scene's; the names are the match's) -----
    public const int Dart0Layer = 20;
    public const int MetalLayer = 23;
    public const int MessageDartLayer = 24;
    public const int GameUILayer = 25;

    // ----- match values -----

    /// <summary>Seconds a score, bust or win stays on screen before the sequence that follows it.</summary>
    public const float HoldTime = 1.2f;

    /// <summary>
    /// A regulation board at one world unit per 10 cm: bull 12.7 mm and outer bull 31.8 mm across,
    /// trebles and doubles 1 cm wide, and a 1 mm wire allowance (what the wire of a real board takes).
    /// </summary>
    public static DartBoard CreateBoard() => new()
    {
        BoardBullInner = 0.0635f,
        BoardBullOuter = 0.159f,
        BoardTripleInner = 0.97f,
        BoardTripleOuter = 1.07f,
        BoardDoubleInner = 1.60f,
        BoardDoubleOuter = 1.70f,
        BoardBoardOuter = 2.25f,
        BoardWireWidth = 0.01f,
        BoardOffset = 17.30133f,
    };

    /// <summary>The oche: 2.4 m from the board face.</summary>
    public const float BoardDistance = 24f;

    /// <summary>Pixels between the finger and the held dart, for a window 960 pixels high.</summary>
    public const float UserFingerOffset = 120f;

    /// <summary>Flight-parameter steps per second: the 57-step lob takes about 0.57 s.</summary>
    public const float DartFlightSpeed = 100f;

    /// <summary>How far behind the oche each dart's own camera sits.</summary>
    public const float CameraOffsetZ = 10f;

    /// <summary>
    /// Scatter squares (side, world units) of the six levels, from The Pilot to The Boss, chosen so
    /// the characters average about 30, 42, 55, 67, 80 and 95 over three darts (bench/Tolvane.Simulate).
    /// </summary>
    public static readonly float[] AimCircles = [0.9f, 0.615f, 0.495f, 0.418f, 0.35f, 0.27f];

    /// <summary>Seconds the computer waits before each throw.</summary>
    public const float AiCooldownTime = 0.6f;

    /// <summary>Seconds the remote opponent's replay waits before each throw.</summary>
    public const float ThrowCooldownTime = 0.6f;

    /// <summary>Half the match camera's view height (world units) in a 9:16 window: the board and a little room.</summary>
    public const float PortraitViewHalfHeight = 4.45f;

    // ----- build -----

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    /// <summary>Names this scene's layers (once per program; naming them again is harmless).</summary>
    public static void DefineLayers()
    {
        for (int i = 0; i < 3; i++)
            LayerMask.Define(Dart0Layer + i, string.Format(MatchNames.DartLayerFormat, i));
        LayerMask.Define(MetalLayer, MatchNames.MetalLayer);
        LayerMask.Define(MessageDartLayer, MatchNames.MessageDartLayer);
        LayerMask.Define(GameUILayer, MatchNames.GameUILayer);
    }

    public static void Build(Scene scene)
    {
        DefineLayers();
        var engine = Tolvane.Engine.Engine.Require();
        DartModels.Register(engine.Resources);
        QuickPlay.EnsureSettings();

        var board = CreateBoard();
        var gameCamera = BuildGameCamera(board);
        var pub = PubRoomBuilder.Build(board, BoardDistance).Room;
        var dynamicObjects = new GameObject("DynamicObjects");

        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.Board = board;
        manager.HoldTime = HoldTime;
        manager.StandardBoardTemplate = BoardModel.CreateTemplate("Board", board, clock: false, faceZ: BoardFaceZ);
        manager.ClockBoardTemplate = BoardModel.CreateTemplate("Clock Board", board, clock: true, faceZ: BoardFaceZ);
        manager.GameCamera = gameCamera;
        manager.PubScene = pub;
        manager.DynamicObjects = dynamicObjects;
        var dart = BuildDartTemplate();
        manager.UserPlayerTemplate = BuildUserTemplate(dart);
        manager.AIPlayerTemplate = BuildAiTemplate(dart);
        manager.NetworkPlayerTemplate = BuildNetworkTemplate(dart);
        BuildSequences(manager, board);
        BuildDisplay(manager);
        PubEffectsBuilder.BuildPhotoView();
        PubEffectsBuilder.BuildCoin(pub);
    }

    /// <summary>The board's face sits just behind the plane darts stop on, so their points go in.</summary>
    private const float BoardFaceZ = Dart.BoardFaceZ + 0.02f;

    /// <summary>
    /// The match camera: orthographic, square on to the board from the oche, sized so the board
    /// fills the width of a portrait window with a little room (the board sits a little above the middle).
    /// </summary>
    private static GameObject BuildGameCamera(DartBoard board)
    {
        var go = new GameObject("Game Camera") { Tag = MatchNames.GameCameraTag };
        go.transform.Position = new Vector3(0, board.BoardOffset - 0.55f, -BoardDistance);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = PortraitViewHalfHeight;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 60f;
        camera.Depth = 0;
        camera.CullingMask = LayerMask.GetMask("Default", MatchNames.MetalLayer);
        camera.BackgroundColor = Color.FromBytes(26, 22, 20);
        // A little room round the board in the common portrait shapes.
        var fit = go.AddComponent<OrthoCam>();
        fit.Aspect9X16Size = PortraitViewHalfHeight;
        fit.Aspect9X18Size = 4.9f;
        fit.Aspect9X195Size = 5.2f;
        fit.Aspect9X19Size = 5.1f;
        return go;
    }

    // ----- participants and darts -----

    /// <summary>
    /// The thrown dart: its models go under "DartBody", its point is "DartHinge" (the scoring point,
    /// at the dart's origin), and a score label waits hidden above it.
    /// </summary>
    private static GameObject BuildDartTemplate()
    {
        var root = GameObject.CreateTemplate("Dart");
        var dart = root.AddComponent<Dart>();
        dart.CameraOffsetZ = CameraOffsetZ;
        dart.DartFlightSpeed = DartFlightSpeed;
        dart.DartCameraTemplate = BuildDartCameraTemplate();
        Template("DartBody", root);
        Template("DartHinge", root);

        var label = Template("ScoreLabel", root);
        label.SetActive(false);
        var backing = label.AddComponent<MeshRenderer>();
        backing.Mesh = MeshBuilder.Quad(dart.ScoreLabelSize.X, dart.ScoreLabelSize.Y, "ScoreLabelBacking");
        backing.Material = new Material("ScoreLabel") { Color = Color.FromBytes(20, 20, 24, 210), Blend = BlendMode.AlphaBlend, Lit = false };
        var text = Template("ScoreText", label);
        text.transform.LocalPosition = new Vector3(0, 0, -0.01f);
        dart.ScoreText = GameTextOn(text, 0.22f, Color.White);
        dart.ShadowObj = label;
        return root;
    }

    /// <summary>Each dart's camera: perspective, drawing only its dart's layer over the match.</summary>
    private static GameObject BuildDartCameraTemplate()
    {
        var root = GameObject.CreateTemplate("Dart Camera");
        var camera = root.AddComponent<Camera>();
        // The lens makes a landed dart as large as the match camera shows it in a portrait window:
        // the same half-height at the board face, seen from CameraOffsetZ behind the oche.
        camera.FieldOfView = 2 * MathF.Atan(PortraitViewHalfHeight / (BoardDistance + CameraOffsetZ)) * 180 / MathF.PI;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 80f;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = LayerMask.Nothing;
        root.AddComponent<ViewportCamera>();
        return root;
    }

    /// <summary>What every participant template has: its kind, the throwing distance and the dart it throws.</summary>
    private static T ParticipantTemplate<T>(string name, GameObject dart) where T : Player, new()
    {
        var player = GameObject.CreateTemplate(name).AddComponent<T>();
        player.BoardDistance = BoardDistance;
        player.DartTemplate = dart;
        return player;
    }

    private static GameObject BuildUserTemplate(GameObject dart)
    {
        var player = ParticipantTemplate<UserPlayer>("User Player", dart);
        player.FingerOffset = UserFingerOffset;
        return player.gameObject;
    }

    private static GameObject BuildAiTemplate(GameObject dart)
    {
        var player = ParticipantTemplate<AIPlayer>("Computer Player", dart);
        // The computer throws at z = 0 and its dart stops at the last step before the face, a
        // little above the aim: this offset takes that rise back out.
        var flight = dart.GetComponent<Dart>()!;
        player.FingerOffset = DartPath.LandingRise(BoardDistance, flight.Lob, flight._gravity, DartFlightSpeed, Time.FixedDeltaTime);
        player.SimpleAimCircle = AimCircles[0];
        player.EasyAimCircle = AimCircles[1];
        player.NoviceAimCircle = AimCircles[2];
        player.MedAimCircle = AimCircles[3];
        player.AdvancedAimCircle = AimCircles[4];
        player.HardAimCircle = AimCircles[5];
        player.AiCooldownTime = AiCooldownTime;
        return player.gameObject;
    }

    private static GameObject BuildNetworkTemplate(GameObject dart)
    {
        var player = ParticipantTemplate<NetworkPlayer>("Remote Player", dart);
        player.ThrowCooldownTime = ThrowCooldownTime;
        return player.gameObject;
    }

    // ----- helpers -----

    private static GameObject Template(string name, GameObject parent)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static GameObject Child(string name, GameObject parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A centred text with a soft shadow, as the match's texts are drawn.</summary>
    private static Match.Display.GameText GameTextOn(GameObject go, float size, Color colour, string font = Typography.DisplayFont)
    {
        var mesh = go.AddComponent<TextMesh>();
        mesh.FontName = font;
        mesh.Size = size;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.Color = colour;
        mesh.ShadowColor = new Color(0, 0, 0, 0.6f);
        mesh.ShadowOffset = new Vector2(size * 0.06f, -size * 0.06f);
        var text = go.AddComponent<Match.Display.GameText>();
        text.MainTextMesh = mesh;
        text.ShadowTextMesh = mesh;
        return text;
    }

    private static MeshRenderer Panel(GameObject go, Vector2 size, Color colour)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Quad(size.X, size.Y, go.Name);
        renderer.Material = new Material(go.Name) { Color = colour, Blend = colour.A < 1 ? BlendMode.AlphaBlend : BlendMode.Opaque, Lit = false };
        return renderer;
    }
}
