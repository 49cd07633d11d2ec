namespace Quorvel.Game.Player.Synth;

/// <summary>
/// Loudness over a note: a smooth rise over <see cref="Attack"/>, a fall towards
/// <see cref="Sustain"/> with time constant <see cref="Decay"/> while the note is held, and a
/// smooth fall to exactly 0 over <see cref="Release"/> after it. Times in seconds.
/// </summary>
public readonly record struct SynthEnvelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: quick rise, then a fall that never holds.</summary>
    public static SynthEnvelope Pluck(float decay, float release = 0.05f) => new(0.005f, decay, 0f, release);

    /// <summary>A held sound: slow rise and fall, full level between.</summary>
    public static SynthEnvelope Pad(float attack, float release) => new(attack, 1f, 1f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < 0f) return 0f;
        if (t < held) return Holding(t);
        float r = t - held;
        if (r >= Release) return 0f;
        // Half a cosine: no corner where the release starts or ends.
        return Holding(held) * 0.5f * (1f + MathF.Cos(MathF.PI * r / Release));
    }

    private float Holding(float t)
    {
        if (t < Attack) return 0.5f * (1f - MathF.Cos(MathF.PI * t / Attack));
        return Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / Decay);
    }
}
