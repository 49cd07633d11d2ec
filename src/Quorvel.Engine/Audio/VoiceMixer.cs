using System.Runtime.CompilerServices;

namespace Quorvel.Engine.Audio;

/// <summary>Adds one voice into a stereo block, with linear resampling, gain ramps and de-click fades.</summary>
internal static class VoiceMixer
{
    /// <summary>Fades this long (about 6 ms) keep stops, pauses and resumes from clicking.</summary>
    public const int DeclickFrames = 256;

    /// <summary>
    /// Mixes up to <paramref name="frames"/> frames, ramping the gain from the voice's last gain to
    /// <paramref name="gainTo"/>. Returns false once the voice has ended: a clip that is not looping
    /// has been read to its end, or a fade-out is over.
    /// </summary>
    public static bool Mix(ref Voice v, Span<float> stereo, int frames, float gainTo)
    {
        var clip = v.Clip;
        if (clip == null || clip.Samples.Length == 0) return false;
        var s = clip.Samples;
        int len = s.Length;
        double step = (double)clip.SampleRate / SoundSystem.SampleRate;
        double pos = v.Position;
        float gain = v.Gain;
        float dg = frames > 0 ? (gainTo - gain) / frames : 0f;
        bool loop = v.Loop;
        bool alive = true;
        bool fading = v.FadeIn > 0 || v.FadeOut > 0;
        if (!fading && step == 1.0 && pos == Math.Floor(pos))
        {
            // The most common case: a clip at the mixer's rate, no fade under way.
            int at = (int)pos;
            for (int i = 0; i < frames; i++)
            {
                if (at >= len)
                {
                    if (!loop) { alive = false; break; }
                    at = 0;
                }
                Add(stereo, i, s[at++] * (gain + dg * i));
            }
            pos = at;
        }
        else if (!fading)
        {
            for (int i = 0; i < frames; i++)
            {
                if (!Wrap(ref pos, len, loop)) { alive = false; break; }
                Add(stereo, i, Read(s, pos, loop) * (gain + dg * i));
                pos += step;
            }
        }
        else
        {
            for (int i = 0; i < frames; i++)
            {
                if (!Wrap(ref pos, len, loop)) { alive = false; break; }
                float value = Read(s, pos, loop) * (gain + dg * i);
                if (v.FadeIn > 0) value *= 1f - (float)v.FadeIn-- / DeclickFrames;
                if (v.FadeOut > 0) value *= (float)v.FadeOut / DeclickFrames;
                Add(stereo, i, value);
                pos += step;
                if (v.FadeOut > 0 && --v.FadeOut == 0) { alive = false; break; }
            }
        }
        if (alive && !loop && pos >= len) alive = false;
        v.Position = loop && pos >= len ? pos % len : pos;
        v.Gain = gainTo;
        return alive;
    }

    // False once a clip that does not loop has run out; a loop wraps round.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Wrap(ref double pos, int len, bool loop)
    {
        if (pos < len) return true;
        if (!loop) return false;
        pos %= len;
        return true;
    }

    // Linear between neighbours; the last sample leads into the first one of a loop, or into silence.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Read(float[] s, double pos, bool loop)
    {
        int i0 = (int)pos;
        int i1 = i0 + 1;
        float a = s[i0];
        float b = i1 < s.Length ? s[i1] : loop ? s[0] : 0f;
        return a + (b - a) * (float)(pos - i0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(Span<float> stereo, int frame, float value)
    {
        stereo[2 * frame] += value;
        stereo[2 * frame + 1] += value;
    }
}
