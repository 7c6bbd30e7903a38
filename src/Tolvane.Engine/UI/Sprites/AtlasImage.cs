using System.Numerics;

namespace Tolvane.Engine.UI.Sprites;

/// <summary>Where a sprite lies in its atlas picture, in pixels from the picture's top left, and its size and border in points.</summary>
public sealed record SpriteFrame(string Name, int X, int Y, int Width, int Height, Vector2 Size, Insets Border);

/// <summary>
/// The atlas picture of a set of generated sprites at one resolution: 8-bit RGBA rows, top row
/// first, and each sprite's frame. Sprites are drawn in parallel, each on its own canvas.
/// </summary>
public sealed class AtlasImage
{
    /// <summary>Transparent pixels between sprites so filtering never samples a neighbour.</summary>
    private const int Gap = 2;

    private AtlasImage(int width, int height, byte[] pixels, Dictionary<string, SpriteFrame> frames)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Frames = frames;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public IReadOnlyDictionary<string, SpriteFrame> Frames { get; }

    /// <summary>Draws every sprite at <paramref name="resolution"/> onto the smallest page (of a few power-of-two widths) that holds them.</summary>
    public static AtlasImage Draw(IReadOnlyList<SpriteDefinition> sprites, SpriteResolution resolution)
    {
        int scale = (int)resolution;
        var names = new HashSet<string>();
        foreach (var s in sprites)
        {
            if (!names.Add(s.Name))
                throw new ArgumentException($"Two sprites are named \"{s.Name}\".", nameof(sprites));
            if (s.Size.X <= 0 || s.Size.Y <= 0)
                throw new ArgumentException($"Sprite \"{s.Name}\" has no area.", nameof(sprites));
        }
        var sizes = sprites.Select(s => ((int)MathF.Ceiling(s.Size.X * scale), (int)MathF.Ceiling(s.Size.Y * scale))).ToArray();
        int widest = sizes.Length == 0 ? 1 : sizes.Max(s => s.Item1) + 2 * Gap * scale;
        var (width, places, height) = new[] { 256, 512, 1024, 2048 }
            .Select(w => w * scale)
            .Where(w => w >= widest)
            .Select(w =>
            {
                var (p, h) = ShelfPacker.Pack(sizes, w, Gap * scale);
                return (Width: w, Places: p, Height: h);
            })
            .MinBy(page => (long)page.Width * page.Height + Math.Abs(page.Width - page.Height));

        var canvases = new SpriteCanvas[sprites.Count];
        Parallel.For(0, sprites.Count, i =>
        {
            var canvas = new SpriteCanvas(sizes[i].Item1, sizes[i].Item2, scale);
            sprites[i].Draw(canvas);
            canvas.BleedEdges();
            canvases[i] = canvas;
        });

        var pixels = new byte[width * height * 4];
        var frames = new Dictionary<string, SpriteFrame>(sprites.Count);
        for (int i = 0; i < sprites.Count; i++)
        {
            canvases[i].CopyTo(pixels, width, places[i].X, places[i].Y);
            var s = sprites[i];
            frames[s.Name] = new SpriteFrame(s.Name, places[i].X, places[i].Y, sizes[i].Item1, sizes[i].Item2, s.Size, s.Border);
        }
        return new AtlasImage(width, height, pixels, frames);
    }
}
