using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine;

/// <summary>Where an engine's log entries go. Replace <see cref="Engine.Log"/> to capture or forward them.</summary>
public interface ILogSink
{
    /// <summary>May be called from any thread (background transfers log too).</summary>
    void Write(LogLevel level, string message, Exception? exception);
}

/// <summary>Writes entries to standard error, one line each.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Instance = new();

    public void Write(LogLevel level, string message, Exception? exception)
    {
        var line = exception is null ? $"[{level}] {message}" : $"[{level}] {message}\n{exception}";
        Console.Error.WriteLine(line);
    }
}

/// <summary>
/// The game's log entry point; forwards to the log of the engine whose frame is running
/// (<see cref="Engine.Current"/>), or to standard error when no engine is running on this
/// thread. Background work should write to its engine's <see cref="Engine.Log"/> directly.
/// </summary>
public static class Debug
{
    private static ILogSink Sink => Engine.Current?.Log ?? ConsoleLogSink.Instance;

    public static void Log(object? message) => Sink.Write(LogLevel.Info, message?.ToString() ?? "null", null);

    public static void LogWarning(object? message) => Sink.Write(LogLevel.Warning, message?.ToString() ?? "null", null);

    public static void LogError(object? message) => Sink.Write(LogLevel.Error, message?.ToString() ?? "null", null);

    public static void LogException(Exception exception) =>
        Sink.Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", exception);
}
