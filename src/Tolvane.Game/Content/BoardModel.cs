using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Rules.Board;

namespace Tolvane.Game.Content;

/// <summary>
/// The visible dartboard. Its face is painted from the board's own scoring functions, so every
/// area, ring and wire sits exactly where a dart scores it: black and cream singles, red and green
/// doubles and trebles, the green outer bull and the red bull, silver wires, and the numbers ring.
/// The clock board paints each whole segment in its single colour, since Around the Clock counts
/// every ring of a number alike.
/// </summary>
public static class BoardModel
{
    public static readonly Color Black = Color.FromBytes(28, 26, 24);
    public static readonly Color Cream = Color.FromBytes(236, 222, 184);
    public static readonly Color Red = Color.FromBytes(200, 36, 40);
    public static readonly Color Green = Color.FromBytes(24, 136, 66);
    public static readonly Color Wire = Color.FromBytes(196, 198, 204);
    public static readonly Color NumberRing = Color.FromBytes(18, 18, 18);
    public static readonly Color Numbers = Color.FromBytes(246, 242, 232);
    public static readonly Color Rim = Color.FromBytes(40, 36, 34);

    /// <summary>Texels across the face; two per screen pixel of a portrait window, so wires stay crisp.</summary>
    private const int FaceResolution = 1024;

    // 64 sides keep the edge within a pixel of round even when the board fills the screen.
    private const int EdgeSegments = 64;

    /// <summary>
    /// Builds a board object (one face disc with its numbers and its rim painted in) centred at the
    /// board's centre, with its face on <paramref name="faceZ"/>, as a template for the match to instantiate.
    /// </summary>
    public static GameObject CreateTemplate(string name, DartBoard board, bool clock, float faceZ)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = "Board";
        root.transform.LocalPosition = new Vector3(0, board.BoardOffset, 0);

