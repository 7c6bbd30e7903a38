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

    /// <summary>Texels across the face; two per screen pixel of a portrait window, so wires stay crisp.</summary>
    private const int FaceResolution = 1024;

    // 64 sides keep the edge within a pixel of round even when the board fills the screen.
    private const int EdgeSegments = 64;

    /// <summary>
    /// Builds a board object (face disc, catch ring, numbers) centred at the board's centre, with its
    /// face on <paramref name="faceZ"/>, as a template for the match to instantiate.
    /// </summary>
    public static GameObject CreateTemplate(string name, DartBoard board, bool clock, float faceZ)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = "Board";
        root.transform.LocalPosition = new Vector3(0, board.BoardOffset, 0);

        var face = Child(root, "Face", new Vector3(0, 0, faceZ));
        var faceTexture = PaintFace(board, clock);
        var renderer = face.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Disc(board.BoardBoardOuter, EdgeSegments, "BoardFace");
        renderer.Material = new Material("BoardFace") { Texture = faceTexture, Lit = false };
        face.IsStatic = true;

        // A dark rim behind the face, as the board's edge catches the light.
        var rim = Child(root, "Rim", new Vector3(0, 0, faceZ + 0.02f));
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = MeshBuilder.RingSector(board.BoardBoardOuter - 0.01f, board.BoardBoardOuter + 0.12f, 0, 360, EdgeSegments, "BoardRim");
        rimRenderer.Material = new Material("BoardRim") { Color = Color.FromBytes(40, 36, 34), Lit = false };
        rim.IsStatic = true;

        AddNumbers(root, board, faceZ - 0.01f, clock);
        return root;
    }

    /// <summary>The numbers ring: each number upright, centred on its segment between the double ring and the edge.</summary>
    private static void AddNumbers(GameObject root, DartBoard board, float z, bool clock)
    {
        float radius = (board.BoardDoubleOuter + board.BoardWireWidth + board.BoardBoardOuter) / 2;
        float size = (board.BoardBoardOuter - board.BoardDoubleOuter) * (clock ? 0.62f : 0.55f);
        var numbers = Child(root, "Numbers", Vector3.Zero);
        for (int k = 0; k < DartBoard.SegmentSequence.Count; k++)
        {
            float angle = MathF.PI / 2 - k * 2 * MathF.PI / 20;
            var label = Child(numbers, "Number" + DartBoard.SegmentSequence[k],
                new Vector3(radius * MathF.Cos(angle), radius * MathF.Sin(angle), z));
            var text = label.AddComponent<TextMesh>();
            text.Text = DartBoard.SegmentSequence[k].ToString(CultureInfo.InvariantCulture);
            text.FontName = "DejaVuSansCondensed-Bold";
            text.Size = size;
            text.Anchor = TextAnchor.MiddleCenter;
            text.Alignment = TextAlignment.Center;
            text.Color = Numbers;
            label.IsStatic = true;
        }
    }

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
    /// wire, so wires are about three texels wide: thin, but crisp on screen.
    /// </summary>
    public static Texture PaintFace(DartBoard board, bool clock)
    {
        lock (PaintGate)
        {
            var key = (string.Join(" ", board.BoundRadii()) + " " + board.BoardWireWidth, clock);
            if (Painted.TryGetValue(key, out var cached))
                return cached;
            var texture = new Texture(FaceResolution, FaceResolution, clock ? "ClockBoardFace" : "BoardFace");
            float extent = board.BoardBoardOuter;
            float texel = 2 * extent / FaceResolution;
            float wireEdge = board.BoardDoubleOuter + board.BoardWireWidth + 2 * texel;
            Parallel.For(0, FaceResolution, row =>
            {
                for (int col = 0; col < FaceResolution; col++)
                {
                    // Rows run from the top of the texture down, so y falls as the row rises.
                    var centre = new Vector2(-extent + (col + 0.5f) * texel, extent - (row + 0.5f) * texel);
                    var area = Area(board, centre);
                    bool wire = false;
                    if (centre.Length() < wireEdge)
                    {
                        for (int dy = -1; dy <= 1 && !wire; dy++)
                        {
                            for (int dx = -1; dx <= 1 && !wire; dx++)
                                wire = Area(board, centre + new Vector2(dx, dy) * (1.5f * texel)) != area;
                        }
                    }
                    texture.SetPixel(col, row, wire ? Wire : AreaColour(area, clock));
                }
            });
            texture.Apply();
            Painted[key] = texture;
            return texture;
        }
    }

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
