using System.Buffers.Binary;
using System.Text;
using Quorvel.Engine;

namespace Quorvel.Game.Level;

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

    public static (string SceneName, GhostPath Path) Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 4 || !file[..4].SequenceEqual(Magic)) throw new ReplayFormatException("this is not a ghost file");
        if (file.Length < 26) throw new ReplayFormatException("the ghost is cut short");
        if (BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]) != Crc32Of(file[..^4])) throw new ReplayFormatException("the ghost is damaged (its check does not match)");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != FormatVersion && version != FirstVersion) throw new ReplayFormatException($"the ghost has format version {version}; this game reads version {FormatVersion}");
        int p = 6;
        int nameLength = BinaryPrimitives.ReadInt32LittleEndian(file[p..]); p += 4;
        if (nameLength < 0 || p + nameLength + 12 + 4 > file.Length) throw new ReplayFormatException("the ghost is cut short");
        string name = Encoding.UTF8.GetString(file.Slice(p, nameLength)); p += nameLength;
        int finish = BinaryPrimitives.ReadInt32LittleEndian(file[p..]); p += 4;
        int clockStart = BinaryPrimitives.ReadInt32LittleEndian(file[p..]); p += 4;
        int count = BinaryPrimitives.ReadInt32LittleEndian(file[p..]); p += 4;
        long room = file.Length - 4 - p;
        long sampleBytes = (long)count * GhostPath.Stride * 4;
        if (count < 0 || (version == FirstVersion ? sampleBytes != room : sampleBytes + 4 > room)) throw new ReplayFormatException("the ghost's samples do not fill their space");
        var samples = new float[Math.Max(1, count) * GhostPath.Stride];
        for (int i = 0; i < count * GhostPath.Stride; i++) { samples[i] = BinaryPrimitives.ReadSingleLittleEndian(file[p..]); p += 4; }
        var splits = Array.Empty<int>();
        if (version != FirstVersion)
        {
            int n = BinaryPrimitives.ReadInt32LittleEndian(file[p..]); p += 4;
            if (n < 0 || n > MaxSplits || (long)n * 4 != file.Length - 4 - p) throw new ReplayFormatException("the ghost's splits do not fill their space");
            splits = new int[n];
            for (int i = 0; i < n; i++) { splits[i] = BinaryPrimitives.ReadInt32LittleEndian(file[p..]); p += 4; }
        }
        var path = GhostPath.FromSamples(samples, count, clockStart, finish);
        path.Splits = splits;
        return (name, path);
    }

    public static void Write(string file, string sceneName, GhostPath path)
    {
        // The full path is taken first so that a bare file name also yields a directory.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        AtomicFile.Write(file, Encode(sceneName, path));
    }

    /// <summary>The ghost in <paramref name="file"/>, or null when there is none; a damaged one is logged and skipped.</summary>
    public static GhostPath? TryRead(string file, string sceneName, EngineLog log)
    {
        if (!File.Exists(file)) return null;
        // A file that vanishes after the check above ends as an IOException and so also gives
        // null. Exceptions outside the three caught types reach the caller.
        try
        {
            var (name, path) = Decode(File.ReadAllBytes(file));
            // Thrown inside the try so that a ghost of another scene is logged and skipped like a
            // damaged one.
            if (name != sceneName) throw new ReplayFormatException($"the ghost belongs to the scene '{name}'");
            return path;
        }
        catch (Exception ex) when (ex is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"ghost '{file}' not used: {ex.Message}");
            return null;
        }
    }

    private static uint Crc32Of(ReadOnlySpan<byte> data) => ReplayFile.Checksum(data);
}
