using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.Menu;
using Quorvel.Game.Player;

namespace Quorvel.Game.Scenes;

/// <summary>
/// Gives every timed scene its time-trial pieces as it is built: the recorder
/// and, when one is kept, the ghost of the best run. The scene's seed is drawn before its build.
/// </summary>
public static class TrialScene
{
    public static void Install(EngineCore core)
    {
        var session = TrialSession.Of(core);
        session.Finished += run => TrialSaver.Save(core, session, run);
        // A raced record runs in its level until another scene opens: the menu, another level.
        core.SceneActivated += scene =>
        {
            if (session.Rival is { } rival && rival.SceneName != scene.Name) session.Rival = null;
        };
    }

    /// <summary>Whether runs of this level race the clock to a finish (not the volcano's countdown).</summary>
    public static bool IsTimed(LevelInfo? level) =>
        level != null && !level.HasCountdown && (level.IsRandomMaze || level.HasBestTime);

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

    /// <summary>One of the pieces every level carries.</summary>
    public static void Dress(SceneKit kit)
    {
        var scene = kit.Scene;
        var core = scene.Core;
        if (!IsTimed(kit.Level)) return;
        var endTimer = scene.FindComponent<EndTimer2>(includeInactive: true);
        var body = kit.Rig?.Player.Transform;
        if (endTimer == null || body == null) return;

        var session = TrialSession.Of(core);
        var trial = scene.CreateEntity("Time Trial");
        var recorder = trial.AddComponent<RunRecorder>(r =>
        {
            r.endTimer = endTimer;
            r.body = body;
        });
        recorder.startOf = () => StartOf(core, scene);
        recorder.Begin(StartOf(core, scene));
        int ghostMs = -1;
        if (kit.Level!.HasBestTime && session.GhostsShown && session.Playing == null && session.GhostPath(scene.Name) is { } file
            && GhostFile.TryRead(file, scene.Name, core.Log) is { } ghost)
        {
            GhostRunner.Spawn(scene, ghost, endTimer);
            ghostMs = ghost.FinishMilliseconds;
        }
        if (session.Rival is { } rival && rival.SceneName == scene.Name && session.Playing == null)
            GhostRunner.Spawn(scene, rival.Path, endTimer, RivalTint, $"{rival.Name} · {ClockText.OfSeconds(rival.Milliseconds / 1000f)}", RivalName);
        // The result lines sit above the end panel's buttons (the random maze's pop-up has its own panel).
        var panel = kit.Ui?.EndLevelPanel ?? scene.Find(RandomPopupName, includeInactive: true);
        if (panel != null) TrialResultLines.AddTo(scene, panel, kit.Level.HasBestTime ? MedalBook.For(scene.Name) : null, ghostMs);
        if (kit.Level.HasBestTime && kit.Ui?.EndLevelPanel is { } endPanel) RecordsLine.AddTo(scene, endPanel);
    }

    private const string RandomPopupName = "Popup_EndLevel";
    public const string RivalName = "Rival Ghost";
    /// <summary>A record's ghost is warm where the player's own is pale blue.</summary>
    public static readonly Color RivalTint = new(1f, 0.62f, 0.25f, 0.42f);
}
