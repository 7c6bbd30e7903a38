namespace Tolvane.Engine.Services.Logging;

/// <summary>Severity of a log message, lowest first.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One message as written to the log.</summary>
/// <param name="StackTrace">The exception's trace when there is one, else the caller's stack for errors, empty otherwise.</param>
/// <param name="Exception">The exception logged with the message, if any.</param>
public sealed record LogEntry(DateTime TimeUtc, LogLevel Level, string Message, string StackTrace, Exception? Exception);
