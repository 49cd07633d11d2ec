using System.Buffers.Binary;
using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// A ghost on disk: "QVGH", the format version (u16), the scene name, the finish time in
/// milliseconds, the step at which the clock started, the samples (x, y, z, heading as f32), from
/// version 2 the splits (a count, then the clock in milliseconds at each checkpoint), and the
/// CRC-32 of everything before it. Version 1 files, which have no splits, still read. A file that
/// fails any check is refused whole.
/// </summary>
public static class GhostFile
{
    public const int FormatVersion = 2;
    /// <summary>The first version, without splits.</summary>
    public const int FirstVersion = 1;
    /// <summary>More checkpoints than any course has: a larger count is a damaged file.</summary>
    public const int MaxSplits = 64;
    public const string Extension = ".qvghost";
    private static ReadOnlySpan<byte> Magic => "QVGH"u8;

    public static byte[] Encode(string sceneName, GhostPath path)
    {
        var name = Encoding.UTF8.GetBytes(sceneName);
        var samples = path.Samples;
        var splits = path.Splits;
        var file = new byte[4 + 2 + 4 + name.Length + 4 + 4 + 4 + samples.Length * 4 + 4 + splits.Length * 4 + 4];
        var s = file.AsSpan();
        Magic.CopyTo(s);
        int p = 4;
        BinaryPrimitives.WriteUInt16LittleEndian(s[p..], FormatVersion); p += 2;
        BinaryPrimitives.WriteInt32LittleEndian(s[p..], name.Length); p += 4;
        name.CopyTo(s[p..]); p += name.Length;
        BinaryPrimitives.WriteInt32LittleEndian(s[p..], path.FinishMilliseconds); p += 4;
        BinaryPrimitives.WriteInt32LittleEndian(s[p..], path.ClockStartStep); p += 4;
        BinaryPrimitives.WriteInt32LittleEndian(s[p..], path.Count); p += 4;
        foreach (var f in samples) { BinaryPrimitives.WriteSingleLittleEndian(s[p..], f); p += 4; }
        BinaryPrimitives.WriteInt32LittleEndian(s[p..], splits.Length); p += 4;
        foreach (int ms in splits) { BinaryPrimitives.WriteInt32LittleEndian(s[p..], ms); p += 4; }
        BinaryPrimitives.WriteUInt32LittleEndian(s[p..], Crc32Of(s[..p]));
        return file;
    }

    /// <summary>The largest ghost read: ten minutes of steps take about 0.5 MB.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;
    /// <summary>The longest scene name a ghost may carry.</summary>
    public const int MaxNameBytes = 256;

    /// <summary>The ghost in <paramref name="file"/>; anything it cannot be throws <see cref="ReplayFormatException"/>.</summary>
    public static (string SceneName, GhostPath Path) Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 4 || !file[..4].SequenceEqual(Magic)) throw new ReplayFormatException("this is not a ghost file");
        if (file.Length < 26) throw new ReplayFormatException("the ghost is cut short");
        if (BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]) != Crc32Of(file[..^4])) throw new ReplayFormatException("the ghost is damaged (its check does not match)");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != FormatVersion && version != FirstVersion) throw new ReplayFormatException($"the ghost has format version {version}; this game reads version {FormatVersion}");
        int p = 6;
        // Every length is checked against what is left, in 64 bits, before it is used.
        long nameLength = BinaryPrimitives.ReadInt32LittleEndian(file[p..]); p += 4;
        if (nameLength < 0 || nameLength > MaxNameBytes || p + nameLength + 12 + 4 > file.Length) throw new ReplayFormatException("the ghost's scene name does not fit in it");
        string name;
        try { name = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(file.Slice(p, (int)nameLength)); }
        catch (DecoderFallbackException) { throw new ReplayFormatException("the ghost's scene name is not UTF-8"); }
        p += (int)nameLength;
        int finish = BinaryPrimitives.ReadInt32LittleEndian(file[p..]); p += 4;
        int clockStart = BinaryPrimitives.ReadInt32LittleEndian(file[p..]); p += 4;
        long count = BinaryPrimitives.ReadInt32LittleEndian(file[p..]); p += 4;
        long room = file.Length - 4 - p, sampleBytes = count * GhostPath.Stride * 4;
        if (count < 0 || (version == FirstVersion ? sampleBytes != room : sampleBytes + 4 > room)) throw new ReplayFormatException("the ghost's samples do not fill their space");
        // -1 stands for "not yet" in both.
        if (finish < -1 || clockStart < -1 || clockStart > count) throw new ReplayFormatException("the ghost's finish or start step cannot be");
        var samples = new float[Math.Max(1, count) * GhostPath.Stride];
        for (int i = 0; i < count * GhostPath.Stride; i++)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(file[p..]); p += 4;
            if (!float.IsFinite(v)) throw new ReplayFormatException("the ghost holds a position that is not a finite number");
            samples[i] = v;
        }
        var splits = Array.Empty<int>();
        if (version != FirstVersion)
        {
            long n = BinaryPrimitives.ReadInt32LittleEndian(file[p..]); p += 4;
            if (n < 0 || n > MaxSplits || n * 4 != file.Length - 4 - p) throw new ReplayFormatException("the ghost's splits do not fill their space");
            splits = new int[n];
            for (int i = 0; i < n; i++) { splits[i] = BinaryPrimitives.ReadInt32LittleEndian(file[p..]); p += 4; }
        }
        try
        {
            var path = GhostPath.FromSamples(samples, (int)count, clockStart, finish);
            path.Splits = splits;
            return (name, path);
        }
        catch (ArgumentException ex) { throw new ReplayFormatException($"the ghost cannot be used: {ex.Message}"); }
    }

    /// <summary>Saves the ghost and its last good copy (".bak"), each replaced atomically.</summary>
    public static void Write(string file, string sceneName, GhostPath path) => KeptFile.Save(file, Encode(sceneName, path));

    /// <summary>
    /// The ghost in <paramref name="file"/>, or null when there is none. A damaged one (or one of
    /// another scene) is kept aside as the preferences keep theirs, and its last good copy is used.
    /// </summary>
    public static GhostPath? TryRead(string file, string sceneName, EngineLog log) =>
        KeptFile.Load(file, bytes =>
        {
            string name;
            GhostPath path;
            // Whatever a decode runs into is damage of the file, never a failure of the level.
            try { (name, path) = Decode(bytes); }
            catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException or OverflowException or OutOfMemoryException)
            {
                throw new ReplayFormatException($"the ghost cannot be read ({ex.GetType().Name})");
            }
            if (name != sceneName) throw new ReplayFormatException($"the ghost belongs to the scene '{Quote.Cut(name)}'");
            return path;
        }, log, "ghost", MaxBytes);

    private static uint Crc32Of(ReadOnlySpan<byte> data) => ReplayFile.Checksum(data);
}
