/*
 * Runs two-player games that are played turn by turn over separate requests. An operation checks
 * the session, then makes its changes in one WriteAsync; for an existing game, LockGameAsync
 * fetches the row there before any rule is tested. A game stays Open until it is declined,
 * forfeited or completed. A win with darts passes through Finishing, which leaves room for the
 * opponent's closing record, and then becomes Finished. Players are indexed 0 and 1, and the index
 * selects columns such as score0 or score1. Push messages are queued through the same session as
 * the change.
 */
using System.Text.Json;
using Tolvane.Server.Accounts;
using Tolvane.Server.Api;
using Tolvane.Server.Profiles;
using Tolvane.Server.Push;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Games;

/// <summary>The remote game lifecycle: invitation, acceptance, turns, nudges, forfeits and the end of a match.</summary>
public static class GameOperations
{
    /// <summary>
    /// Stores the invitation but queues no push. The invited player is told when the creator's
    /// first turn arrives, in ApplyTurnAsync.
    /// </summary>
    public static async Task<object?> CreateGameAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var type = op.Form.Text("type");
        var start = GameTypes.StartScore(type);
        var opponent = await SocialOperations.FindByUsernameAsync(op, op.Form.Text("username"))
            ?? throw new ServiceException(ServiceCodes.UnknownUser, "There is no player with this username");
        if (opponent.Long("id") == user.Long("id"))
            throw new ServiceException(ServiceCodes.NotYourself, "You cannot invite yourself to a game. Please choose another user");
        var token = Tokens.NewIdentifier();
        var now = op.Now;
        await op.Db.WriteAsync(async s =>
        {
            await s.ExecuteAsync(
                """
                INSERT INTO games (token, game_type, player0_id, player1_id, status, score0, score1, prethrow0, prethrow1, created, updated)
                VALUES (@t, @type, @p0, @p1, @status, @s, @s, @s, @s, @now, @now)
                """,
                ("@t", token), ("@type", type), ("@p0", user.Long("id")), ("@p1", opponent.Long("id")),
                ("@status", GameStatus.Open), ("@s", start), ("@now", now));
            await s.ExecuteAsync("UPDATE users SET last_active = @now WHERE id = @u", ("@now", now), ("@u", user.Long("id")));
        }, op.Aborted);
        return new CreateGameDetail(token);
    }

    /// <summary>"accept" is "1" or "0"; only the invited player answers, and only while the game is open.</summary>
    public static async Task<object?> AcceptGameAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var gameToken = op.Form.Text("guid");
        var accept = op.Form.Bool("accept");
        return await op.Db.WriteAsync<object?>(async s =>
        {
            var game = await LockGameAsync(op, s, gameToken, user.Long("id"));
            if (game.Long("player1_id") != user.Long("id"))
                throw new ServiceException(ServiceCodes.InvitationNotOpen, "Only the invited player can answer this invitation");
            if (game.Text("status") != GameStatus.Open)
                throw new ServiceException(ServiceCodes.GameOver, "This game is over");
            // A repeated acceptance succeeds without a write, so the game can resend it; a refusal
            // after acceptance is turned down. The flag may also have been set by the invited
            // player's first turn.
            if (game.Bool("accepted"))
                return accept ? new AcceptGameDetail(true) : throw new ServiceException(ServiceCodes.InvitationNotOpen, "This invitation was already accepted");
            // Accepting leaves status and updated alone. Declining ends the game, so a second
            // decline meets the status check above and gets GameOver.
            if (accept)
                await s.ExecuteAsync("UPDATE games SET accepted = 1 WHERE id = @g", ("@g", game.Long("id")));
            else
                await s.ExecuteAsync("UPDATE games SET declined = 1, status = @st, updated = @now WHERE id = @g",
                    ("@st", GameStatus.Finished), ("@now", op.Now), ("@g", game.Long("id")));
            return new AcceptGameDetail(accept);
        }, op.Aborted);
    }

    public static async Task<object?> SubmitTurnAsync(Operation op)
    {
        // 65,536 characters replace the usual 256, because the record holds darts and boards as
        // JSON.
        var turn = TurnRecord.Read(op.Form.Text("data", 64 * 1024));
        var user = await op.RequirePlayerAsync(turn.Uid);
        try
        {
            await op.Db.WriteAsync(s => ApplyTurnAsync(op, s, user, turn), op.Aborted);
        }
        catch (Exception e) when (op.Db.IsUniqueViolation(e))
        {
            // Another instance stored the same turn between our check and our insert.
            await op.Db.ReadAsync(async s =>
            {
                // The player and player0_id columns are enough to tell whose turn was stored. If
                // it belongs to this player, the losing request is answered as a success; if it is
                // missing or the opponent's, it is out of sequence.
                var stored = await s.QuerySingleAsync(
                    "SELECT t.player, g.player0_id FROM turns t JOIN games g ON g.id = t.game_id WHERE g.token = @t AND t.seq = @q",
                    ("@t", turn.GameToken), ("@q", turn.SequenceNumber));
                var index = stored is null ? -1 : PlayerIndex(stored, user.Long("id"));
                if (stored is null || stored.Long("player") != index)
                    throw new ServiceException(ServiceCodes.OutOfSequence, "This turn is out of sequence");
                return true;
            }, op.Aborted);
        }
        return new SubmitTurnDetail(await GameQueries.YourTurnCountAsync(op, user.Long("id")));
    }

    /// <summary>
    /// Order matters here: resends are recognised before the game's state is tested, so a repeat of
    /// the very last turn still succeeds in a finished game. With last_seq at 5, turn 5 or lower is
    /// treated as a resend, 6 is the next turn and 7 is refused.
    /// </summary>
    private static async Task ApplyTurnAsync(Operation op, DbSession s, Row user, TurnRecord turn)
    {
        var game = await LockGameAsync(op, s, turn.GameToken, user.Long("id"));
        var gameId = game.Long("id");
        // PlayerIndex answers 1 for anyone but the creator, so it relies on LockGameAsync having
        // refused outsiders.
        var me = PlayerIndex(game, user.Long("id"));
        var other = 1 - me;
        var lastSeq = game.Long("last_seq");

        if (turn.SequenceNumber <= lastSeq)
        {
            // A resent record: answered as accepted when it is this player's, never applied again.
            var stored = await s.QuerySingleAsync("SELECT player FROM turns WHERE game_id = @g AND seq = @q", ("@g", gameId), ("@q", turn.SequenceNumber));
            if (stored is not null && stored.Long("player") == me) return;
            throw new ServiceException(ServiceCodes.OutOfSequence, $"This turn is out of sequence: the game is at turn {lastSeq}");
        }
        var status = game.Text("status");
        if (status == GameStatus.Finished || game.Bool("declined"))
            throw new ServiceException(ServiceCodes.GameOver, "This game is over");
        if (turn.SequenceNumber != lastSeq + 1)
            throw new ServiceException(ServiceCodes.OutOfSequence, $"This turn is out of sequence: the next turn is {lastSeq + 1}");
        if (game.Long("turn_player") != me)
            throw new ServiceException(ServiceCodes.NotYourTurn, "It is not your turn in this game");

        var now = op.Now;
        // A concurrent insert of the same turn fails here on a unique key; the exception leaves
        // WriteAsync, and SubmitTurnAsync then looks at what was stored.
        await s.ExecuteAsync(
            """
            INSERT INTO turns (game_id, seq, player, score, darts, completed, extra, darts_thrown, created)
            VALUES (@g, @q, @p, @score, @darts, @done, @extra, @thrown, @now)
            """,
            ("@g", gameId), ("@q", turn.SequenceNumber), ("@p", me), ("@score", turn.Score), ("@darts", turn.DartsJson),
            ("@done", turn.Completed), ("@extra", turn.ExtraJson), ("@thrown", turn.DartsThrown), ("@now", now));

        var (newStatus, winner) = (status, game.Long("winner"));
        // In a Finishing game the next accepted turn closes it and the stored winner is kept. A
        // completed turn with darts makes this player the winner but waits for the opponent's
        // closing record. A completed turn without darts finishes at once in the opponent's
        // favour. Otherwise status and winner stay as they are.
        if (status == GameStatus.Finishing) newStatus = GameStatus.Finished;
        else if (turn.Completed && turn.HasDarts) (newStatus, winner) = (GameStatus.Finishing, me);
        else if (turn.Completed) (newStatus, winner) = (GameStatus.Finished, other);

        // A player's match darts only grow: the closing and bust records carry 0, which must not reset them.
        // A record without cricket boards (X01, or a closing record) leaves the boards as they were.
        var boardsBefore = turn.HasBoards ? game.Text("board_after") : game.Text("board_before");
        var boardsAfter = turn.HasBoards ? turn.BoardsJson : game.Text("board_after");
        await s.ExecuteAsync(
            $"""
            UPDATE games SET
                prethrow{me} = score{me}, score{me} = @score,
                darts_thrown{me} = CASE WHEN @thrown > darts_thrown{me} THEN @thrown ELSE darts_thrown{me} END,
                last_darts{me} = @darts, board_before = @before, board_after = @after, turn_log = @log,
                last_seq = @q, turn_player = @next, status = @status, winner = @winner,
                accepted = CASE WHEN @me = 1 THEN 1 ELSE accepted END, updated = @now
            WHERE id = @g
            """,
            ("@score", turn.Score), ("@thrown", turn.DartsThrown), ("@darts", turn.DartsJson),
            ("@before", boardsBefore), ("@after", boardsAfter), ("@log", turn.TurnLog), ("@q", turn.SequenceNumber),
            ("@next", other), ("@status", newStatus), ("@winner", winner), ("@me", me), ("@now", now), ("@g", gameId));

        var otherId = game.Long($"player{other}_id");
        var name = DisplayName(user);
        var type = GameTypes.Title(game.Text("game_type"));
        var token = game.Text("token");
        // The opponent gets one message at most. Turn 1 reads as a challenge because
        // CreateGameAsync sent nothing, and a turn that finishes the game queues none.
        if (newStatus == GameStatus.Finishing)
            await PushQueue.EnqueueAsync(s, otherId, PushQueue.GameOver, token, $"{name} won your game of {type}. Watch the last darts!", now);
        else if (newStatus == GameStatus.Open && turn.SequenceNumber == 1)
            await PushQueue.EnqueueAsync(s, otherId, PushQueue.NewGame, token, $"{name} has challenged you to a game of {type}", now);
        else if (newStatus == GameStatus.Open)
            await PushQueue.EnqueueAsync(s, otherId, PushQueue.Turn, token, $"It's your turn against {name}", now);
    }

    /// <summary>At most once per "nudgeTime" seconds, and only while the other player is to throw.</summary>
    public static async Task<object?> NudgeAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var gameToken = op.Form.Text("gameToken");
        var options = op.Service.Options;
        await op.Db.WriteAsync(async s =>
        {
            var game = await LockGameAsync(op, s, gameToken, user.Long("id"));
            var me = PlayerIndex(game, user.Long("id"));
            // A Finishing game is refused here as well, because only Open passes.
            if (game.Text("status") != GameStatus.Open) throw new ServiceException(ServiceCodes.GameOver, "This game is over");
            if (game.Long("turn_player") == me) throw new ServiceException(ServiceCodes.NudgeOwnTurn, "It is your turn in this game");
            var now = op.Now;
            // The waiting time is tested inside the UPDATE, so checking and marking are one step
            // and a row count of 0 means too soon. With a wait of 3600 and now at 10000, a last
            // nudge at 6400 passes and one at 6401 does not.
            var changed = await s.ExecuteAsync("UPDATE games SET last_nudged = @now WHERE id = @g AND last_nudged <= @limit",
                ("@now", now), ("@g", game.Long("id")), ("@limit", now - options.NudgeTimeSeconds));
            if (changed == 0) throw new ServiceException(ServiceCodes.NudgeTooSoon, $"You can nudge after {options.NudgeText}");
            await PushQueue.EnqueueAsync(s, game.Long($"player{1 - me}_id"), PushQueue.Nudge, game.Text("token"),
                $"{DisplayName(user)} is waiting for you to take your turn", now);
        }, op.Aborted);
        return null;
    }

    public static async Task<object?> ForfeitAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var gameToken = op.Form.Text("gameToken");
        await op.Db.WriteAsync(async s =>
        {
            var game = await LockGameAsync(op, s, gameToken, user.Long("id"));
            var me = PlayerIndex(game, user.Long("id"));
            var status = game.Text("status");
            if (status == GameStatus.Finished) throw new ServiceException(ServiceCodes.GameOver, "This game is over");
            await ForfeitGameAsync(s, game, me, op.Now);
            // With no turn played the opponent was never sent a challenge, so no message follows;
            // in a Finishing game the end was already announced. status and game still hold the
            // values read before the update.
            if (status == GameStatus.Open && game.Long("last_seq") > 0)
                await PushQueue.EnqueueAsync(s, game.Long($"player{1 - me}_id"), PushQueue.Forfeit, game.Text("token"),
                    $"{DisplayName(user)} has forfeited your game of {GameTypes.Title(game.Text("game_type"))}", op.Now);
        }, op.Aborted);
        return null;
    }

    /// <summary>Ends the game as forfeited by player <paramref name="loser"/> (0 or 1). A game whose winner is
    /// already known keeps its winner; an invitation not yet taken up has none.</summary>
    public static Task ForfeitGameAsync(DbSession s, Row game, long loser, long now)
    {
        // With loser 0, a game underway goes to player 1, a Finishing game keeps its stored
        // winner, and an invitation not taken up gets -1. The row passed in must contain status,
        // winner, accepted, last_seq and id, and a finished game has to be ruled out by the
        // caller, as ForfeitAsync does.
        var winner = game.Text("status") == GameStatus.Finishing ? game.Long("winner") : IsUnderway(game) ? 1 - loser : -1;
        return s.ExecuteAsync("UPDATE games SET status = @st, forfeit_player = @loser, winner = @w, updated = @now WHERE id = @g",
            ("@st", GameStatus.Finished), ("@loser", loser), ("@w", winner), ("@now", now), ("@g", game.Long("id")));
    }

    /// <summary>The player's index in the game: 0 for its creator, 1 for the invited player.</summary>
    public static int PlayerIndex(Row game, long userId) => game.Long("player0_id") == userId ? 0 : 1;

    /// <summary>Both players are in: the invitation was accepted after the creator's first turn.</summary>
    public static bool IsUnderway(Row game) => game.Bool("accepted") && game.Long("last_seq") > 0;

    /// <summary>
    /// An empty name falls back to the username, so messages do not begin with a blank.
    /// </summary>
    public static string DisplayName(Row user) => user.Text("name") is { Length: > 0 } name ? name : user.Text("username");

    /// <summary>
    /// Must name each column that a caller of LockGameAsync reads from the row, including
    /// player0_id and player1_id, which are also reached through interpolated names. last_nudged is
    /// absent because NudgeAsync tests it in SQL.
    /// </summary>
    private const string LockedColumns =
        "id, token, game_type, player0_id, player1_id, status, accepted, declined, turn_player, last_seq, winner, board_after, board_before";

    /// <summary>The game row, locked until the transaction ends; unknown games and games of other players are refused alike.</summary>
    private static async Task<Row> LockGameAsync(Operation op, DbSession s, string token, long userId)
    {
        var game = await s.QuerySingleAsync(
            $"SELECT {LockedColumns} FROM games WHERE token = @t{op.Db.LockRows}", ("@t", token));
        // One refusal for both cases keeps a player from learning that a token belongs to someone
        // else's game.
        if (game is null || (game.Long("player0_id") != userId && game.Long("player1_id") != userId))
            throw new ServiceException(ServiceCodes.UnknownGame, "This game could not be found");
        return game;
    }
}
