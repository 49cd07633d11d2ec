using Quorvel.Engine.Core;

namespace Quorvel.Game.Level.Catalogue;

/// <summary>
/// The designer's level catalogue (assets/levels/catalog.json) by the names the game has always
/// used for it. A scene's row is asked for through the scene's own run (<see cref="Of(Scene)"/>);
/// the run's whole catalogue, with the levels added while it runs, is <see cref="LevelTable.Of"/>.
/// </summary>
public static class LevelCatalog
{
    private static LevelTable Designed => LevelTable.Designed;

    /// <summary>The menu's id: the catalogue file is refused unless the menu is its first row.</summary>
    public const int MenuId = 0;
    /// <summary>The first level's id in the designer's catalogue.</summary>
    public const int FirstLevelId = 1;
    public static int VolcanoId => Volcano.Id;
    public static int BirthdayId => Designed.ByGrant("JieSuo_Birth_CallBack")!.Id;
    public static int MazecraftId => Designed.WithAccess(LevelAccess.Markers)!.Id;
    public static int RandomId => Random.Id;

    /// <summary>Analytics screens of the random maze, by difficulty: easy, medium, hard.</summary>
    public static IReadOnlyList<string> RandomAnalyticsScreens => Random.RandomScreens;

    public static IReadOnlyList<LevelInfo> All => Designed.All;

    public static LevelInfo Menu => Designed.Menu;
    public static LevelInfo Volcano => Designed.All.First(l => l.HasCountdown);
    public static LevelInfo Random => Designed.Random!;

    public static int Count => Designed.Count;

    public static LevelInfo? ById(int id) => Designed.ById(id);

    public static LevelInfo? ByScene(string sceneName) => Designed.ByScene(sceneName);

    /// <summary>The catalogue of <paramref name="core"/>'s run.</summary>
    public static LevelTable Of(EngineCore core) => LevelTable.Of(core);

    /// <summary>The catalogue row of <paramref name="scene"/> in its run, found by its name; null for scenes outside the catalogue.</summary>
    public static LevelInfo? Of(Scene scene) => LevelTable.Of(scene.Core).Of(scene);

    /// <summary>Whether <paramref name="scene"/> is a catalogue scene with <paramref name="trait"/>.</summary>
    public static bool Has(Scene scene, LevelTrait trait) => Of(scene)?.Has(trait) == true;

    /// <summary>Whether the designer's scene with this id has <paramref name="trait"/>.</summary>
    public static bool Has(int id, LevelTrait trait) => Designed.Has(id, trait);

    /// <summary>The levels that keep a best time.</summary>
    public static IEnumerable<LevelInfo> HandBuilt => Designed.HandBuilt;
}
