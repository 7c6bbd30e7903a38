using System.Text.Json;
using Tolvane.Game.Tests.Service.Support;
using Tolvane.Game.Toolkit;
using Tolvane.Game.Toolkit.Reporting;

namespace Tolvane.Game.Tests.Toolkit;

/// <summary>The reporter on the real engine log, posting to a listener that records each report.</summary>
public sealed class ReporterTests : IAsyncLifetime
{
    private readonly RawHttpListener _listener = new();
    private GameInstance _game = null!;
    private Reporter _reporter = null!;

    public Task InitializeAsync()
    {
        _game = new GameInstance(_listener.BaseAddress);
        Start("key-1");
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _listener.DisposeAsync();
    }

    private void Start(string apiKey)
    {
        _game.Do(() => _game.Host.Engine.Resources.Register(PMSettings.ResourcePath, new PMSettings
        {
            Application = new PMSettings.ApplicationSettings { ApiKey = apiKey, Version = "", BundleIdentifier = "tolvane.desktop" },
            Reporter = new PMSettings.ReporterSettings { ServerURL = _listener.BaseAddress + "reporter/reportError" },
        }));
        _reporter = _game.Do(() => PMBinding.Instance!.gameObject.GetComponent<Reporter>() ?? PMBinding.Reporter!);
        _game.Do(() => _reporter.Initialise());
    }

    private List<(JsonDocument Report, string ApiKey)> Posted() =>
        [.. _listener.Requests.Select(r =>
        {
            var form = r.Form.ToDictionary(f => f.Name, f => f.Value);
            return (JsonDocument.Parse(form["report"]), form["ApiKey"]);
        })];

    private void WaitForPosts(int count) => _game.RunUntil(() => _listener.Requests.Count >= count, $"{count} reports arrive");

    [Fact]
    public void An_error_logged_on_another_thread_is_posted_once_per_distinct_trace()
    {
        static void OnWorker(Action log)
        {
            var worker = new Thread(() => log());
            worker.Start();
            worker.Join();
        }

        foreach (var message in new[] { "first", "first again" })
            OnWorker(() => _game.Logger.Error(message));
        OnWorker(() => _game.Logger.Error("second"));
        _game.Logger.Warning("a warning is not an error");
        WaitForPosts(2);
        _game.Host.RunFrames(5);
        Thread.Sleep(100);

        var posted = Posted();
        Assert.Equal(2, posted.Count);
        Assert.All(posted, p => Assert.Equal("key-1", p.ApiKey));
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
            if (e.Message.Details.Error?.Message == "private")
                e.Cancel = true;
            e.Message.Details.User = new ReportIdentifierMessage("token-1") { Email = "p@x.test", Uuid = "player" };
        };
        Assert.False(_game.Do(() => _reporter.Send("private", "A:B () (at a.cs:1)")));
        Assert.True(_game.Do(() => _reporter.Send("public", "A:B () (at a.cs:2)")));
        WaitForPosts(1);

        var user = Assert.Single(Posted()).Report.RootElement.GetProperty("Details").GetProperty("User");
        Assert.Equal(("token-1", "p@x.test", "player"), (user.GetProperty("Identifier").GetString(), user.GetProperty("Email").GetString(), user.GetProperty("Uuid").GetString()));
    }

    [Fact]
    public void Without_an_api_key_nothing_is_posted_and_each_attempt_warns()
    {
        Start("");
        Assert.False(_game.Do(() => _reporter.Send("one", "A:B () (at a.cs:1)")));
        Assert.False(_game.Do(() => _reporter.Send("two", "A:B () (at a.cs:2)")));
        _game.Host.RunFrames(5);
        Thread.Sleep(100);

        Assert.Empty(_listener.Requests);
        Assert.Equal(2, _game.Log.Text.Split('\n').Count(l => l.Contains(Reporter.MissingApiKeyWarning, StringComparison.Ordinal)));
    }

    [Fact]
    public void An_exception_is_reported_with_its_type_and_parsed_trace()
    {
        try
        {
            throw new InvalidOperationException("no dart");
        }
        catch (InvalidOperationException e)
        {
            Assert.True(_game.Do(() => _reporter.Send(e)));
        }
        WaitForPosts(1);
        var error = Assert.Single(Posted()).Report.RootElement.GetProperty("Details").GetProperty("Error");
        Assert.Equal("System.InvalidOperationException", error.GetProperty("ClassName").GetString());
        Assert.Equal("InvalidOperationException: no dart", error.GetProperty("Message").GetString());
        Assert.NotEmpty(error.GetProperty("StackTrace").EnumerateArray());
    }
}
