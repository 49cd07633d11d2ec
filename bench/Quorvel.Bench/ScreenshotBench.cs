using System.Diagnostics;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;
using Quorvel.Game;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services;

namespace Quorvel.Bench;

/// <summary>
/// "screenshot capture": milliseconds from the share request to the PNG on the disk, in a real
/// window showing the sandbox scene, at 1280×720 and 1920×1080 (median of ten captures). The
/// request waits for the end of the next frame, so the figure holds that frame's drawing as well
/// as the read-back, the PNG encoding and the write; the encoding alone is given beside it, and
/// raylib's own screenshot path (read-back and its PNG writer) for comparison. "frame with a
/// capture" is how long the frame of the request takes: the read-back only, the PNG is made on a worker.
/// </summary>
public sealed class ScreenshotBench : IBench
{
    private const int Captures = 10;

    public void Run(Action<string, double, string> report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("screenshot capture: skipped, there is no display (set DISPLAY, e.g. under Xvfb)");
            return;
        }
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            var (capture, encode, frame, raylib, hitch) = Measure(w, h);
            report($"screenshot capture {w}x{h}", capture, "ms");
            report($"frame with a capture {w}x{h}", hitch, "ms");
            report($"screenshot PNG encoding {w}x{h}", encode, "ms");
            report($"raylib's own read-back and PNG export {w}x{h} (for comparison)", raylib, "ms");
            report($"sandbox frame without capture {w}x{h}", frame, "ms");
        }
    }

    private static (double Capture, double Encode, double Frame, double Raylib, double Hitch) Measure(int width, int height)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-bench-shots-" + Guid.NewGuid().ToString("N"));
        var core = new EngineCore(GameScenes.CreateCatalog());
        var platform = new DesktopPlatform(core, folder, _ => { });
        core.Services.Set<IPlatform>(platform);
        core.Services.Set(new GameSettings());
        core.Services.Set<IShareSheet>(new Silent());
        GameBoot.Install(core);
        try
        {
            using var window = GameWindow.Open(core, width, height, platform, sound: false)
                ?? throw new InvalidOperationException("the window did not open");
            core.LoadScene(SandboxScene.Name);
            core.Clock.TargetFrameRate = 0;
            const double dt = 1.0 / 60.0;
            for (int i = 0; i < 60; i++) window.Frame(dt);
            var shots = takeScreenshot.Of(core)!;

            var frames = new List<double>();
            for (int i = 0; i < Captures; i++)
            {
                var t = Stopwatch.StartNew();
                window.Frame(dt);
                frames.Add(t.Elapsed.TotalMilliseconds);
            }
            var captures = new List<double>();
            var hitches = new List<double>();
            for (int i = 0; i < Captures; i++)
            {
                var t = Stopwatch.StartNew();
                shots.ShareScreenshot();
                window.Frame(dt);
                hitches.Add(t.Elapsed.TotalMilliseconds);
                if (!shots.WaitForWrites(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("the screenshot took longer than 30 s");
                captures.Add(t.Elapsed.TotalMilliseconds);
                window.Frame(dt);
                if (shots.LastFile == null || !File.Exists(shots.LastFile)) throw new InvalidOperationException("no screenshot was written");
            }
            var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(shots.LastFile!));
            var encodes = new List<double>();
            for (int i = 0; i < Captures; i++)
            {
                var t = Stopwatch.StartNew();
                PngCodec.Encode(w, h, rgba, keepAlpha: false);
                encodes.Add(t.Elapsed.TotalMilliseconds);
            }
            var exports = new List<double>();
            var exportPath = Path.Combine(folder, "raylib.png");
            for (int i = 0; i < Captures; i++)
            {
                var t = Stopwatch.StartNew();
                var image = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.ExportImage(image, exportPath);
                Raylib_cs.Raylib.UnloadImage(image);
                exports.Add(t.Elapsed.TotalMilliseconds);
            }
            return (Median(captures), Median(encodes), Median(frames), Median(exports), Median(hitches));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private sealed class Silent : IShareSheet
    {
        public void Share(ShareRequest request) { }
    }
}
