using System.Diagnostics;
using System.Globalization;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Game;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Volcano;
using Quorvel.Game.Player;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.Run;

namespace Quorvel.Bench;

/// <summary>
/// Every level drawn in a real window at 1280 × 720, in one process, as it is played: the level's
/// opening fly-around is skipped (as a key press skips it) and the clock runs, and each line
/// says which view it measured. Its frame rate against the bare window's (the same window:
/// spans of empty frames, only cleared and presented, alternate with spans of the level's, so
/// that other work on the machine weighs on both alike; the ratio is the median of the pairs'),
/// the frame split into medians of the shadow pass, the main pass, the interface, the present
/// and the rest, the bytes allocated per frame and the resident memory in the level; then 500
/// scene loads in turn and the memory after them. Set QUORVEL_BENCH_LOADS to run fewer loads
/// while working on a change.
/// </summary>
public sealed class RenderBench : IBench
{
    private const double Seconds = 2.0;
    private const double Delta = 1.0 / 60.0;
    private const int WarmFrames = 60;
    private const int ProfiledFrames = 90;
    /// <summary>Alternating pairs of spans per level, each span this long: long enough that a pair's ratio holds still.</summary>
    private const int Pairs = 10;
    private const double SpanSeconds = 0.5;
    /// <summary>The longest the opening may take before the bench gives up waiting for play (it lasts 5.5 s of game time).</summary>
    private const int OpeningFrames = 600;

