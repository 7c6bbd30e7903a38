using System.Numerics;
using Tolvane.Engine.UI.Sprites;

namespace Tolvane.Engine.UI;

/// <summary>
/// A sprite of an atlas, by name, drawn at <see cref="Size"/> in the object's xy plane facing -z,
/// centred on the object. A sprite with a nine-slice border keeps its corners crisp at any size.
/// It draws through a <see cref="MeshRenderer"/> on the same object, which it adds.
/// </summary>
public sealed class UiSprite : UiGraphic
{
    private string _spriteName = "";
    private Vector2? _size;
    private SpriteAtlas? _atlas;
    private MeshRenderer? _renderer;
    private Mesh? _mesh;
    private (string Name, Vector2 Size, SpriteAtlas? Atlas) _built;
    private bool _warned;

    public string SpriteName
    {
        get => _spriteName;
        set
        {
            _spriteName = value ?? "";
            _warned = false;
            Refresh();
        }
    }

    /// <summary>Drawn size in local units; the sprite's own size in points until set.</summary>
    public Vector2 Size
    {
        get => _size ?? (ResolvedAtlas is { } a && a.HasSprite(_spriteName) ? a.GetFrame(_spriteName).Size : Vector2.Zero);
        set
        {
            _size = value;
            Refresh();
        }
    }

    /// <summary>The atlas to take the sprite from; null uses the one registered with the engine.</summary>
    public SpriteAtlas? Atlas
    {
        get => _atlas;
        set
        {
            _atlas = value;
            Refresh();
        }
    }

    /// <summary>Draw order among the camera's renderers (higher on top).</summary>
    public int SortingOrder
    {
        get => Renderer.SortingOrder;
        set => Renderer.SortingOrder = value;
    }

    public MeshRenderer Renderer => _renderer ??= GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();

    private SpriteAtlas? ResolvedAtlas => _atlas ?? SpriteAtlas.Of(gameObject.Engine);

    protected override void Awake() => Refresh();

    protected override void OnEnable() => Refresh();

    protected override void Refresh()
    {
        var renderer = Renderer;
        renderer.Color = DrawnColor;
        var atlas = ResolvedAtlas;
        if (atlas is null || !atlas.HasSprite(_spriteName))
        {
            renderer.Mesh = null;
            if (!_warned && _spriteName.Length > 0 && gameObject.Engine is not null)
            {
                _warned = true;
                Debug.LogWarning(atlas is null ? $"No sprite atlas is registered for \"{_spriteName}\" on \"{Name}\"." : $"The atlas has no sprite \"{_spriteName}\" (on \"{Name}\").");
            }
            return;
        }
        var size = Size;
        if (_mesh is null || _built != (_spriteName, size, atlas))
        {
            _mesh = atlas.BuildMesh(_spriteName, size, _mesh);
            _built = (_spriteName, size, atlas);
        }
        renderer.Mesh = _mesh;
        renderer.Material = atlas.Material;
    }

    protected internal override void OnCloned()
    {
        // The copy draws its own mesh so resizing one leaves the other alone.
        _mesh = null;
        _built = default;
    }
}
