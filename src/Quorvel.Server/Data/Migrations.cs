using System.Data.Common;
using Dapper;
using Microsoft.Extensions.Logging;

namespace Quorvel.Server.Data;

/// <summary>
/// The schema's versions, applied in order at start, each once and in its own transaction; the
/// table <c>schema_version</c> says which are in. Types that differ between the databases are
/// written as {id}, {blob} and {big}. A new change of the schema is a new entry at the end: an
/// applied one is never edited.
/// </summary>
public static class Migrations
{
    private static readonly string[] Steps =
    [
        // 1: players, runs (the queue and the outcomes), each player's best per level with every
        // improvement, the boards' totals and versions (the ETags), user levels by content hash.
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            name_key TEXT NOT NULL UNIQUE,
            token_hash TEXT NOT NULL UNIQUE,
            created_ms {big} NOT NULL
        );
        CREATE TABLE runs (
            id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            level TEXT NOT NULL,
            kind TEXT NOT NULL,
            status TEXT NOT NULL,
            reason TEXT,
            time_ms INTEGER,
            best INTEGER NOT NULL DEFAULT 0,
            replay {blob} NOT NULL,
            replay_hash TEXT NOT NULL,
            submitted_ms {big} NOT NULL,
            verified_ms {big},
            claimed_by TEXT,
            claimed_ms {big},
            attempts INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX runs_queue ON runs (status, submitted_ms);
        CREATE INDEX runs_player ON runs (player_id);
        CREATE INDEX runs_replay ON runs (replay_hash);
        CREATE TABLE bests (
            level TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            time_ms INTEGER NOT NULL,
            run_id TEXT NOT NULL,
            achieved_ms {big} NOT NULL,
            PRIMARY KEY (level, player_id)
        );
        CREATE INDEX bests_board ON bests (level, time_ms, achieved_ms, player_id, run_id);
        CREATE INDEX bests_player ON bests (player_id);
        CREATE TABLE improvements (
            id {id},
            level TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            time_ms INTEGER NOT NULL,
            run_id TEXT NOT NULL,
            achieved_ms {big} NOT NULL
        );
        CREATE INDEX improvements_player ON improvements (player_id, level);
        CREATE TABLE boards (
            level TEXT PRIMARY KEY,
            version {big} NOT NULL,
            total INTEGER NOT NULL
        );
        CREATE TABLE levels (
            hash TEXT PRIMARY KEY,
            title TEXT NOT NULL,
            author_id TEXT NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            body TEXT NOT NULL,
            run_id TEXT NOT NULL,
            listed INTEGER NOT NULL DEFAULT 0,
            plays INTEGER NOT NULL DEFAULT 0,
            created_ms {big} NOT NULL
        );
        CREATE INDEX levels_listed ON levels (listed, created_ms);
        """,
    ];

    /// <summary>The newest schema version this server knows.</summary>
    public static int Latest => Steps.Length;

    public static async Task ApplyAsync(Database db, ILogger log, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        // SQLite: readers never wait for the writer. The mode stays with the file.
        if (!db.IsPostgres) await connection.ExecuteAsync("PRAGMA journal_mode=WAL");
        // Two processes starting together on one PostgreSQL database: the second waits here for the first.
        if (db.IsPostgres) await connection.ExecuteAsync("SELECT pg_advisory_lock(@key)", new { key = LockKey });
        try { await ApplyStepsAsync(db, connection, log, cancel); }
        finally
        {
            if (db.IsPostgres) await connection.ExecuteAsync("SELECT pg_advisory_unlock(@key)", new { key = LockKey });
        }
    }

    /// <summary>The advisory lock that the servers sharing a PostgreSQL database take while they migrate it.</summary>
    private const long LockKey = 0x51_56_52_45_43; // "QVREC"

    private static async Task ApplyStepsAsync(Database db, DbConnection connection, ILogger log, CancellationToken cancel)
    {
        await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_ms " + Big(db) + " NOT NULL)");
        for (int version = 1; version <= Steps.Length; version++)
        {
            await using var tx = await Database.BeginWriteAsync(connection, cancel);
            bool applied = await connection.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM schema_version WHERE version = @version", new { version }, tx) > 0;
            if (applied)
            {
                await tx.CommitAsync(cancel);
                continue;
            }
            await connection.ExecuteAsync(Dialect(db, Steps[version - 1]), transaction: tx);
            await connection.ExecuteAsync("INSERT INTO schema_version (version, applied_ms) VALUES (@version, @now)",
                new { version, now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, tx);
            await tx.CommitAsync(cancel);
            log.LogInformation("Database schema moved to version {Version}", version);
        }
        int newest = await connection.ExecuteScalarAsync<int>("SELECT COALESCE(MAX(version), 0) FROM schema_version");
        if (newest > Steps.Length)
            throw new InvalidOperationException($"the database has schema version {newest}, newer than this server's {Steps.Length}: start a newer server");
    }

    private static string Big(Database db) => db.IsPostgres ? "BIGINT" : "INTEGER";

    private static string Dialect(Database db, string sql) => sql
        .Replace("{id}", db.IsPostgres ? "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT")
        .Replace("{blob}", db.IsPostgres ? "BYTEA" : "BLOB")
        .Replace("{big}", Big(db));
}
