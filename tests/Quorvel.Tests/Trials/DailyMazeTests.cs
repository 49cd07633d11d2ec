/*
 * Checks the daily maze from its seed to its stored record. Seeds come from DailyMaze, best times
 * go through TrialRecords into a folder of the test's own, and TrialResult turns a time and the
 * day's best into text. The record tests open the folder again after writing, so what they compare
 * was read back from disk. The last test follows the seed through RunSeed, where a forced value
 * decides what Draw yields.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.RandomMaze;

namespace Quorvel.Tests.Trials;

/// <summary>Today's maze has one seed per UTC day, and its best time per day is kept beside the best-time keys.</summary>
public class DailyMazeTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. xUnit creates the class anew for each test case, so each gets
    /// its own folder name.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-daily-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never open records leave no folder, and Delete would throw on a missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void One_date_gives_one_seed_and_the_days_around_it_others()
    {
        var day = new DateOnly(2026, 12, 24);
        int seed = DailyMaze.SeedFor(day);
        Assert.Equal(seed, DailyMaze.SeedFor(new DateOnly(2026, 12, 24)));
        Assert.True(seed >= 0);
        var seen = new HashSet<int> { seed };
        for (int d = 1; d <= 400; d++)
        {
            // Add returns false for a seed already in the set, so the 801 days from 400 before to
            // 400 after must all differ from one another.
            Assert.True(seen.Add(DailyMaze.SeedFor(day.AddDays(d))), $"{day.AddDays(d)} repeats a seed");
            Assert.True(seen.Add(DailyMaze.SeedFor(day.AddDays(-d))), $"{day.AddDays(-d)} repeats a seed");
        }
    }

    [Fact]
    public void The_days_best_is_kept_and_only_beaten_by_a_faster_finish()
    {
        var day = new DateOnly(2026, 12, 24);
        var records = TrialRecords.Open(_folder, null);
        Assert.Null(records.DailyBest(day));
        Assert.True(records.RecordDaily(day, 99, 42000));
        // An equal time is no improvement: only the strictly faster 41000 replaces 42000.
        Assert.False(records.RecordDaily(day, 99, 42000));
        Assert.False(records.RecordDaily(day, 99, 50000));
        Assert.True(records.RecordDaily(day, 99, 41000));
        // The next day accepts 60000 although it is slower than 41000, as days are compared only
        // with themselves.
        Assert.True(records.RecordDaily(day.AddDays(1), 7, 60000));

        var again = TrialRecords.Open(_folder, null);
        Assert.Equal((99, 41000), again.DailyBest(day));
        Assert.Equal((7, 60000), again.DailyBest(day.AddDays(1)));
    }

    /// <summary>
    /// Times are shown in hundredths, so 41005 against 41000 counts as equal, both reading 41.00.
    /// For 42230 the gap is 1230 ms, shown as 1.23 seconds. With no stored best the run is itself
    /// the best.
    /// </summary>
    [Theory]
    // this run, the day's best (this run counted), the line under the maze's title
    [InlineData(41000, 41000, "今日最佳！")]
    [InlineData(41000, null, "今日最佳！")]
    [InlineData(41005, 41000, "今日最佳: 0:00:41.00   与今日最佳相同")]
    [InlineData(42230, 41000, "今日最佳: 0:00:41.00   慢 1.23 秒")]
    public void Todays_maze_ends_with_the_day_and_its_place_against_the_days_best(int ms, int? best, string place)
    {
        var texts = Quorvel.Game.Platform.Language.Texts.Of(new EngineCore(new SceneCatalog()));
        Assert.Equal(place, TrialResult.DailyPlace(texts, ms, best));
        Assert.Equal("今日迷宫 · 2026-12-24 · 种子 99", TrialResult.DailyTitle(texts, new DateOnly(2026, 12, 24), 99));
    }

    [Theory]
    [InlineData("{\"format\":1,\"daily\":{\"2026-12-24\":{\"seed\":1,\"ms\":-5}}}")]
    [InlineData("{\"format\":1,\"daily\":{\"yesterday\":{\"seed\":1,\"ms\":5}}}")]
    [InlineData("{\"format\":1,\"daily\":{\"2026-12-24\":{\"seed\":\"x\",\"ms\":5}}}")]
    [InlineData("{\"format\":1,\"daily\":")]
    [InlineData("\u00ff\u00fe")]
    [InlineData("[]")]
    public void A_damaged_records_file_is_kept_aside_and_its_last_good_copy_loaded(string damaged)
    {
        var day = new DateOnly(2026, 12, 24);
        // This single write must already leave a good copy behind, since the file itself is
        // overwritten next.
        TrialRecords.Open(_folder, null).RecordDaily(day, 5, 30000);
        string file = Path.Combine(_folder, TrialRecords.FileName);
        File.WriteAllBytes(file, System.Text.Encoding.Latin1.GetBytes(damaged));

        var log = new EngineLog(new EventTrace());
        var records = TrialRecords.Open(_folder, log);
        Assert.Equal((5, 30000), records.DailyBest(day));
        Assert.Single(Directory.GetFiles(_folder, TrialRecords.FileName + KeptFile.CorruptMarker + "*"));
    }

    [Fact]
    public void Choosing_todays_maze_forces_its_seed_and_the_medium_size_until_left()
    {
        var core = new EngineCore(Quorvel.Game.Scenes.GameScenes.CreateCatalog());
        var day = new DateOnly(2027, 1, 1);
        int seed = DailyMaze.Choose(core, day);
        Assert.Equal(DailyMaze.SeedFor(day), RunSeed.Of(core).Forced);
        Assert.True(setRandomMazeButton.mediumMaze);
        // Draw is what moves the forced seed into Current, so the comparison has to come after it.
        RunSeed.Of(core).Draw();
        Assert.Equal(seed, RunSeed.Of(core).Current);
        DailyMaze.Leave(core);
        Assert.Null(RunSeed.Of(core).Forced);
        // The switch is reached through its type and not through core, so the test turns it off
        // again itself.
        setRandomMazeButton.mediumMaze = false;
    }
}
