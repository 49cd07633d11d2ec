using System.Diagnostics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.RandomMaze.Generator;
using Quorvel.Game.Scenes;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.Run;

namespace Quorvel.Bench;

/// <summary>The random maze: generating a hard maze with its pieces, and opening the random level.</summary>
public sealed class MazeBench : IBench
{
    public void Run(Action<string, double, string> report)
    {
        report("maze generate 20x20", GenerateMilliseconds(out double allocated, out int collections), "ms");
        report("maze generate 20x20 allocated", allocated / 1024.0, "KB");
        report("maze generate 20x20 collections per call", collections, "");
        report("random level load", LoadMilliseconds(), "ms");
    }

    /// <summary>The median of many generations, each with every piece built.</summary>
    private static double GenerateMilliseconds(out double allocatedPerCall, out int collectionsPerCall)
    {
        // Assigned by the scene callback, which runs during LoadScene, so the load must come
        // before the first use.
        MazeGenerator generator = null!;
        var core = new EngineCore(new SceneCatalog().Add("maze", s =>
            generator = s.CreateEntity("MazeGenerator").AddComponent<MazeGenerator>(g => { g.Width = 20; g.Height = 20; })));
        core.LoadScene(0);
        var times = new List<double>();
        long allocated = 0;
        int collections = 0;
        for (int i = 0; i < 60; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gcBefore = GC.CollectionCount(0);
            var watch = Stopwatch.StartNew();
            generator.GenerateWithGeometry();
            watch.Stop();
            // The first runs warm the code up.
            if (i >= 10)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                collections += GC.CollectionCount(0) - gcBefore;
            }
            // Clearing the pieces and stepping a frame happen outside the timed span, so that one
            // run's maze does not weigh on the next.
            generator.RemoveGeometry();
            core.Step(1.0 / 60.0);
        }
        allocatedPerCall = (double)allocated / times.Count;
        // Rounded to a whole number, so rare collections vanish: 20 over the 50 kept runs is 0.4
        // and is reported as 0.
        collectionsPerCall = (int)Math.Round((double)collections / times.Count);
        return Median(times);
    }

    /// <summary>From the load request of a hard "level_random" to the end of its first frame, in which the maze is built.</summary>
    private static double LoadMilliseconds()
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        // Chosen in this core's run: a choice made before it was there would reach none.
        setRandomMazeButton.Choose(RunState.Of(core), "hard");
        core.Services.Set(new PrefStore());
        core.Services.Set<IHostBridge>(new RecordingHost(core));
        GameBoot.Install(core);
        var times = new List<double>();
        for (int i = 0; i < 15; i++)
        {
            var watch = Stopwatch.StartNew();
            core.LoadScene(LevelCatalog.RandomId);
            core.Step(1.0 / 60.0);
            watch.Stop();
            if (core.Scene.FindComponent<mazeSpawnerGenMazes>()?.mazeEngine?.Grid == null) throw new InvalidOperationException("the random level built no maze");
            if (i >= 3) times.Add(watch.Elapsed.TotalMilliseconds);
            core.LoadScene(LevelCatalog.MenuId);
        }
        return Median(times);
    }

    private static double Median(List<double> values)
    {
        // Sorts the caller's list in place. The 12 kept loads give index 6, the upper of the two
        // middle values; an empty list would throw.
        values.Sort();
        return values[values.Count / 2];
    }
}
