using System.Diagnostics;
using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Player;
using Quorvel.Game.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// The level editor and the player's own levels, headless at 1280 × 720: an editor frame on a
/// 41 × 41 grid while the cursor moves (to set beside the menu's frame), the same with a cell
/// painted every sixth of a second (each paint finds the problems again), loading a player's
/// level of 41 × 41 beside a hand-built level of about its size, and checking a proof: reading the
/// level with its author's run and playing that run again.
/// </summary>
public sealed class EditorBench : IBench
{
    public void Run(Action<string, double, string> report)
    {
        // Once first so that the code is compiled at its final tier for the figures.
        FrameCost(paint: false, out _);
        report("editor frame cost, 41x41, cursor moving", FrameCost(paint: false, out double idleBytes), "µs");
        report("editor allocated per frame, cursor moving", idleBytes, "bytes");
        report("editor frame cost, 41x41, painting 6 a second", FrameCost(paint: true, out double paintBytes), "µs");
        report("editor allocated per frame, painting", paintBytes, "bytes");
        report("user level load, 41x41", LoadTime(userLevel: true), "ms");
        report("hand-built level load, level0 (39x45)", LoadTime(userLevel: false), "ms");
        var (read, rerun) = ProveCheck();
        report("prove check, reading the level and its author's run", read, "ms");
        report("prove check, playing the author's run again", rerun, "ms");
    }

    private static EngineCore Boot(ScriptedInput? input = null, bool autoplay = false)
    {
        var core = BenchGame.Boot(joystick: true, services: c =>
        {
            if (input != null) c.Input.AddSource(input);
            if (autoplay) c.Services.Set(new AutoplayRequest());
        });
        core.Screen.Width = 1280;
        core.Screen.Height = 720;
        return core;
    }

    private static string Folder() => Path.Combine(Path.GetTempPath(), "quorvel-bench-editor-" + Environment.ProcessId);

    private static double FrameCost(bool paint, out double allocatedPerFrame)
    {
        var input = new ScriptedInput();
        var core = Boot(input);
        var session = EditorSession.New(core, Folder(), 41, 41);
        core.LoadScene(EditorScene.Name);
        var keys = new[] { Key.Right, Key.Right, Key.Down, Key.Right, Key.Down, Key.Left, Key.Up, Key.Down };
        double cost = BenchGame.FrameCost(core, 600, 6000, out allocatedPerFrame, i =>
        {
            if (i % 10 == 0) input.TapKey(keys[i / 10 % keys.Length]);
            // A cell painted and painted back, so that the level stays the same size of work.
            if (paint && i % 10 == 5) input.TapKey(Key.Space);
        });
        GC.KeepAlive(session);
        return cost;
    }

    private static string UserLevelText()
    {
        var draft = LevelDraft.New(41, 41, "Bench");
        for (int r = 3; r < 38; r += 4)
            for (int c = 1; c < 39; c++) draft.Paint(c, r, CellKind.Wall);
        for (int r = 3; r < 38; r += 4) draft.Paint(r / 4 % 2 == 0 ? 39 : 1, r, CellKind.Floor);
        return draft.Text();
    }

    /// <summary>Median of several loads on fresh cores.</summary>
    private static double LoadTime(bool userLevel)
    {
        string text = UserLevelText();
        var times = new double[7];
        for (int run = 0; run < times.Length; run++)
        {
            var core = Boot();
            long start = Stopwatch.GetTimestamp();
            if (userLevel) UserLevelStage.Play(core, new UserLevelStage(text, "bench.level"));
            else core.LoadScene("level0");
            times[run] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }

    private static (double Read, double Rerun) ProveCheck()
    {
        // The built-in player's run of a 21 x 21 level, kept as the author's run.
        var text = LevelDraft.New(21, 21, "Proof").Text();
        var core = Boot(autoplay: true);
        UserLevelStage.Play(core, new UserLevelStage(text, "proof.level"));
        var trial = TrialSession.Of(core);
        if (!core.RunUntil(() => trial.LastFinish != null, 60 * 300)) throw new InvalidOperationException("the built-in player did not finish the level");
        var run = trial.LastFinish!.Replay;
        var draft = LevelDraft.FromText(text);
        draft.SetMedals(ProvenMedals.From(run.FinishMilliseconds));
        var levels = new UserLevels(Folder());
        var saved = levels.Save("proof", draft.Text(), run);

        var reads = new double[9];
        for (int i = 0; i < reads.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            var level = UserLevels.Read(saved.Path);
            if (!level.Proven) throw new InvalidOperationException("the saved level is not proven");
            reads[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(reads);
        var replay = UserLevels.Read(saved.Path).AuthorRun!;
        var again = Boot();
        long t = Stopwatch.GetTimestamp();
        var runner = new ReplayRunner(replay);
        runner.Start(again);
        var check = runner.RunToEnd(again);
        double rerun = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        if (!check.Valid) throw new InvalidOperationException("the author's run did not play again: " + check.Message);
        try { Directory.Delete(Folder(), recursive: true); } catch (IOException) { }
        return (reads[reads.Length / 2], rerun);
    }
}
