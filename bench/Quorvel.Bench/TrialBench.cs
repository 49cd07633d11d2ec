using System.Diagnostics;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Player;
using Quorvel.Game.Scenes;

namespace Quorvel.Bench;

/// <summary>The time trials: what recording costs a frame, how long a level's replay takes to check, how soon a restart plays.</summary>
public sealed class TrialBench : IBench
{
    public void Run(Action<string, double, string> report)
    {
        var (us, bytes) = RecordCost();
        report("replay record cost", us, "µs per frame");
        report("replay record allocated", bytes, "bytes per frame");
        report("replay verify level0", VerifyLevel0(out int frames), "ms");
        report("replay verify level0 frames", frames, "frames");
        double load = RestartLoad();
        report("replay button load", load, "ms");
        report("replay button to first frame of play", 500 + load, "ms (the end panel's replay: the 0.5 s wait of game time, then the load)");
        report("restart to first frame of play", InstantRestart("level0", out int restartFrames), "ms (R in level0, from the frame that reads it to the end of the first frame of play, without the frame pacing)");
        report("restart to first frame of play frames", restartFrames, "frames after the one that reads the key");
        report("restart to first frame of play volcano", InstantRestart("level3", out _), "ms (R in the volcano)");
    }

    private static EngineCore Boot(PrefStore prefs, AutoplayRequest? autoplay) =>
        BenchGame.Boot(prefs: prefs, services: c => { if (autoplay != null) c.Services.Set(autoplay); });

    /// <summary>A frame as a player's looks: a stick held, a key or two, a finger down.</summary>
    private static (double Us, double Bytes) RecordCost()
    {
        const int frames = 36000;
        var recorder = new ReplayRecorder(64 * 1024);
        var frame = new InputFrame();
        frame.Axes[0] = 0.6f;
        frame.Axes[1] = -0.8f;
        frame.KeysDown.Add(Key.W);
        frame.KeysDown.Add(Key.Space);
        frame.Pointers.Add(new PointerContact(0, new Vector2(640, 360)));
        frame.GamepadPresent = true;
        // Ten minutes of frames once, so the buffer has grown to the run's length; then the same again.
        for (int i = 0; i < frames; i++) recorder.Captured(frame, 1.0 / 60);
        recorder.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) recorder.Captured(frame, 1.0 / 60);
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames);
    }

    /// <summary>The median of three re-runs of the built-in player's level0 run, from the start to the verdict.</summary>
    private static double VerifyLevel0(out int frames)
    {
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick: true);
        var core = Boot(prefs, new AutoplayRequest());
        var session = TrialSession.Of(core);
        core.LoadScene("level0");
        core.RunUntil(() => session.LastFinish != null, 60 * 600);
        var run = session.LastFinish!.Replay;
        frames = run.FrameCount;
        var times = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            var sw = Stopwatch.StartNew();
            var replay = Boot(new PrefStore(), null);
            var runner = new ReplayRunner(run);
            runner.Start(replay);
            var check = runner.RunToEnd(replay);
            sw.Stop();
            if (!check.Valid) throw new InvalidOperationException("the replay did not reproduce its run: " + check.Message);
            if (i > 0) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>
    /// Median real time of the instant restart in <paramref name="scene"/>: the frame that reads R,
    /// which restarts the level at its end, and the next frame, the first of play.
    /// </summary>
    private static double InstantRestart(string scene, out int frames)
    {
        var core = Boot(new PrefStore(), null);
        var input = new ScriptedInput();
        core.Input.AddSource(input);
        core.LoadScene(scene);
        core.RunFrames(60);
        var restart = LevelRestart.Of(core.Scene) ?? throw new InvalidOperationException($"{scene} has no restart");
        var times = new List<double>();
        frames = 0;
        for (int i = 0; i < 12; i++)
        {
            core.RunFrames(30);
            int before = restart.Count;
            var sw = Stopwatch.StartNew();
            input.TapKey(Key.R);
            core.Step(1.0 / 60);
            frames = 0;
            while (restart.Count == before && frames < 10) { core.Step(1.0 / 60); frames++; }
            // The frame after the restart is the first of play.
            if (frames == 0) { core.Step(1.0 / 60); frames = 1; }
            sw.Stop();
            if (restart.Count == before) throw new InvalidOperationException($"R did not restart {scene}");
            if (i > 1) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>Median real time from the replay button's load request to the first frame of the new level0.</summary>
    private static double RestartLoad()
    {
        var times = new List<double>();
        var core = Boot(new PrefStore(), null);
        core.LoadScene("level0");
        core.RunFrames(10);
        for (int i = 0; i < 6; i++)
        {
            var first = core.Scene;
            var sw = Stopwatch.StartNew();
            core.LoadSceneAsync("level0");
            while (core.Scene == first) core.Step(1.0 / 60);
            core.Step(1.0 / 60);
            sw.Stop();
            if (i > 0) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
