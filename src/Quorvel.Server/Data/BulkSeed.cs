/*
 * Writes a whole board with set-based inserts over the numbers 1 to count, instead of sending each
 * run through the queue and its check. One transaction holds the players, runs, bests and the
 * board's version and total, so a failure leaves nothing behind. Players go in first because the
 * other rows refer to them. Ids are built from the prefix, so a second call on the same database
 * needs another prefix, even for another level.
 */
using Dapper;

namespace Quorvel.Server.Data;

/// <summary>
/// Fills a board straight in the database, for the benchmarks and the tests of long boards:
/// <c>count</c> players named PREFIX-N, each with one accepted run that is their best. Times are
/// spread over about two minutes, with ties; dates follow N.
/// </summary>
public static class BulkSeed
{
    public static async Task SeedAsync(Database db, string level, int count, string prefix = "seed", long firstMs = 1_700_000_000_000)
    {
        await using var c = await db.OpenAsync();
        await using var tx = await Database.BeginWriteAsync(c);
        string numbers = db.IsPostgres
            ? "SELECT i FROM generate_series(1, @count) AS g(i)"
            : "WITH RECURSIVE s(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM s WHERE i < @count) SELECT i FROM s";
        const string text = "CAST(i AS TEXT)";
        var args = new { count, level, prefix, firstMs, blob = new byte[] { 0 } };
        await c.ExecuteAsync(
            $"INSERT INTO players (id, name, name_key, token_hash, created_ms) SELECT @prefix || '-' || {text}, @prefix || '-' || {text}, @prefix || '-' || {text}, 'seeded:' || @prefix || '-' || {text}, @firstMs FROM ({numbers}) n",
            args, tx, commandTimeout: 600);
        // Times lie between 20000 and 139999: i = 1 gives 27919, i = 16 gives 26704, and i =
        // 120001 ties with i = 1. The BIGINT cast keeps the product from overflowing 32 bits,
        // which it would from i = 271182.
        await c.ExecuteAsync(
            $"INSERT INTO runs (id, player_id, level, kind, status, time_ms, best, replay, replay_hash, submitted_ms, verified_ms) " +
            $"SELECT @prefix || '-' || @level || '-' || {text}, @prefix || '-' || {text}, @level, 'run', 'accepted', 20000 + (CAST(i AS BIGINT) * 7919) % 120000, 1, @blob, @prefix || '-' || @level || '-' || {text}, @firstMs + i, @firstMs + i FROM ({numbers}) n",
            args, tx, commandTimeout: 600);
        // Time, run id and date repeat the expressions above, so that each best agrees with its
        // run; change them together.
        await c.ExecuteAsync(
            $"INSERT INTO bests (level, player_id, time_ms, run_id, achieved_ms) " +
            $"SELECT @level, @prefix || '-' || {text}, 20000 + (CAST(i AS BIGINT) * 7919) % 120000, @prefix || '-' || @level || '-' || {text}, @firstMs + i FROM ({numbers}) n",
            args, tx, commandTimeout: 600);
        // An existing board keeps its version here, so the update below raises it by one and pages
        // cached under the old version no longer match.
        await c.ExecuteAsync("INSERT INTO boards (level, version, total) VALUES (@level, 0, 0) ON CONFLICT DO NOTHING", args, tx);
        await c.ExecuteAsync("UPDATE boards SET version = version + 1, total = (SELECT COUNT(*) FROM bests WHERE level = @level) WHERE level = @level", args, tx, commandTimeout: 600);
        await tx.CommitAsync();
        if (db.IsPostgres) await c.ExecuteAsync("ANALYZE players; ANALYZE bests; ANALYZE runs", commandTimeout: 600);
        else await c.ExecuteAsync("ANALYZE", commandTimeout: 600, commandType: System.Data.CommandType.Text);
    }
}
