/*
 * Runs the game as a separate process and checks its command line, screenshots, timing report and
 * window keys from outside. Runs that end by themselves go through GameProcess.Run, which hands
 * back the exit code and output. Tests that press keys use GameProcess.Start, wait for the window
 * before the first key, and dispose the process at the end.
 */
using System.Text.RegularExpressions;
using Raylib_cs;
using Tolvane.Render.Tests.Harness;

namespace Tolvane.Render.Tests;

public class WindowHostTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
{
    [RenderTheory]
    [InlineData(new string[0], 540, 960)]
    [InlineData(new[] { "--width", "800", "--height", "450" }, 800, 450)]
    public void Screenshot_of_a_chosen_frame_has_the_window_size(string[] sizeArgs, int width, int height)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"tolvane-{Guid.NewGuid():N}.png");
        try
        {
            // The wanted frame 3 lies within the 4 frames run, so the image can be loaded once the
            // process has ended.
            var (code, output) = GameProcess.Run(fixture.Display,
                [.. sizeArgs, "--frames", "4", "--screenshot", shot, "--screenshot-frame", "3"]);
            Assert.True(code == 0, output);
            var image = RenderedImage.Load(shot);
            Assert.Equal((width, height), (image.Width, image.Height));
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [RenderFact]
    public void Stats_prints_mean_median_and_p99_frame_cpu_and_wall_time_at_exit()
    {
        var (code, output) = GameProcess.Run(fixture.Display, "--frames", "30", "--uncapped", "--stats");
        Assert.True(code == 0, output);
        // Of the 30 frames 10 are warm-up, which leaves the 20 that the report must name.
        foreach (var clock in new[] { "cpu", "wall" })
            Assert.Matches(new Regex($@"frame {clock} time over 20 frames after 10 warm-up frames: mean [\d.]+ ms, p50 [\d.]+ ms, p99 [\d.]+ ms"), output);
    }

    [RenderFact]
    public void F12_saves_into_the_data_folder_only_and_Escape_does_not_quit()
    {
        using var game = GameProcess.Start(fixture.Display);
        game.WaitForWindow();
        // Escape comes before the capture because a game that had quit on it could not answer F12.
        game.PressKey("Escape");
        var capture = game.CaptureWithF12();
        Assert.Equal(Path.Combine(game.DataDir, "screenshots"), Path.GetDirectoryName(capture.Path));
        Assert.Equal((540, 960), (capture.Width, capture.Height));
        // This search stays at the top of the data folder, so it catches a capture saved beside
        // the screenshots folder.
        Assert.Empty(Directory.GetFiles(game.DataDir, "screenshot*.png"));
    }

    [RenderTheory]
    [InlineData(":65000", new[] { "--frames", "1" }, 1, "could not open a window")]
    [InlineData(null, new[] { "--scene", "NoSuchScene", "--frames", "1" }, 2, "there is no scene named 'NoSuchScene'")]
    [InlineData(null, new[] { "--bogus" }, 2, "unknown option '--bogus'")]
    public void A_run_that_cannot_start_says_why(string? display, string[] args, int exitCode, string message)
    {
        // A null display stands for the fixture's working one, so in those rows only the arguments
        // can stop the run.
        var (code, output) = GameProcess.Run(display is null ? fixture.Display : VirtualDisplay.Existing(display), args);
        Assert.True(code == exitCode, output);
        Assert.Contains(message, output);
    }

    [RenderFact]
    public void Full_screen_fills_the_display_and_F11_toggles_it()
    {
        using var game = GameProcess.Start(fixture.Display, "--fullscreen");
        game.WaitForWindow();
        var (width, height) = game.ScreenSize;
        // Captures repeat until the size matches, since the mode change need not be done by the
        // next frame.
        game.CaptureUntil(shot => (shot.Width, shot.Height) == (width, height), $"a {width} x {height} full-screen frame");
        game.PressKey("F11");
        game.CaptureUntil(shot => (shot.Width, shot.Height) == (540, 960), "the 540 x 960 window again");
        game.PressKey("F11");
        game.CaptureUntil(shot => (shot.Width, shot.Height) == (width, height), "full screen again");
    }
}
