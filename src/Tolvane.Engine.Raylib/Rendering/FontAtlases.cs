using Raylib_cs;
using static Raylib_cs.Raylib;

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
    private readonly Dictionary<(string File, int Size), Font> _atlases = [];
    private readonly string _folder;

    public FontAtlases(string? folder = null)
    {
        _folder = folder ?? Path.Combine(AppContext.BaseDirectory, "Fonts");
    }

    /// <summary>The atlas size used for text <paramref name="pixelHeight"/> pixels tall on screen.</summary>
    public static int AtlasSize(float pixelHeight)
    {
        foreach (var size in Sizes)
            if (size >= pixelHeight)
                return size;
        return Sizes[^1];
    }

    /// <summary>The atlas of a font file (e.g. "DejaVuSans.ttf") at an atlas size from <see cref="AtlasSize"/>.</summary>
    public Font Get(string fontFile, int atlasSize)
    {
        if (_atlases.TryGetValue((fontFile, atlasSize), out var font))
            return font;
        var path = Path.Combine(_folder, fontFile);
        if (!File.Exists(path))
            throw new FileNotFoundException($"font {fontFile} is not in {_folder}", path);
        font = LoadFontEx(path, atlasSize, Codepoints, Codepoints.Length);
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _atlases[(fontFile, atlasSize)] = font;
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
