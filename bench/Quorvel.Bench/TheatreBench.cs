using System.Diagnostics;
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Player;
using Quorvel.Game.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// Watching and racing: how long a seek in a three-minute replay takes, what a frame costs with
/// three ghosts beside one, and what comparing a checkpoint with the best run costs.
/// </summary>
public sealed class TheatreBench : IBench
{
    public void Run(Action<string, double, string> report)
    {
        var run = WanderingRun("level4_v2", 3 * 60 * 60);
        report("replay seek run length", run.FrameCount / 60.0, "s of recorded time");
        var (p50, p99, worst, mean) = Seeks(run, 120);
        report("replay seek p50", p50, "ms");
        report("replay seek p99", p99, "ms (goal 300)");
        report("replay seek worst", worst, "ms");
        report("replay seek mean", mean, "ms");
        report("replay seek frame cost", SeekFrameCost(run), "µs per recorded frame run fast");
        // The built-in player's run of level0 runs its whole way (a busier frame than a wander).
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick: true);
        var autoplay = BenchGame.Boot(prefs: prefs, services: c => c.Services.Set(new AutoplayRequest()));
        autoplay.LoadScene("level0");
        autoplay.RunUntil(() => TrialSession.Of(autoplay).LastFinish != null, 60 * 600);
        double level0 = SeekFrameCost(TrialSession.Of(autoplay).LastFinish!.Replay);
        report("replay seek frame cost level0", level0, "µs per recorded frame run fast");
        report("replay seek whole 3 minutes at level0's frame cost", level0 * 3 * 60 * 60 / 1000.0, "ms (a seek from the start to the end)");

        var (one, three) = GhostFrames();
        report("frame cost with one ghost", one, "µs");
        report("frame cost with three ghosts", three, "µs");
        report("frame cost with three ghosts over one", 100.0 * (three - one) / one, "% (goal within 5)");

