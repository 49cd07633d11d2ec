namespace Quorvel.Tests.Audio;

/// <summary>Strength of single frequencies in a stretch of samples (Goertzel), to find tones in a mix.</summary>
public static class ToneMeter
{
    /// <summary>Amplitude of <paramref name="hz"/> in samples[from..from+count), about 1 for a full-scale sine.</summary>
    public static double Amplitude(IReadOnlyList<float> samples, int from, int count, double hz, int sampleRate)
    {
        double w = 2 * Math.PI * hz / sampleRate;
        double c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        int end = Math.Min(samples.Count, from + count);
        for (int i = Math.Max(0, from); i < end; i++)
        {
            // A Hann window keeps neighbouring tones from leaking in.
            double win = 0.5 - 0.5 * Math.Cos(2 * Math.PI * (i - from) / Math.Max(1, count - 1));
            double s0 = samples[i] * win + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - c * s1 * s2;
        return 4 * Math.Sqrt(Math.Max(0, power)) / Math.Max(1, end - from);
    }
}
