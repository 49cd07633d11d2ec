namespace Quorvel.Game.Player.Synth;

/// <summary>
/// A mono sound being synthesised: its samples, its rate, and whether it is a loop. Everything
/// written into a loop wraps round its end, so a note that rings past the end goes on at the
/// start and the loop has no seam.
/// </summary>
public sealed class SynthBuffer
{
    public SynthBuffer(float seconds, int rate, bool loop)
    {
        Rate = rate;
        Loop = loop;
        Samples = new float[SampleCount(seconds)];
    }

    public float[] Samples { get; }
    public int Rate { get; }
    public bool Loop { get; }
    public int Length => Samples.Length;

    public int SampleCount(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Where sample <paramref name="i"/> (counted from the start, maybe past either end) lands, or -1 outside a sound that does not loop.</summary>
    public int Index(int i)
    {
        int n = Samples.Length;
        if ((uint)i < (uint)n) return i;
        if (!Loop) return -1;
        i %= n;
        return i < 0 ? i + n : i;
    }
}
