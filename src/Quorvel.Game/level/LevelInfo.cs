using Quorvel.Engine;

namespace Quorvel.Game.Level;

/// <summary>One row of the level catalogue: a scene of the scene list and what belongs to it.</summary>
public sealed class LevelInfo
{
    internal LevelInfo(int id, string sceneName, string? keySuffix, string? analyticsScreen, int page, LevelAccess access, LevelInfo? previous,
        LevelTrait traits = LevelTrait.None, LevelMusic music = LevelMusic.None)
    {
        Id = id;
        SceneName = sceneName;
        KeySuffix = keySuffix;
        AnalyticsScreen = analyticsScreen;
        Page = page;
        Access = access;
        Traits = traits;
        Music = music;
        if (keySuffix != null)
        {
            BestTimeKey = PrefKeys.BestTime(0, keySuffix);
            BestTimeMillisecondsKey = PrefKeys.BestTimeMilliseconds(0, keySuffix);
            BestTimeTextKey = PrefKeys.BestTimeText(0, keySuffix);
            HighScoreLabelKey = "highScore." + sceneName;
        }
        if (access == LevelAccess.AfterPrevious)
            UnlockKey = previous?.BestTimeKey ?? throw new ArgumentException($"level {id} unlocks after a level without a best time");
    }

    /// <summary>Position in the scene list; scenes load by it.</summary>
    public int Id { get; }
    public string SceneName { get; }
    /// <summary>Suffix of the best-time keys; null for scenes that keep no best time.</summary>
    public string? KeySuffix { get; }
    /// <summary>Text key of the level's line label in the local high-score panel; null when the level has no line.</summary>
    public string? HighScoreLabelKey { get; }
    /// <summary>Screen name logged when the scene starts; null for the random maze, which logs by difficulty.</summary>
    public string? AnalyticsScreen { get; }
    /// <summary>Selection page (1 or 2); 0 for the menu.</summary>
    public int Page { get; }
    public LevelAccess Access { get; }
    public LevelTrait Traits { get; }
    /// <summary>The music the scene starts with.</summary>
    public LevelMusic Music { get; }

    public bool Has(LevelTrait trait) => (Traits & trait) == trait;
    public bool IsMenu => Has(LevelTrait.Menu);
    public bool IsRandomMaze => Has(LevelTrait.RandomMaze);
    public bool HasCountdown => Has(LevelTrait.Countdown);
    public bool HasSixDirections => Has(LevelTrait.SixDirections);

    public bool HasBestTime => KeySuffix != null;
    /// <summary>"0HScore" + suffix: float seconds.</summary>
    public string? BestTimeKey { get; }
    /// <summary>"0HScore" + suffix + "GP": int milliseconds.</summary>
    public string? BestTimeMillisecondsKey { get; }
    /// <summary>"0HScoreString" + suffix: clock text.</summary>
    public string? BestTimeTextKey { get; }
    /// <summary>The key whose presence unlocks this level; null when no key is needed.</summary>
    public string? UnlockKey { get; }

    /// <summary>Whether the unlock key, if any, is present. Host-answered and marker rules are the menu's.</summary>
    public bool IsUnlocked(PrefStore prefs) => UnlockKey == null || prefs.HasKey(UnlockKey);

    public override string ToString() => $"{Id}:{SceneName}";
}
