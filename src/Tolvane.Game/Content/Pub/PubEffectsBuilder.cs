using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Engine.UI.Sprites;
using Tolvane.Game.Match;
using Tolvane.Game.Match.Effects;

namespace Tolvane.Game.Content.Pub;

/// <summary>
/// The match's effects as scene content: the winner and 180 confetti, the photo view of the last
/// dart with its frame and buttons, and the coin tossed over a table while the opening sequence
/// looks round the pub.
/// </summary>
public static class PubEffectsBuilder
{
    /// <summary>The photo view's frame and buttons: drawn only by its own overlay camera.</summary>
    public const int PhotoViewLayer = 27;
    public const string PhotoViewLayerName = "PhotoView";

    private const float PhotoCameraDepth = 30;
    private const float OverlayHalfHeight = 5;
    private static readonly Color Label = Color.FromBytes(246, 240, 224);
    private static readonly Color ButtonBacking = Color.FromBytes(20, 20, 24, 200);

    // ----- confetti -----

    /// <summary>Confetti bursting up in front of the board; <see cref="WinParticles"/> colours it for the participant.</summary>
    public static WinParticles BuildWinParticles(Vector3 boardCentre)
    {
        var root = new GameObject("WinnerParticles");
        root.transform.Position = boardCentre + new Vector3(0, -2.8f, -1.5f);
        var particles = root.AddComponent<WinParticles>();
        var confetti = ConfettiTexture();
        particles.P1 = Emitter(root, "Winner", confetti, rate: 90, speed: 7, size: 0.22f, looping: true);
        particles.P2 = Emitter(root, "180", confetti, rate: 220, speed: 9, size: 0.16f, looping: false);
        return particles;
    }

