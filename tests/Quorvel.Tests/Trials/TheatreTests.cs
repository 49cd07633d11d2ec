/*
 * Checks the replay theatre against a plain re-run of the same recording. A level0 run is recorded
 * once and stepped through from start to end into a list of states, one per frame; the seeking and
 * pausing tests then compare the theatre's core with the entry for its current frame. Further
 * tests leave the replay by taking over, racing or closing it, and check what is left in the
 * player's store, the session, the forced seed and the maze choice. The last ones cover the ghosts
 * that run beside a live player: which appear, when they hide and how they fade.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Player;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Player;

namespace Quorvel.Tests.Trials;

/// <summary>
/// Watching a replay: seeking and stepping land where a straight re-run stands at that frame, the
/// speed never changes the run's own time, a take-over never becomes a record, and racing starts a
/// live run against the chosen ghost.
/// </summary>
public class TheatreTests : TrialFolder
{
    public TheatreTests() : base("theatre") { }

    /// <summary>What a frame of a level run is: the clocks, where the character and the camera stand, the level clock.</summary>
    private readonly record struct FrameState(double Time, double FixedTime, Vector3 Body, float Yaw, Vector3 Camera, int Clock, bool ClockRunning)
    {
        /// <summary>
        /// Everything is looked up in the core's current scene on each call, so it also holds after
        /// a seek or a load has replaced the scene. Record equality compares each field exactly,
        /// with no tolerance, so a replay that drifts by the smallest amount fails.
        /// </summary>
        public static FrameState Of(EngineCore core)
        {
            var body = core.Scene.Find("Player")!.Transform;
            var clock = core.Scene.FindComponent<EndTimer2>(includeInactive: true)!.script2!;
            var camera = ViewCamera.Main(core.Scene)!.Transform.Position;
            return new FrameState(core.Clock.TimeDouble, core.Clock.FixedTime, body.Position, body.EulerAngles.Y, camera, clock.guiTimeGP, clock.timerStart);
        }
    }

    /// <summary>
    /// Static, because the test framework creates a new instance of the class for every test and
    /// recording a whole run is slow. The tests share this one run and must not change it.
    /// </summary>
    private static ReplayRun? _level0;
    private static ReplayRun Level0 => _level0 ??= TrialRig.Record("level0", joystick: true).Replay;

    /// <summary>The state at every frame of a straight re-run, from the first played frame on (index 0: before any).</summary>
    private static List<FrameState> StraightStates(ReplayRun run)
    {
        var states = new List<FrameState>();
        var core = TrialRig.Boot(new PrefStore());
        var runner = new ReplayRunner(run);
        runner.Start(core);
        // Storing the state before the first step makes the index equal to the number of frames
        // played, so the list is one longer than the run.
        states.Add(FrameState.Of(core));
        while (runner.Playing(core))
        {
            core.Step(runner.NextDelta);
            states.Add(FrameState.Of(core));
        }
        return states;
    }

    /// <summary>
    /// Kept for the whole class like the recording it is built from; the theatre tests only read
    /// it.
    /// </summary>
    private static List<FrameState>? _straight;
    private static List<FrameState> Straight => _straight ??= StraightStates(Level0);

    private static ReplayTheatre OpenTheatre(ReplayRun run, out EngineCore core, PrefStore? own = null, AutoplayRequest? autoplay = null)
    {
        // Without a store of its own a test gets an empty one. The autoplay request matters only
        // to tests in which someone has to play on after the replay is left.
        core = TrialRig.Boot(own ?? new PrefStore(), autoplay);
        var theatre = new ReplayTheatre(core, run, keepScreen: false);
        theatre.Start();
        return theatre;
    }

    /// <summary>
    /// The negative numbers are codes for the switch in the test, not frames: 600, -2, -2, -3 seeks
    /// to 600, steps back to 599 and 598, then forward to 599.
    /// </summary>
    public static TheoryData<string, int[]> Moves() => new()
    {
        // Seeks (frame numbers; -1 the last frame, -2 one step back, -3 one step forward), the last one checked.
        { "ahead from the start", new[] { 900 } },
        { "back from further on", new[] { 2000, 150 } },
        { "back to the very start", new[] { 1200, 0 } },
        { "to the end", new[] { 300, -1 } },
        { "back from the end", new[] { -1, 1700 } },
        { "one frame back", new[] { 1000, -2 } },
        { "one frame back twice, then forward", new[] { 600, -2, -2, -3 } },
        { "the same frame again", new[] { 450, 450 } },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Seeking_and_stepping_land_on_the_frame_a_straight_re_run_shows(string what, int[] moves)
    {
        var straight = Straight;
        var theatre = OpenTheatre(Level0, out var core);
        foreach (int move in moves)
        {
            switch (move)
            {
                case -1: theatre.Seek(theatre.FrameCount); break;
                case -2: theatre.StepBack(); break;
                case -3: theatre.StepForward(); break;
                default: theatre.Seek(move); break;
            }
        }
        // The theatre's own frame number picks the entry to compare with, so the number it reports
        // and the state it shows have to agree.
        int frame = theatre.Frame;
        Assert.Equal(straight[frame], FrameState.Of(core));
        // A seek that never left the start would also match the straight run, at index 0; frame 0
        // is therefore accepted only where the last move asked for it.
        Assert.True(frame > 0 || moves[^1] == 0, what);
        // And it plays on from there as the straight run did.
        theatre.StepForward();
        // At the last frame there is no further state to compare with, so only the step itself is
        // made.
        if (frame < straight.Count - 1) Assert.Equal(straight[frame + 1], FrameState.Of(core));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(4f)]
    public void Any_speed_keeps_the_runs_own_time(float speed)
    {
        var run = Level0;
        var theatre = OpenTheatre(run, out var core);
        while (theatre.Speed > speed) theatre.Slower();
        while (theatre.Speed < speed) theatre.Faster();
        // The loops stop at the first speed at or past the wanted one, so this also proves that
        // the wanted speed is one of the theatre's steps.
        Assert.Equal(speed, theatre.Speed);
        int ticks = 0;
        // Sums the time that passes in the window. Multiplied by the speed it becomes run time, so
        // at 0.25 the window needs four times the replay's duration.
        double windowSeconds = 0;
        // The window's frames come at about 60 a second, but not evenly.
        while (theatre.Playing && ticks < run.FrameCount * 8)
        {
            // One frame of 20 ms and two of about 14.3 ms average 16.2 ms. At speed 0.25 a run
            // frame takes about four such ticks, so the cap of eight per run frame leaves room and
            // only ends a replay that hangs.
            double delta = ticks % 3 == 0 ? 1.0 / 50 : 1.0 / 70;
            theatre.Tick(delta);
            windowSeconds += delta;
            ticks++;
        }
        var finish = TrialSession.Of(core).LastFinish;
        Assert.NotNull(finish);
        // The finish time comes from the run's own clock, so it must match to the millisecond
        // whatever the window's frames were.
        Assert.Equal(run.FinishMilliseconds, finish!.Milliseconds);
        Assert.Equal(run.FrameCount, theatre.Frame);
        // The window's time over the run's: 1 / speed, within a frame or two.
        Assert.InRange(windowSeconds * speed, theatre.Duration - 0.05 * speed, theatre.Duration + 0.05 * speed);
    }

    [Fact]
    public void Pausing_stops_the_run_and_a_paused_window_frame_runs_nothing()
    {
        var theatre = OpenTheatre(Level0, out var core);
        for (int i = 0; i < 30; i++) theatre.Tick(1.0 / 60);
        var before = FrameState.Of(core);
        theatre.TogglePause();
        // Tick returns how many run frames it played, which is none while paused.
        for (int i = 0; i < 30; i++) Assert.Equal(0, theatre.Tick(1.0 / 60));
        Assert.Equal(before, FrameState.Of(core));
        Assert.Equal(30, theatre.Frame);
        theatre.TogglePause();
        theatre.Tick(1.0 / 60);
        // The half second spent paused is not made up: one tick after resuming plays one frame,
        // from 30 to 31.
        Assert.Equal(Straight[31], FrameState.Of(core));
    }

    [Fact]
    public void A_take_over_plays_on_live_and_leaves_the_record_and_the_ghost_alone()
    {
        var run = Level0;
        // The player's own store holds a best time that the take-over's finish would beat.
        var own = new PrefStore();
        ControlMode.Store(own, joystick: true);
        var level = LevelCatalog.ByScene("level0")!;
        // 9999 seconds are 2 h 46 min 39 s, the text stored beside it. The finish is checked below
        // against the same value in milliseconds, which shows that it would have been a new best.
        own.SetFloat(level.BestTimeKey!, 9999f);
        own.SetString(level.BestTimeTextKey!, "2:46:39");
        // The autoplay request lets the built-in player steer once the take-over has ended the
        // replay.
        var theatre = OpenTheatre(run, out var core, own, new AutoplayRequest());
        var session = TrialSession.Of(core);
        // The session gets a data folder and records of its own, so a ghost, a replay or best
        // segments from the take-over would have a place to go and would be found by the checks
        // below.
        session.DataFolder = _folder;
        session.Records = TrialRecords.Open(_folder, null);
        theatre.Seek(run.FrameCount / 2);
        theatre.TakeOver();
        Assert.False(theatre.Playing);
        // The built-in player finishes the level from where the replay stood.
        Assert.True(core.RunUntil(() => session.LastFinish != null, 60 * 600));
        Assert.True(session.LastFinish!.Milliseconds < 9999000);

        Assert.Equal(9999f, own.GetFloat(level.BestTimeKey!));
        Assert.Equal("2:46:39", own.GetString(level.BestTimeTextKey!));
        Assert.False(File.Exists(session.GhostPath("level0")));
        Assert.False(Directory.Exists(Path.Combine(_folder, TrialSession.ReplayFolder)));
        Assert.Null(session.Records.SumOfBest("level0"));
        Assert.Empty(session.LastRuns);
        // The end panel offers no race of it either.
        core.RunFrames(2);
        // The button has to exist here but be inactive; a missing one fails the test.
        Assert.False(core.Scene.Find("RaceGhost_Btn", includeInactive: true)!.ActiveInHierarchy);
    }

    [Fact]
    public void Racing_a_replay_starts_a_live_run_of_its_level_against_its_ghost_on_the_players_own_store()
    {
        var run = Level0;
        var own = new PrefStore();
        ControlMode.Store(own, joystick: true);
        var theatre = OpenTheatre(run, out var core, own);
        theatre.Seek(200);
        // Taken before Race, since WaitForScene recognises the new level by its scene being a
        // different object from this one.
        var watched = core.Scene;
        Assert.True(theatre.Race());
        var session = TrialSession.Of(core);
        WaitForScene(core, watched);
        // The player's store is new and no best or last run was set up, so the chosen ghost must
        // be the only one.
        var ghost = Assert.Single(core.Scene.FindAllComponents<GhostRunner>());
        Assert.Equal(GhostKind.Chosen, ghost.kind);
        Assert.Equal(run.FinishMilliseconds, ghost.path!.FinishMilliseconds);
        Assert.Null(session.Playing);
        // It has to be the very same store object, so that whatever the live run saves reaches the
        // player.
        Assert.Same(own, core.Services.Get<PrefStore>());
        // With no playback left on the input, the run is steered live and not by the recording.
        Assert.Null(core.Input.Playback);
        // The replay's seed does not stay forced on the player's later runs.
        Assert.Null(RunSeed.Of(core).Forced);
    }

    [Fact]
    public void A_random_mazes_replay_is_watched_but_not_raced_and_leaving_puts_the_players_maze_choices_back()
    {
        var run = TrialRig.Record("level_random", joystick: true, "hard", seed: 77).Replay;
        var theatre = OpenTheatre(run, out var core);
        // The maze is built from the seed, so the recorded one is forced while the replay is open;
        // otherwise the recorded steering would meet different walls.
        Assert.Equal(77, RunSeed.Of(core).Forced);
        Assert.True(Game.RandomMaze.setRandomMazeButton.hardMaze);
        theatre.Seek(theatre.FrameCount / 3);
        Assert.False(theatre.CanRace);
        Assert.False(theatre.Race());
        // The maze choice is static and outlives this core, so Leave has to reset it as well as
        // the seed, or the next random maze would still be a hard one.
        theatre.Leave();
        Assert.Null(RunSeed.Of(core).Forced);
        Assert.False(Game.RandomMaze.setRandomMazeButton.hardMaze);
    }

    [Fact]
    public void The_end_panels_race_button_after_a_new_best_restarts_the_level_against_that_run()
    {
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick: true);
        // The built-in player steers both the first run and the one started by the race button,
        // which is what makes the two identical.
        var core = TrialRig.Boot(prefs, new AutoplayRequest());
        var session = TrialSession.Of(core);
        core.LoadScene("level0");
        var first = core.Scene;
        Assert.True(core.RunUntil(() => session.LastFinish != null, 60 * 600));
        core.RunFrames(2);
        // "Watch" beside it asks the window for the theatre, with this very run.
        core.Scene.Find("Watch_Btn", includeInactive: true)!.GetComponent<UiButton>()!.Click();
        // The request holds the same replay object as the finish, not merely an equal one.
        Assert.Same(session.LastFinish!.Replay, session.WatchRequest);
        var race = core.Scene.Find("RaceGhost_Btn", includeInactive: true)!;
        Assert.True(race.ActiveInHierarchy);
        race.GetComponent<UiButton>()!.Click();
        WaitForScene(core, first);
        core.RunFrames(2);

        var ghosts = core.Scene.FindAllComponents<GhostRunner>().ToList();
        // The predicate allows other ghosts in the scene, such as one of the best run, and asks
        // for exactly one chosen ghost.
        var chosen = Assert.Single(ghosts, g => g.kind == GhostKind.Chosen);
        Assert.Equal(session.LastFinish!.Milliseconds, chosen.path!.FinishMilliseconds);
        // The same run again beside it: the ghost stays on the character and so never shows.
        var body = core.Scene.Find("Player")!.Transform;
        int hidden = 0, started = 0;
        core.RunUntil(() =>
        {
            // Frames before the ghost has begun its path are not counted. From then on, both the
            // fade value and the alpha actually drawn must be exactly zero.
            if (chosen.Step >= 0)
            {
                started++;
                if (chosen.Shown == 0f && chosen.look!.Color.A == 0f) hidden++;
            }
            return core.Scene.FindComponent<EndTimer2>()!.EndOfLevel;
        }, 60 * 600);
        // Without this lower bound the next check could pass with 0 equal to 0, if the ghost had
        // never started.
        Assert.True(started > 100);
        Assert.Equal(started, hidden);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_last_runs_ghost_runs_beside_the_best_ones_as_the_settings_choose(bool best, bool last)
    {
        var run = TrialRig.Record("level0", joystick: true).Path;
        var core = TrialRig.Player(joystick: true, _folder);
        var session = TrialSession.Of(core);
        var other = run.Copy();
        // Half a second more sets the last run apart from the best one, of which it is otherwise a
        // copy.
        other.FinishMilliseconds += 500;
        GhostFile.Write(session.GhostPath("level0")!, "level0", run);
        // The best ghost comes from a file and the last run from the session's memory. Both, and
        // the two settings, must be in place before the level loads, as the ghosts are read from
        // the scene straight afterwards.
        session.LastRuns["level0"] = other;
        session.GhostsShown = best;
        session.LastRunGhostShown = last;
        core.LoadScene("level0");
        // Sorting by kind makes the order of the components irrelevant; the expected list is built
        // in the same order, Best before LastRun.
        var kinds = core.Scene.FindAllComponents<GhostRunner>().Select(g => g.kind).OrderBy(k => k).ToList();
        var expected = new List<GhostKind>();
        if (best) expected.Add(GhostKind.Best);
        if (last) expected.Add(GhostKind.LastRun);
        Assert.Equal(expected, kinds);
        // Each its own colour, with its label.
        var ghosts = core.Scene.FindAllComponents<GhostRunner>();
        Assert.Equal(ghosts.Count, ghosts.Select(g => g.look!.Color).Distinct().Count());
        Assert.All(ghosts, g => Assert.NotEmpty(g.label));
    }

    /// <summary>Frames until the asked-for level replaces the scene: a frame that applies a load waits for its preparation.</summary>
    private static void WaitForScene(EngineCore core, Scene before)
    {
        // The limit of 600 frames turns a level that never loads into a failure with a message
        // instead of an endless wait.
        Assert.True(core.RunUntil(() => core.Scene != before, 600), "the level did not start");
        core.Step(1.0 / 60);
    }

    /// <summary>
    /// Both limits belong to the flat parts: exactly at HiddenWithin the ghost is still invisible,
    /// exactly at ShownBeyond already full. Halfway between them it is half visible.
    /// </summary>
    public static TheoryData<float, float> Fades() => new()
    {
        { 0f, 0f },
        { GhostRunner.HiddenWithin, 0f },
        { (GhostRunner.HiddenWithin + GhostRunner.ShownBeyond) / 2f, 0.5f },
        { GhostRunner.ShownBeyond, 1f },
        { 40f, 1f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void A_ghost_fades_out_near_the_character_and_back_in_as_it_leaves(float distance, float shown)
    {
        Assert.Equal(shown, GhostRunner.Opacity(distance), 3);
        // Opacity must not drop as the distance grows. Equal values are allowed because it is flat
        // at both ends: 40 and 40.1 both give 1.
        Assert.True(GhostRunner.Opacity(distance) <= GhostRunner.Opacity(distance + 0.1f));
    }
}
