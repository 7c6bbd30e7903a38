/*
 * Pins down the dart board's geometry and scoring: the ring and segment a point falls in, its
 * score, the highlight angle and the circle outlines. Points come from OnRight, for exact radii
 * along +x, or At, for a direction and distance, both measured from a centre at height
 * BoardOffset. Most tests question one shared Board that keeps its initial values, and the limits
 * are read from its properties, so the rows follow those values.
 */
using System.Numerics;
using Tolvane.Rules.Board;

namespace Tolvane.Rules.Tests.Board;

public class DartBoardTests
{
    /// <summary>
    /// Shared by the tests and by the row builders, so it must keep its initial values; a test that
    /// needs others makes its own board.
    /// </summary>
    private static readonly DartBoard Board = new();

    /// <summary>A point at distance r from the centre along +x: r² then √ gives r back exactly.</summary>
    private static Vector2 OnRight(float r) => new(r, Board.BoardOffset);

    /// <summary>A point at distance r, <paramref name="degrees"/> clockwise from straight up.</summary>
    private static Vector2 At(double degrees, double r)
    {
        // Sine goes to x and cosine to y, the reverse of the usual order, which puts 0 degrees at
        // the top: At(90, 1.3) lies 1.3 to the right of the centre.
        double a = degrees * Math.PI / 180.0;
        return new Vector2((float)(r * Math.Sin(a)), (float)(Board.BoardOffset + r * Math.Cos(a)));
    }

    /// <summary>
    /// Gives three rows for each of six limits, then four fixed radii. Every limit is a nominal
    /// radius plus the wire width, added in single precision so that the "on" row hits the very
    /// float the board compares with.
    /// </summary>
    public static TheoryData<string, float, BoardComponent> ComponentLimits()
    {
        var w = Board.BoardWireWidth;
        var data = new TheoryData<string, float, BoardComponent>();
        void Around(string name, float limit, BoardComponent below, BoardComponent on, BoardComponent above)
        {
            // BitDecrement and BitIncrement give the neighbouring floats, so swapping < for <= in
            // the board changes the "on" row's result and is noticed.
            data.Add(name + " below", MathF.BitDecrement(limit), below);
            data.Add(name + " on", limit, on);
            data.Add(name + " above", MathF.BitIncrement(limit), above);
        }
        Around("bull", Board.BoardBullInner + w,
            BoardComponent.ComponentDoubleBull, BoardComponent.ComponentBull, BoardComponent.ComponentBull);
        Around("outer bull", Board.BoardBullOuter + w,
            BoardComponent.ComponentBull, BoardComponent.ComponentWedge, BoardComponent.ComponentWedge);
        // A dart exactly on the inner limit is still a single, and one exactly on the outer limit
        // is a single again, so the treble ring excludes both ends.
        Around("treble inner", Board.BoardTripleInner + w,
            BoardComponent.ComponentWedge, BoardComponent.ComponentWedge, BoardComponent.ComponentTripleRing);
        Around("treble outer", Board.BoardTripleOuter + w,
            BoardComponent.ComponentTripleRing, BoardComponent.ComponentWedge, BoardComponent.ComponentWedge);
        Around("double inner", Board.BoardDoubleInner + w,
            BoardComponent.ComponentWedge, BoardComponent.ComponentWedge, BoardComponent.ComponentDoubleRing);
        // Unlike the treble's outer limit, this one belongs to the ring: a dart exactly on it is a
        // double, and the miss starts at the next float.
        Around("double outer", Board.BoardDoubleOuter + w,
            BoardComponent.ComponentDoubleRing, BoardComponent.ComponentDoubleRing, BoardComponent.ComponentMiss);
        data.Add("centre", 0f, BoardComponent.ComponentDoubleBull);
        // 1.0 is inside the nominal ring of 0.966 to 1.07 but short of the shifted start at 1.066;
        // 1.1 is past 1.07 but still under the shifted end at 1.17.
        data.Add("nominal treble, decided single", 1.0f, BoardComponent.ComponentWedge);
        data.Add("outside nominal treble, decided treble", 1.1f, BoardComponent.ComponentTripleRing);
        data.Add("on the board edge, still a miss", 2.25f, BoardComponent.ComponentMiss);
        return data;
    }

