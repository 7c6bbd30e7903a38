/*
 * Plays a 501 match and a cricket match turn by turn through two signed-up clients and compares
 * the service's answers with a model kept in the test. Each turn is submitted as a record, applied
 * to Expected, and then checked in both players' games lists by CheckBothSides and AssertView.
 * Player 0 is the creator and player 1 the invitee in all arrays and indexes. The order matters:
 * the model must be updated after the submission and before the lists are read. The winning turn
 * is checked separately, because the match then leaves the winner's running games while the loser
 * still has it to replay.
 */
using System.Text.Json;
using Tolvane.Server.Api;
using Tolvane.Server.Tests.Support;

namespace Tolvane.Server.Tests;

public sealed class SqliteGameLifecycleTests(SqliteService fixture) : GameLifecycleTests(fixture.Service), IClassFixture<SqliteService>;

public sealed class PostgresGameLifecycleTests(PostgresService fixture) : GameLifecycleTests(fixture.Service), IClassFixture<PostgresService>;

/// <summary>Whole remote matches between two accounts, checking what each side's games list
/// gives the match start after every turn.</summary>
public abstract class GameLifecycleTests(TestService service)
{
    /// <summary>What the service should report after each turn.</summary>
    private sealed class Expected(int start)
    {
        /// <summary>
        /// Number of turns applied so far, which is also the last sequence number; 0 means the
        /// creator has not thrown yet.
        /// </summary>
        public int Seq;
        public int ToThrow;
        public readonly int[] Score = [start, start];
        /// <summary>
        /// Each player's score before their own latest turn; it equals the start score until they
        /// have thrown.
        /// </summary>
        public readonly int[] Prethrow = [start, start];
        /// <summary>
        /// Darts thrown over the whole match, not per turn.
        /// </summary>
        public readonly int[] Thrown = [0, 0];
        public readonly List<DartItem>?[] LastDarts = [null, null];
        public List<PlayerCricketScore> After = [];
        public List<PlayerCricketScore> Before = [];
        public bool Accepted;

        /// <summary>
        /// Moves the model on by one submitted turn. The old score has to be saved in Prethrow
        /// before it is overwritten.
        /// </summary>
        public void Apply(int player, int score, List<DartItem> darts, int dartsThrown, List<PlayerCricketScore>? boards, bool completed)
        {
            Seq++;
            Prethrow[player] = Score[player];
            Score[player] = score;
            // The winning record carries dartsThrown 0, so the total before it is kept. In the 501
            // match player 0 has 12 after turn 7, and turn 9 leaves it at 12.
            if (!completed) Thrown[player] = dartsThrown;
            LastDarts[player] = darts.Count > 0 ? darts : null;
            // The right side is evaluated first, so the old After becomes Before and the new
            // boards become After. A turn without boards makes both the same; in a 501 match both
            // stay empty.
            if (boards is { Count: > 0 }) (Before, After) = (After, boards);
            else Before = After;
            ToThrow = 1 - player;
            // A turn by the invitee counts as acceptance, even if acceptGame was not called.
            if (player == 1) Accepted = true;
        }
    }

    /// <summary>
    /// Checks one game as player "me" sees it. The fields mix two viewpoints: prethrowScore and the
    /// darts of the last turn belong to the opponent, so that their throw can be replayed, while
    /// dartsThrown is the viewer's own total.
    /// </summary>
    private static void AssertView(JsonElement game, GamesView view, Expected e, int me, TestClient opponent, string type)
    {
        var them = 1 - me;
        Assert.Equal(me, game.GetProperty("player").GetInt32());
        Assert.Equal(type, game.GetProperty("gameType").GetString());
        Assert.Equal(e.Seq, game.GetProperty("sequence_number").GetInt32());
        Assert.Equal(e.Score[0], game.GetProperty("playerOneScore").GetInt32());
        Assert.Equal(e.Score[1], game.GetProperty("playerTwoScore").GetInt32());
        Assert.Equal(e.Prethrow[them], game.GetProperty("prethrowScore").GetInt32());
        Assert.Equal(e.Thrown[me], game.GetProperty("dartsThrown").GetInt32());
        Assert.Equal(e.Accepted, game.GetProperty("gameAccepted").GetBoolean());
        Assert.Equal(e.Seq == 0, game.GetProperty("firstTurn").GetBoolean());
        // Lists compare as JSON text, so equal contents match although the objects differ, and a
        // missing turn matches as "null".
        Assert.Equal(Json(e.LastDarts[them]), Json(Turns.TurnOf(game)));
        var extra = Turns.Extra(game);
        Assert.Equal(Json(e.After), Json(extra.CricketScoreboard));
        Assert.Equal(Json(e.Before), Json(extra.PreviousCricketScoreboard));
        Assert.Equal(opponent.Username, view.Profile(game.GetProperty("user_id").GetInt64()).GetProperty("username").GetString());
    }

