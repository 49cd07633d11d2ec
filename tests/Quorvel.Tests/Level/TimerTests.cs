
/*
 * Checks the level clock: when it starts, what it counts, how its text trails the time, and how
 * the volcano level counts down to the eruption. FinishFixture loads a scene and moves it on in
 * frames of 0.25 s, so the expected values are exact multiples of a quarter second. Elapsed time,
 * the text built from it and the text on screen are updated at different frames, and many
 * expectations depend on that lag.
 */
namespace Quorvel.Tests.Level;

public class TimerTests
{
    [Fact]
    public void Before_the_start_line_the_clock_reads_zero_after_an_empty_first_frame()
    {
        var f = new FinishFixture("level0");
        f.Frames(1);
        Assert.Equal("", f.ClockText.Text);
        Assert.Equal("0:00:00", f.Clock.textTime);
        f.Frames(40);
        Assert.Equal(0f, f.Clock.guiTime);
        Assert.Equal("0:00:00", f.ClockText.Text);
    }

    [Fact]
    public void Text_lags_the_elapsed_time_by_one_frame()
    {
        var f = new FinishFixture("level0");
        f.Run(2.0);
        Assert.Equal(2f, f.Clock.guiTime);
        Assert.Equal(2000, f.Clock.guiTimeGP);
        // Made from the parts of 1.75 s; the on-screen text is older still (1.5 s).
        Assert.Equal("0:00:01", f.Clock.textTime);
        f.Frames(1);
        Assert.Equal("0:00:02", f.Clock.textTime);
        Assert.Equal("0:00:01", f.ClockText.Text);
        f.Frames(1);
        Assert.Equal("0:00:02", f.ClockText.Text);
    }

    [Fact]
    public void Minutes_are_the_total_minutes()
    {
        var f = new FinishFixture("level0");
        f.Run(3725.25);
        Assert.Equal("1:62:05", f.Clock.textTime);
        Assert.Equal((1, 62, 5), (f.Clock.hours, f.Clock.minutes, f.Clock.seconds));
    }

    [Fact]
    public void A_second_entry_does_not_restart_the_clock()
    {
        var f = new FinishFixture("level0");
        f.Run(2.5);
        // The clock already stands at 2.5 s; ten more frames of 0.25 s must give 5 s, where a
        // restart would give 2.5 s.
        f.CrossStart();
        f.Frames(10);
        Assert.Equal(5f, f.Clock.guiTime);
    }

    [Fact]
    public void Paused_time_does_not_count()
    {
        var f = new FinishFixture("level0");
        f.Run(1.0);
        f.Core.Clock.TimeScale = 0f;
        // At time scale 0 these hundred frames add nothing, so the result is 1 s from before plus
        // 4 × 0.25 s after.
        f.Frames(100);
        f.Core.Clock.TimeScale = 1f;
        f.Frames(4);
        Assert.Equal(2f, f.Clock.guiTime);
    }

    [Fact]
    public void Random_maze_clock_starts_half_a_second_of_game_time_after_the_scene_opens()
    {
        var f = new FinishFixture("level_random");
        f.Frames(1);
        f.Core.Clock.TimeScale = 0f;
        f.Frames(50);
        Assert.False(f.Clock.timerStart);
        f.Core.Clock.TimeScale = 1f;
        // One frame ran before the pause, so this one brings the game time to 0.5 s, yet the clock
        // starts a frame later.
        f.Frames(1);
        Assert.False(f.Clock.timerStart);
        f.Frames(1);
        Assert.True(f.Clock.timerStart);
        f.Frames(4);
        Assert.Equal(1f, f.Clock.guiTime);
    }

    [Fact]
    public void Other_levels_wait_for_the_start_line()
    {
        var f = new FinishFixture("level0");
        f.Frames(20);
        Assert.False(f.Clock.timerStart);
    }

    [Theory]
    [InlineData(0.0, "0:00:00")]
    [InlineData(0.5, "0:09:59")]
    [InlineData(59.75, "0:09:00")]
    [InlineData(60.25, "0:08:59")]
    [InlineData(125.0, "0:07:55")]
    public void Volcano_clock_counts_down_from_ten_minutes(double elapsed, string text)
    {
        // The text of a frame is made from the parts of the frame before it.
        var f = new FinishFixture("level3");
        // The extra frame makes the text show the parts of the asked time: for 60.25 s, 600 −
        // 60.25 leaves 539.75 s, which reads 0:08:59.
        f.Run(elapsed + FinishFixture.Frame);
        Assert.Equal(text, f.Clock.textTime);
    }

    public static TheoryData<int> WholeMinutes()
    {
        var rows = new TheoryData<int>();
        for (int m = 1; m <= 9; m++) rows.Add(m);
        return rows;
    }

    [Theory]
    [MemberData(nameof(WholeMinutes))]
    public void Volcano_clock_never_shows_sixty_seconds_on_a_whole_minute(int minute)
    {
        // A frame landing exactly on a whole minute of elapsed time: 60 − 0 seconds.
        var f = new FinishFixture("level3");
        f.Run(minute * 60.0 + FinishFixture.Frame);
        Assert.Equal($"0:{10 - minute:00}:00", f.Clock.textTime);
        // The part itself is kept as the countdown computes it; only the text reads 00.
        f.Frames(1);
        // For minute 1 the text now comes from 60.25 s elapsed, so 539.75 s are left and it reads
        // 0:08:59.
        Assert.Equal($"0:{9 - minute:00}:59", f.Clock.textTime);
    }

    [Fact]
    public void Volcano_erupts_once_after_the_start_and_never_before_it()
    {
        var f = new FinishFixture("level3");
        // These 2800 frames are 700 s, longer than the whole countdown, so an eruption timed from
        // the scene's opening would show here.
        f.Frames(2800);
        Assert.Equal("0:00:00", f.Clock.textTime);
        Assert.False(f.Clock.eruption);
        Assert.False(f.Clock.timerIsOngoing);

        f.CrossStart();
        int frames = 0;
        while (!f.Clock.timerIsOngoing) { f.Frames(1); frames++; }
        Assert.InRange(frames * FinishFixture.Frame, 124.0, 125.25);
        // The frame count is not reset, so both ranges are measured from the start line: about 125
        // s until timerIsOngoing, just under 600 s until the eruption.
        while (!f.Clock.eruption) { f.Frames(1); frames++; }
        Assert.InRange(frames * FinishFixture.Frame, 599.0, 600.0);
        Assert.False(f.Clock.timerStart);
        Assert.False(f.Clock.eruptionStop);

        // Another 100 s must neither undo the eruption nor set the clock going again.
        f.Frames(400);
        Assert.True(f.Clock.eruption);
        Assert.Equal("0:00:00", f.Clock.textTime);
        Assert.Equal(0f, f.Clock.guiTime);
    }

    [Theory]
    [InlineData(0, 0, 0, "0:00:00")]
    [InlineData(0, 7, 55, "0:07:55")]
    [InlineData(1, 62, 5, "1:62:05")]
    [InlineData(12, 720, 9, "12:720:09")]
    public void Clock_text_has_the_one_form(int h, int m, int s, string text)
    {
        Assert.Equal(text, Quorvel.Game.Level.Clock.ClockText.Format(h, m, s));
        // The composite format string is held to the same result, so Form and Format cannot drift
        // apart.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Quorvel.Game.Level.Clock.ClockText.Form, h, m, s), text);
    }
}
