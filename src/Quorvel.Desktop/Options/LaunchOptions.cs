namespace Quorvel.Desktop;

/// <summary>What the command line asked for. Defaults are what a plain start gets.</summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Scene name or id to start in; null starts the first scene of the list.</summary>
    public string? Scene { get; set; }
    /// <summary>Folder for preferences, screenshots and logs; null means the per-user data folder.</summary>
    public string? DataDir { get; set; }
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; set; }
    /// <summary>The world drawn at this fixed percentage of the window's pixels for this run (50 to 100); null leaves it to the settings and the renderer.</summary>
    public int? RenderScale { get; set; }
    /// <summary>PNG file that receives the last frame before quitting.</summary>
    public string? Screenshot { get; set; }
    /// <summary>No window, no sound device: frames of 1/60 s as fast as possible.</summary>
    public bool Headless { get; set; }
    /// <summary>File that receives one JSON object per line for each observable event.</summary>
    public string? Trace { get; set; }
    public bool Help { get; set; }
    /// <summary>Print the game's version and quit.</summary>
    public bool Version { get; set; }
    /// <summary>Control mode to store before the first scene: true joystick, false swipe, null leaves the stored one.</summary>
    public bool? Controls { get; set; }
    /// <summary>A built-in player finishes each level it enters; headless runs quit once it has.</summary>
    public bool Autoplay { get; set; }
    /// <summary>WAV file that receives the mix as the player would hear it; works with and without a window.</summary>
    public string? AudioOut { get; set; }
    /// <summary>The random maze's difficulty ("easy", "medium", "hard"), chosen as the random panel's buttons would; null leaves it unchosen.</summary>
    public string? Difficulty { get; set; }
    /// <summary>Game time runs this many times as fast; null for normal speed.</summary>
    public float? Speed { get; set; }
    /// <summary>Seconds from the volcano's countdown arming to its eruption; null for the full ten minutes.</summary>
    public float? Countdown { get; set; }
    /// <summary>File that receives the run of the level this launch plays, as a replay.</summary>
    public string? Record { get; set; }
    /// <summary>Replay file to play back (headless: re-run as fast as possible and report).</summary>
    public string? Replay { get; set; }
    /// <summary>With <see cref="Replay"/> and headless: file that receives the re-run's path as a ghost.</summary>
    public string? GhostOut { get; set; }
    /// <summary>A player's level file to play.</summary>
    public string? Play { get; set; }
    /// <summary>A level file to open in the editor.</summary>
    public string? Edit { get; set; }
    /// <summary>A level file or a replay of one to import into the levels folder; the program then quits.</summary>
    public string? Import { get; set; }
    /// <summary>Seed of the random maze's choices; null draws a new one each time.</summary>
    public int? Seed { get; set; }

    /// <summary>The language of the game's texts: "zh" (the game's own) or "en".</summary>
    /// <summary>The language of this run's texts; null takes the settings' choice (Chinese by default).</summary>
    public string? Language { get; set; }
    /// <summary>File that receives the font's rendered glyphs; the program then quits (the release script ships the file).</summary>
    public string? FontCache { get; set; }
}
