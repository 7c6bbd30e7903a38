/*
 * Checks the desktop address opener and the JSON-lines analytics writer against real files and
 * processes. The opener tests hand DesktopAddressOpener a small shell script as its program; the
 * script writes what it was given into the test's temp folder, where the test reads it back.
 * Refused and failed opens are judged by the false result and the one warning in the captured log.
 * xUnit builds a new instance for each test case, so folder and log are not shared.
 */
using System.Diagnostics;
using System.Text.Json;
using Tolvane.Engine.Services.Platform;
using Tolvane.Engine.Tests.Services.Support;

namespace Tolvane.Engine.Tests.Services;

public sealed class PlatformTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("https://tolvane.example/store?id=1&x=2")]
    [InlineData("http://127.0.0.1:8080/a b;$(touch pwned)`id`|tee")]
    [InlineData("mailto:support@tolvane.example?subject=Hi there")]
    public async Task Allowed_address_reaches_the_opener_as_its_one_argument(string address)
    {
        var opener = new DesktopAddressOpener(_log.Logger, RecordingOpener());

        Assert.True(opener.Open(address));

        var recorded = _folder.File("args");
        var clock = Stopwatch.StartNew();
        // The script runs as its own process and may still be writing when Open returns. It
        // creates args.done last, so waiting for that marker avoids reading a half-written args
        // file.
        while (!File.Exists(recorded + ".done") && clock.Elapsed < TimeSpan.FromSeconds(10))
            await Task.Delay(5);
        // The script prints one line per argument, so an address split at the space in "a b" would
        // give two lines here.
        Assert.Equal([address], File.ReadAllLines(recorded));
        Assert.False(File.Exists(Path.Combine(_folder.Path, "pwned")));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("steam://run/1")]
    [InlineData("--help")]
    [InlineData(" https://leading.space/")]
    [InlineData("https://tolvane.example/\nsecond line")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Other_addresses_are_refused_and_nothing_is_started(string address)
    {
        var opener = new DesktopAddressOpener(_log.Logger, RecordingOpener());

        Assert.False(opener.Open(address));

        Assert.False(File.Exists(_folder.File("args")));
        Assert.Contains("[Warning] Refused to open", Assert.Single(_log.Lines));
    }

    [Fact]
    public void Missing_opener_program_is_reported_not_thrown()
    {
        var opener = new DesktopAddressOpener(_log.Logger, _folder.File("no-such-opener"));

        Assert.False(opener.Open("https://tolvane.example/"));
        Assert.Contains("[Warning] Could not open", Assert.Single(_log.Lines));
    }

    [Fact]
    public void Analytics_events_from_several_threads_are_whole_json_lines()
    {
        using (var analytics = new JsonLinesAnalytics(_folder.Path, _log.Logger))
        {
            analytics.CustomEvent("GuestLogin", new Dictionary<string, object?> { ["source"] = "android" });
            Parallel.For(0, 100, i => analytics.CustomEvent("SubmitTurn", new Dictionary<string, object?> { ["turn"] = i, ["ok"] = true }));
        }

        var lines = File.ReadAllLines(_folder.File(JsonLinesAnalytics.FileName));
        Assert.Equal(101, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("GuestLogin", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("android", first.RootElement.GetProperty("fields").GetProperty("source").GetString());
        Assert.True(first.RootElement.GetProperty("time").TryGetDateTime(out _));
        // Parallel.For fixes no order, so the turns are sorted before the comparison with 0 to 99.
        // A line torn by another thread would fail to parse.
        var turns = lines.Skip(1).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("fields").GetProperty("turn").GetInt32());
        Assert.Equal(Enumerable.Range(0, 100), turns.Order());
    }

    /// <summary>A stand-in for xdg-open that writes each argument it got on its own line.</summary>
    private string RecordingOpener()
    {
        var script = _folder.File("opener.sh");
        // printf repeats its format for each argument, which gives one line apiece.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{_folder.File("args")}'\ntouch '{_folder.File("args")}.done'\n");
        // Without the execute bit the script could not be started directly; SetUnixFileMode is not
        // supported on Windows.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }
}
