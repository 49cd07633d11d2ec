using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Run;
using Quorvel.Game.Scenes;
using Quorvel.Game.Player;
using Quorvel.Game.RandomMaze;

namespace Quorvel.Tests.Trials;

/// <summary>Headless cores for time-trial tests: one that records an autoplayed run, one that plays a replay.</summary>
internal static class TrialRig
{
    /// <summary>The shared test core.</summary>
    public static EngineCore Boot(PrefStore prefs, AutoplayRequest? autoplay = null) =>
        new TestGame(prefs: prefs, services: c =>
        {
            if (autoplay != null) c.Services.Set(autoplay);
        }).Core;

    /// <summary>A core where the built-in player plays, in the control mode given, keeping its time-trial files in <paramref name="folder"/> (none when null).</summary>
    public static EngineCore Player(bool joystick, string? folder = null)
    {
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick);
        var core = Boot(prefs, new AutoplayRequest());
        if (folder != null) TrialSession.Of(core).DataFolder = folder;
        return core;
    }

    /// <summary>The built-in player's run of <paramref name="scene"/>, as the recorder kept it.</summary>
    public static FinishedRun Record(string scene, bool joystick, string? difficulty = null, int? seed = null)
    {
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick);
        var core = Boot(prefs, new AutoplayRequest());
        if (difficulty != null) setRandomMazeButton.Choose(RunState.Of(core), difficulty);
        if (seed != null) RunSeed.Of(core).Forced = seed;
        var session = TrialSession.Of(core);
        core.LoadScene(scene);
        Assert.True(core.RunUntil(() => session.LastFinish != null, 60 * 600), $"{scene} was not finished");
        return session.LastFinish!;
    }

    /// <summary>Plays <paramref name="run"/> in a fresh core; the core is returned for a look at where it ended.</summary>
    public static (RunCheck Check, EngineCore Core) Replay(ReplayRun run, Action<EngineCore>? eachFrame = null)
    {
        var core = Boot(new PrefStore());
        var runner = new ReplayRunner(run);
        runner.Start(core);
        while (runner.Playing(core))
        {
            core.Step(runner.NextDelta);
            eachFrame?.Invoke(core);
        }
        return (runner.Check(core), core);
    }

    /// <summary>A copy of <paramref name="run"/> whose frames pass through <paramref name="change"/> (frame index, frame).</summary>
    public static ReplayRun WithFrames(ReplayRun run, Action<int, InputFrame> change)
    {
        var bytes = new byte[run.FrameBytes * 2 + 1024];
        int read = 0, written = 0;
        var frame = new InputFrame();
        for (int i = 0; i < run.FrameCount; i++)
        {
            read += ReplayFrameCodec.Read(run.Frames.AsSpan(read, run.FrameBytes - read), frame, out double delta);
            change(i, frame);
            written += ReplayFrameCodec.Write(bytes.AsSpan(written), frame, delta);
        }
        return new ReplayRun(run.Header, bytes, written, run.FrameCount, run.FinishMilliseconds);
    }
}
