using System.Globalization;
using Quorvel.Desktop;
using Quorvel.Engine.Input;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Player;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.Run;

namespace Quorvel.Bench;

/// <summary>
/// A picture of every level in play, taken the same way each time so that two builds can be set
/// side by side: the level loads in a window of the given size, its opening is skipped as the
/// render bench skips it, the random maze has a fixed seed, the clock runs for a fixed count of 1/60 s frames and the world is drawn
/// at full scale (no dynamic resolution), each level in a window and a game of its own, then the frame is written to DIR/LEVEL.png.
/// <c>--level-shots DIR [WxH] [FRAMES] [--walk] [--seed N] [--difficulty easy|medium|hard]</c> (the random
/// maze's seed, 1 by default, and its difficulty, hard by default); QUORVEL_BENCH_LEVELS picks levels as in the
/// render bench. With <c>--walk</c> the built-in player walks the level meanwhile by swipes, so
/// that the picture is taken from the low camera behind it, among the walls (the first level
/// always plays with the joystick, whose camera looks from above).
/// With <c>--play SECONDS</c> after it, each level is also played on for that long after its
/// picture, to profile the frames of play from outside (perf, Mesa's counters); its frame rate,
/// its draws and triangles a frame (the means over that time, and the fewest and most draws) and
/// the medians of its passes are printed after it.
/// </summary>
internal static class LevelShots
{
    public static int Run(string[] args)
    {
        string folder = args[1];
        int width = BareWindow.Width, height = BareWindow.Height, frames = 120;
        double play = 0;
        int seed = 1;
        string difficulty = "hard";
        bool walk = false;
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] == "--play" && i + 1 < args.Length) play = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--difficulty" && i + 1 < args.Length) difficulty = args[++i];
            else if (args[i] == "--walk") walk = true;
            else if (args[i].Contains('x'))
            {
                var size = args[i].Split('x');
                width = int.Parse(size[0], CultureInfo.InvariantCulture);
                height = int.Parse(size[1], CultureInfo.InvariantCulture);
            }
            else frames = int.Parse(args[i], CultureInfo.InvariantCulture);
        }
        Directory.CreateDirectory(folder);
        foreach (var level in RenderBench.Levels())
        {
            // A core and a window of its own for each level: game time runs on over loads, and
            // what pulses with it would otherwise depend on the levels shot before.
            var core = BenchGame.Boot(joystick: walk ? false : null, services: c =>
            {
                c.Services.Set(BenchGame.Uncapped());
                if (walk) c.Services.Set(new AutoplayRequest());
            });
            // Chosen in this core's run: a choice made before it was there would reach none.
            setRandomMazeButton.Choose(RunState.Of(core), difficulty);
            // The random maze is the same maze each time.
            RunSeed.Of(core).Forced = seed;
            var keys = new ScriptedInput();
            core.Input.AddSource(keys);
            using var window = GameWindow.Open(core, width, height, platform: null, sound: false)
                ?? throw new InvalidOperationException("the window did not open");
            window.Renderer.FixedScale = 100;
            core.LoadScene(level.Id);
            RenderBench.Frames(window, core, 2);
            string state = RenderBench.IntoPlay(window, core, keys);
            if (core.Scene.FindComponent<timer>() is { } clock) clock.timerStart = true;
            RenderBench.Frames(window, core, frames - 1);
            var path = Path.Combine(folder, level.SceneName + ".png");
            window.Frame(1.0 / 60.0, path);
            Console.WriteLine($"{level.SceneName} ({state}): {path}");
            if (play <= 0) continue;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            int n = 0;
            long draws = 0, triangles = 0;
            int fewestDraws = int.MaxValue, mostDraws = 0;
            while (watch.Elapsed.TotalSeconds < play)
            {
                RenderBench.Frames(window, core, 1);
                n++;
                int d = window.Renderer.DrawCalls;
                draws += d;
                triangles += window.Renderer.Triangles;
                fewestDraws = Math.Min(fewestDraws, d);
                mostDraws = Math.Max(mostDraws, d);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level.SceneName}: {n / watch.Elapsed.TotalSeconds:0.0} fps over {play:0.#} s of play, {(double)draws / n:0} draws a frame ({fewestDraws} to {mostDraws}), {(double)triangles / n:0} triangles a frame"));
            // Then where the frames' time goes (the profile waits for each pass, so it runs apart from the count).
            var profile = window.Renderer.Profile;
            profile.Reset();
            profile.Enabled = true;
            RenderBench.Frames(window, core, 120);
            profile.Enabled = false;
            double M(FrameProfile.Part part) => profile.Median(part);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level.SceneName} medians: shadow {M(FrameProfile.Part.Shadow):0.00} ms, main {M(FrameProfile.Part.Main):0.00} ms, interface {M(FrameProfile.Part.Interface):0.00} ms, present {M(FrameProfile.Part.Present):0.00} ms, other {M(FrameProfile.Part.Other):0.00} ms"));
        }
        return 0;
    }
}
