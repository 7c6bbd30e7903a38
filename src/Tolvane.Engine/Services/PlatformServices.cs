using Tolvane.Engine.Services.Audio;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Pictures;
using Tolvane.Engine.Services.Platform;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Engine.Services.Web;

namespace Tolvane.Engine.Services;

/// <summary>What a host decides about the platform services of one run.</summary>
public sealed record PlatformOptions
{
    /// <summary>The data folder in force (see <see cref="Services.DataFolder.Resolve"/>).</summary>
    public required string DataFolder { get; init; }

    /// <summary>Where the log is echoed; null for nowhere (tests).</summary>
    public TextWriter? LogConsole { get; init; } = Console.Error;

    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Info;

    /// <summary>The device backend (the window host's); null plays silently.</summary>
    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>True when the game service runs on this machine, so no network is needed to reach it.</summary>
    public bool GameServiceOnThisMachine { get; init; }

    /// <summary>The program that opens addresses (given the address as its one argument).</summary>
    public string AddressOpenerCommand { get; init; } = "xdg-open";

    public TimeSpan WebTimeout { get; init; } = WebTransfers.DefaultTimeout;
}

/// <summary>
/// Creates the platform services for an engine and registers them in its
/// <see cref="Engine.Services"/>, in the order the frame loop must drive them:
/// <see cref="Logger"/> (also set as <see cref="Engine.Log"/>), <see cref="PreferenceStore"/>,
/// <see cref="WebTransfers"/>, <see cref="PictureLoader"/>, <see cref="AudioManager"/>, then
/// <see cref="IAddressOpener"/>, <see cref="IApplicationQuit"/>, <see cref="IReachability"/>,
/// <see cref="IAnalytics"/> and <see cref="IDeviceInfo"/> (a <see cref="DesktopDeviceInfo"/>,
/// whose graphics the window host fills in).
/// </summary>
public static class PlatformServices
{
    /// <summary>Registers the services; dispose the result after <see cref="Engine.Quit"/> to close files and connections.</summary>
    public static IDisposable AddPlatformServices(this Engine engine, PlatformOptions options)
    {
        Directory.CreateDirectory(options.DataFolder);
        var services = engine.Services;
        var log = services.Register(new Logger(options.DataFolder, options.LogConsole, options.MinimumLogLevel));
        engine.Log = log;
        services.Register(new PreferenceStore(options.DataFolder, log));
        var web = services.Register(new WebTransfers(log, options.WebTimeout));
        services.Register(new PictureLoader(web, options.DataFolder, log));
        var audio = services.Register(new AudioManager(
            options.AudioBackend ?? new SilentAudioBackend(() => engine.Time.UnscaledTime), log, () => engine.Time.UnscaledTime));
        services.Register<IAddressOpener>(new DesktopAddressOpener(log, options.AddressOpenerCommand));
        services.Register<IApplicationQuit>(new EngineQuit(engine));
        services.Register<IReachability>(new DesktopReachability(options.GameServiceOnThisMachine));
        var analytics = new JsonLinesAnalytics(options.DataFolder, log);
        services.Register<IAnalytics>(analytics);
        services.Register<IDeviceInfo>(new DesktopDeviceInfo());
        return new Closer([audio, analytics, web, log]);
    }

    private sealed class Closer(IDisposable[] owned) : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            if (_closed)
                return;
            _closed = true;
            foreach (var o in owned)
                o.Dispose();
        }
    }
}
