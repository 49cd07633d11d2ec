using System.Diagnostics;
using Quorvel.Game.Player;

namespace Quorvel.Bench;

/// <summary>Time to synthesise every clip of the sound bank, as at start-up.</summary>
public sealed class SoundBankBench : IBench
{
    public void Run(Action<string, double, string> report)
    {
        // The first build also pays for the code's warm-up, as the game's start-up does.
        var watch = Stopwatch.StartNew();
        var bank = new SoundBank();
        watch.Stop();
        report("sound bank synthesis (first)", watch.Elapsed.TotalMilliseconds, "ms");

        const int runs = 5;
        double best = double.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            watch.Restart();
            bank = new SoundBank();
            watch.Stop();
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }
        report("sound bank synthesis", best, "ms");
        double seconds = 0;
        foreach (var clip in bank.All) seconds += clip.Length;
        report("sound bank length", seconds, "s");
    }
}