    private static string Json(object? value) => JsonSerializer.Serialize(value);

    /// <summary>Both sides' lists: the game is in the thrower's "your_turn" and the other's "their_turn"
    /// (the invited player sees nothing before the creator's first turn).</summary>
    private static async Task CheckBothSides(TestClient[] players, string token, Expected e, string type)
    {
        for (var me = 0; me < 2; me++)
        {
            var view = await players[me].GamesAsync();
            var section = e.ToThrow == me ? "your_turn" : "their_turn";
            var other = section == "your_turn" ? "their_turn" : "your_turn";
            Assert.Null(view.Find(other, token));
            Assert.Null(view.Find("recent_players", token));
            // Before the first turn the invitee must find the game in none of the three sections,
            // so there is no view to compare.
            if (me == 1 && e.Seq == 0)
            {
                Assert.Null(view.Find(section, token));
                continue;
            }
            AssertView(view.Find(section, token) ?? throw new Xunit.Sdk.XunitException($"player {me}: game not in {section} after turn {e.Seq}"),
                view, e, me, players[1 - me], type);
        }
    }

    [Fact]
    public async Task A501MatchIsPlayedToTheEndWithTheRightViewAfterEveryTurn()
    {
        using var creator = await service.SignUpAsync();
        using var invitee = await service.SignUpAsync();
        TestClient[] players = [creator, invitee];
        var token = await creator.CreateGameAsync(invitee, "501");
        var e = new Expected(501);
        await CheckBothSides(players, token, e, "501");

        // Player 0 scores 100 a turn and checks out 101 with the ninth turn; player 1 scores 45 a turn.
        for (var turn = 1; turn <= 9; turn++)
        {
            var thrower = (turn - 1) % 2;
            var darts = Turns.Darts(turn);
            var winning = turn == 9;
            // Player 0 goes 501, 401, 301, 201, 101 and then 0; player 1 ends at 321 after four
            // turns of 45.
            var score = thrower == 0 ? (winning ? 0 : e.Score[0] - 100) : e.Score[1] - 45;
            var dartsThrown = winning ? 0 : e.Thrown[thrower] + 3;
            // Accepting waits until turn 2, so the check after turn 1 still sees an open
            // invitation with gameAccepted false.
            if (turn == 2)
                Assert.True((await invitee.CallAsPlayerAsync("acceptGame", ("guid", token), ("accept", "1"))).Ok().GetProperty("Accepted").GetBoolean());
            var reply = await players[thrower].SubmitAsync(Turns.Record(token, players[thrower].Token, turn, score, darts, dartsThrown, completed: winning, log: $"turn {turn}"));
            Assert.Equal(0, reply.Ok().GetProperty("PendingTurns").GetInt32());
            e.Apply(thrower, score, darts, dartsThrown, null, winning);
            // Skipped after the winning turn: the winner's list then has the game under
            // recent_players, where CheckBothSides demands that it is absent.
            if (!winning) await CheckBothSides(players, token, e, "501");
        }

        // The winner is done; the loser's list still holds the game with the winning darts to replay.
        var winnerView = await creator.GamesAsync();
        Assert.Null(winnerView.Find("your_turn", token));
        Assert.NotNull(winnerView.Find("recent_players", token));
        var loserView = await invitee.GamesAsync();
        var finishing = loserView.Find("your_turn", token) ?? throw new Xunit.Sdk.XunitException("the loser must replay the winning turn");
        AssertView(finishing, loserView, e, 1, creator, "501");
        Assert.Equal(101, finishing.GetProperty("prethrowScore").GetInt32());
        Assert.Equal(0, finishing.GetProperty("playerOneScore").GetInt32());

        // The loser's device replays it and sends the closing record, with no darts.
        (await invitee.SubmitAsync(Turns.Record(token, invitee.Token, 10, e.Score[1], [], 0, completed: true))).Ok();
        (await invitee.SubmitAsync(Turns.Record(token, invitee.Token, 11, e.Score[1], Turns.Darts(11), 15))).Refused(ServiceCodes.GameOver);
        // The counts on the opponent's profile are seen from the viewer's side: the creator, who
        // won, reads gamesWon 1 on the invitee's profile, and the invitee reads opponentWins 1 on
        // the creator's.
        foreach (var (player, opponent, won, lost) in new[] { (creator, invitee, 1, 0), (invitee, creator, 0, 1) })
        {
            var view = await player.GamesAsync();
            Assert.Empty(view.YourTurn);
            Assert.Empty(view.TheirTurn);
            var recent = Assert.Single(view.Recent);
            Assert.Equal(creator.Username, recent.GetProperty("gameWinner").GetString());
            Assert.Equal("", recent.GetProperty("forfeitPlayer").GetString());
            var profile = view.Profile(recent.GetProperty("user_id").GetInt64());
            Assert.Equal(opponent.Username, profile.GetProperty("username").GetString());
            Assert.Equal(won, profile.GetProperty("gamesWon").GetInt32());
            Assert.Equal(lost, profile.GetProperty("opponentWins").GetInt32());
        }
        var stored = await service.QueryAsync(s => s.ScalarLongAsync(
            "SELECT COUNT(*) FROM turns t JOIN games g ON g.id = t.game_id WHERE g.token = @t", ("@t", token)));
        // Nine throwing turns plus the closing record; the refused eleventh leaves no row.
        Assert.Equal(10, stored);
    }

