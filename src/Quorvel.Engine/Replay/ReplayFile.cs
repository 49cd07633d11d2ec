/*
 * Turns a recorded run into one block of bytes and back, and moves that block to and from disk.
 * Write stores what Encode builds; Read fetches the bytes and hands them to Decode. The body
 * carries no field names, so the order of the Put calls in Encode and of the Get calls in Decode
 * is the format, and the two must change together. Decode checks the envelope first, then walks
 * the body with one cursor, p, which the Get helpers advance through Take. No state is kept
 * between calls.
 */
using System.Buffers.Binary;
using System.Text;
using Quorvel.Engine.Input;
using Quorvel.Engine.Storage;
using Quorvel.Engine.Time;

namespace Quorvel.Engine.Replay;

/// <summary>
/// The replay file: "QVRP", the format version (u16), the body's length (u32), the body, and the
/// CRC-32 of everything before it. The body holds the header's fields, the finish time, then the
/// frames. A file that is not a replay, comes from another format version, is cut short or fails
/// its check is refused whole; nothing of it is used.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Decode accepts this number only, so a change to the body's layout needs a new one; otherwise
    /// older files would be read with their fields misplaced.
    /// </summary>
    public const int FormatVersion = 1;
    public const string Extension = ".qvreplay";
    /// <summary>The largest replay read: ten minutes of play take about 1.5 MB, so this leaves generous room.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;
    /// <summary>The longest frame a replay may hold, in seconds; the clock counts a longer one as its maximum step anyway.</summary>
    public const double MaxFrameSeconds = 10;
    /// <summary>
    /// Four bytes with no terminator; the fixed offsets 4, 6 and 10 in Encode and Decode rest on
    /// that length.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "QVRP"u8;

    /// <summary>The CRC-32 the replay and ghost files end with.</summary>
    public static uint Checksum(ReadOnlySpan<byte> data) => Crc32.Compute(data);

    public static byte[] Encode(ReplayRun run)
    {
        // The extra 1024 is only a starting capacity for the fields before the frames; the list
        // grows if they need more.
        var body = new List<byte>(run.FrameBytes + 1024);
        var h = run.Header;
        PutString(body, h.GameVersion);
        PutString(body, h.SceneName);
        PutInt(body, h.Seed);
        PutInt(body, h.ScreenWidth);
        PutInt(body, h.ScreenHeight);
        PutFloat(body, h.ScreenDpi);
        PutDouble(body, h.Clock.Time);
        PutDouble(body, h.Clock.FixedTime);
        PutDouble(body, h.Clock.RealTime);
        PutDouble(body, h.Clock.FixedAccumulator);
        PutFloat(body, h.Clock.TimeScale);
        PutInt(body, h.Prefs.Count);
        // Sorting by ordinal key makes equal preferences give equal bytes, whatever order the
        // collection yields them in and whatever the culture.
        foreach (var (key, value) in h.Prefs.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            PutString(body, key);
            // The kind goes before the value because Decode needs it to know how to read what
            // follows.
            body.Add((byte)value.Kind);
            switch (value.Kind)
            {
                case PrefKind.Float: PutFloat(body, value.Float); break;
                case PrefKind.Int: PutInt(body, value.Int); break;
                // A null text is written as an empty one, so it reads back as empty rather than
                // null.
                default: PutString(body, value.Text ?? ""); break;
            }
        }
        PutInt(body, h.Tags.Count);
        foreach (var (key, value) in h.Tags.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            PutString(body, key);
            PutString(body, value);
        }
        PutInt(body, run.FinishMilliseconds);
        PutInt(body, run.FrameCount);
        PutInt(body, run.FrameBytes);
        // Only the first FrameBytes bytes of the array count; it may be longer than that.
        body.AddRange(run.Frames.AsSpan(0, run.FrameBytes));

        // A body of 100 bytes makes a file of 114: the body starts at 10 and the checksum at 110.
        var file = new byte[4 + 2 + 4 + body.Count + 4];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(6), (uint)body.Count);
        body.CopyTo(file, 10);
        // The checksum also covers the magic, version and length, so it must come after all of
        // them are in place.
        uint crc = Crc32.Compute(file.AsSpan(0, file.Length - 4));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(file.Length - 4), crc);
        return file;
    }

    public static ReplayRun Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 4 || !file[..4].SequenceEqual(Magic)) throw new ReplayFormatException("this is not a replay file");
        // 14 bytes is the envelope around an empty body; from here on the fixed-offset reads stay
        // in range.
        if (file.Length < 14) throw new ReplayFormatException("the replay is cut short");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        // Tested before the length and checksum, so a file of another version is reported as such
        // and not as damaged.
        if (version != FormatVersion) throw new ReplayFormatException($"the replay has format version {version}; this game reads version {FormatVersion}");
        // Held as a long so that adding 14 to the largest u32 cannot overflow. Once the sum equals
        // file.Length, the length also fits the int cast below.
        long bodyLength = BinaryPrimitives.ReadUInt32LittleEndian(file[6..]);
        if (10 + bodyLength + 4 != file.Length)
            throw new ReplayFormatException(10 + bodyLength + 4 > file.Length ? "the replay is cut short" : "the replay has bytes after its end");
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]);
        if (Crc32.Compute(file[..^4]) != crc) throw new ReplayFormatException("the replay is damaged (its check does not match)");

        var body = file.Slice(10, (int)bodyLength);
        int p = 0;
        var h = new ReplayHeader
        {
            GameVersion = GetString(body, ref p),
            SceneName = GetString(body, ref p),
            Seed = GetInt(body, ref p),
            ScreenWidth = GetInt(body, ref p),
            ScreenHeight = GetInt(body, ref p),
            ScreenDpi = GetFloat(body, ref p),
        };
        // Arguments are evaluated left to right, so the readings are taken in the order Encode
        // wrote them.
        h.Clock = new ClockState(GetDouble(body, ref p), GetDouble(body, ref p), GetDouble(body, ref p), GetDouble(body, ref p), GetFloat(body, ref p));
        var c = h.Clock;
        // Written as a negated "all in range" because comparisons with NaN are false, so a NaN is
        // refused too.
        if (!(Sane(c.Time) && Sane(c.FixedTime) && Sane(c.RealTime) && Sane(c.FixedAccumulator) && c.TimeScale >= 0f && c.TimeScale <= 100f))
            throw new ReplayFormatException("the replay's clock holds a time that cannot be");
        int prefs = GetCount(body, ref p);
        for (int i = 0; i < prefs; i++)
        {
            string key = GetString(body, ref p);
            var kind = (PrefKind)Take(body, ref p, 1)[0];
            // A key that occurs twice keeps its last value.
            h.Prefs[key] = kind switch
            {
                PrefKind.Float => PrefValue.Of(GetFloat(body, ref p)),
                PrefKind.Int => PrefValue.Of(GetInt(body, ref p)),
                PrefKind.String => PrefValue.Of(GetString(body, ref p)),
                _ => throw new ReplayFormatException($"the replay names an unknown preference kind {(int)kind}"),
            };
        }
        int tags = GetCount(body, ref p);
        // The index is evaluated before the right-hand side, so the key is read first, as it was
        // written.
        for (int i = 0; i < tags; i++) h.Tags[GetString(body, ref p)] = GetString(body, ref p);
        int finish = GetInt(body, ref p);
        int frameCount = GetCount(body, ref p);
        int frameBytes = GetCount(body, ref p);
        var frames = Take(body, ref p, frameBytes).ToArray();
        if (p != body.Length) throw new ReplayFormatException("the replay has bytes after its frames");
        // Every frame must read whole before any is used.
        var scratch = new InputFrame();
        int offset = 0;
        for (int i = 0; i < frameCount; i++)
        {
            // Read returns the bytes it used, which leads to the next frame. The contents of
            // scratch are dropped; this pass only checks lengths and durations.
            offset += ReplayFrameCodec.Read(frames.AsSpan(offset), scratch, out double delta);
            if (!double.IsFinite(delta) || delta < 0 || delta > MaxFrameSeconds)
                throw new ReplayFormatException($"frame {i + 1} of the replay lasts {delta.ToString(System.Globalization.CultureInfo.InvariantCulture)} s; a frame lasts 0 to {MaxFrameSeconds} s");
        }
        // The count and the byte length must agree: 0 frames with 12 frame bytes is refused here.
        if (offset != frameBytes) throw new ReplayFormatException("the replay's frames do not fill their space");
        return new ReplayRun(h, frames, frameBytes, frameCount, finish);
    }

    /// <summary>Reads a replay file; a missing, unreadable or damaged file throws <see cref="ReplayFormatException"/> naming it.</summary>
    public static ReplayRun Read(string path)
    {
        byte[] bytes;
        // A path given by the player may be a link to a replay; never a device, a pipe or a huge file.
        try { bytes = InputFile.Read(path, MaxBytes, followLinks: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"cannot read the replay: {ex.Message}");
        }
        // Decode sees only bytes, so the path is put in front of its message here.
        try { return Decode(bytes); }
        catch (ReplayFormatException ex) { throw new ReplayFormatException($"{path}: {ex.Message}"); }
    }

    /// <summary>Writes the replay as the preference store writes: a temporary file, flushed, renamed over.</summary>
    public static void Write(string path, ReplayRun run)
    {
        // Making the path full first gives a bare file name a folder too; a root has none, hence
        // the test.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        AtomicFile.Write(path, Encode(run));
    }

    // A clock reading: finite, not negative, and less than a year of play.
    private static bool Sane(double t) => t >= 0 && t < 365.0 * 24 * 3600;

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters: "é" is written as length 2, then two bytes.
    /// </summary>
    private static void PutString(List<byte> to, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        PutInt(to, bytes.Length);
        to.AddRange(bytes);
    }

    private static void PutInt(List<byte> to, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        to.AddRange(b);
    }

    private static void PutFloat(List<byte> to, float v) => PutInt(to, BitConverter.SingleToInt32Bits(v));

    private static void PutDouble(List<byte> to, double v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(b, v);
        to.AddRange(b);
    }

    /// <summary>
    /// The bounds check behind the body's reads. Comparing with what is left, rather than adding
    /// count to p, keeps a huge count from overflowing. The result is a view into the body, not a
    /// copy, and p stays put on failure.
    /// </summary>
    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> from, ref int p, int count)
    {
        if (count < 0 || count > from.Length - p) throw new ReplayFormatException("the replay is cut short");
        var s = from.Slice(p, count);
        p += count;
        return s;
    }

    private static int GetInt(ReadOnlySpan<byte> from, ref int p) => BinaryPrimitives.ReadInt32LittleEndian(Take(from, ref p, 4));
    private static float GetFloat(ReadOnlySpan<byte> from, ref int p) => BitConverter.Int32BitsToSingle(GetInt(from, ref p));
    private static double GetDouble(ReadOnlySpan<byte> from, ref int p) => BinaryPrimitives.ReadDoubleLittleEndian(Take(from, ref p, 8));

    /// <summary>
    /// A coarse limit against the whole body, not the rest of it: in a 100-byte body 101 fails
    /// here, while a string length of 100 passes and then fails in Take.
    /// </summary>
    private static int GetCount(ReadOnlySpan<byte> from, ref int p)
    {
        int n = GetInt(from, ref p);
        if (n < 0 || n > from.Length) throw new ReplayFormatException("the replay holds an impossible count");
        return n;
    }

    private static string GetString(ReadOnlySpan<byte> from, ref int p)
    {
        // The strict decoder throws on malformed bytes, where the default one would quietly put
        // replacement characters into names and keys.
        int n = GetCount(from, ref p);
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(from, ref p, n)); }
        catch (DecoderFallbackException) { throw new ReplayFormatException("the replay holds a text that is not UTF-8"); }
    }
}
