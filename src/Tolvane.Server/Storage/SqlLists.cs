namespace Tolvane.Server.Storage;

/// <summary>Parameter lists for "IN (...)". The list is padded to a power of two by repeating its
/// last value, so the query texts, and the statements prepared for them, stay few.</summary>
public static class SqlLists
{
    public static (string Text, (string Name, object? Value)[] Parameters) In(string prefix, IReadOnlyList<long> values)
    {
        if (values.Count == 0) throw new ArgumentException("An IN list needs at least one value", nameof(values));
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)values.Count);
        var parameters = Enumerable.Range(0, size)
            .Select(i => ($"@{prefix}{i}", (object?)values[Math.Min(i, values.Count - 1)])).ToArray();
        return (string.Join(", ", parameters.Select(p => p.Item1)), parameters);
    }
}
