using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tolvane.Server.Storage;

/// <summary>The one data layer of the service: SQLite (embedded) or PostgreSQL behind the same
/// parameterised SQL. Writes run in one transaction each.</summary>
public abstract class Database : IAsyncDisposable
{
    /// <summary>Appended to a SELECT that must lock its rows until the transaction ends.</summary>
    public abstract string LockRows { get; }
    public abstract string IdColumn { get; }
    public abstract string BlobType { get; }
    public abstract bool IsUniqueViolation(Exception error);

    public abstract Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken ct = default);
    public abstract Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken ct = default);

    public Task WriteAsync(Func<DbSession, Task> work, CancellationToken ct = default) =>
        WriteAsync<bool>(async s => { await work(s); return true; }, ct);

    public static Database Create(string? postgresConnectionString, string dataDir) =>
        string.IsNullOrWhiteSpace(postgresConnectionString)
            ? new SqliteDatabase(Path.Combine(dataDir, "tolvane.db"))
            : new PostgresDatabase(postgresConnectionString);

    public abstract ValueTask DisposeAsync();
}

/// <summary>SQLite in write-ahead-log mode: readers work side by side on pooled connections; writers
/// take turns on one connection behind an in-process gate, so they queue instead of spinning on the
/// file lock. Every connection keeps its statements prepared.</summary>
public sealed class SqliteDatabase : Database
{
    private const int MaxIdleReaders = 32;
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly ConcurrentBag<PreparedConnection> _readers = [];
    private PreparedConnection? _writer;
    private readonly Timer _checkpoints;
    private readonly string _logFile;
    private int _writesSinceCheckpoint;
    private int _checkpointing;

    public SqliteDatabase(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        _logFile = Path.GetFullPath(file) + "-wal";
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open();
        using var wal = connection.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode=WAL";
        wal.ExecuteNonQuery();
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointInterval, CheckpointInterval);
    }

    /// <summary>The log is copied into the database file off the write path, so a writer never waits
    /// for that copy and its flush. Readers that never pause would keep the log from starting over;
    /// past a size, a truncating restart waits (briefly, between two writes) until they read from the file.</summary>
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(500);
    private const long RestartLogBytes = 32 * 1024 * 1024;

    private void Checkpoint()
    {
        // One pass at a time, and only after writes.
        if (Interlocked.Exchange(ref _checkpointing, 1) == 1) return;
        if (Interlocked.Exchange(ref _writesSinceCheckpoint, 0) == 0)
        {
            Volatile.Write(ref _checkpointing, 0);
            return;
        }
        try
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            command.ExecuteNonQuery();
            if (!File.Exists(_logFile) || new FileInfo(_logFile).Length < RestartLogBytes) return;
            _writeGate.Wait();
            try
            {
                command.CommandText = "PRAGMA busy_timeout=250; PRAGMA wal_checkpoint(TRUNCATE)";
                command.ExecuteNonQuery();
            }
            finally
            {
                _writeGate.Release();
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or ObjectDisposedException)
        {
            // Busy or closing: the next pass tries again.
            Interlocked.Increment(ref _writesSinceCheckpoint);
        }
        finally
        {
            Volatile.Write(ref _checkpointing, 0);
        }
    }

    public override string LockRows => "";
    public override string IdColumn => "INTEGER PRIMARY KEY";
    public override string BlobType => "BLOB";

    // SQLITE_CONSTRAINT_PRIMARYKEY and SQLITE_CONSTRAINT_UNIQUE; other constraints are faults.
    public override bool IsUniqueViolation(Exception error) =>
        error is SqliteException { SqliteExtendedErrorCode: 1555 or 2067 };

    public override async Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken ct = default)
    {
        var reader = _readers.TryTake(out var idle) ? idle : new PreparedConnection(Open());
        try
        {
            var result = await work(reader.Session(null, ct));
            Return(reader);
            return result;
        }
        catch (SqliteException)
        {
            reader.Dispose();
            throw;
        }
        catch
        {
            Return(reader);
            throw;
        }
    }

    public override async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken ct = default)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            _writer ??= new PreparedConnection(Open(automaticCheckpoints: false));
            // Microsoft.Data.Sqlite begins IMMEDIATE unless asked for a deferred transaction.
            using var transaction = _writer.Connection.BeginTransaction();
            var result = await work(_writer.Session(transaction, ct));
            transaction.Commit();
            Interlocked.Increment(ref _writesSinceCheckpoint);
            return result;
        }
        catch (SqliteException e) when (!IsUniqueViolation(e))
        {
            // Start the next write on a fresh connection.
            _writer?.Dispose();
            _writer = null;
            throw;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await _checkpoints.DisposeAsync();
        _writer?.Dispose();
        while (_readers.TryTake(out var reader)) reader.Dispose();
        SqliteConnection.ClearAllPools();
    }

    private void Return(PreparedConnection reader)
    {
        if (_readers.Count < MaxIdleReaders) _readers.Add(reader);
        else reader.Dispose();
    }

    private SqliteConnection Open(bool automaticCheckpoints = true)
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // NORMAL with the write-ahead log (set once, it stays on the file) still survives a killed process.
        pragma.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000;"
                             + (automaticCheckpoints ? "" : " PRAGMA wal_autocheckpoint=0;");
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>A connection with its prepared commands, used by one caller at a time.</summary>
    private sealed class PreparedConnection(SqliteConnection connection) : IDisposable
    {
        private readonly Dictionary<string, DbCommand> _commands = [];

        public SqliteConnection Connection { get; } = connection;

        public DbSession Session(DbTransaction? transaction, CancellationToken ct) => new(Connection, transaction, ct, _commands);

        public void Dispose()
        {
            foreach (var command in _commands.Values) command.Dispose();
            Connection.Dispose();
        }
    }
}

/// <summary>PostgreSQL: pooled connections, statements prepared automatically once used often.</summary>
public sealed class PostgresDatabase(string connectionString) : Database
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(
        new NpgsqlConnectionStringBuilder(connectionString) { MaxAutoPrepare = 64, AutoPrepareMinUsages = 2 }.ToString());

    public override string LockRows => " FOR UPDATE";
    public override string IdColumn => "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY";
    public override string BlobType => "BYTEA";

    public override bool IsUniqueViolation(Exception error) =>
        error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override async Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken ct = default)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        return await work(new DbSession(connection, null, ct));
    }

    public override async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken ct = default)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var result = await work(new DbSession(connection, transaction, ct));
        await transaction.CommitAsync(ct);
        return result;
    }

    public override async ValueTask DisposeAsync() => await _source.DisposeAsync();
}
