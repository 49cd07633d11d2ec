using Quorvel.Engine;

namespace Quorvel.Game;

/// <summary>
/// The game's scene list. Ids are fixed: scenes load by position, so the order never changes.
/// Scenes not built yet open as an empty placeholder.
/// </summary>
public static class GameScenes
{
    /// <summary>Scene names in id order, 0 to 13.</summary>
    public static readonly string[] Names =
    {
        "menu", "level0", "level1", "level_0_5_rainy", "level2_circle", "level3", "level_birthday",
        "level_minecraft", "level0_v2", "level1_v2", "level2_v2", "level3_v2", "level4_v2", "level_random",
    };

    /// <summary>Scenes after the game's own list: development and test scenes.</summary>
    public static readonly string[] ExtraNames = { "sandbox" };

    public static SceneCatalog CreateCatalog()
    {
        var catalog = new SceneCatalog();
        foreach (var name in Names) catalog.Add(EntryFor(name));
        foreach (var name in ExtraNames) catalog.Add(EntryFor(name));
        return catalog;
    }

    private static SceneEntry EntryFor(string name) => name switch
    {
        _ => Placeholder(name),
    };

    private static SceneEntry Placeholder(string name) => new(name, static (_, _) => { });
}
