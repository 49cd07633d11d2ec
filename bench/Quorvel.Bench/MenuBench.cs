using System.Diagnostics;
using Quorvel.Engine;
using Quorvel.Game.Scenes;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Player;

namespace Quorvel.Bench;

/// <summary>
/// The menu scene, headless at 1280 × 720: a frame while the player walks the focus up and down
/// the buttons with the arrow keys, and building the scene (its data file read, the sounds made
/// before the clock starts).
/// </summary>
public sealed class MenuBench : IBench
{
    public void Run(Action<string, double, string> report)
    {
        report("menu frame cost, focus moving", FrameCost(out double allocated), "µs");
        report("menu allocated per frame", allocated, "bytes");
        report("menu build", BuildTime(), "ms");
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
        const int warm = 600, frames = 6000;
        var keys = new[] { Key.Down, Key.Down, Key.Right, Key.Down, Key.Up, Key.Up, Key.Left, Key.Up };
        long before = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < warm + frames; i++)
        {
            if (i == warm)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
            }
            // A key every sixth of a second, as a player browsing the menu.
            if (i % 10 == 0) input.TapKey(keys[i / 10 % keys.Length]);
            core.Step(1.0 / 60);
        }
        sw.Stop();
        allocatedPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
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
