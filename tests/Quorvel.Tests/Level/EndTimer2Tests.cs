/*
 * Follows a level's finish through the stored best time, the end panel and the host call.
 * FinishFixture starts a scene with seeded prefs, Run lets the clock reach a time, and CrossFinish
 * triggers the ending. Seed and Read move a Stored value into and out of a level's three keys, so
 * a whole result is compared at once. The later tests cover what departs from the plain finish: a
 * second entry, the volcano, a scene without best times and a failing host.
 */
using Quorvel.Engine.Storage;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Tests.Level;

public class EndTimer2Tests
{
    /// <summary>
    /// A null Milliseconds or Text means that the key is absent, which is not the same as zero or
    /// an empty text.
    /// </summary>
    public record Stored(float Seconds, int? Milliseconds, string? Text);

    /// <summary>
    /// newRecord needs an earlier time to beat, so a first finish sets the mark but not newRecord.
    /// The unlock placeholder does count as a time to beat. The stored text has whole seconds and
    /// reads 0:00:29 at exactly 30000 ms, while the panel line is made from the milliseconds: 30000
    /// gives 0:00:30.00 and 29999 gives 0:00:29.99.
    /// </summary>
    public static TheoryData<string, Stored?, double, Stored, bool, bool, string> BestTimeCases => new()
    {
        // scene, stored before, finish after (s), stored after, newRecord, the "new best" mark, best-time line (the best as it now stands)
        { "fresh install", null, 30.0, new(30f, 30000, "0:00:29"), false, true, "最短时间: 0:00:30.00" },
        { "equal is no record", new(30f, 29999, "kept"), 30.0, new(30f, 29999, "kept"), false, false, "最短时间: 0:00:29.99" },
        { "worse is no record", new(20f, 20000, "0:00:20"), 30.0, new(20f, 20000, "0:00:20"), false, false, "最短时间: 0:00:20.00" },
        { "better is a record", new(40.5f, 40500, "0:00:40"), 30.0, new(30f, 30000, "0:00:29"), true, true, "最短时间: 0:00:30.00" },
        { "unlock placeholder", new(PrefKeys.UnlockPlaceholder, null, null), 30.0, new(30f, 30000, "0:00:29"), true, true, "最短时间: 0:00:30.00" },
        // A stored time no finish could beat counts as none: the finish replaces it as a first finish.
        { "stored NaN", new(float.NaN, 5, "?"), 30.0, new(30f, 30000, "0:00:29"), false, true, "最短时间: 0:00:30.00" },
        { "stored infinity", new(float.PositiveInfinity, null, null), 30.0, new(30f, 30000, "0:00:29"), false, true, "最短时间: 0:00:30.00" },
        { "stored minus infinity", new(float.NegativeInfinity, null, null), 30.0, new(30f, 30000, "0:00:29"), false, true, "最短时间: 0:00:30.00" },
        { "stored negative", new(-12f, -12000, "-0:00:12"), 30.0, new(30f, 30000, "0:00:29"), false, true, "最短时间: 0:00:30.00" },
        { "stored zero", new(0f, 0, "0:00:00"), 30.0, new(30f, 30000, "0:00:29"), false, true, "最短时间: 0:00:30.00" },
    };

    [Fact]
    public void A_best_time_stored_as_text_is_replaced_by_the_next_finish()
    {
        var level = LevelCatalog.ByScene("level0")!;
        var f = new FinishFixture("level0", p => p.SetString(level.BestTimeKey!, "12.5"));
        f.Run(30.0);
        // Running the level leaves the odd value alone; only the finish replaces it.
        Assert.Equal("12.5", f.Prefs.GetString(level.BestTimeKey!));
        f.CrossFinish();
        Assert.Equal(30f, f.Prefs.GetFloat(level.BestTimeKey!));
        Assert.Equal("0:00:29", f.Prefs.GetString(level.BestTimeTextKey!));
    }

    private static void Seed(PrefStore prefs, LevelInfo level, Stored? s)
    {
        // Null leaves the prefs empty, as on a fresh install.
        if (s == null) return;
        prefs.SetFloat(level.BestTimeKey!, s.Seconds);
        if (s.Milliseconds is int ms) prefs.SetInt(level.BestTimeMillisecondsKey!, ms);
        if (s.Text != null) prefs.SetString(level.BestTimeTextKey!, s.Text);
    }

    /// <summary>
    /// HasKey is asked first for the two optional keys, so a value that was never written comes
    /// back as null and not as a default.
    /// </summary>
    private static Stored Read(PrefStore prefs, LevelInfo level) => new(
        prefs.GetFloat(level.BestTimeKey!),
        prefs.HasKey(level.BestTimeMillisecondsKey!) ? (int)prefs.GetFloat(level.BestTimeMillisecondsKey!) : null,
        prefs.HasKey(level.BestTimeTextKey!) ? prefs.GetString(level.BestTimeTextKey!) : null);

    [Theory]
    [MemberData(nameof(BestTimeCases))]
    public void Finish_keeps_the_best_time_and_fills_the_end_panel(string name, Stored? before, double finish, Stored after, bool record, bool mark, string bestLine)
    {
        _ = name;
        var level = LevelCatalog.ByScene("level0")!;
        var f = new FinishFixture("level0", p => Seed(p, level, before));
        f.Run(finish);
        f.CrossFinish();

        Assert.Equal(after, Read(f.Prefs, level));
        Assert.True(f.Panel.ActiveSelf);
        Assert.Equal(mark, f.RecordMark.ActiveSelf);
        Assert.Equal(record, f.End.newRecord);
        // This run's own time is 30 s in every row, whatever was stored before.
        Assert.Equal("消耗时间: 0:00:30.00", f.YourTime.Text);
        Assert.Equal(bestLine, f.BestTime.Text);
        Assert.False(f.OnScreen.ActiveSelf);
        Assert.False(f.Footsteps.ActiveSelf);
        Assert.True(f.End.EndOfLevel);
        // The exact list also rules out a second End or any other host call.
        Assert.Equal(new[] { HostMethods.End }, f.Host.Methods);
    }

