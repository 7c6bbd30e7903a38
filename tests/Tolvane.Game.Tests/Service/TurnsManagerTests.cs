/*
 * Drives the turn queue in one headless game while the test scripts each reply: accepted, refused
 * with a code, or unreadable. Tests queue turns through QueueTurn, run frames until a condition
 * holds, then compare what the listener received, what is still pending, what is in preferences
 * and what analytics recorded. Replies are often chosen by the number of requests so far, which
 * relies on the listener recording a request before it asks for the reply. Sending needs frames to
 * run, so a check made straight after queuing or Init sees the queue before any reply is handled.
 */
using System.Text.Json;
using Tolvane.Game.Service.Push;
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Turns;
using Tolvane.Game.Tests.Service.Support;

namespace Tolvane.Game.Tests.Service;

/// <summary>The turn queue against a listener whose replies the test controls.</summary>
public sealed class TurnsManagerTests : ListenerGameTests
{
    /// <summary>
    /// With three dollar signs only triple braces interpolate, so the JSON's own braces stay
    /// literal: pending 7 gives "PendingTurns":7 followed by two closing braces.
    /// </summary>
    private static RawReply Accepted(int pending = 2) =>
        RawReply.Json($$$"""{"error":{"code":0,"message":""},"response":{"PendingTurns":{{{pending}}}}}""");

    private static RawReply Refused(int code) => RawReply.Json($$$"""{"error":{"code":{{{code}}},"message":"no"}}""");

    /// <summary>
    /// Plays a whole turn inside one engine call: NewGame starts the record, the Add calls fill it
    /// and TurnOver queues it. The record gets previousSequence + 1, so the default 0 sends turn 1.
    /// </summary>
    private void QueueTurn(GameInstance game, string gameToken, int previousSequence = 0) => game.Do(() =>
    {
        var turns = TurnsManager.Instance;
        turns.NewGame(gameToken, "tok", previousSequence);
        turns.AddDart(new DartItem { startX = 0.5f, startZ = -24f, endY = 16.5f, endZ = 0.08f, speed = 0.8f });
        turns.AddTurnLog("S20");
        turns.AddScore(481);
        turns.AddDartsThrown(3);
        turns.TurnOver();
    });

    /// <summary>
    /// Reads game tokens in order of arrival. Single also checks that each request carries exactly
    /// one form field, the turn as JSON.
    /// </summary>
    private List<string?> SubmittedGames() =>
        [.. Listener.Requests.Select(r => ServiceJson.Deserialize<GameTurnRequest>(r.Form.Single().Value).request.gameToken)];

    [Fact]
    public void A_new_record_is_numbered_after_the_games_last_turn_and_starts_empty()
    {
        var record = Game.Do(() =>
        {
            TurnsManager.Instance.NewGame("g1", "tok", 4);
            return TurnsManager.Instance.CurrentGame;
        });
        // Comparing the whole text pins field names, order and empty defaults as well as the
        // number, 4 + 1 = 5. A change to the record's shape shows up here.
        Assert.Equal(
            """{"request":{"gameToken":"g1","uid":"tok","score":0,"Darts":[],"UserCompleted":false,"Extra":{"CricketScoreboard":[],"PreviousCricketScoreboard":[],"turn":null},"dartsThrown":0,"sequence_number":5}}""",
            ServiceJson.Serialize(record));
    }

