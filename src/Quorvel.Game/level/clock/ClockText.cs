using System.Globalization;
using Quorvel.Game.Level.Catalogue;

namespace Quorvel.Game.Level.Clock;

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
        var w = new DigitWriter(into);
        w.Number(hours, 1);
        w.Char(':');
        w.Number(minutes, 2);
        w.Char(':');
        w.Number(seconds, 2);
        return w.Written;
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

    /// <summary>
    /// A time to the hundredth, "0:00:47.80": the clock text of the whole seconds and the hundredths
    /// after a point. Every part is rounded down, as the clock rounds its seconds: 59.999 s reads
    /// "0:00:59.99", never a minute it has not reached.
    /// </summary>
    public static string Hundredths(long milliseconds)
    {
        Span<char> text = stackalloc char[32];
        return new string(text[..Hundredths(milliseconds, text)]);
    }

    /// <summary>The text of <see cref="Hundredths(long)"/> written into <paramref name="into"/> (32 characters are plenty); returns its length.</summary>
    public static int Hundredths(long milliseconds, Span<char> into)
    {
        long ms = Math.Max(0L, milliseconds);
        long seconds = ms / 1000;
        var w = new DigitWriter(into);
        w.Number(seconds / 3600, 1);
        w.Char(':');
        w.Number(seconds / 60, 2);
        w.Char(':');
        w.Number(seconds % 60, 2);
        w.Char('.');
        w.Number(ms % 1000 / 10, 2);
        return w.Written;
    }

    /// <summary>A time in seconds to the hundredth, as <see cref="Hundredths(long)"/>; a time that is not a finite number reads as zero.</summary>
    public static string HundredthsOfSeconds(float seconds) => Hundredths(Milliseconds(seconds));

    /// <summary>
    /// Whole milliseconds of <paramref name="seconds"/>, rounded down in single precision as the
    /// clock counts its milliseconds (12.3456 s gives 12345); zero for a negative or non-finite time.
    /// </summary>
    public static long Milliseconds(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? (long)Math.Min(MathF.Floor(seconds * 1000f), 1e15f) : 0L;

    /// <summary>The hundredths of a time alone, as the clock shows them beside its text: ".80".</summary>
    public static int Fraction(long milliseconds, Span<char> into)
    {
        long ms = Math.Max(0L, milliseconds);
        var w = new DigitWriter(into);
        w.Char('.');
        w.Number(ms % 1000 / 10, 2);
        return w.Written;
    }

    /// <summary>
    /// The gap between two times in seconds to the hundredth, without a sign ("0.10"): the gap
    /// between the two times as they read, so that it always agrees with the times on screen.
    /// </summary>
    public static string Gap(long milliseconds, long otherMilliseconds)
    {
        long hundredths = Math.Abs(Math.Max(0L, milliseconds) / 10 - Math.Max(0L, otherMilliseconds) / 10);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 100}.{hundredths % 100:00}");
    }

    /// <summary>
    /// A level's stored best time as it is shown: to the hundredth from its milliseconds key, or its
    /// stored clock text when the milliseconds are missing or not a time (an older save); empty
    /// when the level has no best time.
    /// </summary>
    public static string BestOf(LevelInfo level, Quorvel.Engine.Storage.PrefStore prefs)
    {
        if (level.BestTimeMillisecondsKey is { } msKey && prefs.HasKey(msKey) && prefs.GetInt(msKey) is > 0 and var ms)
            return Hundredths(ms);
        return level.BestTimeTextKey != null ? prefs.GetString(level.BestTimeTextKey) : "";
    }

    /// <summary>
    /// Writes the clock's numbers digit by digit, as the formats "0" and "00" write them: the
    /// clock forms its texts in frames, and a generic formatter boxes its numbers until the
    /// code that calls it is optimised, which a text formed once a second takes half a minute to be.
    /// Nothing is written (<see cref="Written"/> is 0) when the text does not fit.
    /// </summary>
    private ref struct DigitWriter(Span<char> into)
    {
        private readonly Span<char> _into = into;
        private int _at;
        private bool _full;

        public readonly int Written => _full ? 0 : _at;

        public void Char(char c)
        {
            if (_full || _at >= _into.Length) { _full = true; return; }
            _into[_at++] = c;
        }

        /// <summary>At least <paramref name="minDigits"/> digits, a minus before a negative number.</summary>
        public void Number(long value, int minDigits)
        {
            if (value < 0) Char('-');
            ulong v = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
            int digits = 1;
            for (ulong rest = v / 10; rest > 0; rest /= 10) digits++;
            digits = Math.Max(digits, minDigits);
            if (_full || _at + digits > _into.Length) { _full = true; return; }
            for (int i = _at + digits - 1; i >= _at; i--)
            {
                _into[i] = (char)('0' + (int)(v % 10));
                v /= 10;
            }
            _at += digits;
        }
    }
}
