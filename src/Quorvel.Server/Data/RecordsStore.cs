using System.Data.Common;
using Dapper;

namespace Quorvel.Server.Data;

/// <summary>
/// Every query of the server, with parameters only. Each call opens a connection of its own
/// from the pool, so that the store keeps nothing between requests.
/// </summary>
public sealed class RecordsStore
{
    private readonly Database _db;
    private readonly TimeProvider _time;
    private readonly BoardCache _cache;

    public RecordsStore(Database db, TimeProvider time, BoardCache? cache = null)
    {
        _db = db;
        _time = time;
        _cache = cache ?? new BoardCache(time, TimeSpan.Zero);
    }

    public Database Database => _db;

    private long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    private const string RunColumns = "id AS Id, player_id AS PlayerId, level AS Level, kind AS Kind, status AS Status, reason AS Reason, time_ms AS TimeMs, best AS Best, submitted_ms AS SubmittedMs, verified_ms AS VerifiedMs";

    // ---- players

    /// <summary>A new player; null when the name is taken.</summary>
    public async Task<PlayerRow?> CreatePlayerAsync(string id, string name, string tokenHash)
    {
        await using var c = await _db.OpenAsync();
        int added = await c.ExecuteAsync(
            "INSERT INTO players (id, name, name_key, token_hash, created_ms) VALUES (@id, @name, @key, @tokenHash, @now) ON CONFLICT DO NOTHING",
            new { id, name, key = NameKey(name), tokenHash, now = Now });
        return added == 1 ? new PlayerRow { Id = id, Name = name } : null;
    }

    public async Task<PlayerRow?> PlayerByTokenAsync(string tokenHash)
    {
        await using var c = await _db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<PlayerRow>("SELECT id AS Id, name AS Name FROM players WHERE token_hash = @tokenHash", new { tokenHash });
    }

    /// <summary>Whether the new name was free (a player may take their own name again, in other letters' case).</summary>
    public async Task<bool> RenameAsync(string playerId, string name)
    {
        await using var c = await _db.OpenAsync();
        try
        {
            await using var tx = await Database.BeginWriteAsync(c);
            bool renamed = await c.ExecuteAsync(
                "UPDATE players SET name = @name, name_key = @key WHERE id = @playerId AND NOT EXISTS (SELECT 1 FROM players o WHERE o.name_key = @key AND o.id <> @playerId)",
                new { playerId, name, key = NameKey(name) }, tx) == 1;
            // The boards that show the name change version, so that their pages and ETags are fresh.
            if (renamed) await c.ExecuteAsync("UPDATE boards SET version = version + 1 WHERE level IN (SELECT level FROM bests WHERE player_id = @playerId)", new { playerId }, tx);
            await tx.CommitAsync();
            if (renamed) _cache.ForgetAll();
            return renamed;
        }
        catch (DbException ex) when (IsUniqueViolation(ex)) { return false; }
    }

    /// <summary>Removes the player, their runs, bests and levels; the boards they were on change version.</summary>
    public async Task DeletePlayerAsync(string playerId)
    {
        await using var c = await _db.OpenAsync();
        await using var tx = await Database.BeginWriteAsync(c);
        var levels = (await c.QueryAsync<string>("SELECT level FROM bests WHERE player_id = @playerId ORDER BY level", new { playerId }, tx)).ToList();
        foreach (var level in levels)
            await c.ExecuteAsync("UPDATE boards SET total = total - 1, version = version + 1 WHERE level = @level", new { level }, tx);
        // Their levels' own boards go with them.
        var own = (await c.QueryAsync<string>("SELECT hash FROM levels WHERE author_id = @playerId", new { playerId }, tx)).ToList();
        foreach (var hash in own)
        {
            await c.ExecuteAsync("DELETE FROM bests WHERE level = @hash", new { hash }, tx);
            await c.ExecuteAsync("DELETE FROM improvements WHERE level = @hash", new { hash }, tx);
            await c.ExecuteAsync("UPDATE boards SET total = 0, version = version + 1 WHERE level = @hash", new { hash }, tx);
        }
        await c.ExecuteAsync("DELETE FROM improvements WHERE player_id = @playerId", new { playerId }, tx);
        await c.ExecuteAsync("DELETE FROM bests WHERE player_id = @playerId", new { playerId }, tx);
        await c.ExecuteAsync("DELETE FROM levels WHERE author_id = @playerId", new { playerId }, tx);
        await c.ExecuteAsync("DELETE FROM runs WHERE player_id = @playerId", new { playerId }, tx);
        await c.ExecuteAsync("DELETE FROM players WHERE id = @playerId", new { playerId }, tx);
        await tx.CommitAsync();
        _cache.ForgetAll();
    }

