namespace Quorvel.Engine.Audio;

/// <summary>Receives the final mix, after the master volume: the sound device, a WAV file, a test.</summary>
public interface IAudioSink
{
    /// <summary>Called on the main thread once per mixed block; the span is only valid during the call.</summary>
    void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate);
}
