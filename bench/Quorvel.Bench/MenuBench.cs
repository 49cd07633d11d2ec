using System.Diagnostics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Storage;
using Quorvel.Game.Scenes;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Game.Player;

namespace Quorvel.Bench;

/// <summary>
/// The menu scene, headless at 1280 × 720: a frame while the player walks the focus up and down
/// the buttons with the arrow keys, and building the scene (its data file read, the sounds made
/// before the clock starts), and the heaviest panel switch.
/// </summary>
public sealed class MenuBench : IBench
{
    public void Run(Action<string, double, string> report)
    {
        report("menu frame cost, focus moving", FrameCost(out double allocated), "µs");
        report("menu allocated per frame", allocated, "bytes");
        report("menu build", BuildTime(), "ms");
        report("panel switch, Open_ChooseLevel1", PanelSwitch(out double switchBytes), "µs");
        report("panel switch allocated", switchBytes, "bytes");
    }

    /// <summary>
    /// The heaviest panel operation: the first level page opened from the start panel (the locked
    /// levels greyed, the pages swapped, the location reported, the pop-up armed, the tiles' lines
    /// written), timed alone; the page is closed again between runs.
    /// </summary>
    private static double PanelSwitch(out double allocatedPerSwitch)
    {
        var core = Boot();
        core.LoadScene("menu");
        core.Step(1.0 / 60);
        var gui = GUIController.Instance!;
        const int warm = 200, runs = 4000;
        long ticks = 0, bytes = 0;
        for (int i = 0; i < warm + runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            gui.Open_ChooseLevel1();
            long took = Stopwatch.GetTimestamp() - start;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            gui.Exit_ChooseLevels();
            if (i % 50 == 0) core.Step(1.0 / 60);
            if (i < warm) continue;
            ticks += took;
            bytes += allocated;
        }
        allocatedPerSwitch = (double)bytes / runs;
        return ticks * 1e6 / Stopwatch.Frequency / runs;
    }

    private static EngineCore Boot(ScriptedInput? input = null)
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        core.Screen.Width = 1280;
        core.Screen.Height = 720;
        core.Services.Set(new PrefStore());
        core.Services.Set<IHostBridge>(new RecordingHost(core));
        if (input != null) core.Input.AddSource(input);
        GameBoot.Install(core);
        return core;
    }

    private static double FrameCost(out double allocatedPerFrame)
    {
        var input = new ScriptedInput();
        var core = Boot(input);
        core.LoadScene("menu");
        var keys = new[] { Key.Down, Key.Down, Key.Right, Key.Down, Key.Up, Key.Up, Key.Left, Key.Up };
        // A key every sixth of a second, as a player browsing the menu.
        return BenchGame.FrameCost(core, 600, 6000, out allocatedPerFrame, i =>
        {
            if (i % 10 == 0) input.TapKey(keys[i / 10 % keys.Length]);
        });
    }

    /// <summary>Median of several builds on fresh cores, the sounds already made.</summary>
    private static double BuildTime()
    {
        _ = SoundBank.Shared;
        var times = new double[9];
        for (int run = 0; run < times.Length; run++)
        {
            var core = Boot();
            long start = Stopwatch.GetTimestamp();
            core.LoadScene("menu");
            times[run] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }
}
