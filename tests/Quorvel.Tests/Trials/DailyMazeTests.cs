using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.RandomMaze;

namespace Quorvel.Tests.Trials;

/// <summary>Today's maze has one seed per UTC day, and its best time per day is kept beside the best-time keys.</summary>
public class DailyMazeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-daily-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        Assert.False(records.RecordDaily(day, 99, 42000));
        Assert.False(records.RecordDaily(day, 99, 50000));
        Assert.True(records.RecordDaily(day, 99, 41000));
        Assert.True(records.RecordDaily(day.AddDays(1), 7, 60000));

        var again = TrialRecords.Open(_folder, null);
        Assert.Equal((99, 41000), again.DailyBest(day));
        Assert.Equal((7, 60000), again.DailyBest(day.AddDays(1)));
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
        RunSeed.Of(core).Draw();
        Assert.Equal(seed, RunSeed.Of(core).Current);
        DailyMaze.Leave(core);
        Assert.Null(RunSeed.Of(core).Forced);
        setRandomMazeButton.mediumMaze = false;
    }
}
