using System.Text.Json;
using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine.Services.Platform;

/// <summary>The engine's analytics service: custom events, each a name with a few fields.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object?> fields);
}

/// <summary>
/// Appends each event as one JSON line to <c>analytics.jsonl</c> in the data folder:
/// <c>{"time": "...Z", "event": name, "fields": {...}}</c>. Safe from any thread; a file that
/// cannot be written costs the events, not the game (logged once).
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly Lock _lock = new();
    private readonly Logger _log;
    private readonly string _path;
    private StreamWriter? _writer;
    private bool _failureLogged;

    public JsonLinesAnalytics(string dataFolder, Logger log)
    {
        _log = log;
        _path = Path.Combine(dataFolder, FileName);
    }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?> fields)
    {
        var line = JsonSerializer.Serialize(new AnalyticsEvent(DateTime.UtcNow, name, fields));
        lock (_lock)
        {
            try
            {
                _writer ??= new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                _writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failureLogged)
                    _log.Warning($"Analytics events cannot be written to {_path}: {e.Message}");
                _failureLogged = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private sealed record AnalyticsEvent(
        [property: System.Text.Json.Serialization.JsonPropertyName("time")] DateTime Time,
        [property: System.Text.Json.Serialization.JsonPropertyName("event")] string Event,
        [property: System.Text.Json.Serialization.JsonPropertyName("fields")] IReadOnlyDictionary<string, object?> Fields);
}
