/*
 * Maps the HTTP routes for levels that players make: one upload and three reads. An upload passes
 * a chain of checks on its token, its sizes, the level text and the replay, and only then reaches
 * the store, which takes the level together with its author's run. The level's identity is the
 * hash of its UTF-8 bytes, and the replay must yield the same hash, which ties the two halves of
 * the upload together. The reads need no token and deal in listed levels, so a fresh upload is
 * answered 202 and shows up later.
 */
using System.Text;
using Microsoft.Extensions.Options;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Files;
using Quorvel.Server.Data;

namespace Quorvel.Server.Api;

/// <summary>
/// Players' own levels, keyed by the SHA-256 of the level file: uploaded with the author's run,
/// which is checked as any run is; once it is accepted the level is listed.
/// </summary>
public static class LevelEndpoints
{
    public sealed record LevelBody(string? Level, string? Replay);
    public sealed record LevelQueued(string Hash, string Status);
    public sealed record LevelItem(string Hash, string Title, string Author, long Plays, string Date, int? AuthorTimeMs);
    public sealed record LevelsAnswer(long Total, IReadOnlyList<LevelItem> Levels);

    public static void Map(WebApplication app)
    {
        app.MapPost("/levels", async (HttpRequest request, RecordsStore store, IOptions<RecordsOptions> options, ILogger<RecordsStore> log) =>
        {
            var me = await PlayerEndpoints.PlayerOfAsync(request, store);
            if (me == null) return Answers.NoToken();
            // The body limit is a first bound on the whole JSON: a replay limit of 3000 bytes
            // allows 4000 base64 characters, and the extra 1024 leaves room for the JSON around
            // the parts. Each part is measured by itself further down.
            var o = options.Value;
            // The replay travels as base64: a third larger than its bytes.
            int max = o.MaxLevelBytes + o.MaxReplayBytes / 3 * 4 + 1024;
            var (body, problem) = await Answers.ReadJsonAsync<LevelBody>(request, max);
            // The status hangs on the opening words of the problem text: rewording it in
            // ReadJsonAsync would turn a 413 into a 400.
            if (body == null) return Answers.Refused(problem!.StartsWith("the request is larger") ? 413 : 400, problem);
            if (string.IsNullOrEmpty(body.Level) || string.IsNullOrEmpty(body.Replay))
                return Answers.Refused(400, "the upload needs both 'level' (the level file's text) and 'replay' (the author's run, in base64)");
            // These bytes are both measured and hashed, so they must be encoded as ReplayIntake
            // encodes the level text inside the replay; another encoding, or any tidying of the
            // text, would make the hashes differ.
            byte[] file = Encoding.UTF8.GetBytes(body.Level);
            if (file.Length > o.MaxLevelBytes) return Answers.Refused(413, $"the level file is larger than {o.MaxLevelBytes} bytes, the most this server takes");
            LevelPlan plan;
            // Parsing proves the text is a level and yields its title; what goes to the store is
            // the uploaded text itself, which still matches its hash.
            try { plan = LevelFile.Parse(body.Level, "uploaded level"); }
            catch (LevelFileException ex) { return Answers.Refused(400, ex.Message); }
            byte[] replay;
            try { replay = Convert.FromBase64String(body.Replay); }
            catch (FormatException) { return Answers.Refused(400, "the replay is not base64"); }
            if (replay.Length > o.MaxReplayBytes) return Answers.Refused(413, $"the replay is larger than {o.MaxReplayBytes} bytes, the most this server takes");
            var intake = ReplayIntake.Check(replay);
            if (intake.Run == null) return Answers.Refused(intake.Status, intake.Reason);
            string hash = UserLevels.Hash(file);
            // Board is a scene name for a hand-built level and a content hash for a player's
            // level, so a replay of a hand-built level or of another upload ends here.
            if (intake.Board != hash)
                return Answers.Refused(422, "the author's replay is not a run of this level");
            if (await store.KnownReplayAsync(replay))
                return Answers.Refused(409, "this replay was already submitted; a run counts once");
            if (await store.QueueLengthAsync() >= o.QueueLimit)
                return Answers.Refused(503, "the server has too many runs waiting for their check; try again later");
            string title = string.IsNullOrWhiteSpace(plan.Title) ? "Untitled" : plan.Title.Trim();
            if (!await store.AddLevelAsync(hash, title, me.Id, body.Level, Tokens.NewId(), replay))
                return Answers.Refused(409, "this level is already on the server");
            log.LogInformation("Level {Hash} of player {PlayerId} uploaded; its author run is queued", hash, me.Id);
            return Results.Json(new LevelQueued(hash, RunStatus.Queued), statusCode: 202);
        }).WithName("UploadLevel").WithSummary("Uploads a level file with its author's run; the level is listed once the run is accepted.")
          .RequireRateLimiting(RateLimits.Submit)
          .Produces<LevelQueued>(202).Produces<RefusedAnswer>(400).Produces<RefusedAnswer>(409).Produces<RefusedAnswer>(413).Produces<RefusedAnswer>(422);

        app.MapGet("/levels", async (string? sort, long? offset, int? limit, RecordsStore store) =>
        {
            if (sort is not (null or "newest" or "played")) return Answers.Error(400, "sort is 'newest' or 'played'");
            int take = limit ?? BoardEndpoints.DefaultLimit;
            // A missing offset passes, since null < 0 is false in C#, and counts as 0 below.
            if (take < 1 || take > BoardEndpoints.MaxLimit || offset < 0) return Answers.Error(400, $"limit is 1 to {BoardEndpoints.MaxLimit}, offset 0 or more");
            var (total, rows) = await store.LevelsAsync(sort == "played", offset ?? 0, take);
            return Results.Json(new LevelsAnswer(total, rows.Select(r => new LevelItem(r.Hash, r.Title, r.Author, r.Plays, Answers.Date(r.CreatedMs), r.AuthorTimeMs)).ToList()));
        }).WithName("Levels").WithSummary("The listed user levels, newest or most played first.").Produces<LevelsAnswer>();

        app.MapGet("/levels/{hash}", async (string hash, RecordsStore store) =>
            await store.LevelBodyAsync(hash) is { } text
                ? Results.Text(text, "text/plain", Encoding.UTF8)
                : Answers.Error(404, "there is no listed level with this hash"))
            .WithName("Level").WithSummary("A listed level's file.").Produces<string>(200, "text/plain");

        // Two lookups in turn: the hash gives the author's run id, and that id gives the replay if
        // the run is accepted; null from either ends in the 404.
        app.MapGet("/levels/{hash}/replay", async (string hash, RecordsStore store) =>
            await store.LevelAuthorRunAsync(hash) is { } runId && await store.AcceptedReplayAsync(runId) is { } bytes
                ? Results.File(bytes, "application/octet-stream", hash + Engine.Replay.ReplayFile.Extension)
                : Answers.Error(404, "there is no listed level with this hash"))
            .WithName("LevelReplay").WithSummary("The author's run of a listed level.").Produces<byte[]>(200, "application/octet-stream");
    }
}
