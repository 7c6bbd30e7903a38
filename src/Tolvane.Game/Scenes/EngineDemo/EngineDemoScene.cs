/*
 * Builds a demo scene whose meshes, textures and beep are made at run time. Build runs in an order
 * the pieces depend on: the box's renderer goes to the UI button that recolours it, and the frame
 * made with the UI goes to the inset, which gives it the camera to surround. Three cameras share
 * the window, told apart by layer masks and Depth: the room first, the UI over it, the inset last.
 * After Build, the behaviours attached to the objects do the moving, clicking and fitting.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Services.Audio;

namespace Tolvane.Game.Scenes.EngineDemo;

using Engine = Tolvane.Engine.Engine;

/// <summary>
/// "EngineDemo": a small scene that shows every part of the engine's drawing at once — a lit
/// room with a board on the wall, a spinning box, a bouncing ball whose clip event sounds a beep,
/// sparks and a throw line, an orthographic UI camera with text and a clickable sprite, and a
/// dart in a small inset viewport drawn with a shifted projection. Render tests read it.
/// </summary>
public static class EngineDemoScene
{
    public const string Name = "EngineDemo";

    public const string BeepSound = "EngineDemo/Beep";

    /// <summary>Layer of the inset's dart, seen by the inset camera only.</summary>
    public const int InsetLayer = 31;

    // ----- look -----
    public static readonly Color Background = new(0.07f, 0.09f, 0.16f);
    public static readonly Color InsetBackground = new(0.13f, 0.16f, 0.26f);
    /// <summary>
    /// The box starts with entry 0 and ColourButton picks Clicks % 3, so the first click gives
    /// green, the second purple and the third orange again. The array must not be empty, or the
    /// modulo throws.
    /// </summary>
    public static readonly Color[] BoxColours = [new(0.95f, 0.45f, 0.1f), new(0.2f, 0.75f, 0.3f), new(0.55f, 0.3f, 0.85f)];
    private static readonly Color Floor = new(0.36f, 0.24f, 0.15f);
    private static readonly Color Wall = new(0.2f, 0.27f, 0.36f);
    private static readonly Color BallColour = new(0.15f, 0.7f, 0.75f);
    private static readonly Color BoardBlack = new(0.1f, 0.1f, 0.1f);
    private static readonly Color BoardCream = new(0.93f, 0.87f, 0.72f);
    private static readonly Color BoardRed = new(0.78f, 0.12f, 0.12f);
    private static readonly Color BoardGreen = new(0.1f, 0.55f, 0.25f);

    // ----- places (world units; the UI camera shows 5.4 x 9.6 units, 100 pixels each at 540 x 960) -----
    private static readonly Vector3 CameraPosition = new(0, 1.7f, -5.5f);
    private static readonly Vector3 CameraTarget = new(0, 1.25f, 2f);
    private static readonly Vector3 BoardCentre = new(0, 1.9f, 3.88f);
    private const float BoardRadius = 1.1f;
    private static readonly Vector3 BoxPosition = new(-0.8f, 0.3f, 0.1f);
    private static readonly Vector3 BallRest = new(0.8f, 0.25f, 0.1f);
    public static readonly Vector2 ButtonCentre = new(-1.15f, -3.75f);
    public static readonly Vector2 ButtonSize = new(2.6f, 0.8f);
    private const float UiOrthographicSize = 4.8f;
    private static readonly Rect InsetRect = new(0.56f, 0.035f, 0.41f, 0.17f);
    /// <summary>
    /// A fraction of the inset's viewport: ShiftedProjection doubles it to 0.44 because clip space
    /// runs from -1 to 1, which moves the picture 22% of the viewport's width to the right.
    /// </summary>
    private static readonly Vector2 InsetShift = new(0.22f, 0f);

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var engine = Engine.Require();
        engine.RenderSettings.AmbientColor = new Color(0.3f, 0.32f, 0.4f);
        BuildWorld();
        var box = BuildBox();
        BuildBall();
        var insetFrame = BuildUi(box);
        BuildInset(insetFrame);
    }

    private static void BuildWorld()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.transform.Position = CameraPosition;
        camera.transform.LookAt(CameraTarget);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 50;
        view.NearClipPlane = 0.1f;
        view.FarClipPlane = 50;
        view.BackgroundColor = Background;
        view.CullingMask = 1 << 0;

        var sun = new GameObject("Light");
        sun.transform.LookAt(new Vector3(0.45f, -0.8f, 0.6f));
        sun.AddComponent<Light>().Color = new Color(1f, 0.96f, 0.88f);

        // Boxes and cylinders are placed by their middle, so a part that stands on the floor has y
        // at half its height, such as 0.11 for the 0.22 high skirting; the floor itself sits at
        // -0.1 to put its top at 0.
        StaticMesh("Floor", MeshBuilder.Box(new Vector3(9, 0.2f, 9)), new Vector3(0, -0.1f, 1.5f), Lit(Floor));
        StaticMesh("Wall", MeshBuilder.Box(new Vector3(9, 6, 0.2f)), new Vector3(0, 3, 4.1f), Lit(Wall));
        StaticMesh("Skirting", MeshBuilder.Box(new Vector3(9, 0.22f, 0.06f)), new Vector3(0, 0.11f, 3.98f), Lit(Wall * new Color(0.55f, 0.55f, 0.6f)));
        StaticMesh("Oche", MeshBuilder.Box(new Vector3(1.5f, 0.012f, 0.05f)), new Vector3(0, 0.006f, -0.9f), Lit(new Color(0.92f, 0.9f, 0.85f)));
        StaticMesh("Box Stand", MeshBuilder.Cylinder(0.3f, 0.08f, 32), BoxPosition with { Y = 0.04f }, Lit(new Color(0.6f, 0.6f, 0.65f)));
        BuildBoard();

        var sparks = new GameObject("Sparks");
        sparks.transform.Position = BoardCentre - new Vector3(0, 0, 0.05f);
        sparks.transform.LookAt(CameraPosition);
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.EmissionRate = 40;
        particles.StartLifetime = 1.2f;
        particles.StartSpeed = 1.4f;
        particles.ConeAngle = 35;
        particles.GravityModifier = 0.25f;
        particles.StartSize = 0.12f;
        particles.EndSize = 0.05f;
        particles.StartColor = new Color(1f, 0.8f, 0.3f);
        particles.EndColor = new Color(1f, 0.25f, 0.05f, 0);
        // A fixed seed makes the random spread repeat from run to run, which tests that read the
        // picture rely on.
        particles.Seed(7);

        particles.Texture = SoftDot();

        var ring = new GameObject("Board Ring").AddComponent<LineRenderer>();
        ring.Width = 0.03f;
        ring.Color = new Color(1, 0.85f, 0.5f, 0.7f);
        ring.Loop = true;
        ring.Positions = Circle(BoardCentre - new Vector3(0, 0, 0.03f), BoardRadius * 1.22f, 64);

        var label = new GameObject("Board Label").AddComponent<TextMesh>();
        label.transform.Position = BoardCentre + new Vector3(0, BoardRadius + 0.45f, -0.02f);
        label.Text = "Lit meshes, text and sparks";
        label.Size = 0.22f;
        label.Anchor = TextAnchor.MiddleCenter;
        label.Alignment = TextAlignment.Center;
        label.Color = new Color(0.92f, 0.94f, 1f);
    }

    /// <summary>A regulation-looking board: 20 segments in 4 rings plus the bulls, all static (one batch per look).</summary>
    private static void BuildBoard()
    {
        // A cylinder stands upright, so a quarter turn of pitch faces it to the room. It is 0.06
        // thick and its middle is 0.02 behind BoardCentre, which puts its front 0.01 before that
        // point; the segments, at 0.012, lie just clear of it.
        StaticMesh("Board Back", MeshBuilder.Cylinder(BoardRadius * 1.12f, 0.06f, 48), BoardCentre + new Vector3(0, 0, 0.02f),
            Lit(new Color(0.12f, 0.1f, 0.09f)), Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0));
        // Ring edges as fractions of BoardRadius, from the inside out: ring n runs from radii[n]
        // to radii[n + 1], so five edges give four rings. Rings 1 and 3 are the narrow ones, 0.06
        // wide, and take the red and green.
        float[] radii = [0.06f, 0.5f, 0.56f, 0.88f, 0.94f];
        for (var segment = 0; segment < 20; segment++)
        {
            // Half a segment is taken off so that segment 0 is centred on 90 degrees: it runs from
            // 81 to 99, segment 1 from 63 to 81. The last start is -261, and 20 x 18 degrees close
            // the circle.
            var start = 90 - 9 - segment * 18f;
            var even = segment % 2 == 0;
            for (var ring = 0; ring < 4; ring++)
            {
                var colour = (ring % 2 == 1) ? (even ? BoardRed : BoardGreen) : (even ? BoardBlack : BoardCream);
                var mesh = MeshBuilder.RingSector(radii[ring] * BoardRadius, radii[ring + 1] * BoardRadius, start, start + 18, 4);
                StaticMesh($"Segment {segment}.{ring}", mesh, BoardCentre - new Vector3(0, 0, 0.012f), Lit(colour));
            }
        }
        StaticMesh("Outer Bull", MeshBuilder.RingSector(0.025f * BoardRadius, radii[0] * BoardRadius, 0, 360, 24),
            BoardCentre - new Vector3(0, 0, 0.013f), Lit(BoardGreen));
        StaticMesh("Bull", MeshBuilder.Disc(0.025f * BoardRadius, 16), BoardCentre - new Vector3(0, 0, 0.014f), Lit(BoardRed));
    }

    /// <summary>
    /// Returns the renderer so that BuildUi can hand it to the button as its target. Lit makes a
    /// new material on each call, so recolouring the box changes no other object.
    /// </summary>
    private static MeshRenderer BuildBox()
    {
        var box = new GameObject("Box");
        box.transform.Position = BoxPosition;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(new Vector3(0.42f, 0.42f, 0.42f));
        renderer.Material = Lit(BoxColours[0]);
        box.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0, 40, 0);
        box.transform.LocalEulerAngles = new Vector3(0, 30, 0);
        return renderer;
    }

    private static void BuildBall()
    {
        var ball = new GameObject("Ball");
        ball.transform.Position = BallRest;
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = Sphere(0.25f);
        renderer.Material = Lit(BallColour);
        // The keys are positions, not offsets, so each is built on BallRest; the first and last
        // are equal, so the loop has no jump. The clip's name must stay the one Bouncer plays on
        // start, and the event at 0.7 s calls its Bounce by name as the ball lands.
        var hop = new AnimationClip("Hop") { WrapMode = WrapMode.Loop }
            .Position("", (0, BallRest), (0.35f, BallRest + new Vector3(0, 0.6f, 0)), (0.7f, BallRest))
            .AddEvent(0.7f, nameof(Bouncer.Bounce));
        var animation = ball.AddComponent<Animation>();
        animation.AddClip(hop);
        ball.AddComponent<Bouncer>().Sound = BeepSound;
        // Registers the beep once: a rebuilt scene finds the clip present and keeps it. Without an
        // audio service nothing is registered, and Bounce then counts without a sound.
        if (Engine.Require().Services.TryGet<AudioManager>(out var audio) && !audio.HasClip(BeepSound))
            audio.RegisterSound(BeepSound, Beep());
    }

    /// <returns>The frame drawn around the inset's viewport.</returns>
    private static ViewportFrame BuildUi(MeshRenderer box)
    {
        var ui = LayerMask.NameToLayer("UI");
        var camera = new GameObject("UI Camera");
        camera.transform.Position = new Vector3(0, 0, -10);
        var view = camera.AddComponent<Camera>();
        view.Orthographic = true;
        view.OrthographicSize = UiOrthographicSize;
        view.NearClipPlane = 0.1f;
        view.FarClipPlane = 20;
        view.Depth = 1;
        // Clears depth only, so the room drawn by the main camera stays visible behind the text,
        // while its depth values cannot hide the UI.
        view.ClearFlags = CameraClearFlags.Depth;
        view.CullingMask = 1 << ui;

        var title = UiText("Title", "Tolvane", new Vector3(0, 4.25f, 0), 0.62f, ui, "DejaVuSansCondensed-Bold");
        title.ShadowColor = new Color(0, 0, 0, 0.6f);
        UiText("Subtitle", "engine demo", new Vector3(0, 3.62f, 0), 0.27f, ui).Color = new Color(0.75f, 0.8f, 0.95f);

        var button = new GameObject("Button") { Layer = ui };
        button.transform.Position = new Vector3(ButtonCentre, 0.5f);
        var sprite = button.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(ButtonTexture(), new Rect(0, 0, 320, 90), ButtonSize, "Button");
        var caption = UiText("Button Caption", "Change colour", new Vector3(ButtonCentre, 0), 0.27f, ui);
        var clicks = UiText("Clicks", "clicks: 0", new Vector3(ButtonCentre.X, ButtonCentre.Y - 0.68f, 0), 0.2f, ui);
        clicks.Color = new Color(0.75f, 0.8f, 0.95f);

        var controller = button.AddComponent<ColourButton>();
        controller.Camera = view;
        controller.Target = box;
        controller.Caption = caption;
        controller.Counter = clicks;
        controller.Colours = BoxColours;

        var frame = new GameObject("Inset Frame") { Layer = ui };
        frame.transform.Position = new Vector3(0, 0, 1);
        // The sprite is one unit square because ViewportFrame uses the wanted width and height
        // directly as its scale.
        frame.AddComponent<SpriteRenderer>().Sprite = new Sprite(Texture.Solid(4, 4, new Color(0.85f, 0.88f, 1f)), new Rect(0, 0, 4, 4), Vector2.One);
        var fit = frame.AddComponent<ViewportFrame>();
        fit.UiCamera = view;
        // The frame is a filled rectangle 3 pixels larger on each side than the inset; the inset
        // camera draws later and covers its middle, which leaves a border.
        fit.BorderPixels = 3;
        return fit;
    }

    private static void BuildInset(ViewportFrame frame)
    {
        var origin = new Vector3(40, 0, 0);
        var camera = new GameObject("Inset Camera");
        camera.transform.Position = origin + new Vector3(0, 0, -1.6f);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 40;
        view.NearClipPlane = 0.05f;
        view.FarClipPlane = 10;
        view.Depth = 2;
        view.Rect = InsetRect;
        view.BackgroundColor = InsetBackground;
        view.CullingMask = 1 << InsetLayer;
        camera.AddComponent<ShiftedProjection>().Shift = InsetShift;
        frame.Framed = view;

        var dart = new GameObject("Inset Dart") { Layer = InsetLayer };
        dart.transform.Position = origin;
        dart.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0, 120, 0);
        var body = dart.AddComponent<MeshRenderer>();
        // Pairs of radius and height, from the point at -0.5 up to the tail at 0.32; a radius of 0
        // at both ends closes the shape on the axis.
        body.Mesh = MeshBuilder.Lathe([new(0, -0.5f), new(0.012f, -0.42f), new(0.03f, -0.3f), new(0.032f, 0f), new(0.014f, 0.05f),
            new(0.012f, 0.3f), new(0, 0.32f)], 16, "Dart");
        body.Material = Lit(new Color(0.78f, 0.8f, 0.85f));
        dart.transform.LocalEulerAngles = new Vector3(0, 0, 35);
        // Two quads at 0 and 90 degrees cross to make four vanes. They are children of the dart so
        // that they spin with it, and double-sided because the turn shows both faces.
        for (var i = 0; i < 2; i++)
        {
            var flight = new GameObject("Flight") { Layer = InsetLayer };
            flight.transform.Parent = dart.transform;
            flight.transform.LocalPosition = new Vector3(0, 0.26f, 0);
            flight.transform.LocalEulerAngles = new Vector3(0, i * 90, 0);
            var sheet = flight.AddComponent<MeshRenderer>();
            sheet.Mesh = MeshBuilder.Quad(0.14f, 0.16f);
            var material = Lit(new Color(0.9f, 0.2f, 0.25f));
            material.DoubleSided = true;
            sheet.Material = material;
        }
        var label = new GameObject("Inset Label") { Layer = InsetLayer }.AddComponent<TextMesh>();
        label.transform.Position = origin + new Vector3(-0.25f, -0.4f, 0);
        label.Text = "shifted view";
        label.Size = 0.09f;
        label.Anchor = TextAnchor.MiddleCenter;
    }

    // ----- helpers -----

    private static Material Lit(Color colour) => new("Lit") { Color = colour };

    /// <summary>
    /// The mesh passed in is marked static along with the object, so give each call a mesh of its
    /// own and do not move the object afterwards. Without a rotation the object keeps its default
    /// one.
    /// </summary>
    private static void StaticMesh(string name, Mesh mesh, Vector3 position, Material material, Quaternion? rotation = null)
    {
        var item = new GameObject(name) { IsStatic = true };
        item.transform.Position = position;
        if (rotation is { } r)
            item.transform.Rotation = r;
        var renderer = item.AddComponent<MeshRenderer>();
        mesh.IsStatic = true;
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    private static TextMesh UiText(string name, string text, Vector3 position, float size, int layer, string font = Font.Default)
    {
        var item = new GameObject(name) { Layer = layer };
        item.transform.Position = position;
        var mesh = item.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.Size = size;
        mesh.FontName = font;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        return mesh;
    }

    /// <summary>
    /// Builds a sphere by turning a half circle about the y axis. The profile has rings + 1 points
    /// from the bottom pole to the top: 12 rings give 13 points, 15 degrees apart. rings must be
    /// above 0, as the angle is divided by it.
    /// </summary>
    public static Mesh Sphere(float radius, int rings = 12, int segments = 24)
    {
        var profile = new List<Vector2>();
        for (var i = 0; i <= rings; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI * i / rings;
            profile.Add(new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius));
        }
        // The cosine of a quarter turn in floats is a tiny number, not 0, so both poles are put
        // exactly on the axis.
        profile[0] = profile[0] with { X = 0 };
        profile[^1] = profile[^1] with { X = 0 };
        return MeshBuilder.Lathe(profile, segments, "Sphere");
    }

    private static Vector3[] Circle(Vector3 centre, float radius, int points)
    {
        var circle = new Vector3[points];
        for (var i = 0; i < points; i++)
        {
            var a = MathF.PI * 2 * i / points;
            circle[i] = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
        }
        return circle;
    }

    /// <summary>A short soft beep: an 880 Hz tone with a quick attack and a falling tail.</summary>
    private static AudioClip Beep()
    {
        const int rate = 44100;
        const float seconds = 0.12f;
        var samples = new float[(int)(rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            // Rises in a straight line over the first 5 ms while the exponential already falls; at
            // the end, 0.12 s, the level is down to exp(-3.6), about 0.03, so the sound stops near
            // silence.
            var envelope = MathF.Min(1, t / 0.005f) * MathF.Exp(-t * 30);
            samples[i] = 0.6f * envelope * MathF.Sin(2 * MathF.PI * 880 * t);
        }
        return AudioClip.FromPcm(samples, rate);
    }

    /// <summary>A round spark that fades to its edge.</summary>
    private static Texture SoftDot()
    {
        const int size = 32;
        var texture = new Texture(size, size, "Spark");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                // The clamp must come before the squaring: a corner pixel has d of about 1.37, and
                // squaring -0.37 would give it an alpha of 0.14. Half way out, alpha is 0.5 x 0.5
                // = 0.25.
                var a = Math.Clamp(1 - d, 0, 1);
                texture.SetPixel(x, y, Color.White.WithAlpha(a * a));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A rounded button face with a soft vertical gradient and a light rim.</summary>
    private static Texture ButtonTexture()
    {
        const int w = 320, h = 90, radius = 40;
        var texture = new Texture(w, h, "Button");
        var top = new Color(0.98f, 0.62f, 0.2f);
        var bottom = new Color(0.85f, 0.35f, 0.08f);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // dx and dy tell how far the pixel lies beyond an inner rectangle, x 40 to 279 and
                // y 40 to 49; inside it they are 0. The distance minus the radius is then negative
                // within the rounded shape and positive outside: pixel (0, 0) gives 56.6 - 40 =
                // 16.6.
                var dx = Math.Max(0, Math.Max(radius - x, x - (w - 1 - radius)));
                var dy = Math.Max(0, Math.Max(radius - y, y - (h - 1 - radius)));
                var outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
                // Softens the edge over one pixel: alpha is 0.5 right on it, 1 from half a pixel
                // inside and 0 from half a pixel outside.
                var alpha = Math.Clamp(0.5f - outside, 0, 1);
                var colour = Color.Lerp(top, bottom, y / (float)(h - 1));
                if (outside > -3)
                    colour = Color.Lerp(colour, Color.White, 0.35f);
                texture.SetPixel(x, y, colour.WithAlpha(alpha));
            }
        }
        texture.Apply();
        return texture;
    }
}
