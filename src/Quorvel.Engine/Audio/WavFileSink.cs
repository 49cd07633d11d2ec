/*
 * Converts blocks of interleaved float samples to 16-bit little-endian PCM and appends them behind
 * a 44-byte header. The constructor writes that header with a data size of zero; PatchHeader later
 * rewrites all of it from FramesWritten and returns to the end, so appending carries on. Once
 * closed, further writes are ignored and closing again does nothing.
 */
using System.Buffers.Binary;

namespace Quorvel.Engine.Audio;

/// <summary>
/// Writes the mix to a 16-bit PCM stereo WAV file. The header's sizes are brought up to date
/// about once a second and on <see cref="Close"/>, so a run that is killed still leaves a
/// readable file with most of its sound.
/// </summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream _file;
    /// <summary>
    /// Grows to the largest block seen and is reused, so only the bytes of the current block are
    /// valid.
    /// </summary>
    private byte[] _bytes = new byte[SoundSystem.BlockFrames * 4];
    private int _sampleRate;
    private long _framesSinceHeader;
    private bool _closed;

    public WavFileSink(string path, int sampleRate = SoundSystem.SampleRate)
    {
        Path = path;
        _sampleRate = sampleRate;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        Span<byte> header = stackalloc byte[HeaderBytes];
        FillHeader(header, 0);
        _file.Write(header);
    }

    public string Path { get; }
    public long FramesWritten { get; private set; }

    public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate)
    {
        if (_closed) return;
        // The first block that holds frames settles the rate, replacing the constructor's; the
        // header on disk shows it from the next patch.
        if (FramesWritten == 0) _sampleRate = sampleRate;
        else if (sampleRate != _sampleRate) throw new InvalidOperationException($"'{Path}' is written at {_sampleRate} Hz, not {sampleRate} Hz");
        int needed = interleavedStereo.Length * 2;
        if (_bytes.Length < needed) _bytes = new byte[needed];
        for (int i = 0; i < interleavedStereo.Length; i++)
        {
            float x = interleavedStereo[i];
            // Clamp lets NaN through, so it is turned into silence before the integer cast.
            if (float.IsNaN(x)) x = 0f;
            // Scaling by 32767 keeps both ends within a short: -1 gives -32767, 0.5 gives 16384.
            int v = (int)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(2 * i), (short)v);
        }
        _file.Write(_bytes, 0, needed);
        long frames = interleavedStereo.Length / 2;
        FramesWritten += frames;
        _framesSinceHeader += frames;
        if (_framesSinceHeader >= _sampleRate) PatchHeader();
    }

    /// <summary>Writes the final sizes into the header and closes the file.</summary>
    public void Close()
    {
        if (_closed) return;
        PatchHeader();
        _closed = true;
        _file.Dispose();
    }

    public void Dispose() => Close();

    private void PatchHeader()
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        FillHeader(header, FramesWritten * 4);
        // Without going back to this position, the next block would overwrite the samples after
        // the header.
        long end = _file.Position;
        _file.Position = 0;
        _file.Write(header);
        _file.Position = end;
        _file.Flush();
        _framesSinceHeader = 0;
    }

    private void FillHeader(Span<byte> h, long dataBytes)
    {
        // 36 is the header's length after the RIFF size field (44 - 8); the cap keeps 36 + data
        // from wrapping round.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        // PCM, two channels, 16 bits.
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)_sampleRate);
        // Bytes per second: 48000 Hz gives 192000.
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(_sampleRate * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
    }
}
