using Quorvel.Engine.Storage;
using Quorvel.Engine.Time;

namespace Quorvel.Engine.Replay;

/// <summary>
/// Everything a recorded run needs besides its input to run again the same way: the scene, the
/// game version that made it, the seed of its random choices, the screen, the clock at its first
/// frame and the stored preferences it started with. <see cref="Tags"/> carries the game's own
/// choices (the control mode, the maze's difficulty). A run of a player's own level carries that
/// level in its tags too: its content hash (the SHA-256 of the file, 64 lower-case hex digits), by
/// which records are kept, and its text, so that the run can be played again anywhere. Replays
/// without them read as before.
/// </summary>
public sealed class ReplayHeader
{
    public string GameVersion { get; set; } = "";
    public string SceneName { get; set; } = "";
    public int Seed { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float ScreenDpi { get; set; }
    public ClockState Clock { get; set; }
    public Dictionary<string, PrefValue> Prefs { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Tags { get; } = new(StringComparer.Ordinal);

    public const string LevelHashTag = "level.sha256";
    public const string LevelTextTag = "level.text";
    public const string LevelNameTag = "level.name";

    /// <summary>The SHA-256 (lower-case hex) of the level file the run was made on; null for the game's own levels.</summary>
    public string? LevelHash
    {
        get => Tags.TryGetValue(LevelHashTag, out var h) ? h : null;
        set => Set(LevelHashTag, value);
    }

    /// <summary>The level file the run was made on, as text; null for the game's own levels.</summary>
    public string? LevelText
    {
        get => Tags.TryGetValue(LevelTextTag, out var t) ? t : null;
        set => Set(LevelTextTag, value);
    }

    /// <summary>The level file's name, for an import that has only the replay.</summary>
    public string? LevelName
    {
        get => Tags.TryGetValue(LevelNameTag, out var n) ? n : null;
        set => Set(LevelNameTag, value);
    }

    private void Set(string tag, string? value)
    {
        if (value == null) Tags.Remove(tag);
        else Tags[tag] = value;
    }
}
