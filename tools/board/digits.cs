#:package Raylib-cs
#:property AllowUnsafeBlocks=true
// Renders the digits 0 to 9 of the board's number font into one strip, white on black (the grey
// level is coverage), that the board's face is painted from: the numbers then cost nothing to
// draw. Each digit fills a cell one advance wide and ascent plus descent tall, its baseline at the
// ascent, the box a text block of that font takes. Needs only the .NET SDK; the output is
// committed, so players and builds never run it.
//   dotnet run tools/board/digits.cs [OUT.png]
using Raylib_cs;
using static Raylib_cs.Raylib;

const int LineHeight = 256;
var root = Path.GetFullPath(Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? ".", "..", ".."));
var font = Path.Combine(root, "src/Tolvane.Engine/Fonts/DejaVuSansCondensed-Bold.ttf");
var output = args.Length > 0 ? args[0] : Path.Combine(root, "src/Tolvane.Game/Content/Board/Digits.png");

var data = File.ReadAllBytes(font);
int[] codepoints = [.. Enumerable.Range('0', 10)];
unsafe
{
    GlyphInfo* glyphs;
    fixed (byte* file = data)
    fixed (int* codes = codepoints)
        glyphs = LoadFontData(file, data.Length, LineHeight, codes, codepoints.Length, FontType.Default);
    if (glyphs is null)
        throw new InvalidDataException($"{font}: not a font Raylib can read");
    int advance = glyphs[0].AdvanceX;
    for (int i = 1; i < 10; i++)
        if (glyphs[i].AdvanceX != advance)
            throw new InvalidDataException("the digits are not all one width; the strip takes equal cells");

    var strip = new byte[10 * advance * LineHeight];
    for (int i = 0; i < 10; i++)
    {
        var glyph = glyphs[i];
        var pixels = (byte*)glyph.Image.Data;
        for (int y = 0; y < glyph.Image.Height; y++)
            for (int x = 0; x < glyph.Image.Width; x++)
            {
                int sx = i * advance + glyph.OffsetX + x, sy = glyph.OffsetY + y;
                if (sx >= i * advance && sx < (i + 1) * advance && sy >= 0 && sy < LineHeight)
                    strip[sy * 10 * advance + sx] = pixels[y * glyph.Image.Width + x];
            }
    }
    UnloadFontData(glyphs, codepoints.Length);

    Directory.CreateDirectory(Path.GetDirectoryName(output)!);
    fixed (byte* pixels = strip)
    {
        var image = new Image { Data = pixels, Width = 10 * advance, Height = LineHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        if (!ExportImage(image, output))
            throw new IOException($"could not write {output}");
    }
    Console.WriteLine($"{output}: 10 cells of {advance} x {LineHeight}");
}
