using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Textures;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Run;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The scene-list entry of a hand-built level with a level file. The file is read and parsed in
/// the entry's preparation (on a worker thread for a background load); the scene is made on the
/// main thread. A missing or bad file gives the scene's error panel, which names the file and the line.
/// </summary>
public static class LevelScene
{
    /// <summary>
    /// Whether <paramref name="sceneName"/> is a hand-built level whose file in assets/levels exists
    /// and reads without an error: only such levels are offered. A file is read once while it stays unchanged.
    /// </summary>
    public static bool CanBuild(string sceneName) => LevelTable.Designed.ByScene(sceneName) is { } level && CanBuild(level);

    /// <summary>Whether <paramref name="level"/> is a hand-built level whose file exists and reads.</summary>
    public static bool CanBuild(LevelInfo level)
    {
        if (!level.HasBestTime || level.FilePath is not { } path || !File.Exists(path)) return false;
        return RunState.Current.LevelFileReads(path, () =>
        {
            try
            {
                LevelFile.Load(path);
                return true;
            }
            catch (LevelFileException) { return false; }
        });
    }

    public static SceneEntry Entry(string sceneName) => SceneSetup.Entry(sceneName, Build, () => Prepare(sceneName));

    /// <summary>An entry that reads its level from <paramref name="path"/> rather than from assets/levels.</summary>
    public static SceneEntry Entry(string sceneName, string path) => SceneSetup.Entry(sceneName, Build, () => Prepare(sceneName, path));

    /// <summary>What the preparation hands to the build: the plan and its pictures, or the reason there are none; whether the plan is the game's own file of the level.</summary>
    public sealed record Prepared(LevelPlan? Plan, IReadOnlyDictionary<string, Texture> Textures, string? Error, bool Shipped = false);

    public static Prepared Prepare(string sceneName, string? path = null)
    {
        try
        {
            bool shipped = path == null;
            path ??= LevelFiles.PathFor(sceneName) ?? throw new LevelFileException(sceneName + LevelFile.Extension, 0, "the file is missing from assets/levels");
            var plan = LevelFile.Load(path);
            return new Prepared(plan, LevelTextures.For(plan.Textures), null, shipped);
        }
        catch (LevelFileException ex)
        {
            return new Prepared(null, new Dictionary<string, Texture>(), ex.Message);
        }
        catch (Exception ex)
        {
            return new Prepared(null, new Dictionary<string, Texture>(), $"{sceneName}{LevelFile.Extension}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private static void Build(SceneKit kit, object? prepared)
    {
        var p = prepared as Prepared ?? Prepare(kit.Scene.Name);
        if (p.Plan == null)
        {
            kit.Fail(p.Error ?? "no level plan");
            return;
        }
        // The run's medal book keeps the times the game's own file gave, so that they need not be read again.
        if (p.Shipped) MedalBook.Of(kit.Scene.Core).Remember(kit.Scene.Name, p.Plan.Medals);
        LevelSceneBuilder.Build(kit, p.Plan, p.Textures);
    }
}
