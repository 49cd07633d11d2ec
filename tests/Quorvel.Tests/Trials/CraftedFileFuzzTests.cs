/*
 * Builds good replay and ghost files with the real encoders, damages them and checks how their
 * readers take the result. Both tests pass each copy through Mutate and then rewrite its check,
 * since otherwise the checksum would give the damage away before the fields were parsed. Replays
 * go through a whole headless DesktopApp.Run, ghosts through GhostFile.TryRead alone. Each test
 * draws from one Random started from Seed, so a draw added or moved changes the files that come
 * after it.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Host;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Trials;

/// <summary>
/// Replay and ghost files changed at random and sealed again with a valid check (a fixed seed, a
/// bounded count): every one is played or refused with one line, in bounded time and memory.
/// </summary>
public sealed class CraftedFileFuzzTests
{
    private const int Seed = 20261229;

    // The body sits between the 10 bytes of magic, version and length and the 4 of the check.
    private static byte[] Reseal(byte[] file)
    {
        // The length goes in before the check, because the check covers it. A file of 114 bytes
        // gets length 100: 10 bytes stand before the body and 4 after it. The array is changed in
        // place and returned for chaining.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(6), (uint)(file.Length - 14));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(file.Length - 4), ReplayFile.Checksum(file.AsSpan(0, file.Length - 4)));
        return file;
    }

    /// <summary>
    /// Values at the edges of int arithmetic: int.MaxValue - 3 is still positive, but adding 4 to
    /// it wraps to a negative number.
    /// </summary>
    private static readonly int[] HostileInts = [int.MaxValue, int.MinValue, -1, 0, int.MaxValue - 3, 1 << 24, 65536];
    private static readonly double[] HostileDoubles = [double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e300, -1, 3600, 1e-300];

    // One change of a kind the seed picks: flipped bytes, a hostile number in place, a cut.
    public static byte[] Mutate(byte[] original, Random random, int headerBytes)
    {
        // Work is done on a copy, so the caller's good file can serve for each later round.
        var file = (byte[])original.Clone();
        int bodyStart = headerBytes, bodyEnd = file.Length - 4;
        // The upper bound of Next is exclusive, so even an 8-byte double written at this place
        // ends before the check. The body must hold at least 8 bytes, or Next throws.
        int at = random.Next(bodyStart, bodyEnd - 8);
        switch (random.Next(5))
        {
            case 0:
                // Flips one to four single bits; two draws of the same bit undo each other, so a
                // file can come out unchanged.
                for (int n = random.Next(1, 5); n > 0; n--) file[random.Next(bodyStart, bodyEnd)] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(at), HostileInts[random.Next(HostileInts.Length)]);
                break;
            case 2:
                BinaryPrimitives.WriteDoubleLittleEndian(file.AsSpan(at), HostileDoubles[random.Next(HostileDoubles.Length)]);
                break;
            case 3:
                // The cast widens the damage: 1e300 becomes infinity as a float and 1e-300 becomes
                // 0.
                BinaryPrimitives.WriteSingleLittleEndian(file.AsSpan(at), (float)HostileDoubles[random.Next(HostileDoubles.Length)]);
                break;
            default:
                // Cuts the body at a random point, possibly down to nothing, and adds four zero
                // bytes as room for the check the caller writes.
                file = file[..random.Next(bodyStart, bodyEnd)].Concat(new byte[4]).ToArray();
                break;
        }
        return file;
    }

    private static byte[] SeedReplay(string scene, int frames)
    {
        var header = CraftedReplay.Header(scene);
        header.Prefs["Controls_Joystick"] = PrefValue.Of("cojo");
        header.Tags["controls"] = "joystick";
        var recorder = new ReplayRecorder(frames * 40);
        var frame = new InputFrame();
        for (int i = 0; i < frames; i++)
        {
            // The one frame object is reused, so it is cleared first; otherwise Space would stay
            // in KeysDown on the frames between presses.
            frame.Clear();
            // The axis is held for ten frames and released for ten, while Space goes down on each
            // fifteenth: 90 frames give 6 presses. The changing input gives the mutations varied
            // bytes to hit.
            frame.Axes[1] = i % 20 < 10 ? 1f : 0f;
            if (i % 15 == 0) frame.KeysDown.Add(Key.Space);
            frame.MousePosition = new System.Numerics.Vector2(i, 2 * i);
            recorder.Captured(frame, 1.0 / 60);
        }
        return ReplayFile.Encode(recorder.ToRun(header, ReplayRun.NoFinish));
    }

    [Fact]
    public void Every_crafted_replay_is_played_or_refused_with_one_line()
    {
        var random = new Random(Seed);
        var seeds = new[] { SeedReplay("sandbox", 90), SeedReplay("level0", 90) };
        using var dir = new TempFolder();
        var data = dir.File("data");
        int played = 0, refused = 0;
        for (int i = 0; i < 80; i++)
        {
            var file = dir.File($"fuzz{i}.qvreplay");
            File.WriteAllBytes(file, Reseal(Mutate(seeds[i % seeds.Length], random, 10)));
            var output = new StringWriter();
            var errors = new StringWriter();
            // Counts the bytes this thread allocates during the run, including those already
            // collected, so a huge buffer made from a false length shows even if it is freed at
            // once.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            int code = DesktopApp.Run(["--headless", "--replay", file, "--data-dir", data], output, errors);
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            var said = $"file {i}: exit {code}\n{output}\n{errors}";
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"{said}\ntook {watch.Elapsed}");
            Assert.True(allocated < 1L << 30, $"{said}\nallocated {allocated} bytes");
            var outLines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A refusal must leave standard output empty and put exactly one line, naming the
            // option, on the error output.
            if (code == OptionParser.UsageExitCode)
            {
                refused++;
                Assert.Empty(outLines);
                var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.StartsWith("Quorvel: --replay: ", line);
            }
            else
            {
                played++;
                // A changed file may still be well formed but play out differently, so the
                // not-valid exit code counts as played. Either way there is one result line that
                // parses; TrimEnd drops the carriage return a Windows line ending leaves after the
                // split.
                Assert.True(code is 0 or ReplayLaunch.NotValidExitCode, said);
                Assert.NotNull(ReplayRunner.ParseResultLine(Assert.Single(outLines).TrimEnd()));
                Assert.DoesNotContain("the game stopped", errors.ToString());
            }
        }
        // The seed makes both kinds.
        Assert.True(played > 0 && refused > 0, $"{played} played, {refused} refused");
    }

    [Fact]
    public void Every_crafted_ghost_gives_a_ghost_or_none_and_is_set_aside_when_it_is_damage()
    {
        var random = new Random(Seed);
        var path = new GhostPath(64) { ClockStartStep = 3, FinishMilliseconds = 4000 };
        for (int i = 0; i < 40; i++) path.Add(new System.Numerics.Vector3(i, 0.5f, -i), i * 9f);
        var good = GhostFile.Encode("level0", path);
        using var dir = new TempFolder();
        var log = new EngineLog(new EventTrace());
        for (int i = 0; i < 400; i++)
        {
            var file = dir.File($"g{i}{GhostFile.Extension}");
            // The ghost header is 6 bytes, magic and version, with no body length to correct. That
            // is why only the check is rewritten here and Reseal is not used.
            var bytes = Mutate(good, random, 6);
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), ReplayFile.Checksum(bytes.AsSpan(0, bytes.Length - 4)));
            File.WriteAllBytes(file, bytes);
            var watch = Stopwatch.StartNew();
            var ghost = GhostFile.TryRead(file, "level0", log);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
            // Each file has a fresh name and is written directly, so no earlier good copy can
            // stand in for it: null means refused, and the file must then be gone from its place.
            // An accepted ghost may not claim more samples than its bytes could hold at 16 bytes
            // each.
            if (ghost == null) Assert.False(File.Exists(file), $"ghost {i} was refused but not kept aside");
            else Assert.InRange(ghost.Count, 0, bytes.Length / 16);
        }
    }
}
