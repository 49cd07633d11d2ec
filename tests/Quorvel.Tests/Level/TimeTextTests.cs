using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Tests.Level;

/// <summary>Every time the player reads is to the hundredth, rounded down; what is stored keeps its form.</summary>
public class TimeTextTests
{
    [Theory]
    // milliseconds, text: every part rounded down, minutes are the total minutes
    [InlineData(0L, "0:00:00.00")]
    [InlineData(9L, "0:00:00.00")]
    [InlineData(10L, "0:00:00.01")]
    [InlineData(47806L, "0:00:47.80")]
    [InlineData(59999L, "0:00:59.99")]
    [InlineData(60000L, "0:01:00.00")]
    [InlineData(3725250L, "1:62:05.25")]
    [InlineData(-5L, "0:00:00.00")]
    public void A_time_reads_to_the_hundredth_rounded_down(long milliseconds, string text)
    {
        Assert.Equal(text, ClockText.Hundredths(milliseconds));
        // The clock's whole seconds are the same as the design's own clock text of that time.
        Assert.StartsWith(ClockText.OfSeconds(Math.Max(0, milliseconds) / 1000f), text);
    }

    [Theory]
    // hours, minutes, seconds: the clock's own text in place reads as the formatted one
    [InlineData(0, 0, 0)]
    [InlineData(0, 9, 5)]
    [InlineData(1, 62, 5)]
    [InlineData(12, 745, 59)]
    [InlineData(0, -1, 60)]
    [InlineData(-3, 0, -7)]
    [InlineData(int.MaxValue, int.MinValue, 99)]
    public void The_clock_text_formed_in_place_is_the_formatted_one(int hours, int minutes, int seconds)
    {
        string formatted = ClockText.Format(hours, minutes, seconds);
        var into = new char[32];
        Assert.Equal(formatted, new string(into, 0, ClockText.Format(hours, minutes, seconds, into)));
        // Too little room writes nothing rather than a cut text.
        Assert.Equal(0, ClockText.Format(hours, minutes, seconds, new char[formatted.Length - 1]));
    }

    [Theory]
    // seconds as the clock keeps them (single precision), text
    [InlineData(47.806f, "0:00:47.80")]
    [InlineData(12.3456f, "0:00:12.34")]
    [InlineData(59.999f, "0:00:59.99")]
    [InlineData(0.0049f, "0:00:00.00")]
    [InlineData(float.NaN, "0:00:00.00")]
    [InlineData(float.PositiveInfinity, "0:00:00.00")]
    public void Seconds_read_as_the_clock_counts_their_milliseconds(float seconds, string text) =>
        Assert.Equal(text, ClockText.HundredthsOfSeconds(seconds));

    [Theory]
    // a, b, the gap as the two times read
    [InlineData(30100, 30000, "0.10")]
    [InlineData(30009, 30000, "0.00")]
    [InlineData(30000, 30109, "0.10")]
    [InlineData(29999, 30000, "0.01")]
    [InlineData(95000, 2500, "92.50")]
    public void A_gap_is_between_the_times_as_they_read(int a, int b, string gap) => Assert.Equal(gap, ClockText.Gap(a, b));

    public static TheoryData<string, Action<PrefStore>, string> BestCases => new()
    {
        { "none", _ => { }, "" },
        { "milliseconds", p => { p.SetFloat("0HScoreHedge", 47.806f); p.SetInt("0HScoreHedgeGP", 47806); p.SetString("0HScoreStringHedge", "0:00:47"); }, "0:00:47.80" },
        // An older save with the text alone keeps its text.
        { "text only", p => p.SetString("0HScoreStringHedge", "0:00:47"), "0:00:47" },
        { "milliseconds not a time", p => { p.SetInt("0HScoreHedgeGP", 0); p.SetString("0HScoreStringHedge", "0:00:00"); }, "0:00:00" },
        { "unlock placeholder", p => p.SetFloat("0HScoreHedge", PrefKeys.UnlockPlaceholder), "" },
    };

    [Theory]
    [MemberData(nameof(BestCases))]
    public void A_best_time_reads_from_its_milliseconds(string name, Action<PrefStore> seed, string text)
    {
        _ = name;
        var prefs = new PrefStore();
        seed(prefs);
        Assert.Equal(text, ClockText.BestOf(LevelCatalog.ByScene("level0")!, prefs));
    }

    [Fact]
    public void The_clock_shows_the_hundredths_of_its_own_text_beside_it()
    {
        var f = new FinishFixture("level0");
        f.Frames(1);
        Assert.Equal("", f.Hundredths.Text);
        f.Run(47.75, delta: 0.05);
        f.Frames(1, 0.05);
        // The text and its hundredths are of the same moment, two frames back.
        Assert.Equal("0:00:47", f.ClockText.Text);
        Assert.Equal(".70", f.Hundredths.Text);
        f.Frames(5, 0.05);
        Assert.Equal("0:00:47", f.ClockText.Text);
        Assert.Equal(".95", f.Hundredths.Text);
        f.Frames(1, 0.05);
        Assert.Equal("0:00:48", f.ClockText.Text);
        Assert.Equal(".00", f.Hundredths.Text);
    }

    [Fact]
    public void The_countdown_shows_the_hundredths_of_the_time_left()
    {
        var f = new FinishFixture("level3");
        f.Run(73.4, delta: 0.1);
        f.Frames(2, 0.1);
        // 73.4 s gone two frames back: 526.6 s left.
        Assert.Equal("0:08:46", f.ClockText.Text);
        Assert.Equal(".60", f.Hundredths.Text);
    }

    [Fact]
    public void The_hundredths_switch_off_with_the_setting()
    {
        var f = new FinishFixture("level0");
        var options = Quorvel.Game.Platform.Options.GameOptions.Of(f.Core);
        options.ClockHundredths = false;
        f.Run(2.0);
        Assert.False(f.Hundredths.Entity.ActiveSelf);
        options.ClockHundredths = true;
        f.Frames(1);
        Assert.True(f.Hundredths.Entity.ActiveSelf);
    }

    [Fact]
    public void The_end_panel_and_the_random_results_read_to_the_hundredth_while_the_stored_keys_keep_their_form()
    {
        var f = new FinishFixture("level0");
        f.Run(29.75, delta: 0.05);
        f.CrossFinish();
        Assert.Equal("消耗时间: 0:00:29.75", f.YourTime.Text);
        Assert.Equal("0:00:29", f.Prefs.GetString("0HScoreStringHedge"));
        Assert.Equal(29750, f.Prefs.GetInt("0HScoreHedgeGP"));

        var r = new FinishFixture("level_random", p => p.SetFloat(PrefKeys.RandomTotal, 60.5f));
        r.Frames(1, 0.05);
        r.Frames(10, 0.05);
        r.Run(12.35, delta: 0.05);
        r.End.EndLevelForRandom();
        Assert.Matches(@"^0:00:\d\d\.\d\d$", r.MazeTime.Text);
        Assert.Equal(ClockText.Hundredths(r.Clock.guiTimeGP), r.MazeTime.Text);
        Assert.Equal(ClockText.HundredthsOfSeconds(r.Prefs.GetFloat(PrefKeys.RandomTotal)), r.TotalTime.Text);
        Assert.StartsWith("0:01:1", r.TotalTime.Text);
    }
}
