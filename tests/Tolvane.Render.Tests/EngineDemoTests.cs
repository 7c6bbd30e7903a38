using Raylib_cs;
using Tolvane.Render.Tests.Harness;

namespace Tolvane.Render.Tests;

/// <summary>The EngineDemo scene through the real executable: every camera, drawable and the world's handedness.</summary>
public class EngineDemoTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
{
    // The inset camera's clear colour, unlit: exact.
    private static readonly Color InsetBackground = new(33, 41, 66, 255);

    private RenderedImage Shot(params string[] args)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tolvane-demo-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = GameProcess.Run(fixture.Display,
                ["--scene", "EngineDemo", "--frames", "12", "--screenshot", path, "--screenshot-frame", "10", .. args]);
            Assert.True(code == 0, output);
            return RenderedImage.Load(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [RenderFact]
    public void Portrait_frame_shows_world_ui_and_inset_in_their_places()
    {
        var image = Shot();
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Left-handed world: the box (x < 0) is on the left, the ball (x > 0) on the right.
        Assert.True(image.Count(Hues.Orange, 40, 600, 230, 760) > 3000, "no orange box at the lower left");
        Assert.True(image.Count(Hues.Orange, 310, 560, 540, 760) < 50, "orange on the right: the world is mirrored");
        Assert.True(image.Count(Hues.Teal, 330, 560, 500, 700) > 3000, "no teal ball at the right");

        // The board's red doubles and trebles, lit, in the middle.
        Assert.True(image.Count(Hues.Red, 130, 250, 410, 540) > 1500, "no board");

        // The UI camera draws over the world: the title's white letters and the button's orange sprite.
        Assert.True(image.Count(Hues.White, 100, 20, 440, 95) > 1500, "no title");
        Assert.True(image.Count(Hues.Orange, 30, 820, 280, 890) > 8000, "no button sprite");

        // The inset's viewport rectangle is measured from the bottom left: its clear colour at its top-left corner, floor just outside.
        image.AssertColor(308, 770, InsetBackground, tolerance: 2);
        Assert.True(RenderedImage.Distance(image[296, 770], InsetBackground) > 20, "the inset spills outside its viewport");
    }

    [RenderFact]
    public void Landscape_window_keeps_the_viewport_fractions()
    {
        var image = Shot("--width", "960", "--height", "540");
        Assert.Equal((960, 540), (image.Width, image.Height));
        // Inset: x from 0.56 to 0.97 of 960, y from 0.035 to 0.205 of 540 above the bottom.
        image.AssertColor(545, 436, InsetBackground, tolerance: 2);
        Assert.True(RenderedImage.Distance(image[545, 425], InsetBackground) > 20, "the inset is taller than its viewport");
        Assert.True(image.Count(Hues.White, 300, 0, 660, 90) > 1000, "no title in landscape");
    }
}
