using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Game.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// How evenly the window's frames come at the 60 fps target: over 600 frames of the sandbox
/// scene in a 640x360 window (small enough that drawing never takes the whole frame), the mean
/// and 99th percentile of each frame time's distance from 1/60 s, and the processor time per
/// frame: of the main thread alone (the game, the draw calls and the wait for the next frame)
/// and of the whole program (with the software renderer's threads). Without a display it prints
/// a note.
/// </summary>
public sealed class PacingBench : IBench
{
    private const int Frames = 600, Target = 60;

    public void Run(Action<string, double, string> report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("frame pacing error: skipped, there is no display (set DISPLAY, e.g. under Xvfb)");
            return;
        }
        var core = new EngineCore(GameScenes.CreateCatalog());
        using var window = GameWindow.Open(core, 640, 360, platform: null, sound: false)
            ?? throw new InvalidOperationException("the window did not open");
        core.LoadScene(SandboxScene.Name);
        core.Clock.TargetFrameRate = Target;
        const double dt = 1.0 / Target;
        for (int i = 0; i < 60; i++) window.Frame(dt);

        var errors = new double[Frames];
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        double mainBefore = MainThreadSeconds();
        var watch = Stopwatch.StartNew();
        double previous = 0;
        for (int i = 0; i < Frames; i++)
        {
            window.Frame(dt);
            double now = watch.Elapsed.TotalSeconds;
            errors[i] = Math.Abs(now - previous - dt) * 1000.0;
            previous = now;
        }
        double main = (MainThreadSeconds() - mainBefore) * 1000.0 / Frames;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Frames;
        Array.Sort(errors);
        report("frame pacing error mean", errors.Average(), "ms");
        report("frame pacing error p99", errors[(int)Math.Ceiling(Frames * 0.99) - 1], "ms");
        if (OperatingSystem.IsLinux()) report("frame pacing main thread cpu per frame", main, "ms");
        report("frame pacing cpu per frame", cpu, "ms");
    }

    // The processor time of the calling thread, in seconds (Linux).
    private static double MainThreadSeconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        ClockGetTime(ThreadCpuClock, out var t);
        return t.Seconds + t.Nanoseconds * 1e-9;
    }

    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
