/*
 * Plays many simulated matches against the game service at once and prints latencies, counts and
 * machine load. The service is either one already running at --url or a ServiceProcess child that
 * this program starts and removes. Players sign up first, then the metrics are switched on and the
 * pairs play until the stop token fires. A crash run kills and restarts the child halfway, and at
 * the end CheckTurnsAsync compares the turns the simulation saw accepted with those in the
 * database. That check must come before the child is disposed, which deletes the stored data.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tolvane.Server.Storage;
using Tolvane.ServiceLoad;

// Load run against a running service:
//   dotnet run -c Release --project bench/Tolvane.ServiceLoad -- load --url http://127.0.0.1:5080/ [--seconds 20] [--players 64]
// Crash run: starts the service as a child process on SQLite (or --postgres CONNECTION), kills it
// with SIGKILL in the middle of the load, restarts it and checks every accepted turn:
//   dotnet run -c Release --project bench/Tolvane.ServiceLoad -- crash [--seconds 20] [--players 64]
var mode = args.FirstOrDefault() ?? "load";
// Takes the argument after the name; a missing name, or a name with nothing after it, gives the
// fallback.
string Option(string name, string fallback) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault() ?? fallback;
var seconds = int.Parse(Option("--seconds", "20"), CultureInfo.InvariantCulture);
// Integer division rounds down to an even number, because players are matched in pairs: 65 becomes
// 64.
var playerCount = int.Parse(Option("--players", "64"), CultureInfo.InvariantCulture) / 2 * 2;
var postgres = Option("--postgres", "");

ServiceProcess? child = null;
var url = Option("--url", "");
// A crash run needs a process it can kill, so it starts its own even when --url is given.
if (mode == "crash" || url.Length == 0)
{
    child = new ServiceProcess(postgres.Length > 0 ? postgres : null);
    await child.StartAsync();
    url = child.BaseUrl;
}

var metrics = new Metrics();
// All players share this client, so its own cookie handling is off: one cookie jar would mix their
// sessions. Each call passes its player's cookie instead.
using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
{
    BaseAddress = new Uri(url),
    Timeout = TimeSpan.FromSeconds(30),
};
var simulation = new Simulation(new LoadClient(http, metrics)) { RetryAfterStop = mode == "crash" };
// A fresh prefix keeps player names from clashing with those of earlier runs on the same service.
var run = Guid.NewGuid().ToString("N")[..6];
var players = await Task.WhenAll(Enumerable.Range(0, playerCount).Select(i => simulation.SignUpAsync($"load{run}{i}", CancellationToken.None)));

Console.WriteLine($"{mode}: {playerCount} players ({playerCount / 2} matches at a time) for {seconds} s against {url}");
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {LoadAverage()}");
// Switched on only after the sign-ups, which would otherwise count in the figures.
metrics.Enabled = true;
using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
var watch = Stopwatch.StartNew();
// ToList starts all the pairs now; without it the query would stay lazy and nobody would play
// before the wait below. Pair 0 is players 0 and 1, pair 1 is players 2 and 3.
var pairs = Enumerable.Range(0, playerCount / 2).Select(i => simulation.PlayPairAsync(players[2 * i], players[2 * i + 1], stop.Token)).ToList();

if (mode == "crash" && child is not null)
{
    // Half of the run: with 20 seconds, the kill comes after 10.
    await Task.Delay(TimeSpan.FromSeconds(seconds / 2.0));
    var acceptedBefore = simulation.Accepted.Count;
    child.Kill();
    Console.WriteLine($"killed the service with SIGKILL after {watch.Elapsed.TotalSeconds:0.0} s ({acceptedBefore} turns accepted so far)");
    await Task.Delay(500);
    // Uses the same port, data folder and schema as before, so the players' address still holds
    // and the stored turns are there to check.
    await child.StartAsync();
    Console.WriteLine($"restarted it after {watch.Elapsed.TotalSeconds:0.0} s");
}
await Task.WhenAll(pairs);
watch.Stop();
metrics.Enabled = false;
// The rates divide by the time really elapsed, which in a crash run includes the outage.
metrics.Print(watch.Elapsed, Console.Out);
Console.WriteLine($"matches started: {simulation.Games.Count}; turns accepted: {simulation.Accepted.Count}; refusals: {simulation.Refusals}");

Console.WriteLine($"machine: load average {LoadAverage()}");
if (child is not null)
{
    // These files exist only on SQLite, and must be measured before the child's data folder is
    // deleted.
    if (child.Postgres is null)
        Console.WriteLine($"storage: database {FileMegabytes("tolvane.db"):0.0} MB, write-ahead log {FileMegabytes("tolvane.db-wal"):0.0} MB");
    if (mode == "crash") await CheckTurnsAsync(child, simulation);
    await child.DisposeAsync();
}

// Called only where child is not null; a file that doesn't exist counts as 0.
double FileMegabytes(string name) => File.Exists(Path.Combine(child.DataDir, name)) ? new FileInfo(Path.Combine(child.DataDir, name)).Length / 1048576.0 : 0;

static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

// Every accepted turn is stored once, by the player that sent it, and no game holds a turn twice or a gap.
static async Task CheckTurnsAsync(ServiceProcess service, Simulation simulation)
{
    await using var db = Database.Create(service.Postgres, service.DataDir);
    var stored = await db.ReadAsync(s => s.QueryAsync("SELECT g.token, t.seq, t.player FROM turns t JOIN games g ON g.id = t.game_id"));
    // A turn is identified by its game's token and its number within that game; a group with more
    // than one row is a doubled turn.
    var byKey = stored.GroupBy(r => (r.Text("token"), r.Int("seq"))).ToDictionary(g => g.Key, g => g.ToList());
    // Lost means that no row has the turn's key, or that the row found belongs to another player.
    var lost = simulation.Accepted.Count(a => !byKey.TryGetValue(a.Key, out var rows) || rows[0].Int("player") != a.Value);
    var doubled = byKey.Count(k => k.Value.Count > 1);
    var games = await db.ReadAsync(s => s.QueryAsync("SELECT g.token, g.last_seq, (SELECT COUNT(*) FROM turns t WHERE t.game_id = g.id) AS stored FROM games g"));
    // A game's last number must equal its count of stored turns: last_seq 7 with 6 rows means a
    // gap.
    var inconsistent = games.Count(g => g.Long("last_seq") != g.Long("stored"));
    Console.WriteLine($"crash check: {simulation.Accepted.Count} accepted turns, {stored.Count} stored; lost {lost}, doubled {doubled}, games out of step {inconsistent}");
    // Sets the exit code rather than throwing, so the child is still disposed afterwards.
    if (lost + doubled + inconsistent > 0) Environment.ExitCode = 1;
}

/// <summary>The game service as a child process on a free loopback port with its own data folder.</summary>
internal sealed class ServiceProcess : IAsyncDisposable
{
    private Process? _process;
    /// <summary>
    /// Chosen once per object, so BaseUrl stays the same across a restart.
    /// </summary>
    private readonly int _port = FreePort();
    private readonly string? _adminConnection;
    /// <summary>
    /// Letters, digits and an underscore only, so the name can stand unquoted in the SQL that
    /// AdminAsync runs.
    /// </summary>
    private readonly string _schema = "load_" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>On PostgreSQL each run gets a schema of its own, dropped at the end.</summary>
    public ServiceProcess(string? postgres)
    {
        _adminConnection = postgres;
        // The search path sends unqualified table names to this run's schema, for the service and
        // for the turn check alike.
        Postgres = postgres is null ? null : new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = _schema }.ToString();
    }

    /// <summary>
    /// Null means that the service stores its data in SQLite under DataDir.
    /// </summary>
    public string? Postgres { get; }
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "tolvane-load-" + Guid.NewGuid().ToString("N")[..8]);
    public string BaseUrl => $"http://127.0.0.1:{_port}/";

    public async Task StartAsync()
    {
        // _process is null only before the first start; a restart must keep the schema and the
        // turns in it.
        if (_adminConnection is not null && _process is null) await AdminAsync($"CREATE SCHEMA {_schema}");
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "Tolvane.Server.dll"),
                "--urls", $"http://127.0.0.1:{_port}", "--data-dir", DataDir,
                "--Tolvane:PasswordIterations=10000", "--Tolvane:SignInAttemptsPerMinute=1000000", "--Tolvane:LogLevel=Warning",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (Postgres is not null) { info.ArgumentList.Add("--postgres"); info.ArgumentList.Add(Postgres); }
        _process = Process.Start(info)!;
        // The output is read and dropped: left unread, a full pipe would block the service.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("service: " + e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        using var probe = new HttpClient { BaseAddress = new Uri(BaseUrl) };
        // Asks up to 200 times with 50 ms between tries, so the waits alone allow about 10
        // seconds. A refused connection or a status other than 200 means another try.
        for (var i = 0; i < 200; i++)
        {
            try
            {
                if ((await probe.GetAsync("init/")).StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            await Task.Delay(50);
        }
        throw new InvalidOperationException("the service did not start");
    }

    /// <summary>SIGKILL: the process gets no chance to flush or shut down.</summary>
    public void Kill()
    {
        _process?.Kill();
        // Waits until the process is gone, so that a restart doesn't meet the old one still
        // holding the port or the database files.
        _process?.WaitForExit();
    }

    public async ValueTask DisposeAsync()
    {
        // The service must end before its folder and schema are removed; one that was already
        // killed is skipped.
        if (_process is { HasExited: false }) { _process.Kill(); await _process.WaitForExitAsync(); }
        if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
        if (_adminConnection is not null)
        {
            // Closes this process's idle pooled connections before the schema is dropped.
            Npgsql.NpgsqlConnection.ClearAllPools();
            await AdminAsync($"DROP SCHEMA IF EXISTS {_schema} CASCADE");
        }
    }

    private async Task AdminAsync(string sql)
    {
        // Connects with the caller's own connection string, whose search path doesn't name the
        // run's schema, as that may not exist yet.
        await using var connection = new Npgsql.NpgsqlConnection(_adminConnection);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener closes on return, which leaves the
        // port for the service to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
