/*
 * Turns the argument list into LaunchOptions by looking each argument up in one table of options.
 * A row holds the name, the placeholder of its value, the help text and the action that stores the
 * value, so Parse and Usage both work from the same rows. The helpers at the end check values and
 * throw CommandLineException, whose message is meant to be shown to the user. The quick-play
 * options build up one shared match through QuickMatch.
 */
using System.Globalization;
using Tolvane.Game.Match;
using Tolvane.Game.Service.Requests;

namespace Tolvane;

/// <summary>
/// The command line, in one table: to add an option, add a row here and a property to
/// <see cref="LaunchOptions"/>.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// A null Value marks a switch that takes no argument; its Apply is then called with an empty
    /// string and ignores it.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Meaning, Action<LaunchOptions, string> Apply);

    /// <summary>
    /// Usage prints the rows in this order. An option given twice is applied twice, so the later
    /// value wins.
    /// </summary>
    private static readonly Option[] Options =
    [
        new("--scene", "NAME", "start in the named scene", (o, v) => o.Scene = v),
        new("--width", "W", "window width in pixels (default 540)", (o, v) => o.Window.Width = Size(v, "--width")),
        new("--height", "H", "window height in pixels (default 960)", (o, v) => o.Window.Height = Size(v, "--height")),
        new("--fullscreen", null, "start full screen (F11 toggles)", (o, _) => o.Window.FullScreen = true),
        new("--uncapped", null, "no vsync, no 60 fps cap", (o, _) => o.Window.Uncapped = true),
        new("--frames", "N", "quit after N frames", (o, v) => o.Window.Frames = Count(v, "--frames")),
        new("--stats", null, "print mean, p50 and p99 frame time (main-thread CPU and wall) at exit", (o, _) => o.Window.Stats = true),
        new("--screenshot", "PATH", "save a PNG of frame N (see --screenshot-frame; F12 saves one at any time)",
            (o, v) => o.Window.ScreenshotPath = v),
        new("--screenshot-frame", "N", "the frame --screenshot captures (default 1)",
            (o, v) => o.Window.ScreenshotFrame = Count(v, "--screenshot-frame")),
        new("--data-dir", "DIR", "where preferences, logs and caches live", (o, v) => o.DataDir = v),
        new("--service", "URL", "the game service (https, or http to this machine); default TOLVANE_SERVICE_URL, else one started inside the game",
            (o, v) => o.Service = ServiceAddress.TryParse(v, out var address, out var error) ? address : throw new CommandLineException($"--service: {error}")),
        new("--match", "501|301|cricket|clock|practice", "quick play: the variant (default 501)",
            (o, v) => o.Match = QuickMatch(o) with { Match = OneOf(v, QuickPlay.Matches, "--match") }),
        new("--opponent", "KEY", "quick play: pilot, circuit, wizard, jester, pressure, boss, or player (pass and play)",
            (o, v) => o.Match = QuickMatch(o) with { Opponent = OneOf(v, QuickPlay.Opponents, "--opponent") }),
        new("--legs", "N", "quick play: legs per set, best of N (default 1)", (o, v) => o.Match = QuickMatch(o) with { Legs = Count(v, "--legs") }),
        new("--sets", "N", "quick play: sets, best of N (default 1)", (o, v) => o.Match = QuickMatch(o) with { Sets = Count(v, "--sets") }),
        new("--exhibition", null, "quick play: the opponent's character plays both sides",
            (o, _) => o.Match = QuickMatch(o) with { Exhibition = true }),
        new("--help", null, "show this list", (o, _) => o.ShowHelp = true),
    ];

    /// <summary>Reads the arguments; a bad one throws <see cref="CommandLineException"/> with a message for the user.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Names match exactly, including case, and there is no "--name=value" form.
            var option = Options.FirstOrDefault(o => o.Name == args[i])
                ?? throw new CommandLineException($"unknown option '{args[i]}'");
            var value = "";
            if (option.Value is not null)
            {
                if (i + 1 >= args.Count)
                    throw new CommandLineException($"{option.Name} needs a value ({option.Value})");
                // Takes the next argument whatever it looks like and steps past it, so a value may
                // itself begin with dashes.
                value = args[++i];
            }
            option.Apply(options, value);
        }
        // Waits until all arguments are read, so their order does not matter. With --frames 10 and
        // a --screenshot path, frame 10 is accepted and frame 11 refused; without --frames or
        // --screenshot nothing is compared.
        if (options.Window.Frames is { } frames && options.Window.ScreenshotPath is not null
            && options.Window.ScreenshotFrame > frames)
            throw new CommandLineException(
                $"--screenshot-frame {options.Window.ScreenshotFrame} comes after the last frame (--frames {frames})");
        return options;
    }

    public static string Usage()
    {
        var lines = Options.Select(o => (Left: o.Value is null ? o.Name : $"{o.Name} {o.Value}", o.Meaning)).ToList();
        // The longest left part is the --match row with 38 characters, so the column is 40 wide
        // and every meaning starts at the same place.
        var width = lines.Max(l => l.Left.Length) + 2;
        return "usage: Tolvane [options]\n" + string.Join("\n", lines.Select(l => "  " + l.Left.PadRight(width) + l.Meaning));
    }

    /// <summary>
    /// Gives the match built so far, or a fresh default one. Each option copies it with one
    /// property changed, so the quick-play options combine in any order, and a single one is enough
    /// to make Match non-null.
    /// </summary>
    private static QuickPlay.Options QuickMatch(LaunchOptions options) => options.Match ?? new QuickPlay.Options();

    private static string OneOf(string value, IReadOnlyList<string> allowed, string name) =>
        allowed.Contains(value) ? value : throw new CommandLineException($"{name} is one of {string.Join(", ", allowed)}, not '{value}'");

    /// <summary>
    /// Count runs first, so "abc" is reported as not a whole number and "100" as out of range. Both
    /// limits are allowed.
    /// </summary>
    private static int Size(string value, string name)
    {
        var n = Count(value, name);
        return n is >= 160 and <= 16384 ? n : throw new CommandLineException($"{name} must be between 160 and 16384 pixels, not {n}");
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so "+5", " 5" and "1,000" fail. So does 2147483648,
    /// which overflows int, and 0 is stopped by the comparison.
    /// </summary>
    private static int Count(string value, string name) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new CommandLineException($"{name} needs a whole number above 0, not '{value}'");
}

/// <summary>
/// Program.Main catches this, prints the message with the usage text and returns 2.
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);