    [Fact]
    public void Turns_are_sent_one_at_a_time_oldest_first_and_pending_while_in_flight()
    {
        using var holdFirst = new ManualResetEventSlim();
        Listener.Reply = request =>
        {
            // Blocks only the first reply, which keeps g1 in flight. The 10 s limit is below
            // RunUntil's 20 s and frees the listener if the test fails before Set.
            if (Listener.Requests.Count == 1)
                holdFirst.Wait(TimeSpan.FromSeconds(10));
            return Accepted(pending: 7);
        };
        QueueTurn(Game, "g1");
        QueueTurn(Game, "g2");

        Game.RunUntil(() => Listener.Requests.Count == 1, "the first turn is sent");
        // Gives the queue 20 frames in which it could wrongly send g2 while g1 is unanswered.
        Game.Host.RunFrames(20);
        Assert.Equal(["g1"], SubmittedGames());
        Assert.True(Game.Do(() => TurnsManager.Instance.IsTurnPending("g1")));

        holdFirst.Set();
        Game.RunUntil(() => Listener.Requests.Count == 2, "the second turn is sent");
        Game.RunUntil(() => TurnsManager.Instance.PendingTurns.Count == 0, "both are accepted");
        Game.Host.RunFrames(2);
        Assert.Equal(["g1", "g2"], SubmittedGames());
        Assert.False(Game.Do(() => TurnsManager.Instance.IsTurnPending("g1") || TurnsManager.Instance.IsTurnPending("g2")));
        // The badge takes its value from PendingTurns in the reply, not from the local queue,
        // which is empty by now.
        Assert.Equal(7, Game.Do(() => PushNotifications.Instance.Badge));
        Assert.Equal("[]", Game.Preferences.GetString(TurnsManager.PendingTurnsKey));
        Assert.Equal(2, AnalyticsResults().Count(r => r == "success"));
    }

    [Fact]
    public void A_refused_turn_stays_queued_is_counted_with_its_code_and_is_retried_with_growing_pauses()
    {
        Listener.Reply = _ => Refused(3001);
        QueueTurn(Game, "g1");
        // Pauses are measured in frames because headless frames run faster than real time, so a
        // wall clock would say nothing about game seconds.
        long Frame() => Game.Host.Engine.Time.FrameCount;
        int Refusals() => AnalyticsResults().Count(r => r == "3001");

        Game.RunUntil(() => Refusals() == 1, "the first refusal is counted");
        // Measured from the moment the refusal is counted, not from the sending, so the reply's
        // travel time is left out. If the refusal is seen at frame 10, the next request may not
        // appear before frame 70.
        var firstRefused = Frame();
        Game.RunUntil(() => Listener.Requests.Count == 2, "the turn is sent again");
        var secondSent = Frame();
        Game.RunUntil(() => Refusals() == 2, "the second refusal is counted");
        var secondRefused = Frame();
        Game.RunUntil(() => Listener.Requests.Count == 3, "the turn is sent a third time");
        var thirdSent = Frame();

        // At 60 frames a second: a pause of 1 s after the first refusal, then 2 s, not a try every frame.
        Assert.True(secondSent - firstRefused >= 60, $"{secondSent - firstRefused} frames");
        Assert.True(thirdSent - secondRefused >= 120, $"{thirdSent - secondRefused} frames");
        Assert.Single(Game.Do(() => TurnsManager.Instance.PendingTurns));
        Assert.DoesNotContain("success", AnalyticsResults());

        // Shows that earlier refusals do not make the queue give up: the same turn goes through
        // once the service accepts it.
        Listener.Reply = _ => Accepted();
        Game.RunUntil(() => TurnsManager.Instance.PendingTurns.Count == 0, "the retried turn is accepted");
    }

    [Fact]
    public void An_expired_session_retries_without_counting_an_error()
    {
        // Only the first request is refused, here with 9000. The single "success" at the end
        // proves that this code, unlike 3001 above, leaves no analytics entry.
        Listener.Reply = _ => Listener.Requests.Count == 1 ? Refused(9000) : Accepted();
        QueueTurn(Game, "g1");

        Game.RunUntil(() => TurnsManager.Instance.PendingTurns.Count == 0, "the turn is accepted on the retry");
        Assert.Equal(["success"], AnalyticsResults());
    }

    [Fact]
    public void A_reply_that_cannot_be_read_keeps_the_turn()
    {
        // The body is HTML in a reply made as JSON, so parsing it fails although a reply did
        // arrive.
        Listener.Reply = _ => Listener.Requests.Count == 1 ? RawReply.Json("<html>gateway</html>") : Accepted();
        QueueTurn(Game, "g1");

        Game.RunUntil(() => Listener.Requests.Count == 1, "the turn is sent");
        // The request is recorded before its reply reaches the game, so a few more frames let the
        // reply be handled before the queue is checked.
        Game.Host.RunFrames(5);
        Assert.Single(Game.Do(() => TurnsManager.Instance.PendingTurns));
        Game.RunUntil(() => TurnsManager.Instance.PendingTurns.Count == 0, "the retried turn is accepted");
    }

