/*
 * Opens two stores on one folder, lets each record a finish of every timed level, and flushes them
 * one after the other. The later flush has to merge with what the earlier one wrote: the lower
 * time wins together with its milliseconds and text, and random maze totals add up. A third store
 * then reads the result from disk.
 */
using Quorvel.Engine.Storage;
using Quorvel.Game;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Level;

/// <summary>The game's own merge rules, on two stores that share one data folder as two running copies do.</summary>
public class BestTimeMergeTests
{
    [Fact]
    public void Two_copies_keep_every_levels_better_time_with_its_text_and_add_up_their_random_mazes()
    {
        using var dir = new TempFolder();
        // Only levels with a best time have the three keys that are read with "!" below.
        var levels = LevelCatalog.All.Where(l => l.HasBestTime).ToList();
        const string userLevel = "0f3a9c";
        // Written and closed before the copies open, so both start from a total of 100.
        using (var seed = PrefStore.Open(dir.Path)) seed.SetFloat(PrefKeys.RandomTotal, 100f);
        using var first = PrefStore.Open(dir.Path, rules: PrefMerging.Rules(LevelCatalog.All));
        using var second = PrefStore.Open(dir.Path, rules: PrefMerging.Rules(LevelCatalog.All));

        // Each copy finishes every level once: the first copy is faster on the even ones.
        void Finish(PrefStore prefs, bool faster)
        {
            for (int i = 0; i < levels.Count; i++)
            {
                // For i = 0 the first copy gets 30000 and the second 40000; for i = 1 the first
                // gets 40001 and the second 30001.
                int ms = (i % 2 == 0) == faster ? 30_000 + i : 40_000 + i;
                prefs.SetFloat(levels[i].BestTimeKey!, ms / 1000f);
                prefs.SetInt(levels[i].BestTimeMillisecondsKey!, ms);
                prefs.SetString(levels[i].BestTimeTextKey!, ClockText.Hundredths(ms));
            }
            UserLevelRecords.Record(prefs, userLevel, faster ? 21_000 : 25_000);
        }
        Finish(first, faster: true);
        first.SetFloat(PrefKeys.RandomTotal, first.GetFloat(PrefKeys.RandomTotal) + 30f);
        Assert.True(first.Flush());
        // The second copy flushes last, so its slower times on even levels would overwrite better
        // ones without the merge rules.
        Finish(second, faster: false);
        second.SetFloat(PrefKeys.RandomTotal, second.GetFloat(PrefKeys.RandomTotal) + 45f);
        Assert.True(second.Flush());

        using var after = PrefStore.Open(dir.Path);
        for (int i = 0; i < levels.Count; i++)
        {
            // One of the two copies ran each level in this time.
            int best = 30_000 + i;
            Assert.Equal(best / 1000f, after.GetFloat(levels[i].BestTimeKey!));
            Assert.Equal(best, after.GetInt(levels[i].BestTimeMillisecondsKey!));
            Assert.Equal(ClockText.Hundredths(best), after.GetString(levels[i].BestTimeTextKey!));
            // The second copy's menu and end panel read the better time at once.
            Assert.Equal(ClockText.Hundredths(best), ClockText.BestOf(levels[i], second));
        }
        Assert.Equal(21_000, UserLevelRecords.Best(after, userLevel));
        // 100 + 30 + 45: neither copy's mazes are lost.
        Assert.Equal(175f, after.GetFloat(PrefKeys.RandomTotal));
    }
}
