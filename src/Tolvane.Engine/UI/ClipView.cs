using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// Shows one layer of the UI only inside a rectangle, as a scrolling list needs: a camera that
/// draws <see cref="Layer"/> through a viewport cut to the rectangle of <see cref="Area"/>
/// (<see cref="Size"/> units, centred on it) as <see cref="Source"/>'s UI camera sees it, at the same
/// scale, just above it. Items on that layer are then drawn and hit only inside the rectangle.
/// Overlays that must cover the clipped items (dialogs) belong on a camera drawn later still.
/// It works for the orthographic UI camera, whose rectangles stay rectangles on screen.
/// </summary>
public sealed class ClipView : Behaviour
{
    private Camera? _camera;

    public UiCamera? Source { get; set; }

    public Transform? Area { get; set; }

    public Vector2 Size { get; set; }

    public int Layer { get; set; }

    public Camera Camera => _camera ??= GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Moves and cuts the camera to the area's rectangle on screen.</summary>
    public void Fit()
    {
        if (Source is not { } source || Area is not { } area)
            return;
        var camera = Camera;
        var sourceCamera = source.Camera;
        camera.Orthographic = true;
        camera.CullingMask = 1 << Layer;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.Depth = sourceCamera.Depth + 0.1f;
        camera.NearClipPlane = sourceCamera.NearClipPlane;
        camera.FarClipPlane = sourceCamera.FarClipPlane;

        var half = Size / 2;
        var a = sourceCamera.WorldToScreenPoint(area.TransformPoint(new Vector3(-half.X, -half.Y, 0)));
        var b = sourceCamera.WorldToScreenPoint(area.TransformPoint(new Vector3(half.X, half.Y, 0)));
        var (screenW, screenH) = (Math.Max(1, gameObject.Engine!.Input.ScreenWidth), Math.Max(1, gameObject.Engine.Input.ScreenHeight));
        float x0 = Math.Clamp(MathF.Min(a.X, b.X), 0, screenW), x1 = Math.Clamp(MathF.Max(a.X, b.X), 0, screenW);
        float y0 = Math.Clamp(MathF.Min(a.Y, b.Y), 0, screenH), y1 = Math.Clamp(MathF.Max(a.Y, b.Y), 0, screenH);
        // An area scrolled or moved off the window draws nothing.
        camera.Enabled = x1 - x0 >= 1 && y1 - y0 >= 1;
        if (!camera.Enabled)
            return;
        camera.Rect = new Rect(x0 / screenW, y0 / screenH, (x1 - x0) / screenW, (y1 - y0) / screenH);

        // The same world under the same pixels: centred on the cut, as many units per pixel as the source.
        float unitsPerPixel = 1 / source.PixelsPerUnit;
        var centre = sourceCamera.ScreenToWorldPoint(new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0));
        var from = sourceCamera.transform.Position;
        transform.Position = new Vector3(centre.X, centre.Y, from.Z);
        transform.Rotation = sourceCamera.transform.Rotation;
        camera.OrthographicSize = (y1 - y0) * unitsPerPixel / 2;
    }
}
