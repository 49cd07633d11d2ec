using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Player;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Player;
using Quorvel.Tests.Trials;

namespace Quorvel.Tests.Editor;

/// <summary>The player's own levels: made in the editor, proved by a checked run, played with records kept by the file's content.</summary>
public sealed class UserLevelTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-userlevels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>Plays each run it is handed again in a fresh core once the test asks, as the desktop's copy of the program does.</summary>
    private sealed class LaterReplay : IRunVerifier
    {
        public readonly List<(ReplayRun Run, Action<RunCheck> Answer)> Waiting = new();
        public void Verify(ReplayRun run, Action<RunCheck> answer) => Waiting.Add((run, answer));

        public void Answer()
        {
            foreach (var (run, answer) in Waiting.ToList()) answer(TrialRig.Replay(run).Check);
            Waiting.Clear();
        }
    }

    private static TestGame Autoplaying(PrefStore prefs)
    {
        ControlMode.Store(prefs, true);
        return new TestGame(prefs: prefs, services: c => c.Services.Set(new AutoplayRequest()));
    }

    [Fact]
    public void A_level_made_in_the_editor_is_proved_by_the_built_in_player_saved_and_played_with_records_kept_by_its_content()
    {
        var game = Autoplaying(new PrefStore());
        var core = game.Core;
        var verifier = new LaterReplay();
        TrialSession.Of(core).DataFolder = _dir;
        TrialSession.Of(core).Verifier = verifier;
        var session = EditorSession.New(core, _dir, 9, 7);
        core.LoadScene(EditorScene.Name);
        game.Step(2);
        // A wall to walk round, and an arrow on the way.
        session.Draft.Paint(4, 3, CellKind.Wall);
        session.Draft.Paint(4, 4, CellKind.Wall);
        session.Draft.AddMarker("arrow", 3, 3, "90");
        Assert.Empty(session.Problems);
        Assert.Null(session.Save());
        Assert.False(UserLevels.Read(session.SavedPath).Proven);

        Assert.True(session.Prove(core));
        Assert.True(game.RunUntil(() => verifier.Waiting.Count > 0, 60 * 120), "the proof run did not reach the finish");
        verifier.Answer();
        Assert.True(session.IsProven, session.Status);
        int author = session.AuthorRun!.FinishMilliseconds;
        Assert.Equal(ProvenMedals.Text(ProvenMedals.From(author)), session.Draft.State.Level["medals"]);

        Assert.Null(session.Save());
        var saved = UserLevels.Read(session.SavedPath);
        Assert.True(saved.Proven);
        Assert.Equal(UserLevels.Hash(File.ReadAllBytes(saved.Path)), saved.Hash);
        // The run names its level by the hash, as a records server keys it.
        Assert.Equal(UserLevelStage.SceneName, saved.AuthorRun!.Header.SceneName);
        Assert.Equal(saved.Hash, saved.AuthorRun.Header.LevelHash);
        Assert.Equal(author / 10 * 10, (int)MathF.Round(saved.Plan!.Medals!.Author * 1000f));
        // The author's run plays again from its file alone: it carries its level.
        var (check, _) = TrialRig.Replay(ReplayFile.Read(UserLevels.AuthorRunPath(saved.Path)));
        Assert.True(check.Valid, check.Message);
        Assert.Equal(author, check.Milliseconds);

        // Played from the file, the finish is kept under the file's content hash.
        var prefs = new PrefStore();
        var player = Autoplaying(prefs);
        UserLevelStage.Play(player.Core, new UserLevelStage(File.ReadAllText(saved.Path), saved.FileName));
        var trial = TrialSession.Of(player.Core);
        Assert.True(player.RunUntil(() => trial.LastFinish != null, 60 * 120), "the saved level was not finished");
        Assert.Equal(trial.LastFinish!.Milliseconds, UserLevelRecords.Best(prefs, saved.Hash));
        // Its end panel shows the best time and the medal as a hand-built level's does.
        player.Step();
        var end = player.Scene.FindComponent<EndTimer2>(includeInactive: true)!;
        Assert.EndsWith(ClockText.Hundredths(trial.LastFinish.Milliseconds), end.best_time_UI!.Text);
        Assert.True(end.record_time_UI!.ActiveSelf);
        var medalLine = player.Scene.Find("trial_medal_UI", includeInactive: true)!.GetComponent<UiText>()!;
        Assert.False(string.IsNullOrEmpty(medalLine.Text));

        // An edit un-proves the level and makes it another one: no medals, no record.
        session.Draft.Paint(6, 5, CellKind.Open);
        Assert.False(session.IsProven);
        Assert.Null(session.Save());
        var edited = UserLevels.Read(session.SavedPath);
        Assert.False(edited.Proven);
        Assert.Null(edited.Plan!.Medals);
        Assert.False(File.Exists(UserLevels.AuthorRunPath(edited.Path)));
        Assert.NotEqual(saved.Hash, edited.Hash);
        Assert.Null(UserLevelRecords.Best(prefs, edited.Hash));
    }

    // A corridor with a bend: spawn, start line, finish.
    private const string Bend = "[grid]\n#######\n#S.=..#\n#####F#\n#######\n";

    private static List<GhostRunner> Ghosts(TestGame game) => game.Scene.FindAllComponents<GhostRunner>(includeInactive: true);

    [Fact]
    public void A_new_best_on_a_players_level_becomes_the_ghost_of_its_next_run_once_checked_and_an_edited_level_has_none()
    {
        var game = Autoplaying(new PrefStore());
        var core = game.Core;
        var verifier = new LaterReplay();
        var trial = TrialSession.Of(core);
        trial.DataFolder = _dir;
        trial.Verifier = verifier;
        var stage = new UserLevelStage(Bend, "bend.level");
        var ghostFile = trial.GhostPath(stage.Hash)!;

        UserLevelStage.Play(core, stage);
        game.Step(2);
        Assert.Empty(Ghosts(game));
        Assert.True(game.RunUntil(() => trial.LastFinish != null, 60 * 120), "the level was not finished");
        int first = trial.LastFinish!.Milliseconds;
        // Kept unchecked at once, as the ghost only once its re-run reaches the same time.
        Assert.True(File.Exists(ghostFile + TrialSaver.UncheckedSuffix));
        Assert.False(File.Exists(ghostFile));
        Assert.Single(verifier.Waiting);
        verifier.Answer();
        Assert.Equal(first, GhostFile.TryRead(ghostFile, stage.Hash, core.Log)!.FinishMilliseconds);
        Assert.False(File.Exists(ghostFile + TrialSaver.UncheckedSuffix));

        // The next run of the same level races that run, once (the last run is the best one).
        UserLevelStage.Play(core, new UserLevelStage(Bend, "copy of bend.level"));
        game.Step(2);
        var ghost = Assert.Single(Ghosts(game));
        Assert.Equal(GhostKind.Best, ghost.kind);
        Assert.Equal(first, ghost.path!.FinishMilliseconds);

        // An edited level is another level: no ghost of the first, neither its best nor its last run.
        UserLevelStage.Play(core, new UserLevelStage(Bend.Replace("#S.=..#", "#S.=.##"), "bend.level"));
        game.Step(2);
        Assert.Empty(Ghosts(game));
    }

    [Fact]
    public void A_best_on_a_players_level_left_unchecked_by_a_quit_is_checked_at_the_next_start()
    {
        var game = Autoplaying(new PrefStore());
        var trial = TrialSession.Of(game.Core);
        trial.DataFolder = _dir;
        // The game ends before its check answers.
        trial.Verifier = new LaterReplay();
        var stage = new UserLevelStage(Bend, "bend.level");
        UserLevelStage.Play(game.Core, stage);
        Assert.True(game.RunUntil(() => trial.LastFinish != null, 60 * 120), "the level was not finished");
        int first = trial.LastFinish!.Milliseconds;
        var ghostFile = trial.GhostPath(stage.Hash)!;
        Assert.True(File.Exists(ghostFile + TrialSaver.UncheckedSuffix));

        var next = new TestGame(prefs: new PrefStore());
        var verifier = new LaterReplay();
        var later = TrialSession.Of(next.Core);
        later.DataFolder = _dir;
        later.Verifier = verifier;
        TrialSaver.CheckUnchecked(next.Core, later);
        Assert.Single(verifier.Waiting);
        verifier.Answer();
        Assert.Equal(first, GhostFile.TryRead(ghostFile, stage.Hash, next.Core.Log)!.FinishMilliseconds);
        Assert.False(File.Exists(ghostFile + TrialSaver.UncheckedSuffix));
    }

    [Fact]
    public void A_proof_whose_re_run_misses_its_time_leaves_the_level_unproven()
    {
        var game = Autoplaying(new PrefStore());
        var session = EditorSession.New(game.Core, _dir, 7, 5);
        var started = session.Draft.State;
        var run = new ReplayRun(new ReplayHeader { SceneName = UserLevelStage.SceneName }, Array.Empty<byte>(), 0, 0, 5000);
        session.Proved(game.Core, started, run, new RunCheck(4990, false, "finished in 4990 ms (recorded 5000 ms)"));
        Assert.False(session.IsProven);
        Assert.DoesNotContain("medals", session.Draft.State.Level.Keys);
        Assert.Contains("4990", session.Status);
        // A level changed while its run was checked is not proven by it either.
        session.Draft.Paint(2, 1, CellKind.Wall);
        session.Proved(game.Core, started, run, new RunCheck(5000, true, "finished in 5000 ms"));
        Assert.False(session.IsProven);
    }
}
