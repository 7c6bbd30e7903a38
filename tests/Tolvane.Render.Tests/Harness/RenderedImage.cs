using Raylib_cs;

namespace Tolvane.Render.Tests.Harness;

/// <summary>A screenshot decoded to RGBA pixels, with helpers to check colours at known points.</summary>
public sealed class RenderedImage
{
    private readonly Color[] _pixels;

    private RenderedImage(string path, int width, int height, Color[] pixels)
    {
        Path = path;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    public static unsafe RenderedImage Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException("no screenshot", path);
        var image = Raylib.LoadImage(path);
        if (image.Data == null)
            throw new InvalidDataException($"{path} is not a readable image");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var pixels = new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray();
                return new RenderedImage(path, image.Width, image.Height, pixels);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Color this[int x, int y] => _pixels[y * Width + x];

    /// <summary>The pixel at a fraction of the width and height (0..1 from the top left).</summary>
    public Color At(double fx, double fy) =>
        this[Math.Clamp((int)(fx * Width), 0, Width - 1), Math.Clamp((int)(fy * Height), 0, Height - 1)];

    public static int Distance(Color a, Color b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    public static string Describe(Color c) => $"rgb({c.R}, {c.G}, {c.B})";

    /// <summary>Fails unless the pixel is within <paramref name="tolerance"/> of the expected colour in every channel.</summary>
    public void AssertColor(int x, int y, Color expected, int tolerance = 8)
    {
        var actual = this[x, y];
        Assert.True(Distance(actual, expected) <= tolerance,
            $"pixel ({x}, {y}) of {Path} is {Describe(actual)}, expected {Describe(expected)} ±{tolerance}");
    }

    /// <summary>How many pixels of the rectangle [x0, x1) x [y0, y1) (from the top left) pass <paramref name="test"/>.</summary>
    public int Count(Func<Color, bool> test, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(this[x, y]))
                    n++;
        return n;
    }
}
