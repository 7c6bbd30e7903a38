using System.Diagnostics;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Engine.Tests.Services.Support;

namespace Tolvane.Engine.Tests.Services;

/// <summary>
/// A child process saves the preferences in a loop and is killed with SIGKILL at random moments;
/// after every kill the file must hold one complete state, at least as new as the last save the
/// child reported finished.
/// </summary>
public sealed class PreferenceKillTests : IDisposable
{
    private const int Kills = 40;
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task Killed_writer_always_leaves_a_complete_state()
    {
        var random = new Random(20261224);
        var previous = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            var lastReported = await RunAndKill(TimeSpan.FromMilliseconds(random.Next(0, 40)));

            var store = new PreferenceStore(_folder.Path, _log.Logger);
            var counter = store.GetInt(KillState.CounterKey);
            Assert.True(counter >= lastReported, $"kill {kill}: stored {counter}, but {lastReported} was reported saved");
            Assert.True(counter >= previous, $"kill {kill}: stored {counter} went back from {previous}");
            Assert.Equal(counter / 2f, store.GetFloat("Half"));
            for (var k = 0; k < KillState.StringKeys; k++)
                Assert.Equal(KillState.Expected(counter, k), store.GetString($"Key{k:000}"));
            previous = counter;
        }

        Assert.Empty(Directory.GetFiles(_folder.Path, "preferences.corrupt-*"));
        Assert.Empty(_log.Lines);
        Assert.True(previous > Kills, $"the child saved only {previous} times in {Kills} runs");
    }

    /// <summary>Starts the child, waits for its first finished save, lets it run a little, kills it.</summary>
    private async Task<int> RunAndKill(TimeSpan runFor)
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Tolvane.Engine.KillHelper.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { helper, _folder.Path },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var lastReported = 0;
        var firstSave = await child.StandardOutput.ReadLineAsync();
        if (firstSave == null)
            Assert.Fail($"the child ended before saving: {await stderr}");
        lastReported = int.Parse(firstSave);

        await Task.Delay(runFor);
        child.Kill();
        await child.WaitForExitAsync();

        // Every line the child printed before it died names a save that had returned.
        while (await child.StandardOutput.ReadLineAsync() is { } line)
        {
            if (int.TryParse(line, out var reported))
                lastReported = reported;
        }
        return lastReported;
    }
}
