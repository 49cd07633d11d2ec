using Quorvel.Engine;
using Quorvel.Game.Host;
using Quorvel.Game.Level;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The game's scene list. Ids are fixed: scenes load by position, so the order never changes.
/// Scenes not built yet open as an empty placeholder.
/// </summary>
public static class GameScenes
{
    /// <summary>Scene names in id order, 0 to 13.</summary>
    public static readonly string[] Names = LevelCatalog.All.Select(l => l.SceneName).ToArray();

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
        "menu" => MenuScene.Entry(name),
        "level_random" => RandomLevelScene.Entry(name),
        SandboxScene.Name => new SceneEntry(name, static (s, _) => SandboxScene.Build(s)),
        // Every hand-built level reads its file in assets/levels; a missing one shows the error panel.
        _ when LevelCatalog.ByScene(name)?.HasBestTime == true => LevelScene.Entry(name),
        _ => throw new InvalidOperationException($"the scene '{name}' has no builder"),
    };
}
