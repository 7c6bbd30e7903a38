namespace Tolvane.Engine.UI.Sprites;

/// <summary>
/// Packs rectangles into rows ("shelves") of a fixed-width page, tallest first; the page height is
/// the smallest power of two that holds them all.
/// </summary>
internal static class ShelfPacker
{
    public readonly record struct Placement(int X, int Y);

    /// <summary>Places every size (width, height) with <paramref name="gap"/> pixels around it; returns the places and the page height.</summary>
    public static (Placement[] Places, int Height) Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageWidth, int gap)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        var places = new Placement[sizes.Count];
        int x = gap, y = gap, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (w + 2 * gap > pageWidth)
                throw new ArgumentException($"A {w} px wide sprite does not fit a {pageWidth} px page.");
            if (x + w + gap > pageWidth)
            {
                x = gap;
                y += shelf + gap;
                shelf = 0;
            }
            places[i] = new Placement(x, y);
            x += w + gap;
            shelf = Math.Max(shelf, h);
        }
        int used = y + shelf + gap;
        int height = 1;
        while (height < used)
            height *= 2;
        return (places, height);
    }
}
