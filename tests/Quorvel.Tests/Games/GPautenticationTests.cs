/*
 * Checks how GPautentication signs in, submits best times and achievements, and opens the
 * service's screens. The main test is table-driven: each Case prepares the preferences, plays a
 * script of button presses and service answers against a GamesWorld, and lists the expected
 * traffic and state. The remaining tests cover the public score fields, the automatic sign-in when
 * the menu opens, and the conversion from seconds to milliseconds.
 */
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Games;

public sealed class GPautenticationTests
{
    /// <summary>
    /// Best-time keys that the remote unlock fills with a placeholder. There are eight, matching
    /// the eight boards expected in the unlock case.
    /// </summary>
    private static readonly string[] RemoteUnlockKeys =
        { "0HScoreHedge", "0HScore", "0HScoreRainy", "0HScoreCircle", "0HScore0V2", "0HScore1V2", "0HScore2V2", "0HScore3V2" };

    /// <summary>
    /// Submitted lists board=milliseconds and Reported lists achievement@percent, both in sending
    /// order. SignIns counts requests made by the script alone, Spinner and Marker are the state
    /// after the last step, and Marker stands for the stored GPGS_OK key.
    /// </summary>
    public sealed record Case(string Name, Action<PrefStore> Before, string Script, string Submitted, string Reported,
        string Screens, int SignIns, bool Spinner, bool Marker, string Analytics)
    {
        /// <summary>
        /// Makes the test runner show the case's sentence instead of the whole record.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Sets the marker of an earlier sign-in, which makes the menu sign the player in without a
    /// button press.
    /// </summary>
    private static void SignedInBefore(PrefStore p) => PrefKeys.GamesServiceSignedIn.Set(p);

    /// <summary>
    /// Scripts: L and A press the leaderboard and the achievement button, y and n are the service's
    /// answer to the oldest pending sign-in, f runs a frame.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("nothing finished yet: nothing is sent, the screen still opens", SignedInBefore, "L",
            "", "", "leaderboards", 0, false, true, "Leaderboards Maze"),
        new("nothing finished yet, achievements", SignedInBefore, "A",
            "", "", "achievements", 0, false, true, "Achievements Maze"),
        new("after the remote unlock the eight boards get 100000000 ms and their achievements are complete", p =>
            {
                SignedInBefore(p);
                // The placeholder is sent like a real time and comes out as 100000000 ms on each
                // of these boards. Some times complete more than one achievement, which is why ten
                // are reported for eight boards.
                foreach (var key in RemoteUnlockKeys) p.SetFloat(key, PrefKeys.UnlockPlaceholder);
            }, "LA",
            "1=100000000 2=100000000 3=100000000 4=100000000 8=100000000 9=100000000 10=100000000 11=100000000",
            "1@100 2@100 3@100 4@100 5@100 9@100 10@100 11@100 12@100 13@100", "leaderboards achievements", 0, false, true,
            "Leaderboards Maze, Achievements Maze"),
        new("12.3456 s is submitted as 12345, the boards in slot order", p =>
            {
                SignedInBefore(p);
                // The keys are written in the order of boards 12, 1 and 7 to show that sending
                // follows the slots. 61.25 s becomes 61250, 12.3456 s becomes 12345, and 0.0009 s
                // is 0.9 ms, which rounds down to 0 and is still sent.
                p.SetFloat("0HScore4V2", 61.25f);
                p.SetFloat("0HScoreHedge", 12.3456f);
                p.SetFloat("0HScoreMinecraft", 0.0009f);
            }, "L",
            "1=12345 7=0 12=61250", "", "leaderboards", 0, false, true, "Leaderboards Maze"),
        new("a press while the sign-in is pending only starts the spinner again; the answer stops it", _ => { }, "LfL",
            "", "", "", 1, true, false, ""),
        new("the pending answer opens the screen of the first press", _ => { }, "LfLy",
            "", "", "leaderboards", 1, false, true, "Leaderboards Maze, Successfully authenticated Maze"),
        new("a first sign-in from the achievement button also submits every board", p =>
            {
                // 20.5 s goes to board 1 as 20500 and 10 s to board 9 as 10000. The achievement
                // button sends these scores too, because this is the first sign-in.
                p.SetFloat("0HScoreHedge", 20.5f);
                p.SetFloat("0HScore1V2", 10f);
            }, "Ay",
            "1=20500 9=10000", "1@100 2@100 11@100", "achievements", 1, false, true, "Achievements Maze, Successfully authenticated Maze"),
        new("a failed sign-in stops the spinner, stores nothing and may be tried again", p => p.SetFloat("0HScoreHedge", 20.5f), "Lnf",
            "", "", "", 1, false, false, "Failed to auth Maze"),
        new("after a failed sign-in the button asks again", _ => { }, "LnfL",
            "", "", "", 2, true, false, "Failed to auth Maze"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_buttons_sign_in_submit_and_open_the_screens(Case c)
    {
        var w = new GamesWorld(c.Before);
        // The menu signs a returning player in by itself; here the service knows the player.
        if (w.Service.PendingSignIns.Count > 0) w.Service.Answer(true);
        // Taken after the menu's own sign-in has been answered, so that request is not counted
        // against the script.
        int before = w.Service.SignInRequests;
        foreach (var step in c.Script)
        {
            // There is no default branch: a letter outside these five would be skipped silently,
            // so a mistyped script can pass unnoticed.
            switch (step)
            {
                case 'L': w.Games.LeaderboardsButton(); break;
                case 'A': w.Games.AchievementsButton(); break;
                case 'y': w.Service.Answer(true); break;
                case 'n': w.Service.Answer(false); break;
                case 'f': w.Core.Step(0.02); break;
            }
        }
        Assert.Equal(c.Submitted, w.Submitted);
        Assert.Equal(c.Reported, w.Reported);
        Assert.Equal(c.Screens, w.Screens);
        Assert.Equal(c.SignIns, w.Service.SignInRequests - before);
        Assert.Equal(c.Spinner, w.Platform.ActivityIndicatorVisible);
        Assert.Equal(c.Marker, w.Prefs.HasKey("GPGS_OK"));
        if (c.Marker) Assert.Equal("Authenticated", w.Prefs.GetString("GPGS_OK"));
        Assert.Equal(c.Analytics, w.AnalyticsScreens);
        // The waiting flag must agree with the service: true exactly while a sign-in is
        // unanswered.
        Assert.Equal(w.Service.PendingSignIns.Count > 0, w.Games.mWaitingForAuth);
    }

    [Fact]
    public void The_score_fields_hold_what_was_read_and_sent()
    {
        var w = new GamesWorld(p =>
        {
            SignedInBefore(p);
            p.SetFloat("0HScoreHedge", 12.3456f);
            p.SetFloat("0HScore4V2", 100000f);
        });
        // Answers the sign-in that the menu began. While it is pending, a button press would just
        // restart the spinner and send nothing.
        w.Service.Answer(true);
        w.Games.LeaderboardsButton();
        Assert.Equal(12345, w.Games.L1score);
        Assert.Equal(12.3456f, w.Games.L1score_old);
        Assert.Equal(100000000, w.Games.L5V2score);
        // A level without a stored time reads as 0 in both its fields.
        Assert.Equal(0f, w.Games.L2score_old);
        Assert.Equal(0, w.Games.L2score);
    }

    [Theory]
    [InlineData(LevelCatalog.MenuId, true, 1)]
    [InlineData(LevelCatalog.MenuId, false, 0)]
    [InlineData(LevelCatalog.FirstLevelId, true, 0)]
    public void A_returning_player_is_signed_in_when_the_menu_opens(int scene, bool marker, int signIns)
    {
        var w = new GamesWorld(p => { if (marker) SignedInBefore(p); }, scene);
        Assert.Equal(signIns, w.Service.SignInRequests);
        Assert.Equal(signIns == 1, w.Games.mWaitingForAuth);
        // Without a request there is nothing to answer, so the remaining checks apply to the
        // signed-in menu case alone.
        if (signIns == 0) return;
        // Whatever the answer, it only ends the wait: nothing is sent and the marker stays.
        w.Service.Answer(false);
        Assert.False(w.Games.mWaitingForAuth);
        Assert.Empty(w.Service.Scores);
        Assert.True(w.Prefs.HasKey("GPGS_OK"));
    }

    /// <summary>
    /// Zero is a valid time, whereas NaN, infinity and negative values give null, meaning there is
    /// no score to send. Rounding is downwards: 12.3456 s is 12345.6 ms and becomes 12345.
    /// </summary>
    [Theory]
    [InlineData(12.3456f, 12345L)]
    [InlineData(100000f, 100000000L)]
    [InlineData(0f, 0L)]
    [InlineData(float.NaN, null)]
    [InlineData(float.PositiveInfinity, null)]
    [InlineData(-1f, null)]
    public void Best_times_become_whole_milliseconds_rounded_down(float seconds, long? ms) =>
        Assert.Equal(ms, GPautentication.Milliseconds(seconds));
}
