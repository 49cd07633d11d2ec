using System.Diagnostics;
using System.Globalization;
using Quorvel.Desktop;
using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Level;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// Every level drawn in a real window at 1280 × 720, in one process: its frame rate against the
/// bare window's (the same window flags), the frame split into the shadow pass, the main pass,
/// the interface, the present and the rest, the bytes allocated per frame and the resident memory
/// in the level; then 500 scene loads in turn and the memory after them. Set QUORVEL_BENCH_LOADS
/// to run fewer loads while working on a change.
/// </summary>
public sealed class RenderBench : IBench
{
    private const double Seconds = 2.0;
    private const double Delta = 1.0 / 60.0;
    private const int WarmFrames = 90;
    private const int ProfiledFrames = 90;

    public void Run(Action<string, double, string> report)
    {
        if (!BareWindow.HasDisplay)
        {
            Console.WriteLine("render ratios: skipped, there is no display (set DISPLAY, e.g. under Xvfb)");
            return;
        }
        double bare = BareWindow.Fps(Seconds);
        report("render bare window fps", bare, "fps");

        setRandomMazeButton.PressButtonFor("hard");
        var core = new EngineCore(GameScenes.CreateCatalog());
        core.Services.Set(new PrefStore());
        core.Services.Set<IHostBridge>(new RecordingHost(core));
        GameBoot.Install(core);
        using var window = GameWindow.Open(core, BareWindow.Width, BareWindow.Height, platform: null, sound: false)
            ?? throw new InvalidOperationException("the window did not open");
        report("rss before any scene", ProcessMemory.ResidentMb(), "MB");

        double worst = double.MaxValue, worstRss = 0, worstAllocated = 0;
        string worstName = "";
        var levels = LevelCatalog.All.Where(l => l.Id != LevelCatalog.MenuId).ToList();
        foreach (var level in levels)
        {
            core.LoadScene(level.Id);
            Frames(window, core, 2);
            // The clock runs, as while the level is played (the random maze starts its own).
            if (core.Scene.FindComponent<timer>() is { } clock) clock.timerStart = true;
            Frames(window, core, WarmFrames);
            double fps = Fps(window, core, out double allocated);
            var profile = window.Renderer.Profile;
            profile.Reset();
            profile.Enabled = true;
            Frames(window, core, ProfiledFrames);
            profile.Enabled = false;
            double ratio = fps / bare;
            double rss = ProcessMemory.ResidentMb();
            report($"render ratio {level.SceneName}", ratio, "");
            int n = Math.Max(1, profile.Frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame {level.SceneName}: {fps:0} fps; shadow {profile.ShadowMs / n:0.00} ms, main {profile.MainMs / n:0.00} ms, interface {profile.InterfaceMs / n:0.00} ms, present {profile.PresentMs / n:0.00} ms, other {profile.OtherMs / n:0.00} ms; {window.Renderer.DrawCalls} draws; rss {rss:0} MB; {allocated:0.##} B/frame"));
            if (ratio < worst) { worst = ratio; worstName = level.SceneName; }
            worstRss = Math.Max(worstRss, rss);
            worstAllocated = Math.Max(worstAllocated, allocated);
        }
        report("render ratio worst level", worst, $"({worstName})");
        report("rss in a level, highest", worstRss, "MB");
        report("allocated per frame in a level, highest", worstAllocated, "bytes");

        int loads = int.TryParse(Environment.GetEnvironmentVariable("QUORVEL_BENCH_LOADS"), out int l) && l > 0 ? l : 500;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < loads; i++)
        {
            core.LoadScene(i % LevelCatalog.Count);
            Frames(window, core, 3);
        }
        report($"rss after {loads} loads", ProcessMemory.ResidentAfterCollectMb(), "MB");
        report("rss peak", ProcessMemory.PeakMb(), "MB");
        report("scene load in a window, average", watch.Elapsed.TotalMilliseconds / loads, "ms");
    }

    private static void Frames(GameWindow window, EngineCore core, int count)
    {
        for (int i = 0; i < count; i++)
        {
            window.Frame(Delta);
            // Scenes ask for 60 fps when they start: the bench runs uncapped.
            core.Clock.TargetFrameRate = 0;
        }
    }

    private static double Fps(GameWindow window, EngineCore core, out double allocatedPerFrame)
    {
        int frames = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < Seconds)
        {
            window.Frame(Delta);
            frames++;
        }
        double fps = frames / watch.Elapsed.TotalSeconds;
        allocatedPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        core.Clock.TargetFrameRate = 0;
        return fps;
    }
}
