using System.Globalization;

namespace Quorvel.Game.Level;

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

    /// <summary>"0:23.45": minutes, seconds and hundredths (a split never runs to hours).</summary>
    public static string Time(int milliseconds)
    {
        int cs = Math.Max(0, milliseconds) / 10;
        return string.Create(CultureInfo.InvariantCulture, $"{cs / 6000}:{cs / 100 % 60:00}.{cs % 100:00}");
    }

    /// <summary>"-0.82" ahead, "+1.05" behind, "±0.00" level, in seconds to the nearest hundredth (as the end panel's ghost line).</summary>
    public static string Difference(int milliseconds)
    {
        int cs = (int)Math.Round(Math.Abs(milliseconds) / 10.0, MidpointRounding.AwayFromZero);
        string sign = milliseconds < 0 && cs > 0 ? "-" : milliseconds > 0 && cs > 0 ? "+" : "±";
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{cs / 100}.{cs % 100:00}");
    }
}
