using System.Diagnostics;
using Quorvel.Engine.Core;
using Quorvel.Game.Scenes;

namespace Quorvel.Bench;

/// <summary>What the level benchmarks measure alike: the cost and allocations of frames, and a scene's load.</summary>
internal static class LevelMeasure
{
    /// <summary>µs per frame over <paramref name="frames"/> frames of 1/60 s, and the bytes each allocated.</summary>
    public static double FrameCost(EngineCore core, int frames, out double allocatedPerFrame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        core.RunFrames(frames);
        sw.Stop();
        allocatedPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
    }

    /// <summary>Median over <paramref name="runs"/> loads after a warm-up: from the request to the end of the level's first frame, in ms.</summary>
    public static double LoadTime(Func<EngineCore> boot, string level, int runs)
    {
        var times = new List<double>();
        for (int run = 0; run <= runs; run++)
        {
            var core = boot();
            core.LoadScene(GameScenes.Names[0]);
            core.Step(1.0 / 60);
            var sw = Stopwatch.StartNew();
            var load = core.LoadSceneAsync(level);
            while (!load.IsDone)
            {
                core.Step(1.0 / 60);
                if (!load.IsDone) Thread.Yield();
            }
            core.Step(1.0 / 60);
            sw.Stop();
            if (run > 0) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
