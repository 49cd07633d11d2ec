namespace Quorvel.Engine;

/// <summary>
/// Everything a recorded run needs besides its input to run again the same way: the scene, the
/// game version that made it, the seed of its random choices, the screen, the clock at its first
/// frame and the stored preferences it started with. <see cref="Tags"/> carries the game's own
/// choices (the control mode, the maze's difficulty).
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
}
