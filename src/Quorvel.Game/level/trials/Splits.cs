using System.Globalization;
using Quorvel.Game.Level.Clock;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// The sums of splits: a run's checkpoint times against the best run's, the segments between
/// checkpoints, and the texts they show as ("0:23.45", "-0.82", "+1.05", to the hundredth).
/// </summary>
public static class Splits
{
    /// <summary>A checkpoint the run went past without touching.</summary>
    public const int Missed = -1;

    /// <summary>The difference in milliseconds to the best run at checkpoint <paramref name="index"/> (negative: ahead), or null when either has no time there.</summary>
    public static int? Difference(ReadOnlySpan<int> run, ReadOnlySpan<int> best, int index)
    {
        if (index < 0 || index >= run.Length || index >= best.Length) return null;
        if (run[index] < 0 || best[index] < 0) return null;
        return run[index] - best[index];
    }

    /// <summary>
    /// The time of each part of the run: start to the first checkpoint, checkpoint to checkpoint,
    /// the last one to the finish. A part next to a missed checkpoint is unknown (<see cref="Missed"/>).
    /// </summary>
    public static int[] Segments(ReadOnlySpan<int> splits, int finish)
    {
        var segments = new int[splits.Length + 1];
        int previous = 0;
        for (int i = 0; i <= splits.Length; i++)
        {
            int at = i < splits.Length ? splits[i] : finish;
            segments[i] = at < 0 || previous < 0 ? Missed : at - previous;
            previous = at;
        }
        return segments;
    }

    /// <summary>A split as every time reads: "0:00:23.45", rounded down to the hundredth.</summary>
    public static string Time(int milliseconds) => ClockText.Hundredths(milliseconds);

    /// <summary>
    /// "-0.82" ahead, "+1.05" behind, "±0.00" level: the gap between the two times as they read
    /// (each rounded down to the hundredth), as the end panel's ghost line gives it.
    /// </summary>
    public static string Difference(int milliseconds, int bestMilliseconds)
    {
        long run = Math.Max(0, milliseconds) / 10, best = Math.Max(0, bestMilliseconds) / 10;
        string sign = run < best ? "-" : run > best ? "+" : "±";
        return sign + ClockText.Gap(milliseconds, bestMilliseconds);
    }

    /// <summary>The colour a difference reads in: green ahead, red behind, plain level (to the hundredth, as it reads).</summary>
    public static int Sign(int milliseconds, int bestMilliseconds) => (Math.Max(0, milliseconds) / 10).CompareTo(Math.Max(0, bestMilliseconds) / 10);
}
