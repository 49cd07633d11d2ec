using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Game.Level.Catalogue;

/// <summary>One row of the level catalogue: a scene of the scene list and what belongs to it.</summary>
public sealed class LevelInfo
{
    internal LevelInfo(int id, LevelRow row, LevelInfo? unlockAfter, string? filePath)
    {
        Id = id;
        SceneName = row.Scene;
        KeySuffix = row.Suffix;
        AnalyticsScreen = row.Screen;
        Page = row.Page;
        Access = row.Access;
        Traits = row.TraitSet;
        Music = row.Music;
        Button = row.Button;
        PendingFlag = row.Pending;
        GreyField = row.Grey;
        Board = row.Board;
        Achievements = row.Achievements;
        Grant = row.Grant;
        RandomScreens = row.RandomScreens ?? Array.Empty<string>();
        FilePath = filePath;
        UnlockAfter = unlockAfter;
        if (row.Suffix != null)
        {
            BestTimeKey = PrefKeys.BestTime(0, row.Suffix);
            BestTimeMillisecondsKey = PrefKeys.BestTimeMilliseconds(0, row.Suffix);
            BestTimeTextKey = PrefKeys.BestTimeText(0, row.Suffix);
            HighScoreLabelKey = row.Label ?? "highScore." + row.Scene;
        }
        if (row.Access == LevelAccess.AfterPrevious) UnlockKey = unlockAfter?.BestTimeKey;
    }

    /// <summary>Position in the scene list; scenes load by it.</summary>
    public int Id { get; }
    public string SceneName { get; }
    /// <summary>Suffix of the best-time keys; null for scenes that keep no best time.</summary>
    public string? KeySuffix { get; }
    /// <summary>Text key of the level's line label in the local high-score panel (and its name on its tile); null when the level has no line.</summary>
    public string? HighScoreLabelKey { get; }
    /// <summary>Screen name logged when the scene starts; null for the random maze, which logs by difficulty.</summary>
    public string? AnalyticsScreen { get; }
    /// <summary>The random maze's screens by difficulty: easy, medium, hard; empty for other scenes.</summary>
    public IReadOnlyList<string> RandomScreens { get; }
    /// <summary>Selection page (1, 2, ...) whose tiles show the level; 0 for none.</summary>
    public int Page { get; }
    public LevelAccess Access { get; }
    public LevelTrait Traits { get; }
    /// <summary>The music the scene starts with.</summary>
    public LevelMusic Music { get; }
    /// <summary>The interface controller's operation of the level's button ("Level3_2_button"); null for a level without a fixed name.</summary>
    public string? Button { get; }
    /// <summary>The interface controller's pending-level flag ("level3_2"); null for none of a fixed name.</summary>
    public string? PendingFlag { get; }
    /// <summary>The interface controller's greyable picture of the level's tile ("button_level_3s02"); null for none of a fixed name.</summary>
    public string? GreyField { get; }
    /// <summary>The games service's leaderboard id; null when the level has no board.</summary>
    public string? Board { get; }
    /// <summary>How many achievement slots wait for the level's best time.</summary>
    public int Achievements { get; }
    /// <summary>The host callback whose answer "0" grants the level ("JieSuo_Birth_CallBack"); null for none.</summary>
    public string? Grant { get; }
    /// <summary>The level file; null for scenes built in code.</summary>
    public string? FilePath { get; }
    /// <summary>The level whose best time unlocks this one (the one before it on its page); null when none does.</summary>
    public LevelInfo? UnlockAfter { get; }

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
