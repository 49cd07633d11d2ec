/*
 * Maps the routes that create, rename and delete a player, and resolves a request's bearer token
 * to its player for other endpoints too. Registration makes the token, hands its hash to the store
 * and the plain token to the caller, so later requests are matched by hashing what they carry.
 * Rename and delete act on the player found that way, not on an id from the request, and stop when
 * there is none. Register and rename share one name check, and both learn from the store whether
 * the name is taken.
 */
using Quorvel.Game.Platform.Services;
using Quorvel.Server.Data;

namespace Quorvel.Server.Api;

/// <summary>Registering, renaming and deleting players.</summary>
public static class PlayerEndpoints
{
    public const int MaxBodyBytes = 4096;

    public sealed record NameBody(string? Name);
    /// <summary>
    /// Token is filled only by registration; a rename leaves it null.
    /// </summary>
    public sealed record PlayerAnswer(string Id, string Name, string? Token = null);

    /// <summary>The player whose token the request carries; null without a valid one.</summary>
    public static async Task<PlayerRow?> PlayerOfAsync(HttpRequest request, RecordsStore store) =>
        Tokens.Bearer(request) is { } token ? await store.PlayerByTokenAsync(Tokens.Hash(token)) : null;

    public static void Map(WebApplication app)
    {
        app.MapPost("/players", async (HttpRequest request, RecordsStore store, ILogger<RecordsStore> log) =>
        {
            var (name, problem) = await NameOf(request);
            if (name == null) return Answers.Error(StatusCodes.Status400BadRequest, problem!);
            string token = Tokens.NewToken();
            // The store gets the hash alone, so the plain token has to go out in this call's
            // answer; null back means that the name is taken.
            var player = await store.CreatePlayerAsync(Tokens.NewId(), name, Tokens.Hash(token));
            if (player == null) return Answers.Error(StatusCodes.Status409Conflict, $"the name '{name}' is taken");
            log.LogInformation("Player {PlayerId} registered", player.Id);
            return Results.Json(new PlayerAnswer(player.Id, player.Name, token), statusCode: StatusCodes.Status201Created);
        }).WithName("Register").WithSummary("Registers a player; the answer holds the player's secret token, shown only this once.")
          .Produces<PlayerAnswer>(StatusCodes.Status201Created).Produces<ErrorAnswer>(400).Produces<ErrorAnswer>(409);

        app.MapPatch("/players/me", async (HttpRequest request, RecordsStore store) =>
        {
            var me = await PlayerOfAsync(request, store);
            if (me == null) return Answers.NoToken();
            var (name, problem) = await NameOf(request);
            if (name == null) return Answers.Error(StatusCodes.Status400BadRequest, problem!);
            if (!await store.RenameAsync(me.Id, name)) return Answers.Error(StatusCodes.Status409Conflict, $"the name '{name}' is taken");
            // The name comes from the request, because the row in me was read before the rename.
            return Results.Json(new PlayerAnswer(me.Id, name));
        }).WithName("Rename").WithSummary("Renames the player of the token.")
          .Produces<PlayerAnswer>().Produces<ErrorAnswer>(400).Produces<ErrorAnswer>(401).Produces<ErrorAnswer>(409);

        app.MapDelete("/players/me", async (HttpRequest request, RecordsStore store, ILogger<RecordsStore> log) =>
        {
            var me = await PlayerOfAsync(request, store);
            if (me == null) return Answers.NoToken();
            // In the schema, runs, bests, improvements and levels refer to the player with ON
            // DELETE CASCADE, so they go when the player's row goes.
            await store.DeletePlayerAsync(me.Id);
            log.LogInformation("Player {PlayerId} deleted with all their runs", me.Id);
            return Results.NoContent();
        }).WithName("DeletePlayer").WithSummary("Deletes the player of the token, with all their runs, records and levels.")
          .Produces(StatusCodes.Status204NoContent).Produces<ErrorAnswer>(401);
    }

    /// <summary>The name the body asks for, cleaned as the games service cleans it; null with the reason when it breaks the rules.</summary>
    private static async Task<(string? Name, string? Problem)> NameOf(HttpRequest request)
    {
        var (body, problem) = await Answers.ReadJsonAsync<NameBody>(request, MaxBodyBytes);
        // A null name is the callers' sign of failure, and they use the problem without a null
        // check, so a null name must come with a reason.
        if (body == null) return (null, problem);
        var name = PlayerName.Clean(body.Name);
        return name == null
            ? (null, $"a player name has 1 to {PlayerName.MaxLength} characters, no control characters and no spaces at either end")
            : (name, null);
    }
}