    [Fact]
    public void Finishing_level1_writes_its_own_three_keys_only()
    {
        // Another key with a similar name, which the finish must neither change nor remove.
        var f = new FinishFixture("level1", p => p.SetFloat("0HScoreHedge", 50f));
        f.Run(10.0);
        f.CrossFinish();
        Assert.Equal(new[] { "0HScore", "0HScoreGP", "0HScoreHedge", "0HScoreString" }, f.Prefs.Keys.Order());
        Assert.Equal(10f, f.Prefs.GetFloat("0HScore"));
        Assert.Equal(50f, f.Prefs.GetFloat("0HScoreHedge"));
        Assert.True(LevelCatalog.ById(3)!.IsUnlocked(f.Prefs));
    }

    [Fact]
    public void The_clock_freezes_at_the_finish()
    {
        var f = new FinishFixture("level0");
        f.Run(12.0);
        f.CrossFinish();
        // The clock would move past 12 in these frames if the finish had not disabled it.
        f.Frames(20);
        Assert.False(f.Clock.Enabled);
        Assert.Equal(12f, f.Clock.guiTime);
        Assert.Equal(12f, f.End.score);
        Assert.Equal(12000, f.End.scoreGP);
        // One second lower than the clock, as with 0:00:29 for 30 s: the whole-second text at
        // exactly 12000 ms reads 11.
        Assert.Equal("0:00:11", f.End.scoreHMS);
    }

    [Fact]
    public void A_second_entry_repeats_the_finish_with_the_frozen_time()
    {
        var level = LevelCatalog.ByScene("level0")!;
        var f = new FinishFixture("level0", p => Seed(p, level, new(40f, 40000, "0:00:40")));
        f.Run(30.0);
        f.CrossFinish();
        // Hidden by hand, so that finding it active again proves the second entry showed it.
        f.Panel.SetActive(false);
        f.Frames(8);
        f.CrossFinish();

        Assert.True(f.Panel.ActiveSelf);
        // The second time of 30 s only equals the stored one, yet the mark from the first entry
        // must stay.
        Assert.True(f.RecordMark.ActiveSelf);
        Assert.Equal(new Stored(30f, 30000, "0:00:29"), Read(f.Prefs, level));
        Assert.Equal("最短时间: 0:00:30.00", f.BestTime.Text);
        Assert.Equal(2, f.Host.CountOf(HostMethods.End));
    }

    [Fact]
    public void Volcano_keeps_the_elapsed_seconds_with_the_countdown_text_and_leaves_the_panel_to_its_ending()
    {
        var level = LevelCatalog.Volcano;
        var f = new FinishFixture("level3");
        f.Run(130.0);
        f.CrossFinish();

        // The seconds are those elapsed, but the text is the countdown: 0:07:50 left and 0:02:10
        // used make ten minutes.
        Assert.Equal(new Stored(130f, 130000, "0:07:50"), Read(f.Prefs, level));
        Assert.Equal("火山爆发时间: ", f.End.EndInfoScore);
        // Crossing the finish only stores the time here; the panel and the host call wait for
        // EndLevelPanel.
        Assert.False(f.Panel.ActiveSelf);
        Assert.False(f.End.EndOfLevel);
        Assert.Equal(0, f.Host.CountOf(HostMethods.End));

        // The volcano ending shows the panel itself.
        f.End.EndLevelPanel();
        Assert.Equal("火山爆发时间: 0:07:50", f.YourTime.Text);
        Assert.Equal("逃生用时: 0:02:10.00", f.RescueTime.Text);
        Assert.Equal(1, f.Host.CountOf(HostMethods.End));
    }

    [Fact]
    public void Scenes_without_a_row_keep_no_best_time()
    {
        var f = new FinishFixture("level_random");
        f.Frames(10);
        f.CrossFinish();
        Assert.Empty(f.Prefs.Keys);
        // Only the label is expected, with no time after it.
        Assert.Equal("消耗时间: ", f.End.EndInfoScore);
    }

    [Fact]
    public void A_failing_host_call_comes_out_of_the_finish_after_the_panel_is_shown()
    {
        var level = LevelCatalog.ByScene("level0")!;
        var f = new FinishFixture("level0");
        f.Host.FailOn = HostMethods.End;
        f.Run(30.0);
        // Drops what the host recorded before the finish, so the journal below holds the End call
        // alone.
        f.Host.Clear();

        // The failure passes through CrossFinish to the caller. Prefs and panel are complete by
        // then, so the host call has to stay after both; moved earlier, its failure would cost the
        // player the stored time.
        var ex = Assert.Throws<InvalidOperationException>(f.CrossFinish);
        Assert.Contains(HostMethods.End, ex.Message);
        Assert.Equal(new[] { "open", "activity", "call End", "release activity", "release bridge" }, f.Host.Journal);
        Assert.True(f.Panel.ActiveSelf);
        Assert.Equal("消耗时间: 0:00:30.00", f.YourTime.Text);
        Assert.Equal(new Stored(30f, 30000, "0:00:29"), Read(f.Prefs, level));
    }
}
