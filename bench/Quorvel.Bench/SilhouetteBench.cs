using System.Diagnostics;
using Quorvel.Desktop;
using Quorvel.Game.Platform.Options;
using Quorvel.Game.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// What the character's outline through walls costs: level2_v2 (glass and steel, the level where a
/// wall hides the character most) in a window at 1280 × 720, the built-in player walking, spans
/// with the outline and without it taken in turns in one run, so that the machine's other work
/// weighs on both alike.
/// </summary>
public sealed class SilhouetteBench : IBench
{
    private const int Spans = 6;
    private const double SpanSeconds = 1.0;

    public void Run(Action<string, double, string> report)
    {
        if (!BareWindow.HasDisplay)
        {
            Console.WriteLine("silhouette cost: skipped, there is no display (set DISPLAY, e.g. under Xvfb)");
            return;
        }
        var options = BenchGame.Uncapped();
        var core = BenchGame.Boot(joystick: true, services: c =>
        {
            c.Services.Set(new Quorvel.Game.Player.AutoplayRequest());
            c.Services.Set(options);
        });
        using var window = GameWindow.Open(core, BareWindow.Width, BareWindow.Height, platform: null, sound: false)
            ?? throw new InvalidOperationException("the window did not open");
        core.LoadScene("level2_v2");
        for (int i = 0; i < 120; i++) window.Frame(1.0 / 60);
        var with = new List<double>();
        var without = new List<double>();
        for (int span = 0; span < Spans * 2; span++)
        {
            options.Silhouette = span % 2 == 0;
            int frames = 0;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < SpanSeconds)
            {
                window.Frame(1.0 / 60);
                frames++;
            }
            (options.Silhouette ? with : without).Add(frames / sw.Elapsed.TotalSeconds);
        }
        with.Sort();
        without.Sort();
        report("silhouette cost level2_v2 fps with", with[with.Count / 2], "fps");
        report("silhouette cost level2_v2 fps without", without[without.Count / 2], "fps");
    }
}
