using Quorvel.Engine;

namespace Quorvel.Game.Level;

/// <summary>
/// The scene list in id order, with each level's key suffix, analytics screen, traits
/// and unlock rule. The scene list, the preference keys and the menus all read this table.
/// </summary>
public static class LevelCatalog
{
    public const int MenuId = 0;
    public const int FirstLevelId = 1;
    public const int VolcanoId = 5;
    public const int BirthdayId = 6;
    public const int MazecraftId = 7;
    public const int FirstSecondSeriesId = 8;
    public const int RandomId = 13;

    /// <summary>Analytics screens of the random maze, by difficulty: easy, medium, hard.</summary>
    public static readonly IReadOnlyList<string> RandomAnalyticsScreens = new[]
    {
        "Level Random Easy Maze", "Level Random Medium Maze", "Level Random Hard Maze",
    };

    public static readonly IReadOnlyList<LevelInfo> All = Build();

    public static LevelInfo Menu => All[MenuId];
    public static LevelInfo Volcano => All[VolcanoId];
    public static LevelInfo Random => All[RandomId];

    public static int Count => All.Count;

    public static LevelInfo? ById(int id) => id >= 0 && id < All.Count ? All[id] : null;

    /// <summary>The catalogue row of <paramref name="scene"/>, found by its name; null for scenes outside the catalogue.</summary>
    public static LevelInfo? Of(Scene scene) => ByScene(scene.Name);

    /// <summary>Whether <paramref name="scene"/> is a catalogue scene with <paramref name="trait"/>.</summary>
    public static bool Has(Scene scene, LevelTrait trait) => Of(scene)?.Has(trait) == true;

    /// <summary>Whether the scene with this id has <paramref name="trait"/>.</summary>
    public static bool Has(int id, LevelTrait trait) => ById(id)?.Has(trait) == true;

    public static LevelInfo? ByScene(string sceneName)
    {
        for (int i = 0; i < All.Count; i++) if (All[i].SceneName == sceneName) return All[i];
        return null;
    }

    /// <summary>The twelve hand-built levels: every level that keeps a best time.</summary>
    public static IEnumerable<LevelInfo> HandBuilt
    {
        get { foreach (var l in All) if (l.HasBestTime) yield return l; }
    }

    private static LevelInfo[] Build()
    {
        var rows = new List<LevelInfo>();
        void Row(string scene, string? suffix, string? screen, int page, LevelAccess access,
            LevelTrait traits = LevelTrait.None, LevelMusic music = LevelMusic.None) =>
            rows.Add(new LevelInfo(rows.Count, scene, suffix, screen, page, access, rows.Count > 0 ? rows[^1] : null, traits, music));

        Row("menu", null, "Main Menu Maze", 0, LevelAccess.Always, LevelTrait.Menu, LevelMusic.Menu);
        Row("level0", "Hedge", "Level 1 Maze", 1, LevelAccess.Always);
        Row("level1", "", "Level 2 Maze", 1, LevelAccess.AfterPrevious);
        Row("level_0_5_rainy", "Rainy", "Level 3 Maze", 1, LevelAccess.AfterPrevious);
        Row("level2_circle", "Circle", "Level 4 Maze", 1, LevelAccess.AfterPrevious, LevelTrait.SixDirections);
        Row("level3", "Volcano", "Level 5 Maze", 1, LevelAccess.AfterPrevious,
            LevelTrait.Countdown | LevelTrait.SixDirections | LevelTrait.EruptionCamera | LevelTrait.OwnOpening, LevelMusic.Volcano);
        Row("level_birthday", "Birthday", "Level Birthday Maze", 1, LevelAccess.Always);
        Row("level_minecraft", "Minecraft", "Level Minecraft Maze", 1, LevelAccess.Markers, LevelTrait.SixDirections);
        Row("level0_v2", "0V2", "Level 1 V2 Maze", 2, LevelAccess.Always);
        Row("level1_v2", "1V2", "Level 2 V2 Maze", 2, LevelAccess.AfterPrevious);
        Row("level2_v2", "2V2", "Level 3 V2 Maze", 2, LevelAccess.AfterPrevious);
        Row("level3_v2", "3V2", "Level 4 V2 Maze", 2, LevelAccess.AfterPrevious);
        Row("level4_v2", "4V2", "Level 5 V2 Maze", 2, LevelAccess.AfterPrevious);
        Row("level_random", null, null, 2, LevelAccess.HostAnswer, LevelTrait.RandomMaze);
        return rows.ToArray();
    }
}
