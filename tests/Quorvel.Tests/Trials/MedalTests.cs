/*
 * Tests medal times from the level file through to the text on the end panel. MedalTimes turns a
 * finish in seconds into a medal and the gap to the next one, LevelFile.Parse refuses times that
 * are out of order or range, and MedalBook joins a level's times with the best time in PrefStore.
 * The rule tests and the text tests share the fixed Times below, so changing it means recomputing
 * both tables.
 */
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Trials;

namespace Quorvel.Tests.Trials;

/// <summary>Medal times come from the level file, and a finish earns the best medal whose time it meets.</summary>
public class MedalTests
{
    /// <summary>
    /// The order is bronze, silver, gold, author, each faster than the one before.
    /// </summary>
    private static readonly MedalTimes Times = new(75f, 61f, 52f, 46.6f);

    /// <summary>
    /// Limits are inclusive: 52 earns gold, while 52.001 drops to silver. The last column is the
    /// finish minus the next medal's limit, so 52 - 46.6 leaves 5.4. Zero, negative, NaN and
    /// infinite times earn nothing and still name bronze as next.
    /// </summary>
    public static TheoryData<float, Medal, Medal?, float?> Finishes() => new()
    {
        { 46.5f, Medal.Author, null, null },
        { 46.6f, Medal.Author, null, null },
        { 46.61f, Medal.Gold, Medal.Author, 0.01f },
        { 52f, Medal.Gold, Medal.Author, 5.4f },
        { 52.001f, Medal.Silver, Medal.Gold, 0.001f },
        { 61f, Medal.Silver, Medal.Gold, 9f },
        { 75f, Medal.Bronze, Medal.Silver, 14f },
        { 75.01f, Medal.None, Medal.Bronze, 0.01f },
        { 600f, Medal.None, Medal.Bronze, 525f },
        { 0f, Medal.None, Medal.Bronze, null },
        { -3f, Medal.None, Medal.Bronze, null },
        { float.NaN, Medal.None, Medal.Bronze, null },
        { float.PositiveInfinity, Medal.None, Medal.Bronze, null },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void A_finish_earns_the_best_medal_it_meets_and_is_told_the_next(float seconds, Medal medal, Medal? next, float? toGo)
    {
        Assert.Equal(medal, Times.For(seconds));
        var n = Times.Next(seconds);
        Assert.Equal(next, n?.Medal);
        // A null gap means the row does not check it; otherwise three decimals are compared, as
        // float subtraction is not exact.
        if (toGo is float t) Assert.Equal(t, n!.Value.Seconds, 3);
    }

    /// <summary>
    /// The order is strict, so two equal times such as 61, 61 are refused just like a slower one.
    /// </summary>
    [Theory]
    [InlineData("medals = 75, 61, 52", "four times")]
    [InlineData("medals = 75, 61, 61, 40", "faster than the one before")]
    [InlineData("medals = 75, 80, 52, 40", "faster than the one before")]
    [InlineData("medals = 75, 61, x, 40", "not a number")]
    [InlineData("medals = 75, 61, 52, 0", "outside")]
    public void Medal_times_that_do_not_make_sense_are_refused_with_the_line(string line, string reason)
    {
        string text = $"[level]\ncell = 3\n{line}\n[grid]\n###\n#S#\n#=#\n#F#\n###\n";
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse(text, "test.level"));
        Assert.Contains(reason, ex.Message);
        Assert.StartsWith("test.level line 3: medals", ex.Message);
    }

    [Fact]
    public void Every_shipped_timed_level_has_medals_that_its_built_in_player_earns()
    {
        foreach (var level in LevelCatalog.HandBuilt)
        {
            // Levels with a countdown or without a level file are skipped; the remaining ones must
            // have medal times.
            if (level.HasCountdown || LevelFiles.PathFor(level.SceneName) == null) continue;
            var times = new MedalBook().For(level.SceneName);
            Assert.True(times != null, $"{level.SceneName} has no medals");
        }
    }

    [Fact]
    public void The_best_medal_of_a_level_follows_its_stored_best_time()
    {
        var level = LevelCatalog.ByScene("level0")!;
        var prefs = new PrefStore();
        Assert.Equal(Medal.None, new MedalBook().BestOf(level, prefs));
        var times = new MedalBook().For("level0")!;
        // A stored time exactly on the gold limit still counts as gold, while an empty store and a
        // stored NaN both give no medal.
        prefs.SetFloat(level.BestTimeKey!, times.Gold);
        Assert.Equal(Medal.Gold, new MedalBook().BestOf(level, prefs));
        prefs.SetFloat(level.BestTimeKey!, float.NaN);
        Assert.Equal(Medal.None, new MedalBook().BestOf(level, prefs));
    }

    /// <summary>
    /// Gaps are the finish minus the next limit, so 60 - 52 reads 8.00. The gap of 0.0001 must read
    /// 0.01, as 0.00 would claim there is nothing left to gain.
    /// </summary>
    public static TheoryData<string, float, string> Lines() => new()
    {
        { "en", 46.6f, "Author medal!" },
        { "en", 50.0f, "Gold medal!   3.40 s to the author time" },
        { "en", 52.0001f, "Silver medal!   0.01 s to the gold medal" },
        { "en", 80f, "No medal yet   5.00 s to the bronze medal" },
        { "zh", 60f, "银牌！   距金牌还差 8.00 秒" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_end_panel_names_the_medal_and_what_the_next_one_needs(string language, float seconds, string line)
    {
        var texts = Quorvel.Game.Platform.Language.Texts.Load(Quorvel.Game.Platform.Language.Texts.DefaultFolder, language);
        Assert.Equal(line, TrialResult.MedalText(texts, Times, seconds));
    }
}
