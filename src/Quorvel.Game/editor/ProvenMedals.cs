using System.Globalization;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Editor;

/// <summary>
/// The medals of a proven level, from its author's time by fixed ratios (those of the game's own
/// levels: gold about an eighth slower than the author, silver a third, bronze three fifths),
/// each rounded up to a whole second; the author time keeps its hundredths.
/// </summary>
public static class ProvenMedals
{
    public const float GoldRatio = 1.12f, SilverRatio = 1.31f, BronzeRatio = 1.61f;

    public static MedalTimes From(int authorMilliseconds)
    {
        float author = MathF.Floor(authorMilliseconds / 10f) / 100f;
        float gold = Up(author * GoldRatio, author);
        float silver = Up(author * SilverRatio, gold);
        float bronze = Up(author * BronzeRatio, silver);
        return new MedalTimes(bronze, silver, gold, author);
    }

    // A whole second above the time, and above the medal before it.
    private static float Up(float seconds, float above) => MathF.Max(MathF.Ceiling(seconds), MathF.Floor(above) + 1f);

    /// <summary>The medals as the level file writes them: "bronze, silver, gold, author".</summary>
    public static string Text(MedalTimes m) => string.Join(", ",
        new[] { m.Bronze, m.Silver, m.Gold, m.Author }.Select(t => t.ToString("0.##", CultureInfo.InvariantCulture)));

    /// <summary>The author time of a run in whole milliseconds, as the medals line keeps it (to the hundredth).</summary>
    public static int AuthorMilliseconds(MedalTimes m) => (int)MathF.Round(m.Author * 100f) * 10;
}
