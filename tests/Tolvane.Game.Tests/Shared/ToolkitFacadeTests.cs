/*
 * Checks that the static PMDebug and PMAnalytics calls end up in the engine entered around them.
 * The level theory gives a new engine a recording sink, logs once per severity and compares the
 * lines that got through. The analytics fact registers platform services on a temporary folder and
 * reads back the JSON line written there. PMDebug.Level is static and outlives a test, so the
 * class joins the PMDebug collection and Dispose puts the level back to All.
 */
using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Engine.Services;
using Tolvane.Engine.Services.Logging;
using Tolvane.Game.Shared;

namespace Tolvane.Game.Tests.Shared;

using Engine = Tolvane.Engine.Engine;

[Collection(nameof(PMDebug))]
public sealed class ToolkitFacadeTests : IDisposable
{
    /// <summary>
    /// The runner builds a new instance for each case, so no two cases share a folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tolvane-game-test-").FullName;

    public void Dispose()
    {
        PMDebug.Level = PMLogLevel.All;
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(PMLogLevel.All, true, true, true)]
    [InlineData(PMLogLevel.Debug, true, true, true)]
    [InlineData(PMLogLevel.Info, false, true, true)]
    [InlineData(PMLogLevel.Warning, false, true, true)]
    [InlineData(PMLogLevel.Error, false, false, true)]
    [InlineData(PMLogLevel.Fatal, false, false, false)]
    [InlineData(PMLogLevel.Off, false, false, false)]
    public void Filter_level_decides_which_messages_reach_the_engine_log(PMLogLevel level, bool log, bool warning, bool error)
    {
        var engine = new Engine();
        var sink = new RecordingSink();
        engine.Log = sink;
        PMDebug.Level = level;

        using (engine.Enter())
        {
            PMDebug.Log("[Promotion] plain");
            PMDebug.LogWarning("[Promotion] warning");
            PMDebug.LogError("[Promotion] error");
        }

        // The pairs stand in call order, so the comparison checks order as well as content: at
        // Warning the first is dropped and two lines remain.
        string[] expected = [.. new[] { (log, "Info [Promotion] plain"), (warning, "Warning [Promotion] warning"), (error, "Error [Promotion] error") }
            .Where(e => e.Item1).Select(e => e.Item2)];
        Assert.Equal(expected, sink.Lines);
    }

    [Fact]
    public void Analytics_event_is_the_category_with_one_field()
    {
        var engine = new Engine();
        // Both scopes close before the file is read below, the engine scope first and then the
        // platform services.
        using (engine.AddPlatformServices(new PlatformOptions { DataFolder = _folder, LogConsole = null }))
        using (engine.Enter())
            PMAnalytics.LogEvent("GuestLogin", "source", "android");

        var line = Assert.Single(File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl")));
        using var json = JsonDocument.Parse(line);
        Assert.Equal("GuestLogin", json.RootElement.GetProperty("event").GetString());
        // Raw text is compared, so a second field or any added whitespace would fail.
        Assert.Equal("{\"source\":\"android\"}", json.RootElement.GetProperty("fields").GetRawText());
    }

    private sealed class RecordingSink : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(LogLevel level, string message, Exception? exception) => Lines.Add($"{level} {message}");
    }
}
