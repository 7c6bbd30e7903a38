/*
 * Checks the scalar helpers of Mathf against a table of inputs and results, and checks that
 * EngineLocal holds a separate value for each engine. A table row names its helper as a string,
 * and the switch in the test turns that name into the call. The second test reads one EngineLocal
 * from two hosts and then from outside both.
 */
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public class MathfTests
{
    [Theory]
    [InlineData("Lerp", 0, 10, 1.5f, 10)]         // t is clamped
    [InlineData("LerpUnclamped", 0, 10, 1.5f, 15)]
    [InlineData("InverseLerp", 2, 2, 5, 0)]         // a equal to b does not divide by zero
    [InlineData("MoveTowards", 1, 5, 10, 5)]        // never overshoots
    [InlineData("MoveTowards", 5, 1, 1.5f, 3.5f)]
    [InlineData("Repeat", -1, 3, 0, 2)]             // negative values wrap upwards
    [InlineData("PingPong", 5, 3, 0, 1)]
    [InlineData("DeltaAngle", 350, 10, 0, 20)]      // across 0 the short way
    [InlineData("DeltaAngle", 10, 350, 0, -20)]
    [InlineData("LerpAngle", 350, 10, 0.5f, 360)]
    public void Helpers_give_the_expected_values(string name, float a, float b, float c, float expected)
    {
        // Repeat, PingPong and DeltaAngle take two arguments, so c is ignored for them.
        float actual = name switch
        {
            "Lerp" => Mathf.Lerp(a, b, c),
            "LerpUnclamped" => Mathf.LerpUnclamped(a, b, c),
            "InverseLerp" => Mathf.InverseLerp(a, b, c),
            "MoveTowards" => Mathf.MoveTowards(a, b, c),
            "Repeat" => Mathf.Repeat(a, b),
            "PingPong" => Mathf.PingPong(a, b),
            "DeltaAngle" => Mathf.DeltaAngle(a, b),
            "LerpAngle" => Mathf.LerpAngle(a, b, c),
            _ => throw new ArgumentException(name),
        };
        Assert.Equal(expected, actual, 4);
    }

    [Fact]
    public void Per_engine_values_keep_side_by_side_games_apart()
    {
        var local = new EngineLocal<string>();
        var first = new HeadlessHost();
        var second = new HeadlessHost();
        first.In(() => local.Value = "first");
        // The first host's value is already set, so null shows that it did not leak across.
        Assert.Null(second.In(() => local.Value));
        second.In(() => local.Value = "second");
        Assert.Equal(("first", "second"), (local.Get(first.Engine), local.Get(second.Engine)));
        // Outside In, Value throws, while Get with an explicit engine works.
        Assert.Throws<InvalidOperationException>(() => local.Value);
    }
}
