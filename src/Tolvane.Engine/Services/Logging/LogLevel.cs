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
/// <param name="StackTrace">The caller's stack for errors, the exception's trace for exceptions, empty otherwise.</param>
public sealed record LogEntry(DateTime TimeUtc, LogLevel Level, string Message, string StackTrace);
