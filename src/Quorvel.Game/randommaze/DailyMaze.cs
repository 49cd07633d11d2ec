using Quorvel.Engine.Core;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Run;

namespace Quorvel.Game.RandomMaze;

/// <summary>
/// Today's maze: one seed per calendar day in UTC, the same for every player on that day, played
/// at the medium difficulty.
/// </summary>
public static class DailyMaze
{
    public const string Difficulty = "medium";

    public static DateOnly Today => DateOnly.FromDateTime(DateTime.UtcNow);

    public static int SeedFor(DateOnly day) => RunSeed.Mix(day.Year * 10000 + day.Month * 100 + day.Day, 0x51D3);

    /// <summary>Forces today's seed and the medium size for the random mazes that open from now on.</summary>
    public static int Choose(EngineCore core, DateOnly day)
    {
        int seed = SeedFor(day);
        RunSeed.Of(core).Forced = seed;
        setRandomMazeButton.Choose(RunState.Of(core), Difficulty);
        var trials = core.Services.Get<TrialSession>();
        if (trials != null) trials.DailyDay = day;
        return seed;
    }

    /// <summary>Back to a new maze every time, as the difficulty buttons give.</summary>
    public static void Leave(EngineCore core)
    {
        var seed = core.Services.Get<RunSeed>();
        if (seed != null) seed.Forced = null;
        var trials = core.Services.Get<TrialSession>();
        if (trials != null) trials.DailyDay = null;
    }
}
