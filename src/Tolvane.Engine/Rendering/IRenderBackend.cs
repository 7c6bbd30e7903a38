using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Draws what the engine's cameras see. Per frame the engine calls <see cref="BeginFrame"/>, then
/// <see cref="DrawCamera"/> once per enabled camera in ascending depth, then <see cref="EndFrame"/>.
/// The lists are reused between frames: read them during the call, do not keep them.
/// </summary>
public interface IRenderBackend
{
    void BeginFrame(RenderFrame frame);

    void DrawCamera(CameraView view);

    void EndFrame();
}

/// <summary>Frame-wide drawing state.</summary>
public sealed class RenderFrame
{
    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    public Color AmbientColor { get; internal set; }

    /// <summary>The first enabled directional light, or null for ambient only.</summary>
    public Light? Light { get; internal set; }

    /// <summary>
    /// Whether a camera clears nothing this frame, and so tests against the depth the cameras
    /// before it left; otherwise no camera sees another's depth.
    /// </summary>
    public bool DepthCarriesAcrossCameras { get; internal set; }
}

/// <summary>
/// One camera's view this frame: its matrices and the renderers it sees, in draw order (sorting
/// order, then opaque before transparent, transparent far to near).
/// </summary>
public sealed class CameraView
{
    private readonly List<RenderItem> _items = [];

    public Camera Camera { get; internal set; } = null!;

    public Matrix4x4 View { get; internal set; }

    public Matrix4x4 Projection { get; internal set; }

    /// <summary>Viewport in pixels from the bottom-left of the window.</summary>
    public Rect PixelRect { get; internal set; }

    public int Count => _items.Count;

    public Renderer this[int index] => _items[index].Renderer;

    /// <summary>Distance of the renderer's origin along the camera's forward.</summary>
    public float DepthOf(int index) => _items[index].Depth;

    internal List<RenderItem> Items => _items;
}

/// <summary>A renderer in a camera's view, with what its draw order is decided by read once.</summary>
internal readonly record struct RenderItem(Renderer Renderer, float Depth, int Order, int SortingOrder, bool Transparent);

/// <summary>
/// The renderers on a camera's layers, as indices into the engine's list: found again only when
/// that list, an object's layer or the camera's mask changes, not by every camera every frame.
/// </summary>
internal sealed class RenderCandidates
{
    private readonly List<int> _indices = [];
    private int _mask;
    private long _listVersion = -1;
    private long _layerChanges = -1;

    public ReadOnlySpan<int> Of(LiveList<Renderer> renderers, int mask)
    {
        var layerChanges = GameObject.LayerChanges;
        if (mask != _mask || renderers.Version != _listVersion || layerChanges != _layerChanges)
        {
            _indices.Clear();
            for (int i = 0; i < renderers.Count; i++)
                if (renderers[i] is { } r && (mask & (1 << r.Layer)) != 0)
                    _indices.Add(i);
            (_mask, _listVersion, _layerChanges) = (mask, renderers.Version, layerChanges);
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices);
    }
}

/// <summary>Builds each camera's view from the live renderers without allocating per frame.</summary>
internal sealed class RenderPass(Engine engine)
{
    private readonly List<Camera> _ordered = [];
    private readonly CameraView _view = new();
    private readonly List<RenderItem> _transparent = [];
    private readonly RenderFrame _frame = new();

    public LiveList<Camera> Cameras { get; } = new();

    public LiveList<Renderer> Renderers { get; } = new();

    public LiveList<Light> Lights { get; } = new();

    public List<Camera> CamerasInDrawOrder()
    {
        Cameras.Compact();
        _ordered.Clear();
        for (int i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i]!;
            int at = _ordered.Count;
            while (at > 0 && _ordered[at - 1].Depth > c.Depth)
                at--;
            _ordered.Insert(at, c);
        }
        return _ordered;
    }

    public void Render(IRenderBackend backend)
    {
        Renderers.Compact();
        Lights.Compact();
        _frame.ScreenWidth = engine.Input.ScreenWidth;
        _frame.ScreenHeight = engine.Input.ScreenHeight;
        _frame.AmbientColor = engine.RenderSettings.AmbientColor;
        _frame.Light = Lights.Count > 0 ? Lights[0] : null;
        var cameras = CamerasInDrawOrder();
        _frame.DepthCarriesAcrossCameras = cameras.Exists(c => c.ClearFlags == CameraClearFlags.Nothing);
        backend.BeginFrame(_frame);
        foreach (var camera in cameras)
        {
            Fill(camera);
            backend.DrawCamera(_view);
        }
        backend.EndFrame();
    }

    internal CameraView Fill(Camera camera)
    {
        var items = _view.Items;
        items.Clear();
        _view.Camera = camera;
        var view = camera.WorldToCameraMatrix;
        _view.View = view;
        _view.Projection = camera.ProjectionMatrix;
        _view.PixelRect = camera.PixelRect;
        var viewProjection = view * _view.Projection;
        _transparent.Clear();
        bool oneSortingOrder = true;
        int? firstSortingOrder = null;
        foreach (var i in camera.RenderCandidates.Of(Renderers, camera.CullingMask))
        {
            var r = Renderers[i]!;
            if (OutsideView(r, viewProjection))
                continue;
            float depth = Vector3.Transform(r.transform.Position, view).Z;
            var item = new RenderItem(r, depth, i, r.SortingOrder, r.IsTransparent);
            firstSortingOrder ??= item.SortingOrder;
            oneSortingOrder &= item.SortingOrder == firstSortingOrder;
            (item.Transparent ? _transparent : items).Add(item);
        }
        // Gathered in order, the opaque renderers of one sorting order are already in draw order:
        // only the transparent ones need sorting, far to near, before they follow.
        // Span sorts with a cached delegate: List.Sort(IComparer) makes a delegate on every call.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent).Sort(DrawOrder.Comparison);
        items.AddRange(_transparent);
        if (!oneSortingOrder)
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items).Sort(DrawOrder.Comparison);
        return _view;
    }

    /// <summary>
    /// True when a moving renderer lies wholly outside the camera's view (two UI cameras on one
    /// layer far apart then draw only their own items). Static renderers are never left out, so a
    /// camera's static batches do not change as it moves; particles and lines are not either,
    /// since their points may lie outside their bounds.
    /// </summary>
    private static bool OutsideView(Renderer r, Matrix4x4 viewProjection) =>
        !r.IsStatic && r is not (ParticleSystem or LineRenderer) && r.WorldBounds.IsOutside(viewProjection);

    private static class DrawOrder
    {
        public static readonly Comparison<RenderItem> Comparison = Compare;

        private static int Compare(RenderItem a, RenderItem b)
        {
            int c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0)
                return c;
            bool ta = a.Transparent, tb = b.Transparent;
            if (ta != tb)
                return ta ? 1 : -1;
            if (ta)
            {
                c = b.Depth.CompareTo(a.Depth);
                if (c != 0)
                    return c;
            }
            return a.Order.CompareTo(b.Order);
        }
    }
}