    private static ParticleSystem Emitter(GameObject parent, string name, Texture texture, float rate, float speed, float size, bool looping)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        // Made inactive so the system is told not to play before it is ever enabled.
        go.SetActive(false);
        var system = go.AddComponent<ParticleSystem>();
        system.PlayOnEnable = false;
        system.Looping = looping;
        system.Duration = 1.2f;
        system.EmissionRate = rate;
        system.StartSpeed = speed;
        system.ConeAngle = 35;
        system.GravityModifier = 0.6f;
        system.StartLifetime = 2.2f;
        system.StartSize = size;
        system.EndSize = size * 0.6f;
        system.EndColor = new Color(1, 1, 1, 0);
        system.Blend = BlendMode.AlphaBlend;
        system.Texture = texture;
        go.SetActive(true);
        return system;
    }

    /// <summary>A soft round scrap of paper.</summary>
    private static Texture ConfettiTexture()
    {
        var canvas = new SpriteCanvas(16, 16, 1f);
        canvas.Fill(new Circle(new Vector2(8, 8), 6.5f), Color.White);
        var texture = new Texture(16, 16, "Confetti");
        canvas.CopyTo(texture.Pixels, 16, 0, 0);
        texture.Apply();
        return texture;
    }

    // ----- the photo view -----

    /// <summary>
    /// The photo view: <see cref="LandscapeCam.MyCam"/> is a pivot put at the dart; its camera
    /// looks at the dart from the thrower's side, a little below and to the right, and an overlay
    /// camera draws the frame, "RESET", "PHOTO" and the saved note over it.
    /// </summary>
    public static LandscapeCam BuildPhotoView()
    {
        LayerMask.Define(PhotoViewLayer, PhotoViewLayerName);
        var root = new GameObject("PhotoView");
        var view = root.AddComponent<LandscapeCam>();

        var pivot = new GameObject("Photo Pivot");
        pivot.transform.SetParent(root.transform, false);
        // From below and to the right, so the score label above the dart stays clear of the flight.
        var lens = Child(pivot, "Photo Camera", new Vector3(1.0f, -0.35f, -3.1f));
        lens.transform.LocalRotation = Transform.LookRotation(new Vector3(0, 0.2f, -0.8f) - lens.transform.LocalPosition, Vector3.UnitY);
        var camera = lens.AddComponent<Camera>();
        camera.FieldOfView = 34;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 80;
        camera.Depth = PhotoCameraDepth;
        camera.CullingMask = LayerMask.GetMask("Default", MatchNames.MetalLayer);
        camera.BackgroundColor = Color.FromBytes(26, 22, 20);

        // The overlay, far from the room so nothing else is near it.
        var overlay = Child(pivot, "Photo Overlay", new Vector3(0, 0, -500));
        overlay.Layer = PhotoViewLayer;
        var overlayCamera = overlay.AddComponent<Camera>();
        overlayCamera.Orthographic = true;
        overlayCamera.OrthographicSize = OverlayHalfHeight;
        overlayCamera.NearClipPlane = 0.1f;
        overlayCamera.FarClipPlane = 10;
        overlayCamera.Depth = PhotoCameraDepth + 1;
        overlayCamera.ClearFlags = CameraClearFlags.Depth;
        overlayCamera.CullingMask = 1 << PhotoViewLayer;

        var frame = Child(overlay, "Frame", new Vector3(0, 0, 5));
        view.vin = frame.AddComponent<SpriteRenderer>();
        view.vin.Sprite = Sprite.FromTexture(FrameTexture(), 64);
        view.DisplayCamera = overlayCamera;
        view.Reset = Button(overlay, "Reset", "RESET", new Vector3(-2.2f, -OverlayHalfHeight + 1, 4));
        view.Photo = Button(overlay, "Photo", "PHOTO", new Vector3(2.2f, -OverlayHalfHeight + 1, 4));
        var share = Child(overlay, "Share Box", new Vector3(0, OverlayHalfHeight - 1, 4));
        Text(share, "SAVED AS " + LandscapeCam.ScreenshotFile, 0.45f);
        share.SetActive(false);
        view.ShareBox = share;

        // "takePhoto": a white flash, then the picture once it has faded.
        var flash = Child(overlay, "Flash", new Vector3(0, 0, 3));
        var flashRenderer = flash.AddComponent<MeshRenderer>();
        flashRenderer.Mesh = MeshBuilder.Quad(200, 200, "PhotoFlash");
        flashRenderer.Material = new Material("PhotoFlash") { Color = Color.White, Lit = false, Blend = BlendMode.AlphaBlend };
        flash.SetActive(false);
        var clip = new AnimationClip(LandscapeCam.PhotoClip) { Length = 0.4f }
            .Active("Photo Pivot/Photo Overlay/Flash", (0, true), (0.12f, false))
            .AddEvent(0.2f, nameof(LandscapeCam.TakePhoto));
        root.AddComponent<Animation>().AddClip(clip);

        foreach (var part in overlay.GetComponentsInChildren<Transform>())
            part.gameObject.Layer = PhotoViewLayer;
        pivot.SetActive(false);
        view.MyCam = pivot;
        return view;
    }

    /// <summary>A camera's frame: dark rounded corners and the four corner marks of a viewfinder.</summary>
    private static Texture FrameTexture()
    {
        const int w = 320, h = 180;
        var canvas = new SpriteCanvas(w, h, 1f);
        canvas.Fill(new Cut<RoundedBox, RoundedBox>(new RoundedBox(-2, -2, w + 4, h + 4, 0), new RoundedBox(6, 6, w - 12, h - 12, 22)), new Color(0, 0, 0, 0.85f));
        var mark = Color.White.WithAlpha(0.9f);
        foreach (var (x, y, dx, dy) in new[] { (20f, 20f, 1f, 1f), (w - 20f, 20f, -1f, 1f), (20f, h - 20f, 1f, -1f), (w - 20f, h - 20f, -1f, -1f) })
        {
            canvas.Fill(new Segment(new Vector2(x, y), new Vector2(x + dx * 26, y), 3), mark);
            canvas.Fill(new Segment(new Vector2(x, y), new Vector2(x, y + dy * 26), 3), mark);
        }
        canvas.Fill(new Outline<Circle>(new Circle(new Vector2(w / 2f, h / 2f), 10), 2), mark);
        var texture = new Texture(w, h, "PhotoFrame");
        canvas.CopyTo(texture.Pixels, w, 0, 0);
        texture.Apply();
        return texture;
    }

    private static Clickable Button(GameObject parent, string name, string caption, Vector3 position)
    {
        var go = Child(parent, name, position);
        var size = new Vector2(3.4f, 1.1f);
        var backing = go.AddComponent<MeshRenderer>();
        backing.Mesh = MeshBuilder.Quad(size.X, size.Y, name);
        backing.Material = new Material(name) { Color = ButtonBacking, Lit = false, Blend = BlendMode.AlphaBlend };
        Text(Child(go, "Label", new Vector3(0, 0, -0.1f)), caption, 0.5f);
        var item = go.AddComponent<Clickable>();
        item.Size = size;
        return item;
    }

    private static void Text(GameObject go, string text, float size)
    {
        var mesh = go.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.FontName = "DejaVuSansCondensed-Bold";
        mesh.Size = size;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.Color = Label;
    }

    // ----- the coin -----

    /// <summary>A brass coin flipped over the near table when the opening sequence first shows the pub.</summary>
    public static CoinToss BuildCoin(GameObject room)
    {
        // Lying flat, so its spin about its forward axis flips it end over end.
        var coin = Child(room, "Coin", new Vector3(13.5f, 7.45f, -14));
        var renderer = coin.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Cylinder(0.3f, 0.05f, 16, name: "Coin");
        renderer.Material = new Material("Coin") { Color = Color.FromBytes(222, 180, 70) };
        var toss = coin.AddComponent<CoinToss>();
        toss.moveSpeed = 9;
        toss.maxHeight = 7.45f + 12;
        toss.landHeight = 7.45f;
        toss.rotationSpeed = 1440;
        return toss;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.LocalPosition = localPosition;
        return go;
    }
}
