/*
 * Tests the replay file format without running the game. Sample() builds a run of 300 varied
 * frames through ReplayRecorder, and the tests encode it, decode it and compare the two frame by
 * frame with ReplayPlayer. The damage tests change the encoded bytes and expect a
 * ReplayFormatException with a fitting reason. The last test checks that recording itself does not
 * allocate while a run is under way.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Engine.Time;

namespace Quorvel.Tests.Trials;

/// <summary>The replay file keeps a run whole, and refuses whole any file it cannot trust.</summary>
public class ReplayFileTests
{
    private static ReplayRun Sample()
    {
        var header = new ReplayHeader
        {
            GameVersion = "1.2.3",
            SceneName = "level0",
            Seed = 77,
            ScreenWidth = 1280,
            ScreenHeight = 720,
            ScreenDpi = 96f,
            Clock = new ClockState(12.5, 12.48, 13.0, 0.0133, 1f),
        };
        // One preference of each kind, float, string and int, so that the round trip covers all
        // three.
        header.Prefs["0HScoreHedge"] = PrefValue.Of(41.25f);
        header.Prefs["Controls_Joystick"] = PrefValue.Of("cojo");
        header.Prefs["0HScoreHedgeGP"] = PrefValue.Of(41250);
        header.Tags["difficulty"] = "hard";
        // The recorder starts at 256, fewer than the 300 frames that follow.
        var recorder = new ReplayRecorder(256);
        var frame = new InputFrame();
        for (int i = 0; i < 300; i++)
        {
            // The same frame object is reused, so it must be cleared or keys, buttons and pointers
            // would pile up from earlier frames.
            frame.Clear();
            // The different divisors make the inputs change at different frames: frame 0 has a
            // resting stick with key, button and pointer, while frame 1 has the stick at 0.5 and a
            // pointer but no key or button.
            frame.Axes[0] = i % 7 == 0 ? 0f : 0.5f;
            if (i % 3 == 0) frame.KeysDown.Add(Key.Space);
            if (i % 5 == 0) frame.ButtonsDown.Add(GamepadButton.South);
            if (i % 11 < 3) frame.Pointers.Add(new PointerContact(1000, new Vector2(640 + i, 360)));
            frame.MousePosition = new Vector2(i, 2 * i);
            frame.TypedText = i == 20 ? "迷宫" : "";
            frame.GamepadPresent = true;
            // Each delta is a microsecond longer than the last, so a rounded or repeated frame
            // time would fail the exact comparison after decoding.
            recorder.Captured(frame, 1.0 / 60 + i * 1e-6);
        }
        return recorder.ToRun(header, 41250);
    }

    [Fact]
    public void A_run_comes_back_from_its_bytes_as_it_went_in()
    {
        var run = Sample();
        var back = ReplayFile.Decode(ReplayFile.Encode(run));
        Assert.Equal(run.Header.SceneName, back.Header.SceneName);
        Assert.Equal(run.Header.GameVersion, back.Header.GameVersion);
        Assert.Equal(run.Header.Seed, back.Header.Seed);
        Assert.Equal(run.Header.Clock, back.Header.Clock);
        Assert.Equal(run.Header.Prefs, back.Header.Prefs);
        Assert.Equal("hard", back.Header.Tags["difficulty"]);
        Assert.Equal(41250, back.FinishMilliseconds);
        Assert.Equal(run.FrameCount, back.FrameCount);

        var a = new ReplayPlayer(run);
        var b = new ReplayPlayer(back);
        var fa = new InputFrame();
        var fb = new InputFrame();
        while (!a.AtEnd)
        {
            // The deltas must be read before Fill, because Fill moves the player on to the next
            // frame.
            double da = a.NextDelta, db = b.NextDelta;
            Assert.True(a.Fill(fa));
            Assert.True(b.Fill(fb));
            Assert.Equal(da, db);
            Assert.Equal(fa.Axes, fb.Axes);
            Assert.Equal(fa.Pointers, fb.Pointers);
            Assert.True(fa.KeysDown.SetEquals(fb.KeysDown));
            Assert.True(fa.ButtonsDown.SetEquals(fb.ButtonsDown));
            Assert.Equal(fa.MousePosition, fb.MousePosition);
            Assert.Equal(fa.TypedText, fb.TypedText);
        }
        Assert.True(b.AtEnd);
        Assert.False(b.Fill(fb));
    }

    /// <summary>
    /// Each row gives a name, a change to the encoded bytes and a part of the expected message. The
    /// flipped rows keep the length, so the change must be noticed from the content, while the cut
    /// and extended rows must be noticed from the length.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage() => new()
    {
        { "empty", _ => Array.Empty<byte>(), "not a replay" },
        { "foreign", b => "PNG\0"u8.ToArray().Concat(b.Skip(4)).ToArray(), "not a replay" },
        { "header only", b => b.Take(12).ToArray(), "cut short" },
        { "half", b => b.Take(b.Length / 2).ToArray(), "cut short" },
        { "last byte missing", b => b.Take(b.Length - 1).ToArray(), "cut short" },
        { "one byte more", b => b.Append((byte)0).ToArray(), "after its end" },
        { "a frame byte flipped", b => Flip(b, b.Length - 40), "damaged" },
        { "a header byte flipped", b => Flip(b, 20), "damaged" },
        { "newer format", b => Version(b, 9), "format version 9" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_with_a_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        var bytes = damage(ReplayFile.Encode(Sample()));
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Decode(bytes));
        Assert.True(ex.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {ex.Message}");
    }

    [Fact]
    public void Every_cut_of_a_file_is_refused()
    {
        var bytes = ReplayFile.Encode(Sample());
        // Cuts are tried at 0, 37, 74 and so on, always short of the full length. Any reason will
        // do here, as long as the type is ReplayFormatException.
        for (int n = 0; n < bytes.Length; n += 37)
            Assert.Throws<ReplayFormatException>(() => ReplayFile.Decode(bytes.AsSpan(0, n)));
    }

    [Fact]
    public void Recording_allocates_nothing_once_the_buffer_has_grown()
    {
        var recorder = new ReplayRecorder(1 << 16);
        var frame = new InputFrame();
        frame.Axes[0] = 0.7f;
        frame.KeysDown.Add(Key.W);
        frame.Pointers.Add(new PointerContact(0, new Vector2(10, 10)));
        // Ten captures go first so that one-time allocations fall before the count starts.
        for (int i = 0; i < 10; i++) recorder.Captured(frame, 1.0 / 60);
        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it. The frame is filled once beforehand, which keeps the loop free of allocations of its
        // own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) recorder.Captured(frame, 1.0 / 60);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy; XOR with a nonzero value is certain to change the byte.
        var c = (byte[])b.Clone();
        c[at] ^= 0x5A;
        return c;
    }

    private static byte[] Version(byte[] b, int version)
    {
        var c = (byte[])b.Clone();
        // The version sits in bytes 4 and 5 with the low byte first, so 9 is written as 9, 0. This
        // helper can write versions up to 255.
        c[4] = (byte)version;
        c[5] = 0;
        return c;
    }
}
