using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Tolvane.Engine;

/// <summary>
/// Metrics of a TrueType font (advance widths, ascent, descent, line gap), read from the file so
/// text can be wrapped and aligned headless exactly as the window draws it. All values are in em
/// (multiply by the text size in world units). Fonts are looked up by file name without ".ttf"
/// (or ".otf": OpenType fonts keep the same metrics tables) in
/// <see cref="Directory"/> (the "Fonts" folder beside the program).
/// </summary>
public sealed class Font
{
    public const string Default = "DejaVuSans";

    private static readonly ConcurrentDictionary<string, Font> Loaded = new();
    private readonly Dictionary<int, float> _advanceByChar;
    private readonly float _fallbackAdvance;

    private Font(string name, string path, Dictionary<int, float> advances, float fallback, float ascent, float descent, float lineGap)
    {
        Name = name;
        Path = path;
        _advanceByChar = advances;
        _fallbackAdvance = fallback;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    public static string Directory { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "Fonts");

    public string Name { get; }

    /// <summary>The font file, for the renderer to load the same outlines.</summary>
    public string Path { get; }

    /// <summary>Height above the baseline, in em.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in em (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Baseline-to-baseline distance, in em.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>Advance of <paramref name="c"/> in em; characters the font lacks use its missing-glyph advance.</summary>
    public float Advance(char c) => _advanceByChar.TryGetValue(c, out var a) ? a : _fallbackAdvance;

    public bool HasGlyph(char c) => _advanceByChar.ContainsKey(c);

    public float MeasureWidth(ReadOnlySpan<char> text)
    {
        float w = 0;
        foreach (var c in text)
            w += Advance(c);
        return w;
    }

    public static Font Get(string name = Default) => Loaded.GetOrAdd(name, n =>
    {
        var path = System.IO.Path.Combine(Directory, n + ".ttf");
        if (!File.Exists(path) && File.Exists(System.IO.Path.ChangeExtension(path, ".otf")))
            path = System.IO.Path.ChangeExtension(path, ".otf");
        if (!File.Exists(path))
            throw new FileNotFoundException($"No font \"{n}\" in {Directory}.", path);
        return Read(n, path, File.ReadAllBytes(path));
    });

    /// <summary>Reads the metrics from a TrueType file; a file that is not one is an <see cref="InvalidDataException"/>.</summary>
    public static Font Read(string name, string path, byte[] data)
    {
        try
        {
            return Parse(name, path, data);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or KeyNotFoundException or OverflowException)
        {
            throw new InvalidDataException($"\"{path}\" is not a TrueType font the engine can read.", e);
        }
    }

    private static Font Parse(string name, string path, byte[] data)
    {
        var span = data.AsSpan();
        int tableCount = U16(span, 4);
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(record + 8)..]);
        }
        int head = tables["head"], hhea = tables["hhea"], hmtx = tables["hmtx"], cmap = tables["cmap"];
        float em = U16(span, head + 18);
        float ascent = I16(span, hhea + 4) / em;
        float descent = -I16(span, hhea + 6) / em;
        float lineGap = I16(span, hhea + 8) / em;
        int metricCount = U16(span, hhea + 34);

        float AdvanceOf(int glyph) => U16(data, hmtx + 4 * Math.Min(glyph, metricCount - 1)) / em;

        var advances = new Dictionary<int, float>();
        foreach (var (code, glyph) in CharacterMap(span, cmap))
        {
            if (glyph != 0)
                advances[code] = AdvanceOf(glyph);
        }
        return new Font(name, path, advances, AdvanceOf(0), ascent, descent, lineGap);
    }

    /// <summary>The Unicode BMP mapping (format 4 subtable of the Windows or Unicode platform).</summary>
    private static IEnumerable<(int Code, int Glyph)> CharacterMap(ReadOnlySpan<byte> span, int cmap)
    {
        int count = U16(span, cmap + 2);
        int subtable = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(span, rec), encoding = U16(span, rec + 2);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]);
            if (U16(span, cmap + offset) == 4 && (platform == 0 || (platform == 3 && encoding == 1)))
            {
                subtable = cmap + offset;
                break;
            }
        }
        if (subtable < 0)
            throw new InvalidDataException("The font has no Unicode character map.");
        var result = new List<(int, int)>();
        int segCount = U16(span, subtable + 6) / 2;
        int ends = subtable + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(span, ends + s * 2), start = U16(span, starts + s * 2);
            int delta = I16(span, deltas + s * 2), rangeOffset = U16(span, ranges + s * 2);
            if (start == 0xFFFF)
                break;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(span, at);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                result.Add((c, glyph));
            }
        }
        return result;
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);

    private static int I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s[at..]);
}
