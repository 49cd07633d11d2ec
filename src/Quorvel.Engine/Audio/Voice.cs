namespace Quorvel.Engine.Audio;

/// <summary>One clip being read: the main clip of a source, a one-shot, or a fading tail.</summary>
internal struct Voice
{
    public SoundClip? Clip;
    /// <summary>Read position in the clip's own samples; fractional when the clip is resampled.</summary>
    public double Position;
    /// <summary>The gain reached at the end of the last block; the next block ramps from it.</summary>
    public float Gain;
    /// <summary>A one-shot's own volume, multiplied with the source's.</summary>
    public float Scale;
    public bool Loop;
    public bool Paused;
    /// <summary>Frames left of a fade-in (after an unpause).</summary>
    public int FadeIn;
    /// <summary>Frames left of a fade-out; only tails have one, and they end when it reaches 0.</summary>
    public int FadeOut;
    /// <summary>Start order, to find the oldest one-shot when a source runs out of slots.</summary>
    public long Serial;
}
