using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Storage;
using Quorvel.Game.Editor;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Textures;
using Quorvel.Game.Level.Trials;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The scene of a player's own level: the level file the <see cref="UserLevelStage"/> names, built
/// as every hand-built level is, with the run recorded (its header carries the level's hash and
/// text), its best time and its ghost kept by the hash, and, from the editor, Escape back to the editor. The
/// restart, the map and the opening come with every level (SceneSetup).
/// </summary>
public static class UserLevelScene
{
    public static SceneEntry Entry() => SceneSetup.Entry(UserLevelStage.SceneName, Build);

    private static void Build(SceneKit kit, object? prepared)
    {
        var core = kit.Scene.Core;
        if (UserLevelStage.Of(core) is not { } stage)
        {
            kit.Fail("no level of yours was chosen to play");
            return;
        }
        LevelPlan plan;
        try { plan = UserLevels.Parse(Encoding.UTF8.GetBytes(stage.Text), stage.FileName); }
        catch (LevelFileException ex)
        {
            kit.Fail(ex.Message);
            return;
        }
        LevelSceneBuilder.Build(kit, plan, LevelTextures.For(plan.Textures));
        var endTimer = kit.Scene.FindComponent<EndTimer2>(includeInactive: true);
        var body = kit.Rig?.Player.Transform;
        if (endTimer == null || body == null) return;
        var trial = kit.Scene.CreateEntity("Time Trial");
        var recorder = trial.AddComponent<RunRecorder>(r =>
        {
            r.endTimer = endTimer;
            r.body = body;
        });
        var header = TrialScene.StartOf(core, kit.Scene);
        header.LevelHash = stage.Hash;
        header.LevelText = stage.Text;
        header.LevelName = stage.FileName;
        recorder.Begin(header);
        // The best run, kept by the level's hash as a hand-built level's is by its scene: its ghost, and its splits to measure against.
        var session = TrialSession.Of(core);
        var best = session.GhostPath(stage.Hash) is { } file ? GhostFile.TryRead(file, stage.Hash, core.Log) : null;
        int ghostMs = TrialScene.SpawnGhosts(kit.Scene, session, best, endTimer, body, stage.Hash);
        recorder.splits = SplitCheckpoints.AddTo(kit.Scene, kit.Ui?.Canvas, trial, endTimer, body, best);
        // The medal line of the end panel, for a level whose medals its author's run set.
        TrialResult? result = null;
        if (plan.Medals != null && kit.Ui?.EndLevelPanel is { } panel) result = TrialResultLines.AddTo(kit.Scene, panel, plan.Medals, ghostMs);
        if (kit.Ui?.EndLevelPanel is { } endPanel) SplitCard.AddTo(kit.Scene, endPanel, recorder.splits, result);
        trial.AddComponent<UserLevelRun>(u =>
        {
            u.endTimer = endTimer;
            u.stage = stage;
        });
    }
}

/// <summary>
/// Watches a run of a player's level: keeps its best time (and, once checked, its ghost) by the level's hash, hands a proof run
/// to the editor, and takes Escape back to the editor when the level came from there.
/// </summary>
public sealed class UserLevelRun : Component, IRestartable
{
    public EndTimer2? endTimer;
    public UserLevelStage? stage;
    private bool _kept;

    protected override void OnCreate() => TrialSession.Of(Core).Finished += Finished;

    /// <summary>The instant restart: the next finish is kept again.</summary>
    public void Restart() => _kept = false;

    protected override void OnDestroy() => TrialSession.Of(Core).Finished -= Finished;

    private void Finished(FinishedRun run)
    {
        if (run.SceneName != Scene.Name || stage == null || _kept) return;
        _kept = true;
        var session = TrialSession.Of(Core);
        if (session.Playing != null) return;
        if (Core.Services.Get<PrefStore>() is { } prefs && !stage.FromEditor)
        {
            bool first = UserLevelRecords.Best(prefs, stage.Hash) == null;
            bool record = UserLevelRecords.Record(prefs, stage.Hash, run.Milliseconds);
            // The end panel as a hand-built level's: the best time as it now stands, the mark for a new one.
            if (endTimer?.best_time_UI is { } best)
                best.Text = Platform.Language.Texts.Of(Core).Get("end.bestTime") + ClockText.Hundredths(UserLevelRecords.Best(prefs, stage.Hash) ?? run.Milliseconds);
            if (record || first) endTimer?.record_time_UI?.SetActive(true);
            else endTimer?.record_time_UI?.SetActive(false);
            // A new best becomes the level's ghost once its re-run reaches the same time.
            if (record) TrialSaver.KeepBest(Core, session, stage.Hash, run);
        }
        if (stage.Proving) EditorSession.Of(Core)?.ProofRun(Core, run.Replay);
    }

    protected override void OnFrame()
    {
        if (stage is not { FromEditor: true } || Core.Ui.ModalOpen) return;
        if (!Core.Input.WasKeyPressed(Key.Escape)) return;
        Clock.TimeScale = 1f;
        Core.LoadScene(EditorScene.Name);
    }
}
