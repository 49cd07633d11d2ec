using System.Diagnostics;
using Quorvel.Desktop;
using Quorvel.Engine;
using Quorvel.Game.Scenes;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>
/// Frames per second in a real window under the current display, uncapped: an empty window,
/// and the sandbox scene drawn by the game's renderer. Without a display it prints a note.
/// </summary>
public sealed class DesktopBench : IBench
{
    private const int Width = 1280, Height = 720;
    private const double Seconds = 3.0;

    public void Run(Action<string, double, string> report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("bare window fps and sandbox fps: skipped, there is no display (set DISPLAY, e.g. under Xvfb)");
            return;
        }
        report("bare window fps", BareWindow(), "fps");
        report("sandbox fps", Sandbox(out double allocated), "fps");
        report("sandbox allocated per frame", allocated, "bytes");
    }

    private static double BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Quorvel");
        try
        {
            Raylib.SetTargetFPS(0);
            for (int i = 0; i < 30; i++) EmptyFrame();
            int frames = 0;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < Seconds)
            {
                EmptyFrame();
                frames++;
            }
            return frames / watch.Elapsed.TotalSeconds;
        }
        finally { Raylib.CloseWindow(); }
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
        Raylib.EndDrawing();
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
