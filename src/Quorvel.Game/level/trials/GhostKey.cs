using System.Text.RegularExpressions;
using Quorvel.Engine.Replay;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// What a level's best runs and ghosts are kept under: a hand-built level's scene name, or a
/// player's level's content hash (all of those play in one scene, and an edited one is another level).
/// </summary>
public static partial class GhostKey
{
    /// <summary>The one scene in which every player's level plays.</summary>
    public const string UserLevelScene = "user_level";

    [GeneratedRegex("^[0-9a-f]{64}$")]
    private static partial Regex HashPattern();

    /// <summary>True for a player's level's content hash: 64 lowercase hex digits.</summary>
    public static bool IsHash(string? key) => key != null && HashPattern().IsMatch(key);

    /// <summary>Whether a replay is of a player's level: its scene is theirs, and it carries the level's hash and text.</summary>
    public static bool OfUserLevel(ReplayHeader header) => header.SceneName == UserLevelScene && header.LevelText != null && header.LevelHash != null;

    /// <summary>The key of the level a replay was made on.</summary>
    public static string Of(ReplayHeader header) => OfUserLevel(header) ? header.LevelHash! : header.SceneName;
}