    [Fact]
    public void A_queued_turn_is_stored_at_once_and_a_restarted_game_reads_it_back()
    {
        // Refusing everything keeps the turn queued in both games for the whole test.
        Listener.Reply = _ => Refused(1);
        QueueTurn(Game, "g1", previousSequence: 2);
        // Read before any further frame runs, so the turn must have been written by TurnOver
        // itself. Save then puts it where a second game on the same folder can load it.
        var stored = Game.Preferences.GetString(TurnsManager.PendingTurnsKey);
        Game.Preferences.Save();

        using var restarted = new GameInstance(Listener.BaseAddress, Game.DataFolder);
        restarted.Do(() => TurnsManager.Instance.Init());
        var turn = Assert.Single(restarted.Do(() => TurnsManager.Instance.PendingTurns));
        Assert.Equal(("g1", 3, "S20", 481), (turn.request.gameToken, turn.request.sequence_number, turn.request.Extra.turn, turn.request.score));
        // Serialising the loaded queue must give the stored text exactly, which covers the fields
        // not compared one by one above.
        Assert.Equal(stored, ServiceJson.Serialize(restarted.Do(() => TurnsManager.Instance.PendingTurns)));
    }

    [Fact]
    public void The_home_screen_reload_keeps_new_turns_and_never_brings_back_an_accepted_one()
    {
        Listener.Reply = _ => Accepted();
        QueueTurn(Game, "g1");
        Game.RunUntil(() => TurnsManager.Instance.PendingTurns.Count == 0, "g1 is accepted");
        // Builds a stored queue holding g1 with sequence 1, the turn just accepted, and g9 with
        // sequence 6. NewGame without TurnOver only sets CurrentGame, so neither is queued here,
        // and g1 must be kept in a variable before the second call replaces it.
        var staleCopyWithG1 = ServiceJson.Serialize(Game.Do(() =>
        {
            TurnsManager.Instance.NewGame("g1", "tok", 0);
            var g1 = TurnsManager.Instance.CurrentGame;
            TurnsManager.Instance.NewGame("g9", "tok", 5);
            return new List<GameTurnRequest> { g1, TurnsManager.Instance.CurrentGame };
        }));
        Game.Preferences.SetString(TurnsManager.PendingTurnsKey, staleCopyWithG1);
        // From here on replies are refusals, so g9 cannot leave the queue by being accepted.
        Listener.Reply = _ => Refused(1);

        Game.Do(() => TurnsManager.Instance.Init());

        Assert.Equal(["g9"], Game.Do(() => TurnsManager.Instance.PendingTurns.Select(t => t.request.gameToken).ToList()));
    }

    [Fact]
    public void An_unreadable_stored_queue_starts_empty_with_a_warning()
    {
        // JSON cut off in the middle; Init must not throw, but start with no turns and log the
        // warning.
        Game.Preferences.SetString(TurnsManager.PendingTurnsKey, "[{\"request\": ");
        Game.Do(() => TurnsManager.Instance.Init());
        Assert.Empty(Game.Do(() => TurnsManager.Instance.PendingTurns));
        Assert.Contains("the stored turns could not be read", Game.Log.Text);
    }

    /// <summary>
    /// Returns the result of each SubmitTurn event in file order, and an empty list while no
    /// analytics file exists. It also asserts the source field of each event it reads.
    /// </summary>
    private List<string> AnalyticsResults() =>
        [.. Game.AnalyticsText.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "SubmitTurn")
            .Select(e =>
            {
                Assert.Equal("android", e.GetProperty("fields").GetProperty("source").GetString());
                // ToString gives text for a JSON string and a number alike, so "success" and 3001
                // can be compared in the same way.
                return e.GetProperty("fields").GetProperty("result").ToString();
            })];
}