    [Theory]
    [MemberData(nameof(ComponentLimits))]
    public void Component_follows_the_wire_shifted_limits_with_strict_comparisons(string where, float r, BoardComponent expected)
    {
        Assert.True(expected == Board.GetDartComponent(OnRight(r)), where);
    }

    [Fact]
    public void Initial_limits_are_the_documented_ones()
    {
        // Formed in single precision, so 1.07 + 0.1 is 1.17000008, not the nearest float to 1.17.
        var w = Board.BoardWireWidth;
        // The wire width is 0.1, so the bull's limit is 0.0825 + 0.1 = 0.1825. The treble's outer
        // limit below is compared without a tolerance, the others to within 1e-6.
        Assert.Equal(0.1825f, Board.BoardBullInner + w, 1e-6f);
        Assert.Equal(0.273f, Board.BoardBullOuter + w, 1e-6f);
        Assert.Equal(1.066f, Board.BoardTripleInner + w, 1e-6f);
        Assert.Equal(1.17000008f, Board.BoardTripleOuter + w);
        Assert.Equal(1.707f, Board.BoardDoubleInner + w, 1e-6f);
        Assert.Equal(1.807f, Board.BoardDoubleOuter + w, 1e-6f);
    }

    public static TheoryData<int, double, int> DividingLines()
    {
        // Position k covers [18k − 9, 18k + 9) degrees clockwise from up: just either side of every line.
        var data = new TheoryData<int, double, int>();
        var seq = DartBoard.SegmentSequence;
        for (int k = 0; k < 20; k++)
        {
            double line = 18.0 * k - 9.0;
            // Adding 19 steps back one position without a negative index. For k = 0 the line is at
            // -9 degrees: -9.01 gives seq[19], which is 5, and -8.99 gives seq[0], which is 20.
            // The 0.01 margin keeps float rounding from moving a point across the line.
            data.Add(k, line - 0.01, seq[(k + 19) % 20]);
            data.Add(k, line + 0.01, seq[k]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DividingLines))]
    public void Segment_number_changes_exactly_at_each_dividing_line(int position, double degrees, int expected)
    {
        // The same in the bulls, the singles and off the board.
        foreach (double r in new[] { 0.05, 1.3, 2.0 })
            Assert.True(expected == Board.GetDartRing(At(degrees, r)), $"position {position}, {degrees} degrees, r {r}");
    }

    [Theory]
    [InlineData(0.0, 20)]
    [InlineData(90.0, 6)]
    [InlineData(180.0, 3)]
    [InlineData(270.0, 11)]
    [InlineData(8.99, 20)]
    [InlineData(9.01, 1)]
    [InlineData(-8.99, 20)]
    [InlineData(-9.01, 5)]
    public void Segment_number_by_direction(double degrees, int expected)
    {
        // Radius 1.3 lies in the single area between the treble and double rings, and the negative
        // angles show that directions left of the top wrap round correctly.
        Assert.Equal(expected, Board.GetDartRing(At(degrees, 1.3)));
    }

    /// <summary>
    /// The centre has no direction, yet it must still yield a fixed segment, the same 6 as straight
    /// to the right. The score ignores that number: it is 50, not a multiple of 6.
    /// </summary>
    [Fact]
    public void The_centre_is_a_bull_worth_50_with_segment_6()
    {
        var centre = new Vector2(0, Board.BoardOffset);
        Assert.Equal(BoardComponent.ComponentDoubleBull, Board.GetDartComponent(centre));
        Assert.Equal(6, Board.GetDartRing(centre));
        Assert.Equal(50, Board.GetScore(centre));
        Assert.Equal(50, Board.GetScoreForClock(centre));
    }

