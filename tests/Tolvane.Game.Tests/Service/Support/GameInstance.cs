using System.Collections;
using System.Diagnostics;
using Tolvane.Engine;
using Tolvane.Engine.Services;
using Tolvane.Engine.Services.Credentials;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Platform;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Engine.Services.Web;
using Tolvane.Game.Service.Requests;

namespace Tolvane.Game.Tests.Service.Support;

/// <summary>
/// One game running headless: a real engine with the real web transfers, preferences in a
/// temporary data folder, and the service address registered. Frames run as fast as they can,
/// with a short sleep so background transfers get to finish.
/// </summary>
public sealed class GameInstance : IDisposable
{
    private readonly bool _ownsFolder;
    private readonly IDisposable _platform;

    public GameInstance(string serviceAddress, string? dataFolder = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("tolvane-game-").FullName;
        Host = new HeadlessHost();
        Log = new LogLines();
        _platform = Host.Engine.AddPlatformServices(new PlatformOptions
        {
            DataFolder = DataFolder,
            LogConsole = Log.Writer,
            MinimumLogLevel = Engine.Services.Logging.LogLevel.Debug,
            GameServiceOnThisMachine = true,
        });
        var services = Host.Engine.Services;
        Logger = services.Get<Logger>();
        Web = services.Get<WebTransfers>();
        Preferences = services.Get<PreferenceStore>();
        services.Register(ServiceAddress.Parse(serviceAddress));
        services.Register<ICredentialStore>(new MemoryCredentialStore());
        using (Host.Engine.Enter())
        {
            var runner = new GameObject("Runner");
            EngineObject.DontDestroyOnLoad(runner);
            Runner = runner.AddComponent<RoutineRunner>();
        }
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public Logger Logger { get; }

    public LogLines Log { get; }

    public WebTransfers Web { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>A scene object to run routines on, as a screen would.</summary>
    public RoutineRunner Runner { get; }

    public string AnalyticsText => File.Exists(Path.Combine(DataFolder, JsonLinesAnalytics.FileName))
        ? File.ReadAllText(Path.Combine(DataFolder, JsonLinesAnalytics.FileName))
        : "";

    /// <summary>Runs <paramref name="action"/> inside the engine, as game code runs.</summary>
    public T Do<T>(Func<T> action)
    {
        using (Host.Engine.Enter())
            return action();
    }

    public void Do(Action action)
    {
        using (Host.Engine.Enter())
            action();
    }

    public void Start(IEnumerator routine) => Do(() => Runner.StartCoroutine(routine));

    /// <summary>Runs frames until the condition holds; fails after 20 s of wall-clock time.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!Do(condition))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException($"not within 20 s: {what}");
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs <paramref name="seconds"/> of frames, each followed by a short sleep so replies arrive between frames.</summary>
    public void RunPaced(double seconds)
    {
        for (var frames = (int)Math.Ceiling(seconds / Host.FrameTime); frames > 0; frames--)
        {
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs one operation to its handler and returns what the handler got; fails unless it was called exactly once.</summary>
    public Response Call(Func<NetworkEngine, NetworkEngine.Del, IEnumerator> operation)
    {
        var responses = new List<Response>();
        Start(Do(() => operation(NetworkEngine.Instance, responses.Add)));
        RunUntil(() => responses.Count > 0, "the handler is called");
        Host.RunFrames(3);
        Assert.Single(responses);
        return responses[0];
    }

    public void Dispose()
    {
        Host.Engine.Quit();
        _platform.Dispose();
        if (_ownsFolder)
            Directory.Delete(DataFolder, recursive: true);
    }

    public sealed class RoutineRunner : Behaviour;

    /// <summary>Every line the game logged.</summary>
    public sealed class LogLines
    {
        private readonly StringWriter _text = new();

        public LogLines() => Writer = TextWriter.Synchronized(_text);

        public TextWriter Writer { get; }

        public string Text => _text.ToString();
    }
}
