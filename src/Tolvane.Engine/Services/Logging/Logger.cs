using System.Diagnostics;
using System.Globalization;

namespace Tolvane.Engine.Services.Logging;

/// <summary>
/// The engine's log (set as <see cref="Engine.Log"/>, so <see cref="Debug"/> writes here): every
/// message at or above <see cref="MinimumLevel"/> goes to standard error and to the log file;
/// every error and exception raises <see cref="ErrorLogged"/>. Callable from any thread.
/// </summary>
public sealed class Logger : ILogSink, IDisposable
{
    public const string FileName = "tolvane.log";
    public const string PreviousFileName = "tolvane.previous.log";

    private readonly Lock _writeLock = new();
    private readonly TextWriter? _console;
    private StreamWriter? _file;

    [ThreadStatic]
    private static bool t_raisingError;

    /// <param name="dataFolder">Folder for the log file (the previous run's log is kept beside it); null writes no file.</param>
    /// <param name="console">Where messages are echoed; null for none. The engine passes standard error.</param>
    public Logger(string? dataFolder, TextWriter? console, LogLevel minimumLevel = LogLevel.Info)
    {
        _console = console;
        MinimumLevel = minimumLevel;
        if (dataFolder != null)
            _file = OpenLogFile(dataFolder);
    }

    /// <summary>A logger that writes nowhere but still raises <see cref="ErrorLogged"/>.</summary>
    public static Logger Silent() => new(null, null);

    public LogLevel MinimumLevel { get; set; }

    /// <summary>
    /// Raised for every error and exception, on the thread that logged it, whatever
    /// <see cref="MinimumLevel"/> says. An error logged by a handler is written but not raised again.
    /// </summary>
    public event Action<LogEntry>? ErrorLogged;

    public void Debug(string message) => Write(LogLevel.Debug, message, null);

    public void Info(string message) => Write(LogLevel.Info, message, null);

    public void Warning(string message) => Write(LogLevel.Warning, message, null);

    public void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>Logs an exception as "Type: message" with its trace.</summary>
    public void Exception(Exception exception) =>
        Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", exception);

    /// <summary>Writes one message; an error without an exception carries the caller's stack.</summary>
    public void Write(LogLevel level, string message, Exception? exception)
    {
        var stackTrace = exception != null ? exception.StackTrace ?? ""
            : level >= LogLevel.Error ? new StackTrace(1, true).ToString()
            : "";
        var entry = new LogEntry(DateTime.UtcNow, level, message, stackTrace, exception);
        if (level >= MinimumLevel)
            WriteOut(entry);
        if (level >= LogLevel.Error)
            RaiseError(entry);
    }

    public void Dispose()
    {
        lock (_writeLock)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void WriteOut(LogEntry entry)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{entry.TimeUtc:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} [{entry.Level}] {entry.Message}");
        var withTrace = entry.Exception != null ? line + Environment.NewLine + entry.Exception : line;
        lock (_writeLock)
        {
            try
            {
                _console?.WriteLine(withTrace);
                _file?.WriteLine(withTrace);
            }
            catch (IOException)
            {
                // A full disk or a closed stderr must not take the game down with it.
            }
        }
    }

    private void RaiseError(LogEntry entry)
    {
        if (t_raisingError)
            return;
        t_raisingError = true;
        try
        {
            foreach (var handler in ErrorLogged?.GetInvocationList() ?? [])
            {
                try
                {
                    ((Action<LogEntry>)handler)(entry);
                }
                catch (Exception e)
                {
                    WriteOut(new LogEntry(DateTime.UtcNow, LogLevel.Exception,
                        $"Log listener failed: {e.GetType().Name}: {e.Message}", e.StackTrace ?? "", e));
                }
            }
        }
        finally
        {
            t_raisingError = false;
        }
    }

    private StreamWriter? OpenLogFile(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            var path = Path.Combine(dataFolder, FileName);
            if (File.Exists(path))
                File.Move(path, Path.Combine(dataFolder, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console?.WriteLine($"[Warning] Log file in {dataFolder} could not be opened: {e.Message}");
            return null;
        }
    }
}
