using Tolvane.Server.Hosting;

namespace Tolvane.Game.Tests.Service.Support;

/// <summary>The real game service, in process on 127.0.0.1, on a SQLite database in a temporary folder.</summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    public const string ReporterKey = "test-reporter-key";

    private RunningGameService? _service;

    public string DataFolder { get; } = Directory.CreateTempSubdirectory("tolvane-service-").FullName;

    /// <summary>The service's base address, ending with "/".</summary>
    public string BaseAddress => _service?.BaseAddress.AbsoluteUri ?? throw new InvalidOperationException("The service is not running.");

    /// <summary>Starts on <paramref name="port"/> (0 = any free port).</summary>
    public async Task StartAsync(int port = 0) =>
        _service = await GameServiceHost.StartAsync(Options(DataFolder, port));

    public async Task StopAsync()
    {
        if (_service is not null)
            await _service.DisposeAsync();
        _service = null;
    }

    public static GameServiceOptions Options(string dataFolder, int port) => new()
    {
        Urls = $"http://127.0.0.1:{port}",
        DataDir = dataFolder,
        PasswordIterations = 1000,
        LogLevel = "Warning",
        SignInAttemptsPerMinute = 10_000,
        ReporterApiKey = ReporterKey,
        PromotionApiKey = "test-promotion-key",
    };

    Task IAsyncLifetime.InitializeAsync() => StartAsync();

    async Task IAsyncLifetime.DisposeAsync()
    {
        await StopAsync();
        Directory.Delete(DataFolder, recursive: true);
    }
}
