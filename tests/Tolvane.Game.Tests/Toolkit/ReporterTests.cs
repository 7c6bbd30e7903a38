/*
 * Every test begins with a reporter set up by InitializeAsync with the key "key-1" and posting to
 * the listener. A test then logs an error or calls Send, waits with WaitForPosts and reads the
 * arrived forms through Posted. Send's return value tells at once whether a report was accepted,
 * while the post itself arrives later. Tests that expect fewer posts than attempts therefore run
 * extra frames or use differing traces, so that a missing post has one explanation.
 */
using System.Text.Json;
using Tolvane.Game.Tests.Service.Support;
using Tolvane.Game.Toolkit;
using Tolvane.Game.Toolkit.Reporting;

namespace Tolvane.Game.Tests.Toolkit;

/// <summary>The reporter on the real engine log, posting to a listener that records each report.</summary>
public sealed class ReporterTests : ListenerGameTests
{
    private Reporter _reporter = null!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // Comes after the base set-up because Start uses both Game and Listener.
        Start("key-1");
    }

    /// <summary>
    /// Can be called again on a running game: it registers new settings under the same path, and
    /// Initialise makes the reporter take them up. The test without a key relies on this to replace
    /// "key-1" by an empty one.
    /// </summary>
    private void Start(string apiKey)
    {
        Game.Do(() => Game.Host.Engine.Resources.Register(PMSettings.ResourcePath, new PMSettings
        {
            Application = new PMSettings.ApplicationSettings { ApiKey = apiKey, Version = "", BundleIdentifier = "tolvane.desktop" },
            Reporter = new PMSettings.ReporterSettings { ServerURL = Listener.BaseAddress + "reporter/reportError" },
        }));
        // The left side reads Instance first, so a binding exists by the time PMBinding.Reporter
        // is consulted as the fallback.
        _reporter = Game.Do(() => PMBinding.Instance!.gameObject.GetComponent<Reporter>() ?? PMBinding.Reporter!);
        Game.Do(() => _reporter.Initialise());
    }

    /// <summary>
    /// A form that lacks "report" or "ApiKey", or repeats a field name, throws here and fails the
    /// test.
    /// </summary>
    private List<(JsonDocument Report, string ApiKey)> Posted() =>
        [.. Listener.Requests.Select(r =>
        {
            var form = r.Form.ToDictionary(f => f.Name, f => f.Value);
            return (JsonDocument.Parse(form["report"]), form["ApiKey"]);
        })];

    private void WaitForPosts(int count) => Game.RunUntil(() => Listener.Requests.Count >= count, $"{count} reports arrive");

    [Fact]
    public void An_error_logged_on_another_thread_is_posted_once_per_distinct_trace()
    {
        static void OnWorker(Action log)
        {
            // Join finishes each log call before the next begins, so "first" is certain to precede
            // "first again" and is the one that gets posted.
            var worker = new Thread(() => log());
            worker.Start();
            worker.Join();
        }

        // Both messages are logged through the same lambda and so share a trace, while "second"
        // comes from another line. Three errors thus make two posts, which shows that repeats are
        // told by trace and not by text.
        foreach (var message in new[] { "first", "first again" })
            OnWorker(() => Game.Logger.Error(message));
        OnWorker(() => Game.Logger.Error("second"));
        Game.Logger.Warning("a warning is not an error");
        WaitForPosts(2);
        // Leaves time for an unwanted third post, from the repeat or the warning, before counting.
        Game.Host.RunFrames(5);
        Thread.Sleep(100);

        var posted = Posted();
        Assert.Equal(2, posted.Count);
        Assert.All(posted, p => Assert.Equal("key-1", p.ApiKey));
        // Sorted, so the check does not depend on the order of arrival.
        var messages = posted.Select(p => p.Report.RootElement.GetProperty("Details").GetProperty("Error").GetProperty("Message").GetString()).Order();
        Assert.Equal(["first", "second"], messages);
        var details = posted[0].Report.RootElement.GetProperty("Details");
        Assert.Equal("Not supplied", details.GetProperty("Version").GetString());
        Assert.Equal("tolvane.desktop", details.GetProperty("BundleIdentifier").GetString());
        var frames = details.GetProperty("Error").GetProperty("StackTrace").EnumerateArray();
        Assert.Contains(frames, f => f.GetProperty("FileName").GetString()?.EndsWith("ReporterTests.cs") == true && f.GetProperty("LineNumber").GetInt32() > 0);
    }

    [Fact]
    public void A_sending_listener_adds_the_player_or_cancels_the_report()
    {
        _reporter.SendingMessage += (_, e) =>
        {
            // The handler runs before posting and sees the finished message; setting Cancel makes
            // Send return false.
            if (e.Message.Details.Error?.Message == "private")
                e.Cancel = true;
            e.Message.Details.User = new ReportIdentifierMessage("token-1") { Email = "p@x.test", Uuid = "player" };
        };
        // The traces differ in their line number, 1 and 2, so the second report cannot be dropped
        // as a repeat of the first.
        Assert.False(Game.Do(() => _reporter.Send("private", "A:B () (at a.cs:1)")));
        Assert.True(Game.Do(() => _reporter.Send("public", "A:B () (at a.cs:2)")));
        WaitForPosts(1);

        var user = Assert.Single(Posted()).Report.RootElement.GetProperty("Details").GetProperty("User");
        Assert.Equal(("token-1", "p@x.test", "player"), (user.GetProperty("Identifier").GetString(), user.GetProperty("Email").GetString(), user.GetProperty("Uuid").GetString()));
    }

    [Fact]
    public void Without_an_api_key_nothing_is_posted_and_each_attempt_warns()
    {
        Start("");
        // Distinct traces again: each attempt has to reach the key check and warn, which the count
        // of 2 below confirms.
        Assert.False(Game.Do(() => _reporter.Send("one", "A:B () (at a.cs:1)")));
        Assert.False(Game.Do(() => _reporter.Send("two", "A:B () (at a.cs:2)")));
        Game.Host.RunFrames(5);
        Thread.Sleep(100);

        Assert.Empty(Listener.Requests);
        Assert.Equal(2, Game.Log.Text.Split('\n').Count(l => l.Contains(Reporter.MissingApiKeyWarning, StringComparison.Ordinal)));
    }

    [Fact]
    public void An_exception_is_reported_with_its_type_and_parsed_trace()
    {
        try
        {
            // Really thrown, since an exception that is merely constructed has no stack trace to
            // parse.
            throw new InvalidOperationException("no dart");
        }
        catch (InvalidOperationException e)
        {
            Assert.True(Game.Do(() => _reporter.Send(e)));
        }
        WaitForPosts(1);
        var error = Assert.Single(Posted()).Report.RootElement.GetProperty("Details").GetProperty("Error");
        Assert.Equal("System.InvalidOperationException", error.GetProperty("ClassName").GetString());
        Assert.Equal("InvalidOperationException: no dart", error.GetProperty("Message").GetString());
        Assert.NotEmpty(error.GetProperty("StackTrace").EnumerateArray());
    }
}
