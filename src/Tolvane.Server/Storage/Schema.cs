/*
 * Brings a database up to date by running a list of numbered steps, a step's number being its
 * place in the list counted from one. MigrateAsync reads the highest number recorded in
 * schema_version, runs the statements of the later steps and records each number as it goes, so an
 * empty database runs steps 1 and 2 and one at version 1 runs only step 2. Steps are functions of
 * the Database because the id column and the blob type depend on which database is in use.
 */
using Tolvane.Server.Profiles;

namespace Tolvane.Server.Storage;

/// <summary>Creates and migrates the tables. Each step runs once, in order, inside one transaction;
/// on PostgreSQL an advisory lock keeps instances that start together from racing.</summary>
public static class Schema
{
    /// <summary>
    /// A step's position is its version, so new steps go at the end: inserting or reordering one
    /// would make existing databases skip it or repeat another. Editing a step does nothing for a
    /// database that has already recorded it. Inside the first step the order matters too, since
    /// users must exist before the tables that reference it. The users table takes one column per
    /// entry in Statistics.Names, so a name added there reaches only databases created afterwards
    /// unless a new step adds the column.
    /// </summary>
    private static IReadOnlyList<Func<Database, string[]>> Steps =>
    [
        db =>
        [
            $"""
            CREATE TABLE users (
                id {db.IdColumn},
                player_token TEXT NOT NULL UNIQUE,
                email TEXT UNIQUE,
                username TEXT NOT NULL,
                username_key TEXT NOT NULL UNIQUE,
                password_hash TEXT,
                fb_id TEXT UNIQUE,
                apple_id TEXT UNIQUE,
                name TEXT NOT NULL DEFAULT '',
                is_dev BIGINT NOT NULL DEFAULT 0,
                dart_body TEXT NOT NULL DEFAULT '',
                dart_shaft TEXT NOT NULL DEFAULT '',
                dart_flight TEXT NOT NULL DEFAULT '',
                picture_id TEXT,
                turn_pushes BIGINT NOT NULL DEFAULT 1,
                new_game_pushes BIGINT NOT NULL DEFAULT 1,
                modified_time BIGINT NOT NULL DEFAULT 0,
                created BIGINT NOT NULL,
                last_active BIGINT NOT NULL,
                {string.Join(",\n", Statistics.Names.Select(n => $"{n} BIGINT NOT NULL DEFAULT 0"))}
            )
            """,
            """
            CREATE TABLE sessions (
                digest TEXT PRIMARY KEY,
                user_id BIGINT NOT NULL REFERENCES users(id),
                created BIGINT NOT NULL,
                expires BIGINT NOT NULL
            )
            """,
            "CREATE INDEX sessions_expires ON sessions(expires)",
            $"""
            CREATE TABLE games (
                id {db.IdColumn},
                token TEXT NOT NULL UNIQUE,
                game_type TEXT NOT NULL,
                player0_id BIGINT NOT NULL REFERENCES users(id),
                player1_id BIGINT NOT NULL REFERENCES users(id),
                status TEXT NOT NULL,
                accepted BIGINT NOT NULL DEFAULT 0,
                declined BIGINT NOT NULL DEFAULT 0,
                turn_player BIGINT NOT NULL DEFAULT 0,
                last_seq BIGINT NOT NULL DEFAULT 0,
                score0 BIGINT NOT NULL,
                score1 BIGINT NOT NULL,
                prethrow0 BIGINT NOT NULL,
                prethrow1 BIGINT NOT NULL,
                darts_thrown0 BIGINT NOT NULL DEFAULT 0,
                darts_thrown1 BIGINT NOT NULL DEFAULT 0,
                last_darts0 TEXT,
                last_darts1 TEXT,
                board_after TEXT NOT NULL DEFAULT '[]',
                board_before TEXT NOT NULL DEFAULT '[]',
                turn_log TEXT,
                winner BIGINT NOT NULL DEFAULT -1,
                forfeit_player BIGINT NOT NULL DEFAULT -1,
                last_nudged BIGINT NOT NULL DEFAULT 0,
                created BIGINT NOT NULL,
                updated BIGINT NOT NULL
            )
            """,
            "CREATE INDEX games_player0 ON games(player0_id, status)",
            "CREATE INDEX games_player1 ON games(player1_id, status)",
            "CREATE INDEX games_waiting ON games(status, updated)",
            """
            CREATE TABLE turns (
                game_id BIGINT NOT NULL REFERENCES games(id),
                seq BIGINT NOT NULL,
                player BIGINT NOT NULL,
                score BIGINT NOT NULL,
                darts TEXT NOT NULL,
                completed BIGINT NOT NULL,
                extra TEXT NOT NULL,
                darts_thrown BIGINT NOT NULL,
                created BIGINT NOT NULL,
                PRIMARY KEY (game_id, seq)
            )
            """,
            """
            CREATE TABLE friends (
                user_id BIGINT NOT NULL REFERENCES users(id),
                friend_id BIGINT NOT NULL REFERENCES users(id),
                created BIGINT NOT NULL,
                PRIMARY KEY (user_id, friend_id)
            )
            """,
            $"""
            CREATE TABLE pictures (
                id TEXT PRIMARY KEY,
                user_id BIGINT NOT NULL REFERENCES users(id),
                content_type TEXT NOT NULL,
                size BIGINT NOT NULL,
                bytes {db.BlobType} NOT NULL,
                created BIGINT NOT NULL
            )
            """,
            """
            CREATE TABLE devices (
                user_id BIGINT NOT NULL REFERENCES users(id),
                device_id TEXT NOT NULL,
                os TEXT NOT NULL,
                app_id BIGINT NOT NULL,
                updated BIGINT NOT NULL,
                PRIMARY KEY (user_id, device_id)
            )
            """,
            $"""
            CREATE TABLE push_queue (
                id {db.IdColumn},
                user_id BIGINT NOT NULL REFERENCES users(id),
                kind TEXT NOT NULL,
                game_token TEXT NOT NULL,
                custom_body TEXT NOT NULL,
                created BIGINT NOT NULL
            )
            """,
            "CREATE INDEX push_queue_user ON push_queue(user_id, id)",
            $"""
            CREATE TABLE reports (
                id {db.IdColumn},
                digest TEXT NOT NULL UNIQUE,
                report TEXT NOT NULL,
                created BIGINT NOT NULL
            )
            """,
        ],
        // Head-to-head wins are counted by the pair of players.
        _ =>
        [
            "CREATE INDEX games_pair01 ON games(player0_id, player1_id, winner)",
            "CREATE INDEX games_pair10 ON games(player1_id, player0_id, winner)",
        ],
    ];

