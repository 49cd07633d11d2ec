using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.Platform;

namespace Quorvel.Server.Api;

/// <summary>
/// The checks a replay passes before it is queued: it reads whole, comes from this version of the
/// game, names a level that has a board and reaches its finish. Its recorded time is read but
/// never kept: the re-run decides.
/// </summary>
public static class ReplayIntake
{
    /// <summary>A user level's key: 64 lowercase hex digits, the SHA-256 of its file.</summary>
    public static bool IsLevelHash(string level) =>
        level.Length == 64 && level.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>Whether <paramref name="level"/> is a hand-built level with a board.</summary>
    public static bool IsHandBuilt(string level) => LevelCatalog.HandBuilt.Any(l => l.SceneName == level);

    /// <summary>Whether a board can exist for <paramref name="level"/>.</summary>
    public static bool IsBoardName(string level) => IsHandBuilt(level) || IsLevelHash(level);

    public sealed record Outcome(ReplayRun? Run, int Status, string Reason);

    /// <summary>The replay, or the status and words of its refusal.</summary>
    public static Outcome Check(byte[] bytes)
    {
        ReplayRun run;
        try { run = ReplayFile.Decode(bytes); }
        catch (ReplayFormatException ex) { return new Outcome(null, StatusCodes.Status400BadRequest, ex.Message); }
        var h = run.Header;
        if (h.GameVersion != GameVersion.Replay)
            return new Outcome(null, StatusCodes.Status422UnprocessableEntity,
                $"this replay was made by version {h.GameVersion} of the game; this server checks replays of version {GameVersion.Replay} only");
        if (!IsBoardName(h.SceneName))
            return new Outcome(null, StatusCodes.Status422UnprocessableEntity, $"the level '{h.SceneName}' has no board");
        if (!run.Finished)
            return new Outcome(null, StatusCodes.Status422UnprocessableEntity, "the replay does not reach the finish");
        return new Outcome(run, StatusCodes.Status202Accepted, "");
    }
}
