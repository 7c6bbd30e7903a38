using System.Numerics;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// The glyph quads of each text mesh, in the text's own local units, built from the font atlas
/// whose size matches the text's size on screen. Rebuilt when the text's content or the atlas
/// size changes; moving the text only changes the matrix it is drawn with.
/// </summary>
internal sealed class TextGlyphs(FontAtlases atlases) : IDisposable
{
    private const int KeepUnusedFrames = 300;
    private readonly Dictionary<TextMesh, Entry> _entries = [];
    private readonly List<TextMesh> _stale = [];
    private readonly GpuMesh.Builder _builder = new();

    public sealed class Entry
    {
        public GpuMesh? Gpu;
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
            entry.Gpu?.Dispose();
            entry.Gpu = Build(text, font, atlas);
            entry.Atlas = atlas.Texture;
            entry.ContentVersion = content;
            entry.AtlasSize = atlasSize;
        }
        entry.LastUsed = frame;
        return entry;
    }

    private GpuMesh Build(TextMesh text, Tolvane.Engine.Font font, RlFont atlas)
    {
        _builder.Clear();
        // Atlas pixels to local units: the atlas size is the ascent-to-descent height.
        var k = text.Size * (font.Ascent + font.Descent) / atlas.BaseSize;
        var lines = text.Lines;
        if (text.ShadowColor is { } shadow)
            AddLines(lines, font, atlas, text.Size, k, text.ShadowOffset * text.Size, GlSpace.ToRaylib(shadow * new Color(1, 1, 1, text.Color.A)));
        AddLines(lines, font, atlas, text.Size, k, Vector2.Zero, GlSpace.ToRaylib(text.Color));
        return GpuMesh.Upload(_builder);
    }

    private unsafe void AddLines(IReadOnlyList<TextMesh.PlacedLine> lines, Tolvane.Engine.Font font, RlFont atlas, float size, float k,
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
                    var first = _builder.VertexCount;
                    var normal = -Vector3.UnitZ;
                    _builder.AddVertex(new Vector3(x0, y1, 0), normal, new Vector2(u0, v1), color);
                    _builder.AddVertex(new Vector3(x0, y0, 0), normal, new Vector2(u0, v0), color);
                    _builder.AddVertex(new Vector3(x1, y0, 0), normal, new Vector2(u1, v0), color);
                    _builder.AddVertex(new Vector3(x1, y1, 0), normal, new Vector2(u1, v1), color);
                    _builder.Indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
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
        {
            _entries[text].Gpu?.Dispose();
            _entries.Remove(text);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            entry.Gpu?.Dispose();
        _entries.Clear();
    }
}
