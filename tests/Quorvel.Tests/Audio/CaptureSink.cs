/*
 * Splits interleaved stereo into two lists that grow across writes, so an index is the frame
 * number since creation or the last Clear.
 */
using Quorvel.Engine.Audio;

namespace Quorvel.Tests.Audio;

/// <summary>Keeps everything the mixer writes, left and right.</summary>
public sealed class CaptureSink : IAudioSink
{
    public readonly List<float> Left = new();
    public readonly List<float> Right = new();
    public int SampleRate;

    public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate)
    {
        SampleRate = sampleRate;
        for (int i = 0; i + 1 < interleavedStereo.Length; i += 2)
        {
            Left.Add(interleavedStereo[i]);
            Right.Add(interleavedStereo[i + 1]);
        }
    }

    public void Clear()
    {
        Left.Clear();
        Right.Clear();
    }

    /// <summary>
    /// Looks at the left channel over from up to but not including to; an empty range gives 0.
    /// </summary>
    public float PeakOf(int from, int to)
    {
        float peak = 0f;
        for (int i = from; i < to; i++) peak = MathF.Max(peak, MathF.Abs(Left[i]));
        return peak;
    }
}
