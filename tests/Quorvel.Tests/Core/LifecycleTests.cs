/*
 * Checks the order in which the engine drives components, scene loads and sequences. Boot builds a
 * core whose scenes put ProbeComponents into the world, and the probes write their steps into one
 * shared journal. The tests then step the core by hand and compare the journal with the expected
 * order, often clearing it first so that only the part of interest is left. Steps are given as
 * seconds of frame time, and 0.02 s makes one fixed step.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Sequences;

namespace Quorvel.Tests.Core;

public class LifecycleTests
{
    private static (EngineCore core, List<string> journal) Boot(Action<Scene, List<string>> build, Action<Scene, List<string>>? second = null)
    {
        var journal = new List<string>();
        // Builders run inside LoadScene, so the journal already holds the first scene's create
        // entries when Boot returns. Without a second builder, scene "two" is empty.
        var catalog = new SceneCatalog()
            .Add("one", s => build(s, journal))
            .Add("two", s => (second ?? ((_, _) => { }))(s, journal));
        var core = new EngineCore(catalog);
        core.LoadScene(0);
        return (core, journal);
    }

    private static ProbeComponent Probe(Scene s, List<string> journal, string label, string? throwIn = null)
    {
        // The callback fills the fields before OnCreate runs; otherwise the create entry would go
        // to the probe's own default journal under its default label.
        return s.CreateEntity(label).AddComponent<ProbeComponent>(p =>
        {
            p.Journal = journal;
            p.Label = label;
            p.ThrowIn = throwIn;
        });
    }

    [Fact]
    public void Scene_creates_every_component_before_any_starts_and_runs_the_frame_order()
    {
        var (core, journal) = Boot((s, j) => { Probe(s, j, "a"); Probe(s, j, "b"); });
        Assert.Equal(new[] { "a:create", "b:create" }, journal);
        journal.Clear();
        // 0.02 s of game time: exactly one fixed step.
        core.Step(0.02);
        // Each stage runs over both components before the next stage begins, in the order they
        // were created.
        Assert.Equal(new[] { "a:start", "b:start", "a:fixed", "b:fixed", "a:frame", "b:frame", "a:after", "b:after", "a:gui", "b:gui" }, journal);
    }

    [Fact]
    public void Loading_another_scene_destroys_the_old_one_and_keeps_survivors()
    {
        ProbeComponent? keeper = null;
        var (core, journal) = Boot(
            (s, j) => { Probe(s, j, "old"); keeper = Probe(s, j, "keeper"); },
            (s, j) => Probe(s, j, "new"));
        // Must come before the load, since it is what spares the entity when the old scene is torn
        // down.
        core.KeepAcrossLoads(keeper!.Entity);
        core.Step(0.01);
        journal.Clear();
        core.LoadScene("two");
        // The old scene is destroyed before the new one is built, and the keeper gets neither a
        // destroy nor a second create.
        Assert.Equal(new[] { "old:destroy", "new:create" }, journal);
        Assert.Equal("two", core.ActiveSceneName);
        Assert.Equal(1, core.ActiveSceneId);
        Assert.NotNull(core.Scene.Find("keeper"));
        Assert.Null(core.Scene.Find("old"));
        journal.Clear();
        core.Step(0.01);
        Assert.Contains("keeper:frame", journal);
        // The new scene's components start in the first frame after the load, not during it.
        Assert.Contains("new:start", journal);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("fixed")]
    [InlineData("frame")]
    [InlineData("after")]
    public void A_throwing_step_ends_only_that_handler(string step)
    {
        // The failing probe is created first, so "good" only gets its turn if the exception does
        // not cut the loop short.
        var (core, journal) = Boot((s, j) => { Probe(s, j, "bad", throwIn: step); Probe(s, j, "good"); });
        var log = new MemoryLogSink();
        core.Log.AddSink(log);
        core.Step(0.02);
        core.Step(0.02);
        Assert.Contains("good:frame", journal);
        Assert.Equal(2, journal.Count(l => l == "good:after"));
        // The probe notes a step before it throws, so both frames count even when "after" is the
        // failing step. For "start" it shows that a component whose start failed still takes part
        // in later stages.
        Assert.Equal(2, journal.Count(l => l == "bad:after"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("ProbeComponent on 'bad'") && l.Line.Contains("bad fails in " + step));
    }

    [Fact]
    public void Time_scale_zero_holds_fixed_steps_and_game_time_waits()
    {
        var (core, journal) = Boot((s, j) => Probe(s, j, "p"));
        var owner = core.Scene.Find("p")!.GetComponent<ProbeComponent>()!;
        bool resumed = false;
        // Sets the flag only once 0.5 s of game time have gone by after the sequence started.
        IEnumerator<Wait?> WaitHalf() { yield return Wait.Seconds(0.5f); resumed = true; }
        core.Step(0.02);
        owner.StartSequence(WaitHalf());
        core.Clock.TimeScale = 0f;
        journal.Clear();
        // 120 frames of 0.02 s are 2.4 s of frame time, well over the wait, but scaled by zero
        // they add no game time.
        core.RunFrames(120, 0.02);
        Assert.False(resumed);
        Assert.DoesNotContain("p:fixed", journal);
        // Frame steps go on at time scale zero; only the fixed steps and the game clock stand
        // still.
        Assert.Contains("p:frame", journal);
        core.Clock.TimeScale = 1f;
        // 24 frames bring game time to 0.48 s, just short of the wait. Two more make 0.52 s, which
        // leaves a frame of room for rounding.
        core.RunFrames(24, 0.02);
        Assert.False(resumed);
        core.RunFrames(2, 0.02);
        Assert.True(resumed);
    }

    [Fact]
    public void Sequence_runs_its_first_step_at_once_and_dies_with_its_entity()
    {
        var (core, journal) = Boot((s, j) => Probe(s, j, "p"));
        var probe = core.Scene.Find("p")!.GetComponent<ProbeComponent>()!;
        var steps = new List<int>();
        // Never ends by itself, so only the destruction of its entity can stop it. Yielding null
        // waits one frame.
        IEnumerator<Wait?> Count() { for (int i = 0; ; i++) { steps.Add(i); yield return null; } }
        probe.StartSequence(Count());
        // StartSequence runs the body up to its first yield before it returns, with no frame in
        // between.
        Assert.Equal(new[] { 0 }, steps);
        core.RunFrames(2);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
        // Destruction takes effect at the end of the frame: one more step, then none.
        core.Scene.Destroy(probe.Entity);
        core.RunFrames(3);
        // Three steps before the destroy plus the one in its own frame make 4, although three
        // frames were run.
        Assert.Equal(4, steps.Count);
    }

    [Fact]
    public void A_waited_load_applies_at_the_first_frame_s_end_after_its_request_however_long_its_files_take()
    {
        // Keeps scene two's preparation from finishing until the test opens it.
        using var gate = new ManualResetEventSlim();
        var journal = new List<string>();
        var catalog = new SceneCatalog()
            .Add("one", s => Probe(s, journal, "old"))
            .Add(new SceneEntry("two", (s, data) => Probe(s, journal, (string)data!), () => { gate.Wait(); return "new"; }));
        var core = new EngineCore(catalog);
        // Waited is the default: the frame that applies the load blocks until the preparation is
        // done.
        Assert.Same(ScenePreparation.Waited, core.Preparation);
        core.LoadScene(0);
        core.Step(0.01);
        var load = core.LoadSceneAsync(1);
        core.Step(0.01);
        // The request's own frame does not apply it; the next one waits for the preparation.
        Assert.False(load.IsDone);
        // The gate has to be opened from another thread and arranged beforehand, because the next
        // Step blocks this thread until the preparation returns. Opening it after the Step would
        // hang the test.
        _ = Task.Run(() => { Thread.Sleep(30); gate.Set(); });
        core.Step(0.01);
        Assert.True(load.IsDone);
        Assert.Equal("two", core.ActiveSceneName);
    }

    [Fact]
    public void Asynchronous_load_reports_progress_and_replaces_the_scene_later()
    {
        var gate = new ManualResetEventSlim();
        var journal = new List<string>();
        var catalog = new SceneCatalog()
            .Add("one", s => Probe(s, journal, "old"))
            .Add(new SceneEntry("two", (s, data) => Probe(s, journal, (string)data!), () => { gate.Wait(); return "new"; }));
        // A window's loads: the frames go on while the preparation runs.
        var core = new EngineCore(catalog) { Preparation = ScenePreparation.InBackground };
        core.LoadScene(0);
        core.Step(0.01);
        var load = core.LoadSceneAsync(1);
        Assert.Equal(0f, load.Progress);
        // These frames return although the gate is shut, which a waited load would not allow.
        core.RunFrames(3);
        Assert.False(load.IsDone);
        Assert.Equal("one", core.ActiveSceneName);
        gate.Set();
        // The data is prepared on a worker thread: the frames go on, by real time rather than by a count,
        // since a busy machine may start the worker late.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!load.IsDone && clock.Elapsed < TimeSpan.FromSeconds(30)) core.Step(0.01);
        Assert.True(load.IsDone, "the load never applied");
        // Progress reads 1 once the load has applied; while the preparation was held it read 0.
        Assert.Equal(1f, load.Progress);
        Assert.Equal("two", core.ActiveSceneName);
        Assert.Contains("old:destroy", journal);
        Assert.Contains("new:create", journal);
    }

    [Fact]
    public void Entities_made_at_run_time_are_found_at_once_but_join_the_frame_later()
    {
        var (core, journal) = Boot((s, j) => { });
        core.Step(0.005);
        var p = Probe(core.Scene, journal, "late");
        // Creation happens inside AddComponent, outside any frame.
        Assert.Equal(new[] { "late:create" }, journal);
        Assert.Same(p.Entity, core.Scene.Find("late"));
        core.Step(0.005);
        // No fixed step appears, because the two frames of 0.005 s add up to only 0.01 s.
        Assert.Equal(new[] { "late:create", "late:start", "late:frame", "late:after", "late:gui" }, journal);
    }
}
