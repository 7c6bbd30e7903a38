using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// Makes the <see cref="Camera"/> on its object an orthographic UI camera sized to the window:
/// one UI unit is a point of the reference screen (540 x 960 by default), and the reference fits
/// the window whole, so everything scales with the window and keeps its proportions; a window of
/// another shape shows more room at the sides or at the top and bottom. The camera looks along +z
/// from its position, so UI items at smaller z are nearer and drawn over those behind.
/// </summary>
public sealed class UiCamera : Behaviour
{
    private Camera? _camera;

    public Vector2 ReferenceSize { get; set; } = new(540, 960);

    public Camera Camera => _camera ??= GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();

    /// <summary>Screen pixels per UI unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var r = Camera.PixelRect;
            return Math.Max(1e-6f, Math.Min(r.Width / ReferenceSize.X, r.Height / ReferenceSize.Y));
        }
    }

    /// <summary>The visible area in UI units around the camera's position: (left, bottom) to (right, top).</summary>
    public Rect Extents
    {
        get
        {
            Fit();
            var r = Camera.PixelRect;
            float k = PixelsPerUnit;
            float w = r.Width / k, h = r.Height / k;
            var p = transform.Position;
            return new Rect(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    // Also before drawing, in case the window changed size during the frame's updates.
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var camera = Camera;
        camera.Orthographic = true;
        var r = camera.PixelRect;
        camera.OrthographicSize = r.Height / PixelsPerUnit / 2;
    }

    /// <summary>
    /// A UI camera object: at <paramref name="position"/>, drawing only <paramref name="layer"/>,
    /// over the cameras below it in <paramref name="depth"/>, clearing nothing but depth.
    /// </summary>
    public static UiCamera Create(string name, int layer, float depth = 10, Vector3? position = null)
    {
        var go = new GameObject(name) { Layer = layer };
        go.transform.Position = position ?? new Vector3(0, 0, -500);
        var camera = go.AddComponent<Camera>();
        camera.CullingMask = 1 << layer;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.Depth = depth;
        camera.NearClipPlane = 1;
        camera.FarClipPlane = 1000;
        return go.AddComponent<UiCamera>();
    }
}

/// <summary>
/// Keeps its object at a point of a UI camera's visible area: <see cref="Anchor"/> (0,0) is the
/// bottom-left, (1,1) the top-right, plus <see cref="Offset"/> in UI units, so edge items (a pause
/// button in a corner) stay at the edge whatever the window's shape. With <see cref="Fill"/> set,
/// the sprite on the object is sized to the whole visible area (overlays, the vignette).
/// </summary>
public sealed class UiAnchor : Behaviour
{
    public UiCamera? Camera { get; set; }

    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Offset { get; set; }

    public bool Fill { get; set; }

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (Camera is not { } camera)
            return;
        var e = camera.Extents;
        var world = new Vector3(e.X + e.Width * Anchor.X + Offset.X, e.Y + e.Height * Anchor.Y + Offset.Y, transform.Position.Z);
        transform.Position = world;
        if (Fill && GetComponent<UiSprite>() is { } sprite && sprite.Size != new Vector2(e.Width, e.Height))
            sprite.Size = new Vector2(e.Width, e.Height);
    }
}
