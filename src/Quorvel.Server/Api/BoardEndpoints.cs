/*
 * Maps three GET routes that read from RecordsStore and answer in JSON, with times of achievement
 * turned from Unix milliseconds into UTC text. The board route checks its input, resolves the
 * optional player, reads one page and then answers with 304, a personal body or bytes shared
 * through BoardCache. The two routes under /players/me require a token and query the store
 * directly, without ETag or cache.
 */
using System.Text.Json;
using Quorvel.Server.Data;

namespace Quorvel.Server.Api;

/// <summary>The boards: pages from the top, the rows around a player, a player's own records. Reads never wait for the verifiers.</summary>
public static class BoardEndpoints
{
    public const int DefaultLimit = 20;
    public const int MaxLimit = 100;

    /// <summary>
    /// Me is true where the row belongs to the player of the request's token, so without a token it
    /// is false in every row.
    /// </summary>
    public sealed record Row(long Rank, string Player, string PlayerId, int TimeMs, string RunId, string Date, bool Me);
    public sealed record BoardAnswer(string Level, long Total, IReadOnlyList<Row> Rows);
    public sealed record RecordAnswer(string Level, int TimeMs, string RunId, string Date, long Rank);
    public sealed record RecordsAnswer(IReadOnlyList<RecordAnswer> Records);
    public sealed record ImprovementAnswer(int TimeMs, string RunId, string Date);
    public sealed record HistoryAnswer(string Level, IReadOnlyList<ImprovementAnswer> Improvements);

    public static void Map(WebApplication app)
    {
        app.MapGet("/boards/{level}", async (string level, long? offset, int? limit, string? around, HttpRequest request, HttpResponse response, RecordsStore store, BoardCache cache) =>
        {
            if (!ReplayIntake.IsBoardName(level)) return Answers.Error(StatusCodes.Status404NotFound, $"there is no board '{level}'");
            int take = limit ?? DefaultLimit;
            long skip = offset ?? 0;
            // Values out of range are refused, not clamped: no limit gives 20, while 0 or 101
            // gives 400.
            if (take < 1 || take > MaxLimit) return Answers.Error(StatusCodes.Status400BadRequest, $"limit is 1 to {MaxLimit}");
            if (skip < 0) return Answers.Error(StatusCodes.Status400BadRequest, "offset is 0 or more");
            PlayerRow? me = null;
            // A token is optional here, but one that is sent must resolve to a player; otherwise
            // the answer is 401, not the anonymous page. This runs before the value of around is
            // checked, so around=x gives 401 without a token and 400 with a valid one.
            if (Tokens.Bearer(request) != null || around != null)
            {
                me = await PlayerEndpoints.PlayerOfAsync(request, store);
                if (me == null) return Answers.NoToken();
            }
            if (around != null && around != "me") return Answers.Error(StatusCodes.Status400BadRequest, "around takes only 'me'");

            var page = await store.BoardAsync(level, skip, take, around == "me" ? me!.Id : null);
            // Version 7, offset 40 and limit 20 give "7-40-20", quotes included. The player's id
            // is appended because Me makes the body differ between players. The offset is the
            // page's own, not the one requested.
            string etag = $"\"{page.State.Version}-{page.Offset}-{take}{(me != null ? "-" + me.Id : "")}\"";
            response.Headers.ETag = etag;
            response.Headers.CacheControl = "no-cache";
            // The header may list several tags, so each is trimmed and compared whole; * matches
            // any page. A match saves building and sending the rows, not the store read above.
            if (request.Headers.IfNoneMatch.Any(v => v != null && v.Split(',').Any(t => t.Trim() == etag || t.Trim() == "*")))
                return Results.StatusCode(StatusCodes.Status304NotModified);
            // A local function, so the rows are converted only when a body has to be built, not on
            // a cache hit.
            BoardAnswer Answer() => new(level, page.State.Total,
                page.Rows.Select(r => new Row(r.Rank, r.Player, r.PlayerId, r.TimeMs, r.RunId, Answers.Date(r.AchievedMs), r.PlayerId == me?.Id)).ToList());
            // Personal answers must leave before the cache, whose key holds no player: stored
            // there, one player's Me flags would reach other readers.
            if (me != null) return Results.Json(Answer());
            // Every reader without a token gets the same bytes for a page of one version: written out once.
            var bytes = cache.Answer(level, page.State.Version, page.Offset, take)
                ?? cache.KeepAnswer(level, page.State.Version, page.Offset, take, JsonSerializer.SerializeToUtf8Bytes(Answer(), Answers.Json));
            return Results.Bytes(bytes, "application/json; charset=utf-8");
        }).WithName("Board").WithSummary("A board's rows, fastest first: a page (offset, limit up to 100), or with around=me and a token the rows around the player. ETag and If-None-Match.")
          .Produces<BoardAnswer>().Produces(StatusCodes.Status304NotModified).Produces<ErrorAnswer>(400).Produces<ErrorAnswer>(401).Produces<ErrorAnswer>(404);

        app.MapGet("/players/me/records", async (HttpRequest request, RecordsStore store) =>
        {
            var me = await PlayerEndpoints.PlayerOfAsync(request, store);
            if (me == null) return Answers.NoToken();
            var rows = await store.RecordsOfAsync(me.Id);
            return Results.Json(new RecordsAnswer(rows.Select(r => new RecordAnswer(r.Level, r.TimeMs, r.RunId, Answers.Date(r.AchievedMs), r.Rank)).ToList()));
        }).WithName("MyRecords").WithSummary("The player's best on every level, with its rank.")
          .Produces<RecordsAnswer>().Produces<ErrorAnswer>(401);

        app.MapGet("/players/me/records/{level}", async (string level, HttpRequest request, RecordsStore store) =>
        {
            // The player comes from the token alone, so a caller cannot name someone else's
            // history.
            var me = await PlayerEndpoints.PlayerOfAsync(request, store);
            if (me == null) return Answers.NoToken();
            var rows = await store.ImprovementsAsync(me.Id, level);
            return Results.Json(new HistoryAnswer(level, rows.Select(r => new ImprovementAnswer(r.TimeMs, r.RunId, Answers.Date(r.AchievedMs))).ToList()));
        }).WithName("MyImprovements").WithSummary("Every improvement of the player's best on one level, oldest first, with its date.")
          .Produces<HistoryAnswer>().Produces<ErrorAnswer>(401);
    }
}
