using StbImageSharp;

namespace Tolvane.Engine;

public enum BlendMode
{
    Opaque,
    /// <summary>Drawn after opaque geometry, back to front, mixed by alpha.</summary>
    AlphaBlend,
    Additive,
}

/// <summary>How a surface looks. Shared by every renderer that uses it; <see cref="Version"/> bumps on each change.</summary>
public sealed class Material
{
    private Color _color = Color.White;
    private Texture? _texture;
    private BlendMode _blend;
    private bool _lit = true;
    private bool _doubleSided;

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    public long Version { get; private set; } = Versions.Next();

    public Color Color { get => _color; set { _color = value; Changed(); } }

    public Texture? Texture { get => _texture; set { _texture = value; Changed(); } }

    public BlendMode Blend { get => _blend; set { _blend = value; Changed(); } }

    /// <summary>Lit by the directional light and ambient colour; unlit shows its colour as is.</summary>
    public bool Lit { get => _lit; set { _lit = value; Changed(); } }

    /// <summary>Draw back faces too (flights, thin sheets).</summary>
    public bool DoubleSided { get => _doubleSided; set { _doubleSided = value; Changed(); } }

    public bool IsTransparent => _blend != BlendMode.Opaque;

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        _color = _color, _texture = _texture, _blend = _blend, _lit = _lit, _doubleSided = _doubleSided,
    };

    private void Changed() => Version = Versions.Next();
}

/// <summary>
/// RGBA pixels in memory, 4 bytes per pixel, rows from the top. Edit <see cref="Pixels"/> and call
/// <see cref="Apply"/> so the renderer uploads the new version.
/// </summary>
public sealed class Texture
{

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} pixels is empty.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public long Version { get; private set; } = Versions.Next();

    /// <summary>Smooth (bilinear) sampling; false for crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    public void Apply() => Version = Versions.Next();

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, c);
        }
        Apply();
    }

    public static Texture Solid(int width, int height, Color color, string name = "Solid")
    {
        var t = new Texture(width, height, name);
        t.Fill(color);
        return t;
    }

    /// <summary>Decodes a PNG or JPEG picture; anything else is an <see cref="InvalidDataException"/>.</summary>
    public static Texture Decode(ReadOnlySpan<byte> encoded, string name = "Picture")
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"\"{name}\" is not a picture the engine can read: {e.Message}", e);
        }
        if (image is null || image.Width <= 0 || image.Height <= 0)
            throw new InvalidDataException($"\"{name}\" is not a picture the engine can read.");
        var texture = new Texture(image.Width, image.Height, name);
        image.Data.AsSpan(0, texture.Pixels.Length).CopyTo(texture.Pixels);
        return texture;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A region of a texture (pixels, from its top-left) drawn at <see cref="Size"/> world units.</summary>
public sealed record Sprite(Texture Texture, Rect PixelRect, System.Numerics.Vector2 Size, string Name = "Sprite")
{
    /// <summary>The pivot as a fraction of the size; (0.5, 0.5) is the centre.</summary>
    public System.Numerics.Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>The whole texture at <paramref name="pixelsPerUnit"/> pixels per world unit.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new(texture.Width / pixelsPerUnit, texture.Height / pixelsPerUnit), name ?? texture.Name);
}

/// <summary>Scene-wide lighting: ambient colour (directional lights are <see cref="Light"/> components).</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.4f, 0.4f, 0.4f);
}
