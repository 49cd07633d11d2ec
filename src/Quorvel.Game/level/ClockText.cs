using System.Globalization;

namespace Quorvel.Game.Level;

/// <summary>The one form every time takes on screen and in the store: hours, total minutes, seconds.</summary>
public static class ClockText
{
    public const string Form = "{0:0}:{1:00}:{2:00}";

    /// <summary>What the clock reads before it starts, and where the volcano countdown ends.</summary>
    public const string Zero = "0:00:00";

    // Same as string.Format(Form, ...), without boxing the parts: the clock forms a text every second.
    public static string Format(int hours, int minutes, int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{hours:0}:{minutes:00}:{seconds:00}");

    /// <summary>The clock text of the parts written into <paramref name="into"/> (room for 24 characters is plenty); returns its length.</summary>
    public static int Format(int hours, int minutes, int seconds, Span<char> into)
    {
        into.TryWrite(CultureInfo.InvariantCulture, $"{hours:0}:{minutes:00}:{seconds:00}", out int written);
        return written;
    }

    /// <summary>
    /// Clock text of a number of seconds, each part rounded down as the level clock does, so
    /// the seconds never read 60. Minutes are the total whole minutes (3725 s reads "1:62:05").
    /// </summary>
    public static string OfSeconds(float totalSeconds)
    {
        float t = MathF.Max(0f, totalSeconds);
        return Format((int)(t / 3600f), (int)(t / 60f), (int)(t % 60f));
    }
}
