using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Platform;

namespace Quorvel.Server.Api;

/// <summary>
/// The checks a replay passes before it is queued: it reads whole, comes from this version of the
/// game, is of a level that has a board (a hand-built level by its scene, a player's level by the
/// content hash it carries, which must be the hash of the level text it carries too) and reaches its finish. Its recorded time is read
/// but never kept: the re-run decides.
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

    /// <summary>The replay with the board it is for, or the status and words of its refusal.</summary>
    public sealed record Outcome(ReplayRun? Run, string Board, int Status, string Reason);

    private static Outcome Refuse(int status, string reason) => new(null, "", status, reason);

    public static Outcome Check(byte[] bytes)
    {
        ReplayRun run;
        try { run = ReplayFile.Decode(bytes); }
        catch (ReplayFormatException ex) { return Refuse(StatusCodes.Status400BadRequest, ex.Message); }
        var h = run.Header;
        if (h.GameVersion != GameVersion.Replay)
            return Refuse(StatusCodes.Status422UnprocessableEntity,
                $"this replay was made by version {Quote.Cut(h.GameVersion)} of the game; this server checks replays of version {GameVersion.Replay} only");
        string board;
        if (h.SceneName == UserLevelStage.SceneName)
        {
            // A player's level travels inside its replay: the board is the hash of that text, checked here.
            if (h.LevelText is not { } text || h.LevelHash is not { } hash || UserLevels.Hash(Encoding.UTF8.GetBytes(text)) != hash)
                return Refuse(StatusCodes.Status422UnprocessableEntity, "the level the replay carries does not match its content hash");
            board = hash;
        }
        else if (IsHandBuilt(h.SceneName)) board = h.SceneName;
        else return Refuse(StatusCodes.Status422UnprocessableEntity, $"the level '{Quote.Cut(h.SceneName)}' has no board");
        if (!run.Finished)
            return Refuse(StatusCodes.Status422UnprocessableEntity, "the replay does not reach the finish");
        return new Outcome(run, board, StatusCodes.Status202Accepted, "");
    }
}
