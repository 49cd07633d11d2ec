/*
 * Takes in replays of runs and reports what became of them. A submission is read as raw bytes,
 * checked by ReplayIntake and stored as queued, and the 202 answer gives the id with which the
 * client asks for the outcome later. Nothing here plays the run again; the outcome route only
 * reads the status that the store holds. The two read routes need no token, and a replay is given
 * out for accepted runs only.
 */
using Microsoft.Extensions.Options;
using Quorvel.Server.Data;

namespace Quorvel.Server.Api;

/// <summary>Submitting runs, their outcome and their replays.</summary>
public static class RunEndpoints
{
    public sealed record QueuedAnswer(string Id, string Status);
    /// <summary>
    /// TimeMs, Rank and Best stay null unless the run is accepted; Reason is passed on as stored.
    /// </summary>
    public sealed record RunAnswer(string Id, string Status, string? Reason, string Level, int? TimeMs, long? Rank, bool? Best);

    public static void Map(WebApplication app)
    {
        app.MapPost("/runs", async (HttpRequest request, RecordsStore store, IOptions<RecordsOptions> options, ILogger<RecordsStore> log) =>
        {
            var me = await PlayerEndpoints.PlayerOfAsync(request, store);
            if (me == null) return Answers.NoToken();
            int max = options.Value.MaxReplayBytes;
            var (bytes, tooLarge) = await Answers.ReadBodyAsync(request, max);
            if (tooLarge) return Answers.Refused(StatusCodes.Status413PayloadTooLarge, $"the replay is larger than {max} bytes, the most this server takes");
            var intake = ReplayIntake.Check(bytes);
            if (intake.Run == null) return Answers.Refused(intake.Status, intake.Reason);
            string level = intake.Board;
            // The intake proves only that the replay's level text fits its own hash; this asks
            // whether the server has that level. Hand-built levels skip the lookup, as their board
            // is a scene name and not 64 hex digits.
            if (ReplayIntake.IsLevelHash(level) && await store.AnyLevelBodyAsync(level) == null)
                return Answers.Refused(StatusCodes.Status422UnprocessableEntity, "no level with this content hash was uploaded to this server");
            // Asked before the queue length, so a repeated replay gets 409 even when the queue is
            // full.
            if (await store.KnownReplayAsync(bytes))
                return Answers.Refused(StatusCodes.Status409Conflict, "this replay was already submitted; a run counts once");
            // With a limit of 100, a request that finds 100 runs waiting is refused.
            if (await store.QueueLengthAsync() >= options.Value.QueueLimit)
                return Answers.Refused(StatusCodes.Status503ServiceUnavailable, "the server has too many runs waiting for their check; try again later");
            string id = Tokens.NewId();
            await store.AddRunAsync(id, me.Id, level, RunKind.Board, bytes);
            log.LogInformation("Run {RunId} of player {PlayerId} on {Level} queued ({Bytes} bytes)", id, me.Id, level, bytes.Length);
            return Results.Json(new QueuedAnswer(id, RunStatus.Queued), statusCode: StatusCodes.Status202Accepted);
        }).WithName("SubmitRun").WithSummary("Submits a replay (application/octet-stream); it is queued for its check, which plays it again.")
          .RequireRateLimiting(RateLimits.Submit)
          .Produces<QueuedAnswer>(StatusCodes.Status202Accepted).Produces<RefusedAnswer>(400).Produces<RefusedAnswer>(409).Produces<RefusedAnswer>(413).Produces<RefusedAnswer>(422).Produces<ErrorAnswer>(401);

        app.MapGet("/runs/{id}", async (string id, RecordsStore store) =>
        {
            var run = await store.RunAsync(id);
            if (run == null) return Answers.Error(StatusCodes.Status404NotFound, "there is no such run");
            long? rank = null;
            // The pattern needs both the accepted status and a time, or the rank stays null. The
            // last argument falls back to the submission time when no verification time is stored.
            if (run is { Status: RunStatus.Accepted, TimeMs: int ms })
                rank = await store.RankOfAsync(run.Level, run.PlayerId, ms, run.VerifiedMs ?? run.SubmittedMs);
            bool accepted = run.Status == RunStatus.Accepted;
            return Results.Json(new RunAnswer(run.Id, run.Status, run.Reason, run.Level, accepted ? run.TimeMs : null, rank, accepted ? run.Best : null));
        }).WithName("Run").WithSummary("The outcome of a run: queued, verifying, accepted (with its time and rank) or refused (with the reason).")
          .Produces<RunAnswer>().Produces<ErrorAnswer>(404);

        app.MapGet("/runs/{id}/replay", async (string id, RecordsStore store) =>
        {
            var bytes = await store.AcceptedReplayAsync(id);
            return bytes == null
                ? Answers.Error(StatusCodes.Status404NotFound, "there is no accepted run with this id")
                : Results.File(bytes, "application/octet-stream", id + Engine.Replay.ReplayFile.Extension);
        }).WithName("RunReplay").WithSummary("The replay of an accepted run, to race its ghost.")
          .Produces<byte[]>(200, "application/octet-stream").Produces<ErrorAnswer>(404);
    }
}
