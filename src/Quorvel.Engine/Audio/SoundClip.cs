namespace Quorvel.Engine.Audio;

/// <summary>Mono samples in [-1, 1] at a sample rate. Clips at other rates than the mixer's are resampled when played.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate = SoundSystem.SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip '{name}': the sample rate must be positive, not {sampleRate}");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int FrameCount => Samples.Length;
    public float Length => (float)Samples.Length / SampleRate;
    public override string ToString() => Name;
}
