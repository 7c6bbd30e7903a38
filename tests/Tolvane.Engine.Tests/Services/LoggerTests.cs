/*
 * Checks the logger's event, its output and its behaviour under many threads. ErrorLogged is
 * raised for errors and exceptions on the thread that logs them, so listeners here must cope with
 * calls from other threads. Tests write to a silent logger, a StringWriter or a temporary folder,
 * and compare what listeners saw with what was written. Files are read only after the logger has
 * been disposed.
 */
using System.Collections.Concurrent;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Tests.Services.Support;

namespace Tolvane.Engine.Tests.Services;

public sealed class LoggerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Errors_and_exceptions_from_another_thread_raise_the_event_on_that_thread()
    {
        using var log = Logger.Silent();
        // Filled on the worker thread and read on the test thread, hence the concurrent queue. The
        // thread id is taken inside the listener to show where it ran.
        var raised = new ConcurrentQueue<(LogEntry Entry, int Thread)>();
        log.ErrorLogged += e => raised.Enqueue((e, Environment.CurrentManagedThreadId));
        var worker = new Thread(() =>
        {
            log.Info("ignored");
            log.Warning("ignored too");
            log.Error("download failed");
            try
            {
                throw new InvalidOperationException("reply was not JSON");
            }
            catch (InvalidOperationException e)
            {
                log.Exception(e);
            }
        });
        worker.Start();
        // The event is raised during the logging call itself, so once the worker has ended every
        // entry is in the queue.
        worker.Join();

        Assert.Collection(raised,
            r =>
            {
                Assert.Equal((LogLevel.Error, "download failed"), (r.Entry.Level, r.Entry.Message));
                // A lambda's compiled name contains the name of its enclosing method, so the
                // test's name in the trace shows that it leads back to the logging code.
                Assert.Contains(nameof(Errors_and_exceptions_from_another_thread_raise_the_event_on_that_thread), r.Entry.StackTrace);
                Assert.Equal(worker.ManagedThreadId, r.Thread);
            },
            r =>
            {
                Assert.Equal((LogLevel.Exception, "InvalidOperationException: reply was not JSON"), (r.Entry.Level, r.Entry.Message));
                Assert.Contains(nameof(Errors_and_exceptions_from_another_thread_raise_the_event_on_that_thread), r.Entry.StackTrace);
                Assert.Equal(worker.ManagedThreadId, r.Thread);
            });
    }

    [Fact]
    public void Failing_or_logging_listener_neither_recurses_nor_stops_the_others()
    {
        using var console = new StringWriter();
        using var log = new Logger(null, console);
        var seen = new List<string>();
        log.ErrorLogged += e =>
        {
            // Logging inside a listener is written out but does not raise the event again;
            // otherwise this handler would call itself without end.
            log.Error("listener's own error: " + e.Message);
            throw new InvalidOperationException("listener broke");
        };
        log.ErrorLogged += e => seen.Add(e.Message);

        log.Error("first");

        // The second listener ran although the first threw, and it never saw the error logged by
        // the first.
        Assert.Equal(["first"], seen);
        var text = console.ToString();
        Assert.Contains("listener's own error: first", text);
        Assert.Contains("Log listener failed: InvalidOperationException: listener broke", text);
    }

    [Fact]
    public void Messages_from_many_threads_reach_file_and_console_whole_and_filtered_by_level()
    {
        // Opening a logger moves an existing log aside under PreviousFileName, and the last
        // assertion looks for this text there.
        File.WriteAllText(_folder.File(Logger.FileName), "last run\n");
        using var console = new StringWriter();
        var errors = 0;
        // The block disposes the logger before the file is read, so all lines have been written
        // out by then.
        using (var log = new Logger(_folder.Path, TextWriter.Synchronized(console), LogLevel.Info))
        {
            // Several threads raise the event at once, and a plain increment could lose counts.
            log.ErrorLogged += _ => Interlocked.Increment(ref errors);
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 200; i++)
                {
                    // Debug lies below the chosen Info level, so these lines must appear nowhere.
                    log.Debug($"hidden {t}/{i}");
                    if (i % 10 == 0)
                        log.Error($"error {t}/{i}");
                    else
                        log.Info($"message {t}/{i} " + new string('.', 100));
                }
            });
        }

        var lines = File.ReadAllLines(_folder.File(Logger.FileName));
        // Eight loops of 200 messages give 1600 lines. Every tenth is an error, 20 per loop and
        // 160 in all.
        Assert.Equal(1600, lines.Length);
        // The pattern is anchored at both ends, so two messages mixed into one line would not
        // match.
        Assert.All(lines, l => Assert.Matches(@"^\S+Z \[(Info|Error)\] (message \d/\d+ \.{100}|error \d/\d+)$", l));
        Assert.Equal(160, lines.Count(l => l.Contains("[Error]")));
        Assert.Equal(160, errors);
        // Comparing the sequences also requires both outputs to hold the lines in the same order.
        Assert.Equal(lines, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("last run\n", File.ReadAllText(_folder.File(Logger.PreviousFileName)));
    }
}
