/*
 * Tests how a finished best run turns into the ghost that later runs race against. Each test boots
 * a core through TrialRig, lets a run of level0 reach its finish, and then looks at TrialSession:
 * LastFinish for the time and GhostPath for the file. Between finish and file stands the session's
 * verifier; some tests plug in the real in-process one, others FixedVerifier, whose answer the
 * test chooses. The session needs its DataFolder, verifier and speed set before the scene loads,
 * since the run starts with the load. Damaged ghost files and the end panel's saved replay are
 * tested against the same temporary folder.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game;
using System.Numerics;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Player;
using Quorvel.Game.Run;
using Quorvel.Tests.Player;

namespace Quorvel.Tests.Trials;

/// <summary>The ghost runs the best run's path step for step, and only a run its replay reproduces becomes a ghost.</summary>
public class GhostTests : TrialFolder
{
    public GhostTests() : base("ghost") { }

    /// <summary>Notes, after everything else of a physics step, where the ghost and the character stand.</summary>
    private sealed class StepWatch : Component
    {
        public Transform? ghost;
        public Transform? body;
        /// <summary>
        /// Holds one entry per physics step once both transforms are set, so the test can use the
        /// list index as the step number.
        /// </summary>
        public readonly List<(Vector3 Ghost, Vector3 Body)> Steps = new();

        protected internal override void OnFixedStep()
        {
            if (ghost != null && body != null) Steps.Add((ghost.Position, body.Position));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ghost_stands_where_the_best_run_stood_at_every_physics_step(bool joystick)
    {
        var best = TrialRig.Record("level0", joystick);
        string file = Path.Combine(_folder, "level0" + GhostFile.Extension);
        GhostFile.Write(file, "level0", best.Path);

        // The same run again, this time beside its own ghost: the two must stay together.
        var prefs = new PrefStore();
        // The second run must use the same controls as the recorded one, so the mode is stored
        // before the core boots.
        ControlMode.Store(prefs, joystick);
        var core = TrialRig.Boot(prefs, new AutoplayRequest());
        var session = TrialSession.Of(core);
        session.DataFolder = _folder;
        Directory.CreateDirectory(Path.Combine(_folder, TrialSession.GhostFolder));
        // The ghost file has to lie at the session's path before the scene loads, because the test
        // expects a GhostRunner straight after LoadScene. The path is asked for after DataFolder
        // is set, since the file is to lie under that folder.
        File.Move(file, session.GhostPath("level0")!);
        core.LoadScene("level0");
        var ghost = core.Scene.FindComponent<GhostRunner>();
        Assert.NotNull(ghost);
        var watch = core.Scene.CreateEntity("watch").AddComponent<StepWatch>(w =>
        {
            w.ghost = ghost!.Transform;
            w.body = core.Scene.Find("Player")!.Transform;
        });
        // The bound of 60 * 600 = 36000 frames makes a run that never finishes fail here instead
        // of hanging the test.
        Assert.True(core.RunUntil(() => session.LastFinish != null, 60 * 600));

        int start = best.Path.ClockStartStep;
        Assert.True(start > 0);
        // Before the clock starts the ghost waits on its start; then it runs with the character.
        for (int i = 0; i < watch.Steps.Count; i++)
        {
            var (g, b) = watch.Steps[i];
            // With a start step of 3, entries 0 to 2 are compared with the path's position at step
            // 3, and from entry 3 on the ghost is compared with the live character.
            if (i < start) Assert.True(Vector3.Distance(g, best.Path.PositionAt(start)) < 0.01f, $"step {i}: ghost at {g} before the start");
            else Assert.True(Vector3.Distance(g, b) < 0.01f, $"step {i}: ghost {g}, character {b}");
        }
        // An equal time also shows that the ghost running beside the character did not change the
        // run.
        Assert.Equal(best.Milliseconds, session.LastFinish!.Milliseconds);
    }

    private sealed class FixedVerifier : IRunVerifier
    {
        public Func<ReplayRun, RunCheck> Answer = _ => default;
        public int Asked;
        public void Verify(ReplayRun run, Action<RunCheck> answer)
        {
            // The answer is given inside the call, so a test can look for the ghost file as soon
            // as LastFinish is set, without waiting for PendingChecks to reach zero.
            Asked++;
            answer(Answer(run));
        }
    }

    [Fact]
    public void The_game_s_own_check_plays_the_best_run_again_in_a_core_of_its_own_and_keeps_its_ghost()
    {
        var core = TrialRig.Player(joystick: true, _folder);
        var session = TrialSession.Of(core);
        session.Verifier = new InProcessRunVerifier(core);
        core.LoadScene("level0");
        Assert.True(core.RunUntil(() => session.LastFinish != null, 60 * 600));
        // The check runs on a worker while this run goes on; its verdict comes back as posted work.
        var run = RunState.Of(core);
        // Marks the live run while the check may still be going. The later asserts on Hei and on
        // the sole GUIController would fail if the check's own core wrote into this run's state.
        run.Hei = "2";
        Assert.True(core.RunUntil(() => session.PendingChecks == 0, 60 * 600));
        Assert.True(File.Exists(session.GhostPath("level0")));
        Assert.Equal("2", run.Hei);
        Assert.Same(core.Scene.FindComponent<Quorvel.Game.Menu.GUIController>(), run.Sole<Quorvel.Game.Menu.GUIController>());

        // Changed input does not reach the recorded time.
        var changed = TrialRig.WithFrames(session.LastFinish!.Replay, (i, frame) =>
        {
            // Frames 0 to 179 stay as recorded, so the rerun begins alike; from frame 180 on it
            // gets no steering and cannot repeat the recorded finish.
            if (i < 180) return;
            Array.Clear(frame.Axes);
            frame.Pointers.Clear();
            frame.KeysDown.Clear();
        });
        var check = InProcessRunVerifier.Check(changed);
        Assert.False(check.Valid, check.Message);
    }

    /// <summary>
    /// The offset is added to the run's own finish time in milliseconds: 0 repeats it, 17 misses it
    /// by 17, and null reports no time at all.
    /// </summary>
    public static TheoryData<string, bool, int?, bool> Checks() => new()
    {
        { "reproduced", true, 0, true },
        { "another time", false, 17, false },
        { "no finish", false, null, false },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_first_best_becomes_a_ghost_only_when_its_replay_reaches_the_same_time(string what, bool valid, int? offset, bool kept)
    {
        var core = TrialRig.Player(joystick: true, _folder);
        var session = TrialSession.Of(core);
        // The answer is computed when the session asks, because the finish time it builds on is
        // not known until the run ends.
        var verifier = new FixedVerifier { Answer = run => new RunCheck(offset is int o ? run.FinishMilliseconds + o : null, valid, what) };
        session.Verifier = verifier;
        core.LoadScene("level0");
        Assert.True(core.RunUntil(() => session.LastFinish != null, 60 * 600));

        // The finish asks for one check whatever the verdict will be; the verdict shows only in
        // whether the file exists.
        Assert.Equal(1, verifier.Asked);
        Assert.Equal(kept, File.Exists(session.GhostPath("level0")));
        if (kept)
        {
            var ghost = GhostFile.TryRead(session.GhostPath("level0")!, "level0", core.Log)!;
            Assert.Equal(session.LastFinish!.Milliseconds, ghost.FinishMilliseconds);
        }
    }

    [Fact]
    public void A_best_run_at_another_speed_is_no_ghost_and_the_log_says_why()
    {
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick: true);
        var core = TrialRig.Boot(prefs, new AutoplayRequest());
        var sink = new MemoryLogSink();
        core.Log.AddSink(sink);
        var session = TrialSession.Of(core);
        session.DataFolder = _folder;
        // This verifier would accept the run, so a missing ghost can only come from the speed
        // rule. Asked staying at 0 shows that the rule applies before any check starts.
        var verifier = new FixedVerifier { Answer = run => new RunCheck(run.FinishMilliseconds, true, "reproduced") };
        session.Verifier = verifier;
        core.Clock.Speed = 3f;
        core.LoadScene("level0");
        Assert.True(core.RunUntil(() => session.LastFinish != null, 60 * 600));

        Assert.Equal(0, verifier.Asked);
        Assert.False(File.Exists(session.GhostPath("level0")));
        Assert.True(sink.Contains("it ran at --speed 3; only a run at normal speed becomes a ghost"));
    }

    [Fact]
    public void A_damaged_ghost_is_skipped_and_the_level_plays_without_one()
    {
        var best = TrialRig.Record("level0", joystick: true);
        var bytes = GhostFile.Encode("level0", best.Path);
        var log = new Quorvel.Engine.Core.EngineLog(new EventTrace());
        // WriteAllBytes does not create missing folders, so the folder must exist first.
        Directory.CreateDirectory(_folder);
        // Three ways to be unusable: half the bytes gone, the lowest bit of byte 30 flipped at
        // full length, and an intact file that belongs to another scene. TryRead must answer null
        // for each and not throw, so that the level can go on without a ghost.
        foreach (var (name, damaged) in new (string, byte[])[]
        {
            ("cut", bytes[..(bytes.Length / 2)]),
            ("flipped", bytes.Select((b, i) => i == 30 ? (byte)(b ^ 1) : b).ToArray()),
            ("other scene", GhostFile.Encode("level1", best.Path)),
        })
        {
            string file = Path.Combine(_folder, name + GhostFile.Extension);
            File.WriteAllBytes(file, damaged);
            Assert.Null(GhostFile.TryRead(file, "level0", log));
        }
    }

    [Fact]
    public void The_end_panels_save_button_keeps_the_run_as_a_replay_that_plays_again()
    {
        var core = TrialRig.Player(joystick: false, _folder);
        var session = TrialSession.Of(core);
        core.LoadScene("level0");
        // The lookup includes inactive entities because it happens before the finish, when the end
        // panel need not be showing.
        var save = core.Scene.Find("SaveReplay_Btn", includeInactive: true)!.GetComponent<UiButton>()!;
        Assert.True(core.RunUntil(() => session.LastFinish != null, 60 * 600));
        core.RunFrames(2);

        save.Click();
        // The button locks after one click, and Assert.Single below confirms that the folder holds
        // exactly one replay.
        Assert.False(save.Interactable);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(_folder, TrialSession.ReplayFolder)));
        Assert.StartsWith("level0-", Path.GetFileName(file));
        // The replay is read back from disk and played in full, so the test covers the saved bytes
        // and not just the run held in memory.
        var (check, _) = TrialRig.Replay(ReplayFile.Read(file));
        Assert.True(check.Valid, check.Message);
        Assert.Equal(session.LastFinish!.Milliseconds, check.Milliseconds);
    }
}
