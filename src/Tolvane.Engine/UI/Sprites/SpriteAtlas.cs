namespace Tolvane.Engine.UI.Sprites;

/// <summary>
/// A sprite collection: sprites by name from one generated atlas texture, with the material the
/// kit draws them with (unlit, alpha-blended). Build it once at start-up at the chosen resolution
/// and register it with the engine (<see cref="Register"/>) so sprites find it by default.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly IReadOnlyDictionary<string, SpriteFrame> _frames;
    private readonly Dictionary<string, Sprite> _sprites = [];

    private SpriteAtlas(AtlasImage image, SpriteResolution resolution, string name)
    {
        _frames = image.Frames;
        Resolution = resolution;
        Texture = new Texture(image.Width, image.Height, name);
        image.Pixels.CopyTo(Texture.Pixels, 0);
        Texture.Apply();
        Material = new Material(name)
        {
            Texture = Texture,
            Blend = BlendMode.AlphaBlend,
            Lit = false,
            DoubleSided = true,
        };
    }

    public SpriteResolution Resolution { get; }

    public Texture Texture { get; }

    /// <summary>The material every kit sprite of this atlas shares; the tint is per renderer.</summary>
    public Material Material { get; }

    public IEnumerable<string> Names => _frames.Keys;

    /// <summary>Draws the sprites at <paramref name="resolution"/> and makes the atlas texture.</summary>
    public static SpriteAtlas Build(IReadOnlyList<SpriteDefinition> sprites, SpriteResolution resolution, string name = "UI atlas") =>
        new(AtlasImage.Draw(sprites, resolution), resolution, name);

    /// <summary>"Do you have a sprite with this name?"</summary>
    public bool HasSprite(string? name) => name is not null && _frames.ContainsKey(name);

    public SpriteFrame GetFrame(string name) =>
        _frames.TryGetValue(name, out var frame) ? frame : throw new KeyNotFoundException($"The atlas has no sprite \"{name}\".");

    /// <summary>The sprite as an engine sprite (for a plain <see cref="SpriteRenderer"/>), one world unit per point.</summary>
    public Sprite GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var sprite))
            return sprite;
        var f = GetFrame(name);
        sprite = new Sprite(Texture, new Rect(f.X, f.Y, f.Width, f.Height), f.Size, name);
        _sprites[name] = sprite;
        return sprite;
    }

    /// <summary>Makes this the atlas that kit sprites of <paramref name="engine"/> use when they name no other.</summary>
    public void Register(Engine engine) => engine.Services.Register(this);

    /// <summary>The atlas registered with <paramref name="engine"/>, or null.</summary>
    public static SpriteAtlas? Of(Engine? engine) => engine is not null && engine.Services.TryGet<SpriteAtlas>(out var atlas) ? atlas : null;

    internal Mesh BuildMesh(string name, System.Numerics.Vector2 size, Mesh? reuse) =>
        NineSlice.Build(GetFrame(name), Texture.Width, Texture.Height, size, reuse);
}
