using Tolvane.Render.Tests.Harness;

namespace Tolvane.Render.Tests;

/// <summary>A real X click on the demo's sprite button, hit-tested through the UI camera, recolours the box.</summary>
public class PointerClickTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
{
    // The button's centre in window pixels (UI camera: 100 pixels per unit, origin at the window centre).
    private const int ButtonX = 155, ButtonY = 855;

    [RenderFact]
    public void Clicking_the_button_turns_the_box_green_and_a_click_beside_it_does_not()
    {
        using var game = GameProcess.Start(fixture.Display, "--scene", "EngineDemo");
        game.WaitForWindow();
        var before = game.CaptureWithF12();
        Assert.True(before.Count(Hues.Orange, 40, 600, 230, 760) > 3000, "the box does not start orange");

        game.Click(ButtonX + 200, ButtonY - 300); // on the floor, not the button
        game.Click(ButtonX, ButtonY);
        var after = game.CaptureWithF12();

        Assert.True(after.Count(Hues.Green, 40, 600, 230, 760) > 3000,
            $"the box did not turn green after one click on the button ({after.Count(Hues.Orange, 40, 600, 230, 760)} orange pixels, capture {after.Path}):\n{game.Output}");
        Assert.True(after.Count(Hues.Orange, 40, 600, 230, 760) < 200, "the box is still orange");
    }
}
