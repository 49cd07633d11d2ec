using System.Globalization;
using Quorvel.Engine.Core;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.RandomMaze;

namespace Quorvel.Game.Scenes;

/// <summary>The time trials' lines in the menu: today's maze's seed and best, a level's medal.</summary>
public static class TrialTexts
{
    /// <summary>"seed 123456789 · best 0:00:41.20" for today's maze; the best only once there is one.</summary>
    public static string DailyLine(EngineCore core, DateOnly day)
    {
        var texts = Texts.Of(core);
        string line = texts.Format("menu.todaySeed", DailyMaze.SeedFor(day));
        if (core.Services.Get<TrialSession>()?.Records?.DailyBest(day) is { } best)
            line += " · " + texts.Format("menu.todayBest", ClockText.Hundredths(best.Milliseconds));
        return line;
    }

    /// <summary>The names of the medals, by <see cref="Medal"/>; none for <see cref="Medal.None"/>.</summary>
    public static string[] MedalNames(Texts texts) => new[]
    {
        "",
        texts.Get("trial.name.bronze"),
        texts.Get("trial.name.silver"),
        texts.Get("trial.name.gold"),
        texts.Get("trial.name.author"),
    };
}
