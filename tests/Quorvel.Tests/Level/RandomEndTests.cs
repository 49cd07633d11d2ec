using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Tests.Level;

public class RandomEndTests
{
    /// <summary>Opens the random maze, lets its clock start by itself and run for <paramref name="seconds"/>, then ends it by name.</summary>
    private static void PlayMaze(FinishFixture f, double seconds)
    {
        f.Core.LoadScene(0);
        // Scene start plus the 0.5 s wait: the clock starts at the end of the third frame.
        f.Frames(3);
        Assert.True(f.Clock.timerStart);
        int whole = (int)(seconds / FinishFixture.Frame);
        f.Frames(whole);
        double rest = seconds - whole * FinishFixture.Frame;
        if (rest > 0) f.Frames(1, rest);
        f.End.Entity.SendMessage("EndLevelForRandom");
    }

    [Theory]
    [InlineData(0f, new[] { 30.0, 45.0 }, 75f, "0:01:15.00")]
    [InlineData(100f, new[] { 30.0, 45.0 }, 175f, "0:02:55.00")]
    // A total of 59.6 s reads its hundredths under the whole seconds, never "0:00:60".
    [InlineData(0f, new[] { 59.6 }, 59.6f, "0:00:59.60")]
    [InlineData(3600f, new[] { 125.0 }, 3725f, "1:62:05.00")]
    public void Random_mazes_add_up_into_the_total(float before, double[] mazes, float total, string totalText)
    {
        var f = new FinishFixture("level_random", p => { if (before != 0f) p.SetFloat(PrefKeys.RandomTotal, before); });
        foreach (var m in mazes) PlayMaze(f, m);

        Assert.Equal(total, f.Prefs.GetFloat(PrefKeys.RandomTotal), 3);
        Assert.Equal(totalText, f.TotalTime.Text);
        Assert.Equal(ClockText.Hundredths(f.Clock.guiTimeGP), f.MazeTime.Text);
        Assert.True(f.End.EndOfLevelRandom);
        Assert.False(f.Clock.Enabled);
        Assert.False(f.OnScreen.ActiveSelf);
        Assert.False(f.Footsteps.ActiveSelf);
        // No best time, no record mark, no word to the host.
        Assert.False(f.Panel.ActiveSelf);
        Assert.Single(f.Prefs.Keys);
        Assert.Empty(f.Host.Calls);
    }

    [Fact]
    public void The_maze_time_is_the_clock_time_at_the_end_to_the_hundredth()
    {
        var f = new FinishFixture("level_random");
        PlayMaze(f, 45.0);
        Assert.Equal("0:00:45.00", f.MazeTime.Text);
        Assert.Equal("0:00:44", f.End.scoreHMS);
        Assert.Equal(45f, f.End.score);
    }
}
