using System.Numerics;

namespace Tolvane.Engine;

public enum CameraClearFlags
{
    /// <summary>Clear colour and depth to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keep the colour drawn by lower cameras, clear depth (overlays, UI).</summary>
    Depth,
    Nothing,
}

/// <summary>
/// Looks along its transform's forward (+z) with y up. Cameras draw every frame in ascending
/// <see cref="Depth"/>, each the layers of its <see cref="CullingMask"/> into its viewport
/// <see cref="Rect"/>. Screen points are pixels from the bottom-left of the window, viewport points
/// 0..1 of the camera's rectangle from its bottom-left; the z of either is the distance along the
/// camera's forward, in world units.
/// <para>Matrices follow System.Numerics (row vectors): clip = view-space point × <see cref="ProjectionMatrix"/>,
/// view-space point = world point × <see cref="WorldToCameraMatrix"/>. View space is x right, y up,
/// z forward; clip space maps the visible volume to x, y, z in -1..1 (z: near -1, far 1).</para>
/// </summary>
public sealed class Camera : Behaviour
{
    private Matrix4x4? _projectionOverride;

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Draw order: lower depth first.</summary>
    public float Depth { get; set; }

    /// <summary>Layer bits this camera draws (see <see cref="LayerMask"/>).</summary>
    public int CullingMask { get; set; } = LayerMask.Everything;

    internal RenderCandidates RenderCandidates { get; } = new();

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Viewport as fractions of the window, (0,0) bottom-left.</summary>
    public Rect Rect { get; set; } = Rect.Unit;

    /// <summary>The window size the conversions use; the running engine's screen by default.</summary>
    internal (int Width, int Height) ScreenSize => gameObject.Engine is { } e ? (e.Input.ScreenWidth, e.Input.ScreenHeight) : (1, 1);

    /// <summary>The viewport in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = ScreenSize;
            return new Rect(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to view space: the inverse of the camera's position and rotation (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);
            return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>The projection in use: the override if one is set, else the one made from the settings.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projectionOverride ?? CalculateProjection();
        set => _projectionOverride = value;
    }

    public bool HasProjectionOverride => _projectionOverride.HasValue;

    /// <summary>Drops the override; the projection follows the settings again.</summary>
    public void ResetProjectionMatrix() => _projectionOverride = null;

    public Matrix4x4 CalculateProjection() => Orthographic
        ? OrthographicMatrix(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : PerspectiveMatrix(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>A perspective projection for view space with z forward.</summary>
    public static Matrix4x4 PerspectiveMatrix(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public static Matrix4x4 OrthographicMatrix(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    /// <summary>The world point seen at the viewport point, <c>viewport.Z</c> world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (near, far) = Unproject(viewport.X, viewport.Y);
        var view = WorldToCameraMatrix;
        float zn = Vector3.Transform(near, view).Z;
        float zf = Vector3.Transform(far, view).Z;
        float t = MathF.Abs(zf - zn) < 1e-12f ? 0 : (viewport.Z - zn) / (zf - zn);
        return near + (far - near) * t;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through the screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (near, far) = Unproject(viewport.X, viewport.Y);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>World points on the near and far planes under a viewport point.</summary>
    private (Vector3 Near, Vector3 Far) Unproject(float vx, float vy)
    {
        if (!Matrix4x4.Invert(ViewProjectionMatrix, out var inverse))
            throw new InvalidOperationException($"Camera \"{Name}\" has a projection that cannot be inverted.");
        float x = vx * 2 - 1, y = vy * 2 - 1;
        var n = Vector4.Transform(new Vector4(x, y, -1, 1), inverse);
        var f = Vector4.Transform(new Vector4(x, y, 1, 1), inverse);
        return (new Vector3(n.X, n.Y, n.Z) / n.W, new Vector3(f.X, f.Y, f.Z) / f.W);
    }

    /// <summary>The first enabled camera tagged "MainCamera" in the running engine.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = Engine.Require().Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i] is { } c && c.CompareTag("MainCamera"))
                    return c;
            }
            return null;
        }
    }

    /// <summary>Enabled cameras of the running engine in draw order.</summary>
    public static Camera[] AllCameras => Engine.Require().CamerasInDrawOrder().ToArray();

    internal override void OnRegistered(Engine engine) => engine.Cameras.Add(this);

    internal override void OnUnregistered(Engine engine) => engine.Cameras.Remove(this);
}
