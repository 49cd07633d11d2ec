using Quorvel.Engine.Core;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The game's scene list. Ids are fixed: scenes load by position, so the order never changes.
/// Scenes not built yet open as an empty placeholder.
/// </summary>
public static class GameScenes
{
    /// <summary>The designer's catalogue scenes in id order, 0 to 13.</summary>
    public static string[] Names => LevelTable.Designed.All.Select(l => l.SceneName).ToArray();

    /// <summary>Scenes after the game's own list: development and test scenes.</summary>
    public static readonly string[] ExtraNames = { SandboxScene.Name };

    /// <summary>
    /// The scene the game opens on: the splash, which leads to the menu. It comes first when the
    /// game starts, but its id lies after the list so that the ids 0 to 13 stay as they are.
    /// </summary>
    public const string OpeningScene = SplashScene.Name;

    /// <param name="levels">The level catalogue of the run (the designer's by default); a run with its own gives it to the core too (<see cref="LevelTable.Install"/>).</param>
    public static SceneCatalog CreateCatalog(LevelTable? levels = null)
    {
        var catalog = new SceneCatalog();
        foreach (var level in (levels ?? LevelTable.Designed).All) catalog.Add(EntryFor(level));
        catalog.Add(new SceneEntry(SandboxScene.Name, static (s, _) => SandboxScene.Build(s)));
        catalog.Add(SplashScene.Entry());
        // The player's own levels and the editor that makes them.
        catalog.Add(UserLevelScene.Entry());
        catalog.Add(EditorScene.Entry());
        return catalog;
    }

    /// <summary>The builder of a catalogue scene, chosen by what the catalogue says it is.</summary>
    public static SceneEntry EntryFor(LevelInfo level) => level switch
    {
        { IsMenu: true } => MenuScene.Entry(level.SceneName),
        { IsRandomMaze: true } => RandomLevelScene.Entry(level.SceneName),
        // Every hand-built level reads its file in assets/levels; a missing one shows the error panel.
        { HasBestTime: true } => Shipped(level) ? LevelScene.Entry(level.SceneName) : LevelScene.Entry(level.SceneName, level.FilePath!),
        _ => throw new InvalidOperationException($"the scene '{level.SceneName}' has no builder"),
    };

    /// <summary>Whether the level's file is the one of assets/levels.</summary>
    private static bool Shipped(LevelInfo level) =>
        level.FilePath != null && LevelFiles.Folder != null && Path.GetFullPath(level.FilePath) == Path.GetFullPath(Path.Combine(LevelFiles.Folder, level.SceneName + LevelFile.Extension));
}
