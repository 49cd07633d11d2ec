using System.Diagnostics;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Volcano;
using Quorvel.Game.Player;
using Quorvel.Game.Scenes;

namespace Quorvel.Bench;

/// <summary>The volcano level, headless: a frame of play, its load, and the harbour's rolling wave on its own.</summary>
public sealed class VolcanoBench : IBench
{
    private const string Level = "level3";

    public void Run(Action<string, double, string> report)
    {
        report("level3 frame cost", FrameCost(out double allocated), "µs");
        report("level3 allocated per frame", allocated, "bytes");
        report("level3 load", LoadTime(), "ms");
        report("wave mesh update", WaveUpdate(out double waveBytes, out int vertices), "µs");
        report("wave mesh update allocated", waveBytes, "bytes");
        report("wave mesh vertices", vertices, "");
    }

    private static EngineCore Boot() => BenchGame.Boot(joystick: true);

    /// <summary>Frames of play: the opening over, the countdown running, the smoke and the wave moving.</summary>
    private static double FrameCost(out double allocatedPerFrame)
    {
        var core = Boot();
        core.LoadScene(Level);
        core.RunFrames(30);
        core.Scene.FindComponent<eruption_new>()!.PlayLevel();
        core.Scene.FindComponent<timer>()!.timerStart = true;
        core.RunFrames(600);
        return LevelMeasure.FrameCost(core, 3000, out allocatedPerFrame);
    }

    private static double LoadTime() => LevelMeasure.LoadTime(Boot, Level, 5);

    /// <summary>The level's own wave: one update of its surface (positions, normals, bounds) per frame.</summary>
    private static double WaveUpdate(out double allocatedPerFrame, out int vertices)
    {
        var core = Boot();
        core.LoadScene(Level);
        core.RunFrames(3);
        var wave = core.Scene.FindComponent<SinusCurveModifier>()!;
        vertices = wave.GetComponent<MeshDrawer>()!.Mesh!.VertexCount;
        for (int i = 0; i < 200; i++) wave.Roll(i / 60f);
        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) wave.Roll(i / 60f);
        sw.Stop();
        allocatedPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
    }
}