    /// <summary>
    /// Can be called on every start: when the recorded version already equals the number of steps,
    /// the loop runs no step.
    /// </summary>
    public static async Task MigrateAsync(Database db, CancellationToken ct = default)
    {
        // The lock, the version check, the steps and the version rows share one write, so they
        // commit or fail together.
        await db.WriteAsync(async s =>
        {
            // The lock is taken before anything is read and held until the transaction ends, so a
            // second instance waits here and then reads the version the first one left. The number
            // only has to be the same in each instance. The lock function returns void, so it sits
            // in a subquery and the outer SELECT supplies the 1 that ScalarLongAsync reads.
            if (db is PostgresDatabase)
                await s.ScalarLongAsync("SELECT 1 FROM (SELECT pg_advisory_xact_lock(7260117)) AS l");
            // Has to come before the version query, which would fail on a new database without
            // this table.
            await s.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)");
            // MAX over an empty table is NULL, which COALESCE turns into 0, so a new database
            // starts at step 1.
            var current = await s.ScalarLongAsync("SELECT COALESCE(MAX(version), 0) FROM schema_version");
            // The property builds a new list on each access, so it is read once for the loop.
            var steps = Steps;
            // Versions count from 1 and the list from 0: with current at 1 and two steps, only
            // version 2 runs, taken from steps[1].
            for (var version = (int)current + 1; version <= steps.Count; version++)
            {
                // A failing statement throws out of the loop before this step's version is
                // recorded.
                foreach (var statement in steps[version - 1](db)) await s.ExecuteAsync(statement);
                // Adds a row per step instead of updating one, which is why the current version is
                // read with MAX.
                await s.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", ("@v", version));
            }
        }, ct);
    }
}