        report("split compare", SplitCompare(), "ns per checkpoint");
    }

    /// <summary>A player who runs about the maze for <paramref name="frames"/> frames, turning every second and a half.</summary>
    private sealed class Wander : IInputSource
    {
        private readonly Random _random = new(7);
        private Vector2 _stick = new(0f, 1f);
        private int _frame;

        public void Poll(InputFrame frame)
        {
            if (_frame++ % 90 == 0)
            {
                float a = (float)(_random.NextDouble() * Math.PI * 2);
                _stick = new Vector2(MathF.Sin(a), MathF.Abs(MathF.Cos(a)) * 0.6f + 0.4f);
            }
            frame.GamepadPresent = true;
            frame.Axes[(int)GamepadAxis.LeftX] = _stick.X;
            frame.Axes[(int)GamepadAxis.LeftY] = _stick.Y;
        }
    }

    private static ReplayRun WanderingRun(string scene, int frames)
    {
        var core = BenchGame.Boot(joystick: true);
        core.Input.AddSource(new Wander());
        core.LoadScene(scene);
        var header = TrialScene.StartOf(core, core.Scene);
        var recorder = core.Scene.FindComponent<RunRecorder>()!;
        for (int i = 0; i < frames && TrialSession.Of(core).LastFinish == null; i++) core.Step(1.0 / 60);
        return recorder.Input.ToRun(header, ReplayRun.NoFinish);
    }

    /// <summary>Seeks to random points one after the other, as a player clicks about the timeline: each from where the last left it.</summary>
    private static (double P50, double P99, double Worst, double Mean) Seeks(ReplayRun run, int count)
    {
        var core = BenchGame.Boot();
        var theatre = new ReplayTheatre(core, run, keepScreen: false);
        theatre.Start();
        theatre.Seek(run.FrameCount / 2);
        theatre.Seek(0);
        var random = new Random(11);
        var times = new List<double>(count);
        for (int i = 0; i < count; i++)
        {
            int target = random.Next(run.FrameCount + 1);
            var sw = Stopwatch.StartNew();
            theatre.Seek(target);
            sw.Stop();
            if (theatre.Frame != target) throw new InvalidOperationException($"the seek to {target} stopped at {theatre.Frame}");
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return (times[count / 2], times[(int)Math.Ceiling(count * 0.99) - 1], times[^1], times.Average());
    }

    private static double SeekFrameCost(ReplayRun run)
    {
        var core = BenchGame.Boot();
        var theatre = new ReplayTheatre(core, run, keepScreen: false);
        theatre.Start();
        theatre.Seek(600);
        var sw = Stopwatch.StartNew();
        theatre.Seek(run.FrameCount);
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / (run.FrameCount - 600);
    }

    /// <summary>
    /// Level0 in play beside three ghosts (the best run, the last run, a chosen one): spans of 30
    /// frames with the two extra ghosts taken out alternate with spans with all three, in the same
    /// run, so that other work on the machine weighs on both alike. The medians of the frames.
    /// </summary>
    private static (double One, double Three) GhostFrames()
    {
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick: true);
        var recordCore = BenchGame.Boot(prefs: prefs, services: c => c.Services.Set(new AutoplayRequest()));
        var session0 = TrialSession.Of(recordCore);
        recordCore.LoadScene("level0");
        recordCore.RunUntil(() => session0.LastFinish != null, 60 * 600);
        var best = session0.LastFinish!.Path;

        var one = new List<double>();
        var three = new List<double>();
        for (int round = 0; round < 4; round++)
        {
            var p = new PrefStore();
            ControlMode.Store(p, joystick: true);
            var core = BenchGame.Boot(prefs: p, services: c => c.Services.Set(new AutoplayRequest()));
            var session = TrialSession.Of(core);
            string folder = Path.Combine(Path.GetTempPath(), "quorvel-bench-ghosts-" + Guid.NewGuid().ToString("N"));
            session.DataFolder = folder;
            GhostFile.Write(session.GhostPath("level0")!, "level0", best);
            // The other two a little behind and ahead, so that they run apart.
            session.LastRuns["level0"] = Shifted(best, 40);
            session.RaceGhost = new RaceGhost("level0", Shifted(best, -40));
            core.LoadScene("level0");
            var extra = core.Scene.FindAllComponents<GhostRunner>().Where(g => g.kind != GhostKind.Best).Select(g => g.Entity).ToList();
            if (extra.Count != 2) throw new InvalidOperationException("the ghosts did not all run");
            core.RunFrames(240);
            for (int i = 0; i < 2400 && session.LastFinish == null; i++)
            {
                bool all = i / 30 % 2 == 1;
                if (i % 30 == 0) foreach (var e in extra) e.SetActive(all);
                long t = Stopwatch.GetTimestamp();
                core.Step(1.0 / 60);
                double us = Stopwatch.GetElapsedTime(t).TotalMilliseconds * 1000.0;
                // The first frame of a span pays for the switch.
                if (round > 0 && i % 30 != 0) (all ? three : one).Add(us);
            }
            Directory.Delete(folder, recursive: true);
        }
        one.Sort();
        three.Sort();
        return (one[one.Count / 2], three[three.Count / 2]);
    }

    private static GhostPath Shifted(GhostPath path, int steps)
    {
        var copy = new GhostPath(path.Count + Math.Abs(steps));
        for (int i = 0; i < path.Count; i++) copy.Add(path.PositionAt(i + steps), path.YawAt(i + steps));
        copy.ClockStartStep = path.ClockStartStep;
        copy.FinishMilliseconds = path.FinishMilliseconds + steps * 20;
        return copy;
    }

    /// <summary>A checkpoint reached: the difference to the best run and its colour, as the tracker works them out (the text aside).</summary>
    private static double SplitCompare()
    {
        var run = new[] { 9120, 21450, Splits.Missed, 40210, 51000 };
        var best = new[] { 9300, 21000, 30100, 40000, 50980 };
        const int rounds = 2_000_000;
        long sum = 0;
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++)
        {
            int i = r % run.Length;
            if (Splits.Difference(run, best, i) is int d) sum += d + 2 * Splits.Sign(run[i], best[i]);
        }
        sw.Stop();
        if (sum == long.MinValue) throw new InvalidOperationException("nothing compared");
        return sw.Elapsed.TotalMilliseconds * 1e6 / rounds;
    }
}
