/*
 * Pins down what CommandLine.Parse accepts, which defaults it fills in and how it words its
 * refusals, along with the text of Usage. No window is opened, as Parse merely returns the
 * options.
 */
namespace Tolvane.Render.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_give_the_portrait_window_at_sixty_fps()
    {
        var options = CommandLine.Parse([]);
        // Size has defaults, whereas Frames and Scene stay null when not given.
        Assert.Equal((540, 960, false, false, null, null), (options.Window.Width, options.Window.Height,
            options.Window.FullScreen, options.Window.Uncapped, options.Window.Frames, options.Scene));
    }

    [Fact]
    public void Every_option_lands_in_its_setting()
    {
        // The numbers all differ, so a value stored in the wrong setting is noticed. Screenshot
        // frame 12 lies within the 30 frames, as Parse demands.
        var options = CommandLine.Parse(["--scene", "EngineDemo", "--width", "1080", "--height", "1920", "--fullscreen",
            "--uncapped", "--frames", "30", "--stats", "--screenshot", "out.png", "--screenshot-frame", "12", "--data-dir", "d"]);
        var w = options.Window;
        Assert.Equal(("EngineDemo", 1080, 1920, true, true, 30, true, "out.png", 12, "d"),
            (options.Scene, w.Width, w.Height, w.FullScreen, w.Uncapped, w.Frames, w.Stats, w.ScreenshotPath, w.ScreenshotFrame, options.DataDir));
    }

    /// <summary>
    /// "-3" is read as the value of --frames, not as another option. Height 20 is a whole number
    /// but fails the separate range check. Screenshot frame 9 of 5 is refused even though --frames
    /// comes later, so that rule looks at the options together.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--width" }, "--width needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number above 0, not 'ten'")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number above 0, not '0'")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "--height", "20" }, "--height must be between 160 and 16384 pixels, not 20")]
    [InlineData(new[] { "--screenshot", "a.png", "--screenshot-frame", "9", "--frames", "5" }, "comes after the last frame")]
    public void Bad_arguments_are_refused_with_a_clear_message(string[] args, string message)
    {
        var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // Looks for a part of the message, so a row may quote just its telling words.
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        var usage = CommandLine.Usage();
        // Kept by hand: a new option needs its name and value placeholder here as well as in
        // Usage.
        foreach (var name in new[] { "--scene NAME", "--width W", "--height H", "--fullscreen", "--uncapped", "--frames N",
                     "--stats", "--screenshot PATH", "--screenshot-frame N", "--data-dir DIR" })
            Assert.Contains(name, usage);
    }
}
