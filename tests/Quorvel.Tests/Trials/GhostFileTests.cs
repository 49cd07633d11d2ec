/*
 * Checks that a ghost file which cannot be used is moved out of the way and replaced by its
 * backup. GhostFile.Write first stores a good three-sample path together with its copy; the tests
 * then spoil only the main file, with bytes from Sealed or with a folder of the same name, and
 * call TryRead. A returned count of 3 shows that the backup was read, as no crafted row claims
 * three samples.
 */
using System.Buffers.Binary;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Trials;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Trials;

/// <summary>Ghost files made to hurt the reader, with a valid check: each is damage, kept aside, and the last good copy is used.</summary>
public class GhostFileTests
{
    private static GhostPath Path3()
    {
        var path = new GhostPath(8) { ClockStartStep = 0, FinishMilliseconds = 1000 };
        for (int i = 0; i < 3; i++) path.Add(new System.Numerics.Vector3(i, 0, 2 * i), 90f);
        return path;
    }

    // A ghost "QVGH", version 1, then the fields as given, closed by a valid check.
    public static byte[] Sealed(int nameLength, byte[] name, int finish, int clockStart, int count, float[] samples)
    {
        var body = new List<byte>();
        body.AddRange("QVGH"u8.ToArray());
        body.AddRange(BitConverter.GetBytes((ushort)1));
        body.AddRange(BitConverter.GetBytes(nameLength));
        body.AddRange(name);
        body.AddRange(BitConverter.GetBytes(finish));
        body.AddRange(BitConverter.GetBytes(clockStart));
        body.AddRange(BitConverter.GetBytes(count));
        foreach (var f in samples) body.AddRange(BitConverter.GetBytes(f));
        var crc = new byte[4];
        // The check covers everything before it, magic included, so it is computed last; with it
        // valid, a refusal must come from the fields themselves.
        BinaryPrimitives.WriteUInt32LittleEndian(crc, ReplayFile.Checksum(body.ToArray()));
        body.AddRange(crc);
        return body.ToArray();
    }

    private static readonly byte[] Level0 = "level0"u8.ToArray();
    /// <summary>
    /// Each sample takes Stride floats, all set to the same value, so n samples match a stated
    /// count of n.
    /// </summary>
    private static float[] Samples(int n, float value = 1f) => Enumerable.Repeat(value, n * GhostPath.Stride).ToArray();

    /// <summary>
    /// Each row spoils one thing; the true name length is 6, the bytes of "level0". The large
    /// numbers aim at int overflow: int.MaxValue / 4 + 1 is 536870912, and four times that is 2^31,
    /// one more than an int can hold. The row for another scene is well formed and fails only
    /// because its name differs from the one asked for.
    /// </summary>
    public static TheoryData<string, byte[]> Crafted() => new()
    {
        { "name length near the top of int", Sealed(int.MaxValue - 8, Level0, 1000, 0, 1, Samples(1)) },
        { "name length int.MaxValue", Sealed(int.MaxValue, Level0, 1000, 0, 1, Samples(1)) },
        { "negative name length", Sealed(-6, Level0, 1000, 0, 1, Samples(1)) },
        { "name not UTF-8", Sealed(6, [0xff, 0xfe, 0xfd, 0x80, 0x80, 0x80], 1000, 0, 1, Samples(1)) },
        { "count near the top of int", Sealed(6, Level0, 1000, 0, int.MaxValue / 4 + 1, Samples(1)) },
        { "negative count", Sealed(6, Level0, 1000, 0, -1, Samples(1)) },
        { "a sample that is not a number", Sealed(6, Level0, 1000, 0, 1, Samples(1, float.NaN)) },
        { "an infinite sample", Sealed(6, Level0, 1000, 0, 2, Samples(2, float.PositiveInfinity)) },
        { "start after the end", Sealed(6, Level0, 1000, 5, 2, Samples(2)) },
        { "finish below -1", Sealed(6, Level0, -2, 0, 2, Samples(2)) },
        { "another scene", Sealed(6, "level1"u8.ToArray(), 1000, 0, 2, Samples(2)) },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_crafted_ghost_is_damage_kept_aside_and_the_last_good_copy_plays(string what, byte[] bytes)
    {
        using var dir = new TempFolder();
        var file = dir.File("ghosts/level0" + GhostFile.Extension);
        GhostFile.Write(file, "level0", Path3());
        // Overwrites the main file alone and leaves the backup made by Write intact; the read
        // below depends on that.
        File.WriteAllBytes(file, bytes);
        var log = new EngineLog(new EventTrace());
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var ghost = GhostFile.TryRead(file, "level0", log);

        Assert.NotNull(ghost);
        Assert.Equal(3, ghost!.Count);
        Assert.Single(Directory.GetFiles(dir.File("ghosts"), "level0" + GhostFile.Extension + KeptFile.CorruptMarker + "*"));
        // The log must say that the copy was used; the row's description is passed along to name
        // the case if it fails.
        Assert.True(sink.Contains("last good copy"), what);
        // Set aside once: the next start reads the good copy without a word of damage.
        var again = new MemoryLogSink();
        // A fresh log and sink keep the first read's messages out of the second check.
        var quiet = new EngineLog(new EventTrace());
        quiet.AddSink(again);
        Assert.NotNull(GhostFile.TryRead(file, "level0", quiet));
        Assert.False(again.Contains("cannot be read"));
    }

    [Fact]
    public void A_ghost_is_written_with_its_last_good_copy_and_a_folder_in_its_place_is_set_aside()
    {
        using var dir = new TempFolder();
        var file = dir.File("ghosts/level0" + GhostFile.Extension);
        GhostFile.Write(file, "level0", Path3());
        Assert.True(File.Exists(file + KeptFile.BackupSuffix));
        File.Delete(file);
        // A folder where the file belongs cannot be opened as a file, so the reader has to clear
        // it away before it falls back on the copy.
        Directory.CreateDirectory(file);
        var log = new EngineLog(new EventTrace());
        Assert.Equal(3, GhostFile.TryRead(file, "level0", log)!.Count);
        Assert.False(Directory.Exists(file));
    }
}
