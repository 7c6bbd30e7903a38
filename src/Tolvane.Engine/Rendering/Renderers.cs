using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Something a camera draws: mesh, text, sprite, line or particles. Cameras see it when its
/// object's layer is in their culling mask. <see cref="RenderVersion"/> changes whenever what it
/// draws or where changes, so a backend can keep batched static geometry until it does.
/// </summary>
public abstract class Renderer : Behaviour, IColored
{
    private Color _color = Color.White;
    private int _sortingOrder;

    /// <summary>Changes when the renderer's own data changes (text, sprite, tint, order), not when it moves.</summary>
    public long ContentVersion { get; private set; } = Versions.Next();

    protected void ContentChanged() => ContentVersion = Versions.Next();

    /// <summary>
    /// Sets one of the renderer's own values; setting the value it already has changes nothing, so
    /// code that sets a renderer's state on every frame does not make it look changed.
    /// </summary>
    protected void SetContent<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        ContentChanged();
    }

    /// <summary>
    /// Changes whenever what is drawn changes, apart from where: own data, mesh, material, textures.
    /// It is the largest of their versions, which all come from one rising counter, so it only grows.
    /// </summary>
    public virtual long DataVersion => ContentVersion;

    /// <summary>
    /// Changes whenever what is drawn or where changes: <see cref="DataVersion"/> plus the
    /// transform's version. Both only grow, so the sum never comes back to a value it had.
    /// </summary>
    public long RenderVersion => DataVersion + transform.Version;

    /// <summary>Tint multiplied with the material's colour; animations set it.</summary>
    public Color Color { get => _color; set => SetContent(ref _color, value); }

    /// <summary>Draw order within a camera: lower first; equal orders draw opaque, then transparent back to front.</summary>
    public int SortingOrder { get => _sortingOrder; set => SetContent(ref _sortingOrder, value); }

    /// <summary>The object is marked static: the renderer may batch it with others.</summary>
    public bool IsStatic => gameObject.IsStatic;

    public int Layer => gameObject.Layer;

    public abstract bool IsTransparent { get; }

    /// <summary>The box around what this draws, in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The box around what this draws, in world space (the box around the transformed local box).</summary>
    public virtual Bounds WorldBounds
    {
        get
        {
            var b = LocalBounds;
            var m = transform.LocalToWorldMatrix;
            Span<Vector3> corners = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                corners[i] = Vector3.Transform(c, m);
            }
            return Bounds.FromPoints(corners);
        }
    }

    /// <summary>
    /// Whether <paramref name="worldRay"/> (from <see cref="Camera.ScreenPointToRay"/>, say) meets
    /// <see cref="LocalBounds"/> in this object's own space, so rotated and scaled items hit-test
    /// exactly; flat items (sprites, text) are their rectangle. <paramref name="distance"/> is along
    /// the ray, in world units.
    /// </summary>
    public bool Raycast(Ray worldRay, out float distance)
    {
        distance = 0;
        var toLocal = transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(worldRay.Origin, toLocal);
        var direction = Vector3.TransformNormal(worldRay.Direction, toLocal);
        var b = LocalBounds;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], min = b.Min[axis], max = b.Max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min || o > max)
                    return false;
                continue;
            }
            float t1 = (min - o) / d, t2 = (max - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far + 1e-6f || far < 0)
                return false;
        }
        var hit = Vector3.Transform(origin + direction * MathF.Max(near, 0), transform.LocalToWorldMatrix);
        distance = Vector3.Distance(worldRay.Origin, hit);
        return true;
    }

    internal override void OnRegistered(Engine engine) => engine.Renderers.Add(this);

    internal override void OnUnregistered(Engine engine) => engine.Renderers.Remove(this);
}

/// <summary>Draws <see cref="Mesh"/> with <see cref="Material"/> at the object's world pose.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;
    private Material? _material;

    public Mesh? Mesh { get => _mesh; set => SetContent(ref _mesh, value); }

    public Material? Material { get => _material; set => SetContent(ref _material, value); }

    /// <summary>
    /// Static meshes merge per look within their group: a camera skips a group's merged meshes
    /// when they lie wholly out of its sight, at the cost of a draw per group and look. Worth it
    /// for a corner of a scene that many shots never see.
    /// </summary>
    public int BatchGroup { get; set; }

    public override long DataVersion =>
        Math.Max(ContentVersion, Math.Max(_mesh?.Version ?? 0, Math.Max(_material?.Version ?? 0, _material?.Texture?.Version ?? 0)));

    public override bool IsTransparent => (_material?.IsTransparent ?? false) || Color.A < 1f;

    public override Bounds LocalBounds => _mesh?.Bounds ?? default;
}

/// <summary>Draws a sprite as a quad in the object's xy plane, facing -z (towards the default viewer).</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private bool _flipX, _flipY;
    private BlendMode _blend = BlendMode.AlphaBlend;

    public Sprite? Sprite { get => _sprite; set => SetContent(ref _sprite, value); }

    public bool FlipX { get => _flipX; set => SetContent(ref _flipX, value); }

    public bool FlipY { get => _flipY; set => SetContent(ref _flipY, value); }

    public BlendMode Blend { get => _blend; set => SetContent(ref _blend, value); }

    public override long DataVersion => Math.Max(ContentVersion, _sprite?.Texture.Version ?? 0);

    public override bool IsTransparent => _blend != BlendMode.Opaque || Color.A < 1f;

    /// <summary>The sprite's quad around its pivot, in the xy plane.</summary>
    public override Bounds LocalBounds
    {
        get
        {
            if (_sprite is null)
                return default;
            var min = -_sprite.Size * _sprite.Pivot;
            return new Bounds(new Vector3(min, 0), new Vector3(min + _sprite.Size, 0));
        }
    }
}

/// <summary>A strip through <see cref="Positions"/>, facing the camera, <see cref="Width"/> world units wide.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];
    private float _width = 0.05f;
    private bool _useWorldSpace = true;
    private bool _loop;

    // The same array may come back refilled, so setting it always counts as a change.
    public Vector3[] Positions { get => _positions; set { _positions = value; ContentChanged(); } }

    public float Width { get => _width; set => SetContent(ref _width, value); }

    /// <summary>Positions are world points; otherwise local to this object.</summary>
    public bool UseWorldSpace { get => _useWorldSpace; set => SetContent(ref _useWorldSpace, value); }

    /// <summary>Join the last point back to the first.</summary>
    public bool Loop { get => _loop; set => SetContent(ref _loop, value); }

    public override bool IsTransparent => Color.A < 1f;

    public override Bounds LocalBounds
    {
        get
        {
            if (_positions.Length == 0)
                return default;
            var inverse = transform.WorldToLocalMatrix;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var p in _positions)
            {
                var local = _useWorldSpace ? Vector3.Transform(p, inverse) : p;
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
            var pad = new Vector3(_width / 2);
            return new Bounds(min - pad, max + pad);
        }
    }

    /// <summary>Call after editing <see cref="Positions"/> in place.</summary>
    public void MarkChanged() => ContentChanged();
}

/// <summary>A directional light shining along the object's forward. The first enabled one lights the scene.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => transform.Forward;

    internal override void OnRegistered(Engine engine) => engine.Lights.Add(this);

    internal override void OnUnregistered(Engine engine) => engine.Lights.Remove(this);
}
