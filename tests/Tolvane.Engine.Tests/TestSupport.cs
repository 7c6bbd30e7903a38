using Tolvane.Engine.Services.Logging;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

/// <summary>Keeps every log entry so tests can check what the engine reported.</summary>
internal sealed class RecordingLog : ILogSink
{
    public List<(LogLevel Level, string Message)> Entries { get; } = [];

    public void Write(LogLevel level, string message, Exception? exception)
    {
        lock (Entries)
            Entries.Add((level, message));
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);
}

/// <summary>Writes each lifecycle call as "name.Call" into a shared journal.</summary>
internal class Recorder : Behaviour
{
    /// <summary>The journal new recorders write to, so calls made inside AddComponent are caught.</summary>
    [ThreadStatic] public static List<string>? CurrentJournal;

    public List<string> Journal { get; set; } = CurrentJournal ?? [];

    protected void Note(string call) => Journal.Add($"{Name}.{call}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update() => Note("Update");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");

    protected override void OnApplicationQuit() => Note("Quit");
}

internal static class Headless
{
    /// <summary>A host whose log is recorded; frames are 1/60 s unless given.</summary>
    public static (HeadlessHost Host, RecordingLog Log) Create(double frameTime = 1.0 / 60, EngineSettings? settings = null)
    {
        var host = new HeadlessHost(settings, frameTime);
        var log = new RecordingLog();
        host.Engine.Log = log;
        return (host, log);
    }

    /// <summary>Runs <paramref name="build"/> with the host's engine current (scene set-up outside a frame).</summary>
    public static T In<T>(this HeadlessHost host, Func<T> build)
    {
        using (host.Engine.Enter())
            return build();
    }

    public static void In(this HeadlessHost host, Action build)
    {
        using (host.Engine.Enter())
            build();
    }
}