    /// <summary>Names are unique whatever their letters' case.</summary>
    public static string NameKey(string name) => name.Normalize(System.Text.NormalizationForm.FormKC).ToLowerInvariant();

    // ---- runs and the queue

    public async Task<long> QueueLengthAsync()
    {
        await using var c = await _db.OpenAsync();
        return await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM runs WHERE status IN ('queued', 'verifying')");
    }

    public async Task AddRunAsync(string id, string playerId, string level, string kind, byte[] replay, DbConnection? connection = null, DbTransaction? tx = null)
    {
        var args = new { id, playerId, level, kind, replay, hash = ReplayHash(replay), now = Now };
        const string sql = "INSERT INTO runs (id, player_id, level, kind, status, replay, replay_hash, submitted_ms) VALUES (@id, @playerId, @level, @kind, 'queued', @replay, @hash, @now)";
        if (connection != null)
        {
            await connection.ExecuteAsync(sql, args, tx);
            return;
        }
        await using var c = await _db.OpenAsync();
        await c.ExecuteAsync(sql, args);
    }

    /// <summary>The key a replay is known by: the SHA-256 of its bytes.</summary>
    public static string ReplayHash(byte[] replay) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(replay));

    /// <summary>Whether these very bytes were submitted before and not refused: a replay counts once, for the one who sent it first.</summary>
    public async Task<bool> KnownReplayAsync(byte[] replay)
    {
        await using var c = await _db.OpenAsync();
        return await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM runs WHERE replay_hash = @hash AND status <> 'refused'", new { hash = ReplayHash(replay) }) > 0;
    }

    public async Task<RunRow?> RunAsync(string id)
    {
        await using var c = await _db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<RunRow>($"SELECT {RunColumns} FROM runs WHERE id = @id", new { id });
    }

    /// <summary>The replay of an accepted run; null for any other.</summary>
    public async Task<byte[]?> AcceptedReplayAsync(string id)
    {
        await using var c = await _db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<byte[]>("SELECT replay FROM runs WHERE id = @id AND status = 'accepted'", new { id });
    }

    /// <summary>
    /// Takes the oldest queued run for <paramref name="worker"/>; null when none waits. On
    /// PostgreSQL a run another process is taking is skipped, not waited for.
    /// </summary>
    public async Task<ClaimedRun?> ClaimAsync(string worker, CancellationToken cancel)
    {
        await using var c = await _db.OpenAsync(cancel);
        string pick = _db.IsPostgres
            ? "SELECT id FROM runs WHERE status = 'queued' ORDER BY submitted_ms, id LIMIT 1 FOR UPDATE SKIP LOCKED"
            : "SELECT id FROM runs WHERE status = 'queued' ORDER BY submitted_ms, id LIMIT 1";
        return await c.QuerySingleOrDefaultAsync<ClaimedRun>(new CommandDefinition(
            $"UPDATE runs SET status = 'verifying', claimed_by = @worker, claimed_ms = @now, attempts = attempts + 1 WHERE id = ({pick}) AND status = 'queued' " +
            "RETURNING id AS Id, player_id AS PlayerId, level AS Level, kind AS Kind, replay AS Replay",
            new { worker, now = Now }, cancellationToken: cancel));
    }

    /// <summary>Puts a run that was being verified back in the queue (the worker stops, or its process went away).</summary>
    public async Task RequeueAsync(string id, string worker)
    {
        await using var c = await _db.OpenAsync();
        await c.ExecuteAsync("UPDATE runs SET status = 'queued', claimed_by = NULL, claimed_ms = NULL WHERE id = @id AND claimed_by = @worker AND status = 'verifying'", new { id, worker });
    }

    /// <summary>Runs taken longer ago than <paramref name="stale"/> by a process that is gone go back into the queue; a run that failed that way too often is refused.</summary>
    public async Task<int> RequeueStaleAsync(TimeSpan stale, int maxAttempts)
    {
        await using var c = await _db.OpenAsync();
        long cutoff = Now - (long)stale.TotalMilliseconds;
        await c.ExecuteAsync(
            "UPDATE runs SET status = 'refused', reason = @reason, verified_ms = @now WHERE status = 'verifying' AND claimed_ms < @cutoff AND attempts >= @maxAttempts",
            new { cutoff, maxAttempts, now = Now, reason = "the server could not finish checking this run" });
        return await c.ExecuteAsync(
            "UPDATE runs SET status = 'queued', claimed_by = NULL, claimed_ms = NULL WHERE status = 'verifying' AND claimed_ms < @cutoff",
            new { cutoff });
    }

    public async Task RefuseAsync(string id, string reason)
    {
        await using var c = await _db.OpenAsync();
        await c.ExecuteAsync("UPDATE runs SET status = 'refused', reason = @reason, verified_ms = @now, claimed_by = NULL WHERE id = @id AND status IN ('queued', 'verifying')",
            new { id, reason, now = Now });
    }

    /// <summary>
    /// Stores a run whose re-run reproduced <paramref name="timeMs"/>: the run is accepted, and
    /// it becomes the player's best on its level when it beats the one kept (each improvement is
    /// kept with its date). A level's author run also lists the level. Whether it is a new best.
    /// </summary>
    public async Task<bool> AcceptAsync(ClaimedRun run, int timeMs)
    {
        await using var c = await _db.OpenAsync();
        await using var tx = await Database.BeginWriteAsync(c);
        long now = Now;
        var key = new { level = run.Level };
        // The board's row is locked first: acceptances on one level take their turn, in every process.
        await c.ExecuteAsync("INSERT INTO boards (level, version, total) VALUES (@level, 0, 0) ON CONFLICT DO NOTHING", key, tx);
        await c.ExecuteAsync("UPDATE boards SET version = version WHERE level = @level", key, tx);
        int? kept = await c.QuerySingleOrDefaultAsync<int?>("SELECT time_ms FROM bests WHERE level = @level AND player_id = @player", new { level = run.Level, player = run.PlayerId }, tx);
        bool best = kept == null || timeMs < kept;
        if (best)
        {
            var args = new { level = run.Level, player = run.PlayerId, timeMs, runId = run.Id, now };
            await c.ExecuteAsync(
                "INSERT INTO bests (level, player_id, time_ms, run_id, achieved_ms) VALUES (@level, @player, @timeMs, @runId, @now) " +
                "ON CONFLICT (level, player_id) DO UPDATE SET time_ms = excluded.time_ms, run_id = excluded.run_id, achieved_ms = excluded.achieved_ms", args, tx);
            await c.ExecuteAsync("INSERT INTO improvements (level, player_id, time_ms, run_id, achieved_ms) VALUES (@level, @player, @timeMs, @runId, @now)", args, tx);
            await c.ExecuteAsync("UPDATE boards SET version = version + 1, total = total + @added WHERE level = @level", new { level = run.Level, added = kept == null ? 1 : 0 }, tx);
            await c.ExecuteAsync("UPDATE runs SET best = 0 WHERE player_id = @player AND level = @level AND best = 1", new { level = run.Level, player = run.PlayerId }, tx);
        }
        await c.ExecuteAsync("UPDATE runs SET status = 'accepted', reason = NULL, time_ms = @timeMs, best = @best, verified_ms = @now, claimed_by = NULL WHERE id = @id",
            new { id = run.Id, timeMs, best = best ? 1 : 0, now }, tx);
        if (run.Kind == RunKind.LevelAuthor)
            await c.ExecuteAsync("UPDATE levels SET listed = 1 WHERE hash = @level AND run_id = @id", new { level = run.Level, id = run.Id }, tx);
        await tx.CommitAsync();
        _cache.Forget(run.Level);
        return best;
    }

    /// <summary>The place <paramref name="timeMs"/>, set at <paramref name="atMs"/> by <paramref name="playerId"/>, takes on its board now.</summary>
    public async Task<long> RankOfAsync(string level, string playerId, int timeMs, long atMs)
    {
        await using var c = await _db.OpenAsync();
        return 1 + await c.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM bests WHERE level = @level AND player_id <> @playerId AND (time_ms < @timeMs OR (time_ms = @timeMs AND achieved_ms < @atMs))",
            new { level, playerId, timeMs, atMs });
    }

    // ---- boards

    /// <summary>A page of a board with its state, read on one connection.</summary>
    public sealed record BoardPage(BoardState State, long Offset, List<BoardRow> Rows);

    /// <summary>
    /// The board's state and its rows from place <paramref name="offset"/> + 1 on, fastest first
    /// (ties go to the earlier date). With <paramref name="aroundPlayer"/> the page is centred on
    /// that player's row when they have one.
    /// </summary>
    public async Task<BoardPage> BoardAsync(string level, long offset, int limit, string? aroundPlayer = null)
    {
        // An unchanged board's page is answered without the database while its version is fresh.
        if (aroundPlayer == null && _cache.State(level) is { } fresh && _cache.Page(level, fresh.Version, offset, limit) is { } ready)
            return new BoardPage(fresh, offset, ready);
        await using var c = await _db.OpenAsync();
        var row = await c.QuerySingleOrDefaultAsync<(long Total, long Version)?>("SELECT total AS Total, version AS Version FROM boards WHERE level = @level", new { level });
        var state = row is { } r ? new BoardState(r.Total, r.Version) : new BoardState(0, 0);
        _cache.KeepState(level, state);
        if (aroundPlayer != null)
        {
            if (!_cache.Place(level, state.Version, aroundPlayer, out long? place))
            {
                place = await PlaceAsync(c, level, aroundPlayer);
                _cache.KeepPlace(level, state.Version, aroundPlayer, place);
            }
            if (place is long p) offset = Math.Max(0, p - 1 - limit / 2);
        }
        if (_cache.Page(level, state.Version, offset, limit) is { } kept) return new BoardPage(state, offset, kept);
        // The page is found on the board's index alone; only its rows meet the players' table.
        var rows = (await c.QueryAsync<BoardRow>(
            "SELECT p.name AS Player, b.player_id AS PlayerId, b.time_ms AS TimeMs, b.run_id AS RunId, b.achieved_ms AS AchievedMs " +
            "FROM (SELECT player_id, time_ms, run_id, achieved_ms FROM bests WHERE level = @level ORDER BY time_ms, achieved_ms, player_id LIMIT @limit OFFSET @offset) b " +
            "JOIN players p ON p.id = b.player_id ORDER BY b.time_ms, b.achieved_ms, b.player_id",
            new { level, limit, offset })).ToList();
        for (int i = 0; i < rows.Count; i++) rows[i].Rank = offset + i + 1;
        _cache.KeepPage(level, state.Version, offset, limit, rows);
        return new BoardPage(state, offset, rows);
    }

    /// <summary>The player's place on the board (1 first); null when they have no time there.</summary>
    public async Task<long?> PlaceAsync(string level, string playerId)
    {
        await using var c = await _db.OpenAsync();
        return await PlaceAsync(c, level, playerId);
    }

    private static Task<long?> PlaceAsync(DbConnection c, string level, string playerId) =>
        c.QuerySingleOrDefaultAsync<long?>(
            "SELECT 1 + (SELECT COUNT(*) FROM bests o WHERE o.level = b.level AND (o.time_ms < b.time_ms OR (o.time_ms = b.time_ms AND (o.achieved_ms < b.achieved_ms OR (o.achieved_ms = b.achieved_ms AND o.player_id < b.player_id))))) " +
            "FROM bests b WHERE b.level = @level AND b.player_id = @playerId",
            new { level, playerId });

    public async Task<List<RecordRow>> RecordsOfAsync(string playerId)
    {
        await using var c = await _db.OpenAsync();
        return (await c.QueryAsync<RecordRow>(
            "SELECT b.level AS Level, b.time_ms AS TimeMs, b.run_id AS RunId, b.achieved_ms AS AchievedMs, " +
            "1 + (SELECT COUNT(*) FROM bests o WHERE o.level = b.level AND (o.time_ms < b.time_ms OR (o.time_ms = b.time_ms AND (o.achieved_ms < b.achieved_ms OR (o.achieved_ms = b.achieved_ms AND o.player_id < b.player_id))))) AS Rank " +
            "FROM bests b WHERE b.player_id = @playerId ORDER BY b.level",
            new { playerId })).ToList();
    }

    /// <summary>Every time the player set on the level, oldest first.</summary>
    public async Task<List<(int TimeMs, string RunId, long AchievedMs)>> ImprovementsAsync(string playerId, string level)
    {
        await using var c = await _db.OpenAsync();
        return (await c.QueryAsync<(int, string, long)>(
            "SELECT time_ms, run_id, achieved_ms FROM improvements WHERE player_id = @playerId AND level = @level ORDER BY achieved_ms, id",
            new { playerId, level })).ToList();
    }

    // ---- user levels

    /// <summary>Stores a user level with its author's run queued; false when the level is already there.</summary>
    public async Task<bool> AddLevelAsync(string hash, string title, string authorId, string body, string runId, byte[] replay)
    {
        await using var c = await _db.OpenAsync();
        await using var tx = await Database.BeginWriteAsync(c);
        int added = await c.ExecuteAsync(
            "INSERT INTO levels (hash, title, author_id, body, run_id, created_ms) VALUES (@hash, @title, @authorId, @body, @runId, @now) ON CONFLICT DO NOTHING",
            new { hash, title, authorId, body, runId, now = Now }, tx);
        if (added == 0) return false;
        await AddRunAsync(runId, authorId, hash, RunKind.LevelAuthor, replay, c, tx);
        await tx.CommitAsync();
        return true;
    }

    public async Task<(long Total, List<LevelRow> Rows)> LevelsAsync(bool byPlays, long offset, int limit)
    {
        await using var c = await _db.OpenAsync();
        long total = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM levels WHERE listed = 1");
        string order = byPlays ? "l.plays DESC, l.created_ms DESC, l.hash" : "l.created_ms DESC, l.hash";
        var rows = (await c.QueryAsync<LevelRow>(
            "SELECT l.hash AS Hash, l.title AS Title, p.name AS Author, l.plays AS Plays, l.created_ms AS CreatedMs, r.time_ms AS AuthorTimeMs " +
            "FROM levels l JOIN players p ON p.id = l.author_id JOIN runs r ON r.id = l.run_id WHERE l.listed = 1 " +
            $"ORDER BY {order} LIMIT @limit OFFSET @offset", new { limit, offset })).ToList();
        return (total, rows);
    }

    /// <summary>A listed level's text; null when there is none.</summary>
    public async Task<string?> LevelBodyAsync(string hash)
    {
        await using var c = await _db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<string>("SELECT body FROM levels WHERE hash = @hash AND listed = 1", new { hash });
    }

    /// <summary>The level's text whether or not it is listed yet (the verifier needs it before).</summary>
    public async Task<string?> AnyLevelBodyAsync(string hash)
    {
        await using var c = await _db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<string>("SELECT body FROM levels WHERE hash = @hash", new { hash });
    }

    public async Task<string?> LevelAuthorRunAsync(string hash)
    {
        await using var c = await _db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<string>("SELECT run_id FROM levels WHERE hash = @hash AND listed = 1", new { hash });
    }

    /// <summary>Counts a play of a user level: every accepted run on it.</summary>
    public async Task CountPlayAsync(string hash)
    {
        await using var c = await _db.OpenAsync();
        await c.ExecuteAsync("UPDATE levels SET plays = plays + 1 WHERE hash = @hash", new { hash });
    }

    private static bool IsUniqueViolation(DbException ex) =>
        ex is Npgsql.PostgresException { SqlState: "23505" } || ex is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 19 };
}
