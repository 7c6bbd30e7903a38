using System.Data.Common;

namespace Tolvane.Server.Storage;

/// <summary>One open connection (and transaction, for writes). Every value travels as a parameter.</summary>
public sealed class DbSession(DbConnection connection, DbTransaction? transaction, CancellationToken ct)
{
    public CancellationToken Cancellation => ct;

    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    public async Task<long> ScalarLongAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        var value = await command.ExecuteScalarAsync(ct);
        return value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<List<Row>> QueryAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<Row>();
        Dictionary<string, int>? columns = null;
        while (await reader.ReadAsync(ct))
        {
            if (columns is null)
            {
                columns = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
                for (var i = 0; i < reader.FieldCount; i++) columns[reader.GetName(i)] = i;
            }
            var values = new object?[reader.FieldCount];
            for (var i = 0; i < values.Length; i++) values[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(new Row(columns, values));
        }
        return rows;
    }

    public async Task<Row?> QuerySingleAsync(string sql, params (string Name, object? Value)[] parameters) =>
        (await QueryAsync(sql, parameters)).FirstOrDefault();

    private DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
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
    public object? this[string column] => values[columns[column]];
    public long Long(string column) => this[column] is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
    public int Int(string column) => (int)Long(column);
    public bool Bool(string column) => Long(column) != 0;
    public string Text(string column) => this[column] as string ?? "";
    public string? TextOrNull(string column) => this[column] as string;
    public byte[] Bytes(string column) => this[column] as byte[] ?? [];
}