    [Theory]
    [InlineData(0.0, 0.1, 50, 50)]      // bull
    [InlineData(0.0, 0.2, 25, 25)]      // outer bull
    [InlineData(0.0, 1.1, 60, 20)]      // treble 20
    [InlineData(0.0, 1.0, 20, 20)]      // single 20 inside the nominal treble ring
    [InlineData(0.0, 1.75, 40, 20)]     // double 20
    [InlineData(0.0, 1.85, 0, 0)]       // off the scoring area, still on the board
    [InlineData(342.0, 1.75, 10, 5)]    // double 5
    [InlineData(180.0, 1.5, 3, 3)]      // single 3
    public void Scores_normal_and_for_the_clock(double degrees, double r, int score, int clockScore)
    {
        // The clock score drops the ring's multiplier but keeps the bulls: treble 20 gives 60 and
        // 20, the outer bull 25 and 25. At 342 degrees the position is 342 / 18 = 19, the number
        // 5, so its double gives 10 and 5.
        var pos = At(degrees, r);
        Assert.Equal(score, Board.GetScore(pos));
        Assert.Equal(clockScore, Board.GetScoreForClock(pos));
    }

    [Fact]
    public void Scene_values_replace_the_initial_ones()
    {
        // Without the wire shift the nominal ring of 0.966 to 1.07 decides, so 1.1 and 1.0 swap
        // the results they have on the initial board.
        var board = new DartBoard { BoardOffset = 0f, BoardWireWidth = 0f };
        Assert.Equal(BoardComponent.ComponentWedge, board.GetDartComponent(new Vector2(1.1f, 0f)));
        Assert.Equal(BoardComponent.ComponentTripleRing, board.GetDartComponent(new Vector2(1.0f, 0f)));
    }

    [Theory]
    [InlineData(20, 0f)]
    [InlineData(1, -18f)]
    [InlineData(3, -180f)]
    [InlineData(5, -342f)]
    public void Segment_angle_turns_the_top_highlight_clockwise_onto_the_number(int number, float degrees)
    {
        // Each position clockwise adds -18 degrees: 3 is at position 10, giving -180, and 5 at
        // position 19, giving -342 rather than +18.
        Assert.Equal(degrees, DartBoard.SegmentAngle(number), 3);
    }

    [Fact]
    public void Bound_radii_are_nominal_in_circle_field_order()
    {
        // The radii leave out the wire width that the hit limits add, and the comparison also
        // fixes their order.
        Assert.Equal([0.0825f, 0.173f, 0.966f, 1.07f, 1.607f, 1.707f, 2.25f], Board.BoundRadii());
    }

    [Fact]
    public void Circle_draws_segments_plus_one_points_from_20_degrees()
    {
        // Four segments make steps of 360 / 4 = 90 degrees, so the second point is at 20 + 90 =
        // 110. The fifth repeats the first to close the outline, compared to fewer decimals
        // because it is reached by a full turn.
        var circle = new Circle { Segments = 4, Radius = 2f };
        var points = circle.Points();
        Assert.Equal(5, points.Length);
        float a = 20f * MathF.PI / 180f;
        Assert.Equal(2f * MathF.Sin(a), points[0].X, 5);
        Assert.Equal(2f * MathF.Cos(a), points[0].Y, 5);
        float b = 110f * MathF.PI / 180f;
        Assert.Equal(2f * MathF.Sin(b), points[1].X, 5);
        Assert.Equal(2f * MathF.Cos(b), points[1].Y, 5);
        Assert.Equal(points[0].X, points[4].X, 4);
        Assert.Equal(points[0].Y, points[4].Y, 4);
        Assert.All(points, p => Assert.Equal(0f, p.Z));
    }
}
