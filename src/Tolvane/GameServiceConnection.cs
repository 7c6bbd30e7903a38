using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Toolkit;
using Tolvane.Server.Hosting;

namespace Tolvane;

/// <summary>
/// The game service of this run: the address of --service, else of TOLVANE_SERVICE_URL, else a
/// service started inside the game on 127.0.0.1 with its data in the game's data folder, so that
/// online play works on a fresh machine. The embedded service also takes the game's error reports
/// and promotion requests, under a key made for this run.
/// </summary>
public sealed class GameServiceConnection : IAsyncDisposable
{
    public const string ToolkitKeyVariable = "TOLVANE_TOOLKIT_API_KEY";
    public const string ReporterUrlVariable = "TOLVANE_REPORTER_URL";
    public const string PromotionUrlVariable = "TOLVANE_PROMOTION_URL";

    /// <summary>The embedded service's port when it is free; any free port otherwise.</summary>
    public const int EmbeddedPort = 47080;

    private readonly RunningGameService? _embedded;

    private GameServiceConnection(ServiceAddress address, PMSettings toolkit, RunningGameService? embedded)
    {
        Address = address;
        Toolkit = toolkit;
        _embedded = embedded;
    }

    public ServiceAddress Address { get; }

    public PMSettings Toolkit { get; }

    /// <summary>True when the service runs in this process, so no network is needed to reach it.</summary>
    public bool IsEmbedded => _embedded is not null;

    public static async Task<GameServiceConnection> OpenAsync(ServiceAddress? configured, string dataFolder, string version)
    {
        configured ??= ServiceAddress.FromEnvironment();
        if (configured is not null)
        {
            var key = Environment.GetEnvironmentVariable(ToolkitKeyVariable) ?? "";
            return new GameServiceConnection(configured, Settings(key, version,
                Environment.GetEnvironmentVariable(ReporterUrlVariable) ?? configured + PMSettings.ReporterSettings.DefaultPath,
                Environment.GetEnvironmentVariable(PromotionUrlVariable) ?? configured.ToString()), null);
        }

        // Made for this run and known only to the game and its own service.
        var runKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        GameServiceOptions Options(int port) => new()
        {
            Urls = $"http://127.0.0.1:{port}",
            DataDir = Path.Combine(dataFolder, "service"),
            LogLevel = "Warning",
            ReporterApiKey = runKey,
            PromotionApiKey = runKey,
        };
        RunningGameService embedded;
        try
        {
            // The same port every run where it is free: picture addresses the service hands out stay valid.
            embedded = await GameServiceHost.StartAsync(Options(PortIsFree(EmbeddedPort) ? EmbeddedPort : 0));
        }
        catch (IOException)
        {
            // Taken between the check and the start.
            embedded = await GameServiceHost.StartAsync(Options(0));
        }
        var address = ServiceAddress.Parse(embedded.BaseAddress.AbsoluteUri);
        return new GameServiceConnection(address,
            Settings(runKey, version, address + PMSettings.ReporterSettings.DefaultPath, address.ToString()), embedded);
    }

    /// <summary>For a synchronous <c>using</c>: stops the embedded service when disposed.</summary>
    public IDisposable StopOnDispose() => new Stopper(this);

    private sealed class Stopper(GameServiceConnection connection) : IDisposable
    {
        public void Dispose() => connection.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public async ValueTask DisposeAsync()
    {
        if (_embedded is not null)
            await _embedded.DisposeAsync();
    }

    private static bool PortIsFree(int port)
    {
        var probe = new TcpListener(IPAddress.Loopback, port);
        try
        {
            probe.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
        finally
        {
            probe.Stop();
        }
    }

    private static PMSettings Settings(string apiKey, string version, string reporterUrl, string promotionUrl) => new()
    {
        Application = new PMSettings.ApplicationSettings { ApiKey = apiKey, Version = version, BundleIdentifier = "tolvane.desktop" },
        Reporter = new PMSettings.ReporterSettings { ServerURL = reporterUrl },
        Promotion = new PMSettings.PromotionSettings { ServerURL = promotionUrl },
    };
}
