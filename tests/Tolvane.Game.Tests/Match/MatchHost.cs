using Tolvane.Engine;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Game.Match;
using Tolvane.Game.Scenes;

namespace Tolvane.Game.Tests.Match;

/// <summary>Keeps every log entry so a test can say the match reported no error.</summary>
internal sealed class RecordingLog : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _entries = [];

    public void Write(LogLevel level, string message, Exception? exception)
    {
        lock (_entries)
            _entries.Add((level, message + (exception is null ? "" : "\n" + exception)));
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_entries)
                return _entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        }
    }
}

/// <summary>
/// The real match scene in a headless engine: preferences in a temporary folder, a seeded engine
/// random value, scripted input, the settings of a quick-play match.
/// </summary>
internal sealed class MatchHost : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tolvane-match-").FullName;

    /// <param name="services">More services for the engine before the scene loads (an audio manager, say).</param>
    /// <param name="frameTime">Seconds each frame of the headless host lasts.</param>
    public MatchHost(QuickPlay.Options options, EngineSettings? settings = null, int seed = 7, Action<PreferenceStore>? prefs = null,
        Action<Tolvane.Engine.Engine>? services = null, double frameTime = 1.0 / 60)
    {
        Host = new HeadlessHost(settings, frameTime);
        Host.Engine.Log = Log;
        Preferences = Host.Engine.Services.Register(new PreferenceStore(_folder, new Logger(null, null)));
        prefs?.Invoke(Preferences);
        services?.Invoke(Host.Engine);
        Host.Engine.Services.Register(new Random(seed));
        PubScene.Register(Host.Engine.Scenes);
        using (Host.Engine.Enter())
            QuickPlay.Configure(CurrentGameSettings.GetOrCreate(), options);
        Host.LoadScene(PubScene.Name);
    }

    public HeadlessHost Host { get; }

    public RecordingLog Log { get; } = new();

    public PreferenceStore Preferences { get; }

    public ScriptedInput Input => Host.Input;

    public GameManager Game => In(() => GameManager.Instance) ?? throw new InvalidOperationException("No match is running.");

    public CurrentGameSettings Settings => In(() => CurrentGameSettings.Instance)!;

    /// <summary>Runs <paramref name="read"/> inside the engine (the instance accessors resolve there).</summary>
    public T In<T>(Func<T> read)
    {
        using (Host.Engine.Enter())
            return read();
    }

    public void In(Action act)
    {
        using (Host.Engine.Enter())
            act();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test if it does not within <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, double seconds, string what)
    {
        if (!Host.RunUntil(condition, (int)Math.Ceiling(seconds / Host.FrameTime)))
            throw new Xunit.Sdk.XunitException($"Within {seconds} s of game time: {what} did not happen (state {Game.State}).");
    }

    /// <summary>Skips the opening sequence with a tap and waits for the first turn.</summary>
    public void SkipIntro()
    {
        Host.RunFrames(2);
        Input.Tap(new System.Numerics.Vector2(270, 480));
        RunUntil(() => Game.State == GameManager.GameState.UpdatePlayer, 2, "the first turn");
    }

    public void Dispose()
    {
        Host.Engine.Quit();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
