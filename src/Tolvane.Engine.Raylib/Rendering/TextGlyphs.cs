using System.Numerics;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// The glyph quads of each text mesh, in the text's own local units, built from the font atlas
/// whose size matches the text's size on screen. Rebuilt when the text's content or the atlas
/// size changes; moving the text only changes the matrix its quads are placed with.
/// </summary>
internal sealed class TextGlyphs(FontAtlases atlases)
{
    private const int KeepUnusedFrames = 300;
    private readonly Dictionary<TextMesh, Entry> _entries = [];
    private readonly List<TextMesh> _stale = [];

    /// <summary>A glyph quad's corner, in the text's local units.</summary>
    public readonly record struct Corner(Vector2 Position, Vector2 Uv, Raylib_cs.Color Color);

    public sealed class Entry
    {
        /// <summary>Four corners per glyph, in drawing order.</summary>
        public readonly List<Corner> Corners = [];
        public Texture2D Atlas;
        public long ContentVersion;
        public int AtlasSize;
        public long LastUsed;
    }

    /// <param name="pixelsPerUnit">Screen pixels per world unit at the text's place and scale.</param>
    public Entry Get(TextMesh text, float pixelsPerUnit, long frame)
    {
        var font = text.Font;
        var lineBoxPixels = text.Size * (font.Ascent + font.Descent) * pixelsPerUnit;
        var atlasSize = FontAtlases.AtlasSize(lineBoxPixels);
        var content = text.RenderVersion - text.transform.Version;
        if (!_entries.TryGetValue(text, out var entry))
            _entries[text] = entry = new Entry { ContentVersion = -1 };
        if (entry.ContentVersion != content || entry.AtlasSize != atlasSize)
        {
            var atlas = atlases.Get(font.Path, atlasSize);
            Build(entry.Corners, text, font, atlas);
            entry.Atlas = atlas.Texture;
            entry.ContentVersion = content;
            entry.AtlasSize = atlasSize;
        }
        entry.LastUsed = frame;
        return entry;
    }

    private static void Build(List<Corner> corners, TextMesh text, Tolvane.Engine.Font font, RlFont atlas)
    {
        corners.Clear();
        // Atlas pixels to local units: the atlas size is the ascent-to-descent height.
        var k = text.Size * (font.Ascent + font.Descent) / atlas.BaseSize;
        var lines = text.Lines;
        if (text.ShadowColor is { } shadow)
            AddLines(corners, lines, font, atlas, text.Size, k, text.ShadowOffset * text.Size, GlSpace.ToRaylib(shadow * new Color(1, 1, 1, text.Color.A)));
        AddLines(corners, lines, font, atlas, text.Size, k, Vector2.Zero, GlSpace.ToRaylib(text.Color));
    }

    private static unsafe void AddLines(List<Corner> corners, IReadOnlyList<TextMesh.PlacedLine> lines, Tolvane.Engine.Font font, RlFont atlas, float size, float k,
        Vector2 offset, Raylib_cs.Color color)
    {
        float texW = atlas.Texture.Width, texH = atlas.Texture.Height;
        foreach (var line in lines)
        {
            var pen = line.Origin + offset;
            var lineTop = pen.Y + font.Ascent * size;
            foreach (var c in line.Text)
            {
                var index = Raylib_cs.Raylib.GetGlyphIndex(atlas, c);
                var rec = atlas.Recs[index];
                var glyph = atlas.Glyphs[index];
                if (rec.Width > 0 && rec.Height > 0)
                {
                    var x0 = pen.X + glyph.OffsetX * k;
                    var y0 = lineTop - glyph.OffsetY * k;
                    var x1 = x0 + rec.Width * k;
                    var y1 = y0 - rec.Height * k;
                    float u0 = rec.X / texW, v0 = rec.Y / texH, u1 = (rec.X + rec.Width) / texW, v1 = (rec.Y + rec.Height) / texH;
                    corners.Add(new Corner(new Vector2(x0, y1), new Vector2(u0, v1), color));
                    corners.Add(new Corner(new Vector2(x0, y0), new Vector2(u0, v0), color));
                    corners.Add(new Corner(new Vector2(x1, y0), new Vector2(u1, v0), color));
                    corners.Add(new Corner(new Vector2(x1, y1), new Vector2(u1, v1), color));
                }
                pen.X += font.Advance(c) * size;
            }
        }
    }

    public void Evict(long frame)
    {
        foreach (var (text, entry) in _entries)
            if (frame - entry.LastUsed > KeepUnusedFrames)
                _stale.Add(text);
        foreach (var text in _stale)
            _entries.Remove(text);
        _stale.Clear();
    }
}
