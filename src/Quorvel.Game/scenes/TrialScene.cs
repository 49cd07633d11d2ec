using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Menu;
using Quorvel.Game.Player;
using Quorvel.Game.Run;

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
    }

    /// <summary>Whether runs of this level race the clock to a finish (the volcano's too: its best is the time to the rescue).</summary>
    public static bool IsTimed(LevelInfo? level) =>
        level != null && (level.IsRandomMaze || level.HasBestTime);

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
        TrialTags.Capture(header.Tags, RunState.Of(core));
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
        // The best run is read even when its ghost is not shown: its splits are what a run is measured against.
        var best = kit.Level!.HasBestTime && session.GhostPath(scene.Name) is { } file ? GhostFile.TryRead(file, scene.Name, core.Log) : null;
        int ghostMs = SpawnGhosts(scene, session, best, endTimer, body);
        if (kit.Level.HasBestTime) recorder.splits = SplitCheckpoints.AddTo(scene, kit.Ui?.Canvas, trial, endTimer, body, best);
        // The result lines sit above the end panel's buttons (the random maze's pop-up has its own panel).
        var panel = kit.Ui?.EndLevelPanel ?? scene.Find(RandomPopupName, includeInactive: true);
        if (panel == null) return;
        var result = TrialResultLines.AddTo(scene, panel, kit.Level.HasBestTime ? MedalBook.Of(core).For(scene.Name) : null, ghostMs);
        if (recorder.splits != null) SplitCard.AddTo(scene, panel, recorder.splits, result);
        if (kit.Level.HasBestTime && kit.Ui?.EndLevelPanel is { } endPanel) RecordsLine.AddTo(scene, endPanel);
    }

    private const string RandomPopupName = "Popup_EndLevel";

    /// <summary>
    /// The ghosts that run beside the player, three at most, each in its colour with its label:
    /// the best run, the last run of this launch (when it is not the best one) and a run the
    /// player chose to race. A replay being watched runs none. Returns the finish the end panel
    /// measures against: the chosen run's, else the best run's (-1 for none).
    /// </summary>
    /// A player's level passes its content hash as <paramref name="key"/>: its runs are kept by it, not by its scene.
    public static int SpawnGhosts(Scene scene, TrialSession session, GhostPath? best, EndTimer2 endTimer, Transform body, string? key = null)
    {
        key ??= scene.Name;
        // A chosen run belongs to its level: playing another level lets it go.
        if (session.RaceGhost is { } race && race.SceneName != key) session.RaceGhost = null;
        if (session.Playing != null) return -1;
        var texts = Platform.Language.Texts.Of(scene.Core);
        var chosen = session.RaceGhost?.Path;
        var last = session.LastRunGhostShown && session.LastRuns.TryGetValue(key, out var l) ? l : null;
        var ghosts = new List<(GhostKind Kind, GhostPath Path)>(GhostKinds.Most);
        if (best != null && session.GhostsShown) ghosts.Add((GhostKind.Best, best));
        if (last != null && !SameRun(last, best) && !SameRun(last, chosen)) ghosts.Add((GhostKind.LastRun, last));
        if (chosen != null && !SameRun(chosen, best)) ghosts.Add((GhostKind.Chosen, chosen));
        // Racing the best run itself: it runs once, under the best run's colour.
        foreach (var (kind, path) in ghosts.Take(GhostKinds.Most))
            GhostRunner.Spawn(scene, path, endTimer, kind, body,
                kind == GhostKind.Chosen && session.RaceGhost?.Label is { } name ? name : texts.Get(GhostKinds.LabelKey(kind)));
        return chosen?.FinishMilliseconds ?? (session.GhostsShown ? best?.FinishMilliseconds ?? -1 : -1);
    }

    private static bool SameRun(GhostPath? a, GhostPath? b) =>
        a != null && b != null && (ReferenceEquals(a, b) || (a.FinishMilliseconds == b.FinishMilliseconds && a.Count == b.Count));
}
