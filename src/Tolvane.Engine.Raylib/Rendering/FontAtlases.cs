using Raylib_cs;
using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// Glyph atlases of the shipped TTF fonts at a few pixel sizes. Text is drawn from the smallest
/// atlas at least as large as its size on screen, so it stays crisp without being rasterised
/// anew every time its size changes.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(string Path, int Size), RlFont> _atlases = [];

    /// <summary>The atlas size used for text <paramref name="pixelHeight"/> pixels tall on screen.</summary>
    public static int AtlasSize(float pixelHeight)
    {
        foreach (var size in Sizes)
            if (size >= pixelHeight)
                return size;
        return Sizes[^1];
    }

    /// <summary>The atlas of a font file at an atlas size from <see cref="AtlasSize"/>.</summary>
    public RlFont Get(string fontPath, int atlasSize)
    {
        if (_atlases.TryGetValue((fontPath, atlasSize), out var font))
            return font;
        font = LoadFontEx(fontPath, atlasSize, Codepoints, Codepoints.Length);
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _atlases[(fontPath, atlasSize)] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var font in _atlases.Values)
            UnloadFont(font);
        _atlases.Clear();
    }

    // Printable ASCII, Latin-1 and the punctuation and symbols the game's texts use.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange("–—‘’‚“”„•…€™←↑→↓✓✔✕✗★☆♪".Select(c => (int)c));
        return [.. list];
    }
}