        var face = Child(root, "Face", new Vector3(0, 0, faceZ));
        var renderer = face.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Disc(FaceRadius(board), EdgeSegments, "BoardFace");
        renderer.Material = new Material("BoardFace") { Texture = PaintFace(board, clock), Lit = false };
        face.IsStatic = true;
        return root;
    }

    /// <summary>The face disc reaches past the numbers ring by the rim, the board's edge catching the light.</summary>
    internal static float FaceRadius(DartBoard board) => board.BoardBoardOuter + RimWidth;

    private const float RimWidth = 0.12f;

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = GameObject.CreateTemplate(name);
        child.transform.SetParent(parent.transform, false);
        child.transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>Board positions by number, looked up once per texel.</summary>
    private static readonly List<int> Positions = [.. DartBoard.SegmentSequence];

    private static readonly Dictionary<(string Radii, bool Clock), Texture> Painted = [];
    private static readonly Lock PaintGate = new();

    /// <summary>
    /// The face texture: each texel takes the colour of what the board scores at its centre, and a
    /// texel whose neighbourhood (a texel and a half each way) holds more than one scoring area is
    /// wire, so wires are about three texels wide: thin, but crisp on screen. The numbers and the
    /// rim are painted in too, so the whole board is one textured disc.
    /// </summary>
    public static Texture PaintFace(DartBoard board, bool clock)
    {
        lock (PaintGate)
        {
            var key = (string.Join(" ", board.BoundRadii()) + " " + board.BoardWireWidth, clock);
            if (Painted.TryGetValue(key, out var cached))
                return cached;
            var texture = new Texture(FaceResolution, FaceResolution, clock ? "ClockBoardFace" : "BoardFace");
            var face = new FaceTexels(FaceRadius(board));
            float wireEdge = board.BoardDoubleOuter + board.BoardWireWidth + 2 * face.Texel;
            Parallel.For(0, FaceResolution, row =>
            {
                for (int col = 0; col < FaceResolution; col++)
                {
                    var centre = face.Centre(col, row);
                    if (centre.Length() > board.BoardBoardOuter)
                    {
                        texture.SetPixel(col, row, Rim);
                        continue;
                    }
                    var area = Area(board, centre);
                    bool wire = false;
                    if (centre.Length() < wireEdge)
                    {
                        for (int dy = -1; dy <= 1 && !wire; dy++)
                        {
                            for (int dx = -1; dx <= 1 && !wire; dx++)
                                wire = Area(board, centre + new Vector2(dx, dy) * (1.5f * face.Texel)) != area;
                        }
                    }
                    texture.SetPixel(col, row, wire ? Wire : AreaColour(area, clock));
                }
            });
            PaintNumbers(texture, face, board, clock);
            texture.Apply();
            Painted[key] = texture;
            return texture;
        }
    }

    /// <summary>Where the face texture's texels lie on the board: rows run from the top down, so y falls as the row rises.</summary>
    private readonly record struct FaceTexels(float Extent)
    {
        public float Texel => 2 * Extent / FaceResolution;

        public Vector2 Centre(int col, int row) => new(-Extent + (col + 0.5f) * Texel, Extent - (row + 0.5f) * Texel);
    }

    /// <summary>
    /// The numbers ring: each number upright, centred on its segment between the double ring and
    /// the edge, as a text block of the number font of that em size stands. Each texel takes the
    /// digit strip's mean coverage over the texel's footprint, so the numbers stay smooth at any size.
    /// </summary>
    private static void PaintNumbers(Texture texture, FaceTexels face, DartBoard board, bool clock)
    {
        var digits = LoadDigitStrip();
        var font = Font.Get(NumberFont);
        float radius = (board.BoardDoubleOuter + board.BoardWireWidth + board.BoardBoardOuter) / 2;
        float em = (board.BoardBoardOuter - board.BoardDoubleOuter) * (clock ? 0.62f : 0.55f);
        float cellWidth = font.Advance('0') * em, height = (font.Ascent + font.Descent) * em;
        int cellPixels = digits.Width / 10;
        for (int k = 0; k < DartBoard.SegmentSequence.Count; k++)
        {
            var text = DartBoard.SegmentSequence[k].ToString(CultureInfo.InvariantCulture);
            float angle = MathF.PI / 2 - k * 2 * MathF.PI / 20;
            float left = radius * MathF.Cos(angle) - text.Length * cellWidth / 2, top = radius * MathF.Sin(angle) + height / 2;
            int firstCol = (int)((left + face.Extent) / face.Texel), lastCol = (int)((left + text.Length * cellWidth + face.Extent) / face.Texel);
            int firstRow = (int)((face.Extent - top) / face.Texel), lastRow = (int)((face.Extent - top + height) / face.Texel);
            for (int row = Math.Max(firstRow, 0); row <= Math.Min(lastRow, FaceResolution - 1); row++)
                for (int col = Math.Max(firstCol, 0); col <= Math.Min(lastCol, FaceResolution - 1); col++)
                {
                    // The texel's footprint in strip pixels along the text block.
                    var centre = face.Centre(col, row);
                    float x0 = (centre.X - face.Texel / 2 - left) / cellWidth * cellPixels, x1 = x0 + face.Texel / cellWidth * cellPixels;
                    float y0 = (top - centre.Y - face.Texel / 2) / height * digits.Height, y1 = y0 + face.Texel / height * digits.Height;
                    float coverage = MeanCoverage(digits, text, cellPixels, x0, x1, y0, y1);
                    if (coverage > 0)
                        texture.SetPixel(col, row, Color.Lerp(texture.GetPixel(col, row), Numbers, coverage));
                }
        }
    }

    /// <summary>The mean grey of the strip over [x0, x1) x [y0, y1), in pixels along the text; outside the text is none.</summary>
    private static float MeanCoverage(Texture digits, string text, int cellPixels, float x0, float x1, float y0, float y1)
    {
        float sum = 0;
        int count = 0;
        for (int y = (int)MathF.Floor(y0); y < MathF.Ceiling(y1); y++)
            for (int x = (int)MathF.Floor(x0); x < MathF.Ceiling(x1); x++)
            {
                count++;
                int cell = x < 0 ? -1 : x / cellPixels;
                if (y < 0 || y >= digits.Height || cell < 0 || cell >= text.Length)
                    continue;
                int stripX = (text[cell] - '0') * cellPixels + x % cellPixels;
                sum += digits.Pixels[(y * digits.Width + stripX) * 4] / 255f;
            }
        return count == 0 ? 0 : sum / count;
    }

    private const string NumberFont = "DejaVuSansCondensed-Bold";

    /// <summary>
    /// The digits 0 to 9 of the number font, white on black, in equal cells one advance wide and
    /// ascent plus descent tall (made by tools/board/digits.cs).
    /// </summary>
    private static Texture LoadDigitStrip()
    {
        using var stream = typeof(BoardModel).Assembly.GetManifestResourceStream(DigitsResource)
            ?? throw new InvalidDataException($"the game is missing its {DigitsResource}");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return Texture.Decode(bytes.ToArray(), "BoardDigits");
    }

    private const string DigitsResource = "Tolvane.Game.Content.Board.Digits.png";

    private static (BoardComponent, int) Area(DartBoard board, Vector2 fromCentre)
    {
        var pos = new Vector2(fromCentre.X, fromCentre.Y + board.BoardOffset);
        var component = board.GetDartComponent(pos);
        int number = component is BoardComponent.ComponentBull or BoardComponent.ComponentDoubleBull or BoardComponent.ComponentMiss
            ? 0
            : board.GetDartRing(pos);
        return (component, number);
    }

    /// <summary>Alternate segments are dark and light; their doubles and trebles red and green.</summary>
    public static Color AreaColour((BoardComponent Component, int Number) area, bool clock)
    {
        bool even = Positions.IndexOf(area.Number) % 2 == 0;
        return area.Component switch
        {
            BoardComponent.ComponentDoubleBull => Red,
            BoardComponent.ComponentBull => Green,
            BoardComponent.ComponentMiss => NumberRing,
            BoardComponent.ComponentWedge => even ? Black : Cream,
            _ when clock => even ? Black : Cream,
            _ => even ? Red : Green,
        };
    }
}
