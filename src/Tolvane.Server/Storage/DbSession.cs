/*
 * Runs parameterised SQL on one connection and hands results back as rows held in memory. The
 * query methods take a command from Command, run it and pass it to ReleaseAsync in a finally
 * block, even after an error. With a cache, calls with the same text share one command object, so
 * calls on a session must be awaited one after another. Rows are copied out before the command is
 * released, so a Row stays usable after its session ends.
 */
using System.Data.Common;

namespace Tolvane.Server.Storage;

/// <summary>One open connection (and transaction, for writes). Every value travels as a parameter.
/// With a command cache, each query text keeps its prepared command on that connection.</summary>
public sealed class DbSession(DbConnection connection, DbTransaction? transaction, CancellationToken ct, Dictionary<string, DbCommand>? commands = null)
{
    // A query's columns never change, so their positions are looked up once per query text.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Dictionary<string, int>> ColumnMaps = new();
    /// <summary>
    /// Counted per cache, and SqliteDatabase keeps one cache for each connection.
    /// </summary>
    private const int MaxPreparedCommands = 256;

    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            return await command.ExecuteNonQueryAsync(ct);
        }
        finally
        {
            await ReleaseAsync(command);
        }
    }

    public async Task<long> ScalarLongAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            var value = await command.ExecuteScalarAsync(ct);
            // No row, a NULL and a stored 0 all come back as 0; a caller that must tell them apart
            // needs QuerySingleAsync.
            return value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            await ReleaseAsync(command);
        }
    }

    public async Task<List<Row>> QueryAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            return await ReadRowsAsync(command, sql);
        }
        finally
        {
            await ReleaseAsync(command);
        }
    }

    /// <summary>
    /// Reads to the end before returning, so the size of the result is bounded only by the SQL, for
    /// instance by a LIMIT.
    /// </summary>
    private async Task<List<Row>> ReadRowsAsync(DbCommand command, string sql)
    {
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<Row>();
        Dictionary<string, int>? columns = null;
        while (await reader.ReadAsync(ct))
        {
            // Built at the first row of a text and then shared by its rows and by later runs.
            // "SELECT id, kind" maps id to 0 and kind to 1, ignoring case. Two columns with the
            // same name make ToDictionary throw, so a join must give them aliases.
            columns ??= ColumnMaps.GetOrAdd(sql, _ => Enumerable.Range(0, reader.FieldCount)
                .ToDictionary(reader.GetName, i => i, StringComparer.OrdinalIgnoreCase));
            var values = new object?[reader.FieldCount];
            for (var i = 0; i < values.Length; i++) values[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(new Row(columns, values));
        }
        return rows;
    }

    /// <summary>
    /// A cached command stays open for the next call with its text; the owner of the cache disposes
    /// it, as PreparedConnection does.
    /// </summary>
    private ValueTask ReleaseAsync(DbCommand command) => commands is null ? command.DisposeAsync() : ValueTask.CompletedTask;

    /// <summary>
    /// Fetches every matching row before taking the first, so a query that may match many should
    /// carry its own LIMIT 1. Gives null when there is none.
    /// </summary>
    public async Task<Row?> QuerySingleAsync(string sql, params (string Name, object? Value)[] parameters) =>
        (await QueryAsync(sql, parameters)).FirstOrDefault();

    private DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        DbCommand command;
        if (commands is null)
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
        }
        else if (!commands.TryGetValue(sql, out command!))
        {
            // Texts that vary with a list's length would pile up; start over past a bound.
            if (commands.Count >= MaxPreparedCommands)
            {
                // With 256 texts held, the next new one empties the cache and becomes its only
                // entry. None of the old commands may still be running at this point.
                foreach (var old in commands.Values) old.Dispose();
                commands.Clear();
            }
            command = connection.CreateCommand();
            command.CommandText = sql;
            commands[sql] = command;
        }
        // A reused command still carries the transaction and parameters of its last run, so both
        // are set anew each time; for a read the transaction becomes null.
        command.Transaction = transaction;
        command.Parameters.Clear();
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expects DBNull for a missing value. Booleans travel as 1 or 0, which
            // Row.Bool turns back, and int widens to long so that both integer types are sent
            // alike.
            p.Value = value switch
            {
                null => DBNull.Value,
                bool b => b ? 1L : 0L,
                int i => (long)i,
                _ => value,
            };
            command.Parameters.Add(p);
        }
        return command;
    }
}

/// <summary>A fetched row, read by column name.</summary>
public sealed class Row(Dictionary<string, int> columns, object?[] values)
{
    /// <summary>
    /// A column that the query did not select throws KeyNotFoundException, whereas a NULL in a
    /// selected column gives null.
    /// </summary>
    public object? this[string column] => values[columns[column]];
    /// <summary>
    /// NULL reads as 0, and so as false in Bool; use the indexer where a missing value matters.
    /// </summary>
    public long Long(string column) => this[column] is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
    public int Int(string column) => (int)Long(column);
    public bool Bool(string column) => Long(column) != 0;
    /// <summary>
    /// Does not convert: a NULL or a value that is not a string, such as a number, gives empty
    /// text.
    /// </summary>
    public string Text(string column) => this[column] as string ?? "";
    public string? TextOrNull(string column) => this[column] as string;
    public byte[] Bytes(string column) => this[column] as byte[] ?? [];
}
