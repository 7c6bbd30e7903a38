/*
 * Checks the painted dartboard face by sampling its texels at points given in board measures.
 * Polar turns a radius and an angle into a point, At turns that point into a texel, and the tests
 * compare the colour found there with the colours BoardModel publishes. The comparisons are exact,
 * so sample points must keep clear of blended edges.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Content;
using Tolvane.Rules.Board;

namespace Tolvane.Game.Tests.Content;

public class BoardModelTests
{
    private static readonly DartBoard Board = new();

    /// <summary>The face texel under a point of the board, from its centre.</summary>
    private static Color At(Texture face, Vector2 point)
    {
        // The face spans -extent to extent on both axes, with row 0 at the top, so y is flipped:
        // the centre maps to the middle texel and y = extent to row 0. The width sets the texel
        // size for rows too, so the face must be square.
        float extent = BoardModel.FaceRadius(Board), texel = 2 * extent / face.Width;
        return face.GetPixel((int)((point.X + extent) / texel), (int)((extent - point.Y) / texel));
    }

    private static readonly Color[] PlayingColours = [BoardModel.Black, BoardModel.Cream, BoardModel.Red, BoardModel.Green, BoardModel.Wire];

    /// <summary>
    /// Sine gives x and cosine y, so angles run clockwise from the top: 90 degrees is the point
    /// (radius, 0) on the right.
    /// </summary>
    private static Vector2 Polar(float radius, float degreesFromTop) =>
        new(radius * MathF.Sin(degreesFromTop * MathF.PI / 180), radius * MathF.Cos(degreesFromTop * MathF.PI / 180));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachNumberIsPaintedInTheRingOnItsOwnSegmentAndNowhereElse(bool clock)
    {
        var face = BoardModel.PaintFace(Board, clock);
        float ring = (Board.BoardDoubleOuter + Board.BoardWireWidth + Board.BoardBoardOuter) / 2;
        float halfHeight = (Board.BoardBoardOuter - Board.BoardDoubleOuter) / 3;
        for (int k = 0; k < DartBoard.SegmentSequence.Count; k++)
        {
            // Ink across the number's block, none in the ring halfway to the next number.
            var centre = Polar(ring, k * 18);
            // The glyph's strokes need not cross its centre, so a block around it is searched
            // until one texel of ink turns up.
            bool inked = false;
            for (float dx = -0.15f; dx <= 0.15f && !inked; dx += 0.01f)
                for (float dy = -halfHeight; dy <= halfHeight && !inked; dy += 0.01f)
                    inked = At(face, centre + new Vector2(dx, dy)) == BoardModel.Numbers;
            Assert.True(inked, $"no ink where {DartBoard.SegmentSequence[k]} stands");
            // Numbers stand 18 degrees apart, so 9 degrees on is midway to the next one.
            Assert.Equal(BoardModel.NumberRing, At(face, Polar(ring, k * 18 + 9)));
        }

        // The scoring areas keep their colours: nothing of the numbers reaches inside the double ring.
        float inside = Board.BoardDoubleOuter + Board.BoardWireWidth;
        for (float r = 0.05f; r < inside; r += 0.04f)
            for (float a = 0; a < 360; a += 2)
                Assert.Contains(At(face, Polar(r, a)), PlayingColours);
    }

    [Fact]
    public void TheRimRingsTheBoardOutsideTheNumbers()
    {
        var face = BoardModel.PaintFace(Board, clock: false);
        // Midway between the board's edge and the face's edge, well away from both borders.
        float rim = (Board.BoardBoardOuter + BoardModel.FaceRadius(Board)) / 2;
        for (float a = 0; a < 360; a += 10)
            Assert.Equal(BoardModel.Rim, At(face, Polar(rim, a)));
    }
}
