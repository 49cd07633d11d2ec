using System.Diagnostics;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Game.Scenes;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>
/// Frames per second in a real window under the current display, uncapped: an empty window with
/// the game's window flags, and the sandbox scene drawn by the game's renderer. Without a display it prints a note.
/// </summary>
public sealed class DesktopBench : IBench
{
    private const int Width = BareWindow.Width, Height = BareWindow.Height;
    private const double Seconds = 3.0;

    public void Run(Action<string, double, string> report)
    {
        if (!BareWindow.HasDisplay)
        {
            Console.WriteLine("bare window fps and sandbox fps: skipped, there is no display (set DISPLAY, e.g. under Xvfb)");
            return;
        }
        report("bare window fps", BareWindow.Fps(Seconds), "fps");
        report("sandbox fps", Sandbox(out double allocated), "fps");
        report("sandbox allocated per frame", allocated, "bytes");
    }

    private static double Sandbox(out double allocatedPerFrame)
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        using var window = GameWindow.Open(core, Width, Height, platform: null, sound: false)
            ?? throw new InvalidOperationException("the window did not open");
        core.LoadScene(SandboxScene.Name);
        core.Clock.TargetFrameRate = 0;
        const double dt = 1.0 / 60.0;
        for (int i = 0; i < 60; i++) window.Frame(dt);
        int frames = 0;
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        while (watch.Elapsed.TotalSeconds < Seconds)
        {
            window.Frame(dt);
            frames++;
        }
        double fps = frames / watch.Elapsed.TotalSeconds;
        allocatedPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return fps;
    }
}
