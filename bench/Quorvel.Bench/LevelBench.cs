using System.Diagnostics;
using Quorvel.Engine.Core;
using Quorvel.Game.Scenes;

namespace Quorvel.Bench;

/// <summary>The first hand-built level, headless: the cost of a frame, and of loading it.</summary>
public sealed class LevelBench : IBench
{
    private const string Level = "level0";

    public void Run(Action<string, double, string> report)
    {
        report("level0 frame cost", FrameCost(out double allocated), "µs");
        report("level0 allocated per frame", allocated, "bytes");
        report("level0 load", LoadTime(), "ms");
    }

    private static EngineCore Boot() => BenchGame.Boot();

    /// <summary>Frames with the clock running (the start line crossed), as while a level is played.</summary>
    private static double FrameCost(out double allocatedPerFrame)
    {
        var core = Boot();
        core.LoadScene(Level);
        core.RunFrames(30);
        core.Scene.FindComponent<Quorvel.Game.Level.Clock.timer>()!.timerStart = true;
        core.RunFrames(300);
        return LevelMeasure.FrameCost(core, 6000, out allocatedPerFrame);
    }

    /// <summary>Median over several loads, after one that warms the code up: from the request to the end of the level's first frame.</summary>
    private static double LoadTime() => LevelMeasure.LoadTime(Boot, Level, 7);
}