    [Fact]
    public async Task ACricketMatchCarriesTheBoardsAfterAndBeforeTheOpponentsLastTurn()
    {
        using var creator = await service.SignUpAsync();
        using var invitee = await service.SignUpAsync();
        TestClient[] players = [creator, invitee];
        var token = await creator.CreateGameAsync(invitee, "cricket");
        var e = new Expected(0);
        int[][] marks = [new int[7], new int[7]];
        var points = new[] { 0, 0 };

        // Player 1 closes everything and wins with the sixth turn; player 0 then sends the closing record.
        for (var turn = 1; turn <= 6; turn++)
        {
            var thrower = (turn - 1) % 2;
            if (turn == 2) (await invitee.CallAsPlayerAsync("acceptGame", ("guid", token), ("accept", "1"))).Ok();
            for (var i = 0; i < 7; i++)
                if (thrower == 1 || i == turn % 7) marks[thrower][i] = Math.Min(3, marks[thrower][i] + (thrower == 1 ? 1 : 2));
            points[thrower] += thrower == 1 ? 20 : 0;
            var winning = turn == 6;
            // The marks are copied because the arrays keep changing, while the model still needs
            // the earlier boards as Before.
            var boards = Turns.Boards([.. marks[0]], [.. marks[1]]);
            var darts = Turns.Darts(turn);
            var dartsThrown = winning ? 0 : e.Thrown[thrower] + 3;
            (await players[thrower].SubmitAsync(Turns.Record(token, players[thrower].Token, turn, points[thrower], darts, dartsThrown, winning, boards, $"T20 x{turn}"))).Ok();
            e.Apply(thrower, points[thrower], darts, dartsThrown, boards, winning);
            if (!winning) await CheckBothSides(players, token, e, "cricket");

            // This also runs after the winning turn, since the loser still finds the game under
            // your_turn until the closing record is sent.
            var extra = Turns.Extra((await players[1 - thrower].GamesAsync()).Find("your_turn", token)!.Value);
            Assert.Equal($"T20 x{turn}", extra.Turn);
        }

        var loserView = await creator.GamesAsync();
        var finishing = loserView.Find("your_turn", token)!.Value;
        AssertView(finishing, loserView, e, 0, invitee, "cricket");
        (await creator.SubmitAsync(Turns.Record(token, creator.Token, 7, points[0], [], 0, completed: true))).Ok();
        Assert.Equal(invitee.Username, Assert.Single((await creator.GamesAsync()).Recent).GetProperty("gameWinner").GetString());
        Assert.Equal(invitee.Username, Assert.Single((await invitee.GamesAsync()).Recent).GetProperty("gameWinner").GetString());
    }
}
