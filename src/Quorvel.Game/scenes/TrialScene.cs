using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.Menu;
using Quorvel.Game.Player;

namespace Quorvel.Game.Scenes;

/// <summary>
/// Gives every timed scene its time-trial pieces when it opens: the seed of its random choices,
/// the recorder, the restart key and, when one is kept, the ghost of the best run.
/// </summary>
public static class TrialScene
{
    public static void Install(EngineCore core)
    {
        var session = TrialSession.Of(core);
        session.Finished += run => TrialSaver.Save(core, session, run);
        core.SceneActivated += scene => Dress(core, scene);
    }

    /// <summary>Whether runs of this scene race the clock to a finish (not the menu, not the volcano's countdown).</summary>
    public static bool IsTimed(string sceneName)
    {
        var row = LevelCatalog.ByScene(sceneName);
        if (row == null) return false;
        if (row.Id == LevelCatalog.RandomId) return true;
        return row.HasBestTime && row.Id != LevelCatalog.VolcanoId;
    }

    /// <summary>Where a run of <paramref name="scene"/> starts from, captured when the scene has just been built.</summary>
    public static ReplayHeader StartOf(EngineCore core, Scene scene)
    {
        var header = new ReplayHeader
        {
            GameVersion = TrialSession.Of(core).GameVersion,
            SceneName = scene.Name,
            Seed = RunSeed.Of(core).Current,
            ScreenWidth = core.Screen.Width,
            ScreenHeight = core.Screen.Height,
            ScreenDpi = core.Screen.Dpi,
            Clock = core.Clock.Capture(),
        };
        if (core.Services.Get<PrefStore>() is { } prefs) foreach (var (key, value) in prefs.Snapshot()) header.Prefs[key] = value;
        TrialTags.Capture(header.Tags);
        return header;
    }

    private static void Dress(EngineCore core, Scene scene)
    {
        RunSeed.Of(core).Draw();
        if (!IsTimed(scene.Name)) return;
        var endTimer = scene.FindComponent<EndTimer2>(includeInactive: true);
        var body = scene.FindWithTag(PlayerRig.PlayerTag)?.Transform;
        if (endTimer == null || body == null) return;

        var session = TrialSession.Of(core);
        var trial = scene.CreateEntity("Time Trial");
        var recorder = trial.AddComponent<RunRecorder>(r =>
        {
            r.endTimer = endTimer;
            r.body = body;
        });
        recorder.Begin(StartOf(core, scene));
        trial.AddComponent<RestartKey>();
        if (LevelCatalog.ByScene(scene.Name)!.HasBestTime && session.GhostsShown && session.Playing == null && session.GhostPath(scene.Name) is { } file
            && GhostFile.TryRead(file, scene.Name, core.Log) is { } ghost)
        {
            GhostRunner.Spawn(scene, ghost, endTimer);
        }
    }
}