    public void Run(Action<string, double, string> report)
    {
        if (!BareWindow.HasDisplay)
        {
            Console.WriteLine("render ratios: skipped, there is no display (set DISPLAY, e.g. under Xvfb)");
            return;
        }
        double bare = BareWindow.Fps(Seconds);
        report("render bare window fps", bare, "fps");

        var core = BenchGame.Boot(services: c =>
        {
            // Chosen in this core's run: a choice made before it was there would reach none.
            setRandomMazeButton.Choose(RunState.Of(c), "hard");
            c.Services.Set(BenchGame.Uncapped());
        });
        // A key that nothing binds: pressed, it skips a level's opening as a player's key would.
        var keys = new ScriptedInput();
        core.Input.AddSource(keys);
        using var window = GameWindow.Open(core, BareWindow.Width, BareWindow.Height, platform: null, sound: false)
            ?? throw new InvalidOperationException("the window did not open");
        report("rss before any scene", ProcessMemory.ResidentMb(), "MB");
        ProcessMemory.KeepMap("before");

        double worst = double.MaxValue, worstRss = 0, worstAllocated = 0;
        string worstName = "";
        foreach (var level in Levels())
        {
            core.LoadScene(level.Id);
            Frames(window, core, 2);
            string state = IntoPlay(window, core, keys);
            // The clock runs, as while the level is played (the random maze starts its own).
            if (core.Scene.FindComponent<timer>() is { } clock) clock.timerStart = true;
            Frames(window, core, WarmFrames);
            if (Environment.GetEnvironmentVariable("QUORVEL_ALLOC_TRACE") == "1")
            {
                var seen = new List<string>();
                for (int f = 0; f < 600; f++)
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    window.Frame(Delta);
                    long d = GC.GetAllocatedBytesForCurrentThread() - b0;
                    if (d > 0) seen.Add($"{f}:{d}");
                }
                Console.WriteLine($"allocs {level.SceneName}: {string.Join(" ", seen)}");
                continue;
            }
            int whole = window.Renderer.FullShadowDraws;
            double ratio = Ratio(window, core, out double fps, out double bareFps, out double low, out double high, out double allocated);
            whole = window.Renderer.FullShadowDraws - whole;
            var profile = window.Renderer.Profile;
            profile.Reset();
            profile.Enabled = true;
            Frames(window, core, ProfiledFrames);
            profile.Enabled = false;
            double rss = ProcessMemory.ResidentMb();
            ProcessMemory.KeepMap(level.SceneName);
            var gc = GC.GetGCMemoryInfo();
            double heap = gc.HeapSizeBytes / 1048576.0, committed = gc.TotalCommittedBytes / 1048576.0;
            report($"render ratio {level.SceneName}", ratio, "");
            report($"allocated per frame {level.SceneName}", allocated, "bytes");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame {level.SceneName} ({state}): {fps:0} fps against {bareFps:0} bare, ratio {ratio:0.000} (pairs {low:0.000} to {high:0.000}); world at {window.Renderer.WorldScale * 100:0} %; medians: shadow {M(FrameProfile.Part.Shadow):0.00} ms, main {M(FrameProfile.Part.Main):0.00} ms, interface {M(FrameProfile.Part.Interface):0.00} ms, present {M(FrameProfile.Part.Present):0.00} ms, other {M(FrameProfile.Part.Other):0.00} ms; {window.Renderer.DrawCalls} draws, {whole} whole shadow maps; rss {rss:0} MB (managed heap {heap:0}, committed {committed:0}, textures {window.Renderer.GpuBytes.Textures / 1048576.0:0}, meshes {window.Renderer.GpuBytes.Meshes / 1048576.0:0}); {allocated:0.##} B/frame"));
            double M(FrameProfile.Part part) => profile.Median(part);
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
        double loadMs = watch.Elapsed.TotalMilliseconds / loads;
        // The last scene plays on until its view has settled, as a player's would, before the memory is read.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < MemorySettler.SettleSeconds + 0.5) Frames(window, core, 1);
        report($"rss after {loads} loads", ProcessMemory.ResidentAfterCollectMb(), "MB");
        ProcessMemory.KeepMap("loads");
        report("rss peak", ProcessMemory.PeakMb(), "MB");
        report("scene load in a window, average", loadMs, "ms");
    }

    /// <summary>Every level, or those QUORVEL_BENCH_LEVELS names (scene names, comma-separated).</summary>
    internal static List<LevelInfo> Levels()
    {
        var all = LevelCatalog.All.Where(l => l.Id != LevelCatalog.MenuId).ToList();
        var named = Environment.GetEnvironmentVariable("QUORVEL_BENCH_LEVELS");
        if (string.IsNullOrWhiteSpace(named)) return all;
        var wanted = named.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return all.Where(l => wanted.Contains(l.SceneName, StringComparer.Ordinal)).ToList();
    }

    internal static void Frames(GameWindow window, EngineCore core, int count)
    {
        for (int i = 0; i < count; i++)
        {
            window.Frame(Delta);
            // Scenes ask for 60 fps when they start: the bench runs uncapped.
            core.Clock.TargetFrameRate = 0;
        }
    }

    /// <summary>
    /// Skips the level's opening (the fly-around, the volcano's flight) as a player does (a key press) and waits until the player's own
    /// camera shows; says which view the measurement then sees.
    /// </summary>
    internal static string IntoPlay(GameWindow window, EngineCore core, ScriptedInput keys)
    {
        // A hand-built level's fly-around, or the volcano's own flight over its island.
        var opening = core.Scene.FindComponent<circle_cameraBegin>();
        var volcano = core.Scene.FindComponent<eruption_new>();
        bool InOpening() => opening is { Playing: true } || volcano is { Playing: false };
        for (int i = 0; i < OpeningFrames && InOpening(); i++)
        {
            if (i % 2 == 0) keys.TapKey(Key.F8);
            Frames(window, core, 1);
        }
        if (InOpening()) return "still in the opening";
        if (core.Scene.FindComponent<MapView>() is { Showing: true }) return "overview map";
        return ViewCamera.Main(core.Scene) is { } cam ? $"in play, camera '{cam.Entity.Name}'" : "in play, no camera";
    }

    /// <summary>
    /// The level's frame rate over the bare window's, as the median of alternating pairs of
    /// spans; the lowest and highest pair, both frame rates over all spans, and the bytes the
    /// level's frames allocate.
    /// </summary>
    private static double Ratio(GameWindow window, EngineCore core, out double fps, out double bareFps, out double low, out double high, out double allocatedPerFrame)
    {
        var ratios = new double[Pairs];
        int frames = 0, bareFrames = 0;
        double time = 0, bareTime = 0;
        long allocated = 0;
        // Made before the spans: the bytes counted are the frames' alone.
        var watch = new Stopwatch();
        for (int k = 0; k < Pairs; k++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int n = 0;
            watch.Restart();
            while (watch.Elapsed.TotalSeconds < SpanSeconds)
            {
                window.Frame(Delta);
                n++;
            }
            double t = watch.Elapsed.TotalSeconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            frames += n;
            time += t;
            int b = 0;
            watch.Restart();
            while (watch.Elapsed.TotalSeconds < SpanSeconds)
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
                Raylib_cs.Raylib.EndDrawing();
                b++;
            }
            double bt = watch.Elapsed.TotalSeconds;
            bareFrames += b;
            bareTime += bt;
            ratios[k] = n / t / (b / bt);
        }
        allocatedPerFrame = (double)allocated / frames;
        fps = frames / time;
        bareFps = bareFrames / bareTime;
        core.Clock.TargetFrameRate = 0;
        Array.Sort(ratios);
        low = ratios[0];
        high = ratios[^1];
        return (ratios[Pairs / 2 - 1] + ratios[Pairs / 2]) * 0.5;
    }
}
