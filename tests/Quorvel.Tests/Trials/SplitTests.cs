/*
 * Tests how checkpoints are placed, timed, shown and stored. The level tests let the built-in
 * player finish a level, then read the split times from the recorded path, the scene's
 * SplitTracker and the texts on screen. Measuring a run against a best one goes through Play,
 * which writes a ghost file into the test folder before it loads the level, and relies on the same
 * run giving the same times again. The other tests need no level: they cut a straight route,
 * encode and decode ghost files, reopen records from disk and format times.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Replay;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Trials;
using Quorvel.Tests.Player;

namespace Quorvel.Tests.Trials;

/// <summary>Checkpoints along every level's route, a run's times at them against the best run's, and the best segments kept beside the best times.</summary>
public class SplitTests : TrialFolder
{
    public SplitTests() : base("splits") { }

    public static TheoryData<float, int> Routes() => new()
    {
        // A route of this length in a straight line gets this many checkpoints.
        { 20f, SplitCourse.MinCount },
        { 120f, 3 },
        { 400f, SplitCourse.MaxCount },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Checkpoints_cut_the_route_into_equal_parts_on_its_waypoints(float length, int count)
    {
        // Waypoints stand one unit apart at x = 1, 2 and so on up to the length, and the start at
        // zero is passed separately. For 120 units and 3 checkpoints the expected places are 120 *
        // 1 / 4 = 30, then 60 and 90; the tolerance of 0.51 is just over half the spacing.
        var route = Enumerable.Range(1, (int)length).Select(i => new Vector3(i, 0f, 0f)).ToList();
        var course = SplitCourse.Along(Vector3.Zero, route);
        Assert.Equal(count, course.Count);
        for (int k = 0; k < count; k++)
            Assert.Equal(MathF.Round(length * (k + 1) / (count + 1)), course.Points[k].X, 0.51f);
        // Only the next checkpoint or the one after it counts: a later one beside the way does not.
        if (count > 2) Assert.Equal(-1, course.Reached(course.Points[2], 0));
        // Reached gives the index of the checkpoint that was hit, so standing on the second while
        // the first is still due returns 1.
        Assert.Equal(1, course.Reached(course.Points[1], 0));
    }

    [Fact]
    public void Every_hand_built_level_gets_checkpoints_that_its_built_in_player_passes_in_order()
    {
        foreach (var scene in new[] { "level0", "level2_circle" })
        {
            var run = TrialRig.Record(scene, joystick: true);
            var splits = run.Path.Splits;
            Assert.True(splits.Length >= SplitCourse.MinCount, $"{scene}: {splits.Length} checkpoints");
            Assert.All(splits, ms => Assert.True(ms > 0, $"{scene}: a checkpoint was missed ({string.Join(", ", splits)})"));
            // Comparing the times with their own sorted copy proves that they never go down from
            // one checkpoint to the next.
            Assert.Equal(splits.OrderBy(ms => ms), splits);
            Assert.True(splits[^1] < run.Milliseconds);
        }
    }

    /// <summary>
    /// A positive offset makes the best run later at that checkpoint, so the new run is ahead and
    /// the sign turns: +250 reads -0.25. The offsets are multiples of 10 ms, so cutting both times
    /// to hundredths leaves the gap between them unchanged.
    /// </summary>
    public static TheoryData<int[], string[]> Offsets() => new()
    {
        // The best run's checkpoints moved by these milliseconds; what the checkpoints then say.
        { new[] { 250, -130, 0 }, new[] { "-0.25", "+0.13", "±0.00" } },
        { new[] { -1000, 10, 0 }, new[] { "+1.00", "-0.01", "±0.00" } },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void A_run_is_measured_at_each_checkpoint_against_the_best_run_to_the_millisecond(int[] offsets, string[] shown)
    {
        var best = TrialRig.Record("level0", joystick: true);
        var splits = best.Path.Splits;
        Assert.True(splits.Length >= offsets.Length);
        // The best run as kept, its checkpoints moved: the same run again then differs by exactly those amounts.
        var kept = best.Path.Copy();
        // Checkpoints beyond the offsets keep the run's own times. The new array goes on the copy,
        // so splits still holds the unmoved times for the checks below.
        kept.Splits = splits.Select((ms, i) => i < offsets.Length ? ms + offsets[i] : ms).ToArray();
        var session = Play(kept, out var core);
        var tracker = core.Scene.FindComponent<SplitTracker>()!;
        var lines = new List<(string Text, Color Color)>();
        var line = core.Scene.Find("Split_Line", includeInactive: true)!.GetComponent<UiText>()!;
        int seen = 0;
        Assert.True(core.RunUntil(() =>
        {
            // The line is read in the frame in which the count of passed checkpoints rises, before
            // the next checkpoint can change it. One entry is added per rise, so lines[i] belongs
            // to checkpoint i only while no two are passed within one frame.
            if (tracker.Passed > seen)
            {
                seen = tracker.Passed;
                lines.Add((line.Text, line.Color));
            }
            return session.LastFinish != null;
        }, 60 * 600));

        // Exact equality: unless the run repeats to the millisecond, the differences below cannot
        // equal the offsets.
        Assert.Equal(splits, tracker.Times);
        for (int i = 0; i < offsets.Length; i++)
        {
            // This overload gives milliseconds, this run minus the best, so a best time moved by
            // +250 yields -250.
            Assert.Equal(-offsets[i], Splits.Difference(tracker.Times, kept.Splits, i));
            Assert.EndsWith(Splits.Time(splits[i]) + "   " + shown[i], lines[i].Text);
            var colour = -offsets[i] < 0 ? SplitTracker.Ahead : -offsets[i] > 0 ? SplitTracker.Behind : SplitTracker.Level;
            Assert.Equal(colour, lines[i].Color);
        }
        // The end panel lists them, the finish last.
        core.RunFrames(2);
        // There is one row more than there are checkpoints: with 3 of them, Split_0 to Split_2 are
        // theirs and Split_3 is the finish. The finish reads ±0.00 because only the splits of the
        // kept copy were moved.
        var rows = Enumerable.Range(0, splits.Length + 1)
            .Select(i => core.Scene.Find("Split_" + i, includeInactive: true)!.GetComponent<UiText>()!.Text).ToList();
        Assert.True(core.Scene.Find("Splits_Card", includeInactive: true)!.ActiveInHierarchy);
        Assert.StartsWith("1  " + Splits.Time(splits[0]) + "  " + shown[0], rows[0]);
        Assert.EndsWith(Splits.Time(best.Milliseconds) + "  ±0.00", rows[^1]);
    }

    /// <summary>Plays the built-in player's level0 run again with <paramref name="bestPath"/> kept as the level's best run.</summary>
    private TrialSession Play(GhostPath bestPath, out EngineCore core)
    {
        core = TrialRig.Player(joystick: true, _folder);
        var session = TrialSession.Of(core);
        // The ghost has to be on disk before LoadScene, so that the run about to start finds it as
        // the best one.
        GhostFile.Write(session.GhostPath("level0")!, "level0", bestPath);
        core.LoadScene("level0");
        return session;
    }

    [Fact]
    public void A_players_own_level_gets_checkpoints_too_and_its_end_panel_lists_them_without_a_race()
    {
        var core = TrialRig.Player(joystick: true);
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "level0.level"));
        Quorvel.Game.Editor.UserLevelStage.Play(core, new Quorvel.Game.Editor.UserLevelStage(text, "mine.level"));
        var session = TrialSession.Of(core);
        Assert.True(core.RunUntil(() => session.LastFinish != null, 60 * 600));
        core.RunFrames(2);
        var tracker = core.Scene.FindComponent<SplitTracker>()!;
        Assert.True(tracker.Times.Length >= SplitCourse.MinCount);
        Assert.All(tracker.Times, ms => Assert.True(ms > 0));
        Assert.Equal(tracker.Times, session.LastFinish!.Path.Splits);
        Assert.True(core.Scene.Find("Splits_Card", includeInactive: true)!.ActiveInHierarchy);
        // The button may be absent or merely inactive; a null from Find counts as not active.
        Assert.False(core.Scene.Find("RaceGhost_Btn", includeInactive: true)?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void The_ghost_file_keeps_the_splits_and_a_file_of_the_first_version_still_reads_without_them()
    {
        var path = new GhostPath(16) { ClockStartStep = 3, FinishMilliseconds = 9000 };
        for (int i = 0; i < 10; i++) path.Add(new Vector3(i, 0, 2 * i), i * 10f);
        // A missed checkpoint between two real times shows that its marker keeps its place through
        // encoding, so that the later time does not shift.
        path.Splits = new[] { 2100, Splits.Missed, 7300 };
        var (_, back) = GhostFile.Decode(GhostFile.Encode("level0", path));
        Assert.Equal(path.Splits, back.Splits);
        Assert.Equal(path.PositionAt(7), back.PositionAt(7));

        var (name, old) = GhostFile.Decode(FirstVersion("level0", path));
        Assert.Equal("level0", name);
        Assert.Empty(old.Splits);
        Assert.Equal((10, 3, 9000), (old.Count, old.ClockStartStep, old.FinishMilliseconds));
        Assert.Equal(path.PositionAt(9), old.PositionAt(9));

        // A split count that does not match the file's length is damage, refused whole.
        var bad = GhostFile.Encode("level0", path);
        // Counted from the end, the file holds a 4-byte checksum, three 4-byte splits and before
        // them the 4-byte split count, so the count starts 4 + 12 + 4 = 20 bytes from the end.
        int countAt = bad.Length - 4 - 3 * 4 - 4;
        BinaryPrimitives.WriteInt32LittleEndian(bad.AsSpan(countAt), 2);
        // The checksum is made to fit the changed bytes, so that the refusal comes from the wrong
        // count and not from a checksum mismatch.
        BinaryPrimitives.WriteUInt32LittleEndian(bad.AsSpan(bad.Length - 4), ReplayFile.Checksum(bad.AsSpan(0, bad.Length - 4)));
        Assert.Throws<ReplayFormatException>(() => GhostFile.Decode(bad));
    }

    /// <summary>A ghost as the game wrote it before splits: version 1, the samples last.</summary>
    private static byte[] FirstVersion(string scene, GhostPath path)
    {
        // Field order and widths are the format, which is why the version is cast to two bytes.
        // For level0 with 10 samples of four floats the length is 4 + 2 + 4 + 6 + 4 + 4 + 4 + 160
        // + 4 = 192 bytes.
        var body = new List<byte>();
        body.AddRange("QVGH"u8.ToArray());
        body.AddRange(BitConverter.GetBytes((ushort)1));
        var name = Encoding.UTF8.GetBytes(scene);
        body.AddRange(BitConverter.GetBytes(name.Length));
        body.AddRange(name);
        body.AddRange(BitConverter.GetBytes(path.FinishMilliseconds));
        body.AddRange(BitConverter.GetBytes(path.ClockStartStep));
        body.AddRange(BitConverter.GetBytes(path.Count));
        for (int i = 0; i < path.Count; i++)
        {
            var p = path.PositionAt(i);
            foreach (var f in new[] { p.X, p.Y, p.Z, path.YawAt(i) }) body.AddRange(BitConverter.GetBytes(f));
        }
        // The checksum is computed before it is appended, so it covers everything but itself.
        body.AddRange(BitConverter.GetBytes(ReplayFile.Checksum(body.ToArray())));
        return body.ToArray();
    }

    [Fact]
    public void The_best_segments_of_all_runs_are_kept_and_summed_and_an_older_file_reads_without_them()
    {
        // File.WriteAllText further down does not create a missing folder.
        Directory.CreateDirectory(_folder);
        var records = TrialRecords.Open(_folder, null);
        Assert.Null(records.SumOfBest("level0"));
        // Segments 1000, 2000, 3000 | 1500, 1000, 3500 | then a run that missed its second checkpoint.
        Assert.True(records.RecordSegments("level0", new[] { 1000, 3000 }, 6000));
        // The result tells whether any segment improved. This run only betters the second one,
        // 2500 - 1500 = 1000 against 2000, and that is enough for true although the finish is the
        // same.
        Assert.True(records.RecordSegments("level0", new[] { 1500, 2500 }, 6000));
        // The first segment, 1200, does not beat 1000, and the segments on either side of a missed
        // checkpoint have no length to compare, so nothing improves despite the faster finish.
        Assert.False(records.RecordSegments("level0", new[] { 1200, Splits.Missed }, 5000));
        Assert.Equal(new[] { 1000, 1000, 3000 }, records.BestSegments("level0").ToArray());
        Assert.Equal(5000, records.SumOfBest("level0"));
        // Opening the folder anew shows that the segments were written to disk by recording them,
        // with no separate save.
        Assert.Equal(5000, TrialRecords.Open(_folder, null).SumOfBest("level0"));

        File.WriteAllText(Path.Combine(_folder, TrialRecords.FileName), """{"format":1,"daily":{"2026-12-24":{"seed":7,"ms":61000}}}""");
        var older = TrialRecords.Open(_folder, null);
        Assert.Null(older.SumOfBest("level0"));
        Assert.Equal((7, 61000), older.DailyBest(new DateOnly(2026, 12, 24)));
    }

    /// <summary>
    /// Times are cut to hundredths, not rounded: 23456 ms reads 23.45. Differences are taken
    /// between the cut times, so 1010 against 1009 reads +0.01 though only 1 ms lies between them.
    /// </summary>
    public static TheoryData<int, int, string, string> Texts() => new()
    {
        { 0, 0, "0:00:00.00", "±0.00" },
        { 23456, 0, "0:00:23.45", "+23.45" },
        { 1000, 1820, "0:00:01.00", "-0.82" },
        { 125009, 9, "0:02:05.00", "+125.00" },
        // The gap between the times as they read: 1.00 and 1.00, then 1.01 and 1.00.
        { 1009, 1000, "0:00:01.00", "±0.00" },
        { 1010, 1009, "0:00:01.01", "+0.01" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Split_times_and_differences_read_to_the_hundredth_as_the_times_on_screen(int milliseconds, int best, string time, string difference)
    {
        Assert.Equal(time, Splits.Time(milliseconds));
        Assert.Equal(difference, Splits.Difference(milliseconds, best));
    }
}
