using System.Collections.Concurrent;
using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine.Tests.Services.Support;

/// <summary>A logger that keeps every line written, for tests that check what was reported.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly StringWriter _console = new();

    public LogCapture() => Logger = new Logger(null, TextWriter.Synchronized(_console), LogLevel.Debug);

    public Logger Logger { get; }

    public string[] Lines => _console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    public void Dispose() => Logger.Dispose();
}
