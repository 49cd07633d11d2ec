using Raylib_cs;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.Desktop;

/// <summary>
/// Plays the game's mix on the sound device through a raylib audio stream (44100 Hz, stereo,
/// 32-bit float). The mixer writes blocks on the main thread; <see cref="Pump"/>, once per
/// frame, hands the stream whatever buffers it has finished. A short ring of samples sits
/// between them; when the game falls behind, the device hears silence rather than stale sound.
/// </summary>
internal sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    public const int StreamFrames = 1024;
    /// <summary>At most this much sound waits for the device (about 0.19 s); older samples are dropped.</summary>
    public const int RingFrames = 8192;

    private readonly AudioStream _stream;
    private readonly float[] _ring = new float[RingFrames * 2];
    private readonly float[] _block = new float[StreamFrames * 2];
    private int _read;
    private int _count;
    private bool _closed;

    private RaylibAudioSink(AudioStream stream) => _stream = stream;

    /// <summary>Opens the sound device, or logs one line and returns null when there is none.</summary>
    public static RaylibAudioSink? Open(EngineLog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("no sound device: the game runs silent");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var stream = Raylib.LoadAudioStream(SoundSystem.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Warning("the sound device refused a stereo stream: the game runs silent");
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioSink(stream);
    }

    public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate)
    {
        int n = interleavedStereo.Length;
        if (n > _ring.Length) interleavedStereo = interleavedStereo[(n - _ring.Length)..];
        n = interleavedStereo.Length;
        int overflow = _count + n - _ring.Length;
        if (overflow > 0)
        {
            _read = (_read + overflow) % _ring.Length;
            _count -= overflow;
        }
        int write = (_read + _count) % _ring.Length;
        int first = Math.Min(n, _ring.Length - write);
        interleavedStereo[..first].CopyTo(_ring.AsSpan(write));
        interleavedStereo[first..].CopyTo(_ring);
        _count += n;
    }

    /// <summary>Refills every stream buffer the device has played.</summary>
    public void Pump()
    {
        if (_closed) return;
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            int take = Math.Min(_count, _block.Length);
            int first = Math.Min(take, _ring.Length - _read);
            _ring.AsSpan(_read, first).CopyTo(_block);
            _ring.AsSpan(0, take - first).CopyTo(_block.AsSpan(first));
            _block.AsSpan(take).Clear();
            _read = (_read + take) % _ring.Length;
            _count -= take;
            fixed (float* p = _block) Raylib.UpdateAudioStream(_stream, p, StreamFrames);
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
