/*
 * Decodes a WAV file from disk into float samples and header values that tests can inspect. Read
 * loads the whole file, checks the four tags at their fixed offsets, works out how many whole
 * frames are present and then fills one instance, whose properties callers cannot set.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quorvel.Tests.Audio;

/// <summary>Reads a 16-bit PCM WAV file back into floats per channel, checking its header on the way.</summary>
public sealed class WavReader
{
    public int SampleRate { get; private init; }
    public int Channels { get; private init; }
    public int BitsPerSample { get; private init; }
    public uint RiffSize { get; private init; }
    public uint DataSize { get; private init; }
    public float[] Left { get; private init; } = Array.Empty<float>();
    public float[] Right { get; private init; } = Array.Empty<float>();

    public static WavReader Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 44) throw new InvalidDataException($"{path}: {b.Length} bytes is too short for a WAV file");
        string Tag(int at) => Encoding.ASCII.GetString(b, at, 4);
        // These offsets fit a 44-byte header with a 16-byte fmt chunk: 12 + 4 + 4 + 16 = 36. A
        // file with another chunk before its data is rejected here.
        if (Tag(0) != "RIFF" || Tag(8) != "WAVE" || Tag(12) != "fmt " || Tag(36) != "data")
            throw new InvalidDataException($"{path}: not a plain PCM WAV file");
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(22));
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(40));
        // The smaller of the declared and present sizes keeps the loop inside the array, and the
        // division drops a partial frame: a 102-byte stereo file has at most 58 / 4 = 14 frames.
        int frames = (int)(Math.Min(data, (uint)(b.Length - 44)) / (2u * (uint)channels));
        var left = new float[frames];
        var right = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            int at = 44 + f * 2 * channels;
            // Dividing by 32767 maps the largest sample to 1, while -32768 lands just below -1.
            left[f] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at)) / 32767f;
            // Mono is copied to the right side; channels past the second are stepped over.
            right[f] = channels > 1 ? BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 2)) / 32767f : left[f];
        }
        return new WavReader
        {
            SampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(24)),
            Channels = channels,
            BitsPerSample = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(34)),
            RiffSize = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)),
            DataSize = data,
            Left = left,
            Right = right,
        };
    }
}
