/*
 * Checks the two visual aids of the match scene, each on a fresh DisplayHost. The segment guide
 * keeps one child shape per kind of segment, activates the one that fits and turns its own
 * transform to reach the number, so the tests read activeObj, the active children and the Z angle
 * together. The pulse is tested first as a function of time through ColorAt and then on the
 * material of the shown shape. Scene objects are mostly read and changed inside host.In.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Match.Display;
using Tolvane.Rules.Board;

namespace Tolvane.Game.Tests.Display;

/// <summary>The board highlight and the vignette of the real match scene.</summary>
public class BoardGuideTests
{
    /// <summary>
    /// The turn is the number's place clockwise from 20, times 18 degrees, negated. 1 is one place
    /// on (-18), 6 is five (-90), 3 is ten (-180) and 5 is nineteen (-342).
    /// </summary>
    [Theory]
    [InlineData(BoardComponent.ComponentTripleRing, 20, "TrebleSeg", 0f)]
    [InlineData(BoardComponent.ComponentTripleRing, 1, "TrebleSeg", -18f)]
    [InlineData(BoardComponent.ComponentDoubleRing, 5, "DoubleSeg", -342f)]
    [InlineData(BoardComponent.ComponentWedge, 3, "SingleSeg", -180f)]
    [InlineData(BoardComponent.ComponentFull, 6, "FullSeg", -90f)]
    public void A_segment_is_shown_on_the_top_shape_turned_clockwise_to_its_number(BoardComponent component, int number, string shape, float turn)
    {
        using var host = new DisplayHost();
        var guide = host.Game.Segments!;
        host.In(() => guide.HighlightComponent(component, number));
        Assert.Equal(shape, guide.activeObj?.Name);
        Assert.Single(guide.transform.Children, c => c.gameObject.ActiveSelf);
        float z = host.In(() => guide.transform.LocalEulerAngles.Z);
        // The engine may report -18 as 342. The remainder by 360 brings such a difference of whole
        // turns to 0.
        Assert.Equal(0, Math.Abs(Math.IEEERemainder(z - turn, 360)), 3);
    }

    [Theory]
    [InlineData(BoardComponent.ComponentDoubleBull, "BullSeg")]
    [InlineData(BoardComponent.ComponentBull, "OuterBullSeg")]
    [InlineData(BoardComponent.ComponentMiss, null)]
    public void The_bulls_need_no_turn_and_a_miss_shows_nothing(BoardComponent component, string? shape)
    {
        using var host = new DisplayHost();
        var guide = host.Game.Segments!;
        host.In(() =>
        {
            // Lighting a treble first makes the counts below prove that the next call also puts
            // the earlier shape out, even for a miss.
            guide.HighlightComponent(BoardComponent.ComponentTripleRing, 19);
            guide.HighlightComponent(component, 20);
        });
        Assert.Equal(shape, guide.activeObj?.Name);
        Assert.Equal(shape is null ? 0 : 1, guide.transform.Children.Count(c => c.gameObject.ActiveSelf));
        host.In(() => guide.clearHighlight());
        Assert.Null(guide.activeObj);
        Assert.DoesNotContain(guide.transform.Children, c => c.gameObject.ActiveSelf);
    }

    private static void Close(Color expected, Color actual) =>
        Assert.True(Vector4.Distance(expected.ToVector4(), actual.ToVector4()) < 1e-4f, $"{actual} is not {expected}");

    [Fact]
    public void The_pulse_swings_from_the_first_colour_to_the_second_and_back()
    {
        using var host = new DisplayHost();
        var guide = host.Game.Segments!;
        // The pulse has a period of twice the duration and is symmetric about its middle, so half
        // and one and a half durations give the same colour.
        Close(guide.color0, guide.ColorAt(0));
        Close(guide.color1, guide.ColorAt(guide.duration));
        Close(guide.ColorAt(guide.duration * 0.5f), guide.ColorAt(guide.duration * 1.5f));
        Close(guide.color0, guide.ColorAt(guide.duration * 2));

        // While shown, the shape takes the pulse's colour frame by frame.
        host.In(() => guide.HighlightComponent(BoardComponent.ComponentDoubleRing, 20));
        // Ten frames move the pulse off its starting colour, which would otherwise equal color0.
        host.Frames(10);
        var material = host.In(() => guide.activeObj!.GetComponent<MeshRenderer>()!.Material!);
        Assert.NotEqual(guide.color0, material.Color);
        Assert.True(material.Color.B > guide.color0.B);
    }

    [Fact]
    public void The_vignette_darkens_and_lightens_keeping_its_colour()
    {
        using var host = new DisplayHost();
        var vignette = host.In(() => GameObject.FindWithTag(Tolvane.Game.Match.MatchNames.VignetteTag)!.GetComponent<VignetteComponent>()!);
        var colour = vignette.sprite!.Color;
        host.In(() => vignette.DarkColor());
        Assert.Equal(1f, vignette.Opacity);
        // The colour was read before the change, so this shows that only alpha differs.
        Assert.Equal(colour.WithAlpha(1), vignette.sprite.Color);
        host.In(() => vignette.LightColor());
        Assert.Equal(0.5f, vignette.Opacity);
    }
}
