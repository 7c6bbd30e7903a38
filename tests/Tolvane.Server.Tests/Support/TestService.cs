/*
 * Runs the real game service inside the test process and gives tests signed-up clients for it.
 * StartAsync creates the storage, builds the options around it and starts the host; DisposeAsync
 * undoes this in reverse. The clock in the options is the one exposed as Clock, so a test can move
 * the service's time. ServiceFixture keeps one such service for a whole test class.
 */
using Tolvane.Server.Hosting;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Tests.Support;

/// <summary>A real game service on 127.0.0.1 port 0 over a fresh database.</summary>
public sealed class TestService : IAsyncDisposable
{
    private readonly TestBackend _backend;
    private readonly RunningGameService _running;

    private TestService(TestBackend backend, RunningGameService running, GameServiceOptions options, TestClock clock)
    {
        _backend = backend;
        _running = running;
        Options = options;
        Clock = clock;
    }

    public Uri BaseAddress => _running.BaseAddress;
    public GameServiceOptions Options { get; }
    public TestClock Clock { get; }

    public static async Task<TestService> StartAsync(TestBackend backend, Action<GameServiceOptions>? configure = null)
    {
        var (postgres, dataDir) = await backend.CreateAsync();
        var clock = new TestClock();
        // Port 0 lets the system choose a free port, so services can run side by side. Few
        // password iterations keep sign-ups quick, and the high sign-in limit keeps tests from
        // being throttled.
        var options = new GameServiceOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = dataDir,
            PostgresConnectionString = postgres,
            PasswordIterations = 1000,
            SignInAttemptsPerMinute = 100_000,
            LeaderboardMinimumThrows = 10,
            LogLevel = "Warning",
            Time = clock,
        };
        // Runs after the defaults, so a test can override them, and before the host starts.
        configure?.Invoke(options);
        return new TestService(backend, await GameServiceHost.StartAsync(options), options, clock);
    }

    /// <summary>A second instance with the same settings on the same storage, as a second server would be.</summary>
    public Task<RunningGameService> StartSecondInstanceAsync()
    {
        // Copies property values, not the objects behind them, so both instances share one clock
        // and Advance moves both. The caller must dispose the returned instance before this
        // service drops the storage.
        var copy = new GameServiceOptions();
        foreach (var property in typeof(GameServiceOptions).GetProperties().Where(p => p.CanWrite))
            property.SetValue(copy, property.GetValue(Options));
        copy.Urls = "http://127.0.0.1:0";
        return GameServiceHost.StartAsync(copy);
    }

    public TestClient NewClient(Uri? baseAddress = null) => new(baseAddress ?? BaseAddress);

    /// <summary>Direct access to the service's storage, for checks the wire cannot show.</summary>
    public async Task<T> QueryAsync<T>(Func<DbSession, Task<T>> query)
    {
        // Opens its own handle on the same storage, so it sees what the service has written there.
        await using var db = Database.Create(Options.PostgresConnectionString, Options.DataDir);
        return await db.ReadAsync(query);
    }

    public async Task<TestClient> SignUpAsync(string? username = null, string password = "secret-pw")
    {
        username ??= "p" + Guid.NewGuid().ToString("N")[..10];
        var client = NewClient();
        var email = $"{username.ToLowerInvariant()}@example.com";
        var created = await client.CallAsync("createWithUsernamePassword", ("email", email), ("username", username), ("password", password));
        // Creating the account yields the token; the sign-in below puts the session cookie in the
        // jar. Operations for a player rely on both.
        client.Token = created.Ok().GetProperty("PlayerToken").GetString()!;
        client.Username = username;
        client.Email = email;
        (await client.CallAsync("startSessionWithCreds", ("email", email), ("password", password))).Ok();
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        // The host must stop first, so that it is not using the folder or schema while it is
        // removed.
        await _running.DisposeAsync();
        await _backend.DropAsync();
    }
}

/// <summary>One service per test class and backend; tests make their own players.</summary>
public abstract class ServiceFixture<TBackend> : IAsyncLifetime where TBackend : TestBackend, new()
{
    public TestService Service { get; private set; } = null!;

    /// <summary>
    /// Uses the default test options, so a test that needs other settings starts its own service.
    /// </summary>
    public async Task InitializeAsync() => Service = await TestService.StartAsync(new TBackend());

    public async Task DisposeAsync() => await Service.DisposeAsync();
}

public sealed class SqliteService : ServiceFixture<SqliteBackend>;

public sealed class PostgresService : ServiceFixture<PostgresBackend>;
