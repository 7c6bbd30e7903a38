/*
 * Creates and removes the storage behind one test service. TestService calls CreateAsync before it
 * starts the host and DropAsync after it has stopped. An instance remembers the folder or schema
 * it made last, so it must not be shared between services that run at the same time.
 */
using Npgsql;

namespace Tolvane.Server.Tests.Support;

/// <summary>Where a test service keeps its data: a fresh SQLite folder, or a fresh schema of the
/// PostgreSQL server named by TOLVANE_TEST_POSTGRES. Without that variable the PostgreSQL tests fail.</summary>
public abstract class TestBackend
{
    public abstract Task<(string? Postgres, string DataDir)> CreateAsync();
    public abstract Task DropAsync();
}

public sealed class SqliteBackend : TestBackend
{
    private string? _dir;

    public override Task<(string? Postgres, string DataDir)> CreateAsync()
    {
        _dir = Path.Combine(Path.GetTempPath(), "tolvane-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        return Task.FromResult<(string?, string)>((null, _dir));
    }

    /// <summary>
    /// Does nothing when no folder was created or it is already gone.
    /// </summary>
    public override Task DropAsync()
    {
        if (_dir is not null && Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        return Task.CompletedTask;
    }
}

public sealed class PostgresBackend : TestBackend
{
    private string? _admin;
    private string? _schema;

    /// <summary>
    /// The pattern needs a non-empty text, so an unset and an empty variable both throw.
    /// </summary>
    public static string ConnectionString =>
        Environment.GetEnvironmentVariable("TOLVANE_TEST_POSTGRES") is { Length: > 0 } value
            ? value
            : throw new InvalidOperationException("PostgreSQL tests need TOLVANE_TEST_POSTGRES (for example \"Host=127.0.0.1;Username=tolvane;Password=...;Database=postgres\"); ./test.sh sets it.");

    public override async Task<(string? Postgres, string DataDir)> CreateAsync()
    {
        _admin = ConnectionString;
        // A letter, an underscore and hex digits form a valid unquoted identifier; SQL parameters
        // cannot stand for a schema name.
        _schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(_admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {_schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // Unqualified table names then resolve to this schema, so many services can share one
        // database.
        var builder = new NpgsqlConnectionStringBuilder(_admin) { SearchPath = _schema };
        return (builder.ToString(), Path.GetTempPath());
    }

    public override async Task DropAsync()
    {
        if (_admin is null || _schema is null) return;
        // Pools outlive the service and are kept per connection string, so idle connections to
        // this schema would otherwise linger.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(_admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}
