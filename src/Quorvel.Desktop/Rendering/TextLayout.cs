namespace Quorvel.Desktop;

/// <summary>
/// Breaks text into lines that fit a width: Latin words break at spaces (a word longer than the
/// line breaks where it must), Chinese, Japanese and Korean between any two characters; '\n'
/// always breaks. Widths come from the font's advance of each character at a size of one pixel,
/// plus a spacing between characters. The line list is reused, so laying out makes no garbage.
/// </summary>
internal sealed class TextLayout(Func<int, float> unitAdvance)
{
    public const float LineHeight = 1.25f;

    /// <summary>One line: the text from <see cref="Start"/> up to <see cref="End"/> (exclusive).</summary>
    public readonly record struct Line(int Start, int End, float Width);

    private readonly List<Line> _lines = new(8);

    public IReadOnlyList<Line> Lines => _lines;

    /// <summary>Space between two characters at <paramref name="size"/> pixels.</summary>
    public static float Spacing(float size) => size / 24f;

    public static int CodepointAt(ReadOnlySpan<char> s, int i, out int length)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        length = 1;
        return c;
    }

    /// <summary>Characters a line may break before or after without a space.</summary>
    public static bool IsWide(int cp) => cp >= 0x2E80 && cp <= 0xFFEF;

    /// <summary>The smallest a text is shrunk to: half its size, and never under this many pixels.</summary>
    public const float SmallestSize = 10f;

    /// <summary>
    /// Lays the text out at the largest size up to <paramref name="size"/> at which it fits a box of
    /// <paramref name="width"/> × <paramref name="height"/> pixels (wrapped into lines when
    /// <paramref name="wrap"/>), shrinking it no further than half its size or <see cref="SmallestSize"/>;
    /// returns that size. A block of n lines is n − 1 line heights and one size tall. The lines are
    /// left laid out at the size returned.
    /// </summary>
    public float Fit(ReadOnlySpan<char> text, float size, float width, float height, bool wrap)
    {
        float smallest = MathF.Min(size, MathF.Max(SmallestSize, size * 0.5f));
        float s = size;
        for (int tries = 0; ; tries++)
        {
            Layout(text, s, width, wrap);
            float w = 0;
            foreach (var l in _lines) w = MathF.Max(w, l.Width);
            float h = (_lines.Count - 1) * s * LineHeight + s;
            bool fits = w <= width + 0.5f && h <= height + 0.5f;
            if (fits || s <= smallest || tries >= 8) return s;
            // Width shrinks with the size; a wrapped block's height with about its square.
            float byWidth = w > width ? width / w : 1f;
            float byHeight = h > height ? (wrap ? MathF.Sqrt(height / h) : height / h) : 1f;
            s = MathF.Max(smallest, s * Math.Clamp(MathF.Min(byWidth, byHeight), 0.5f, 0.96f));
        }
    }

    /// <summary>Whether the lines laid out last, at <paramref name="size"/>, fit a box of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public bool Fits(float size, float width, float height)
    {
        float w = 0;
        foreach (var l in _lines) w = MathF.Max(w, l.Width);
        return w <= width + 0.5f && (_lines.Count - 1) * size * LineHeight + size <= height + 0.5f;
    }

    /// <summary>Lays the text out at <paramref name="size"/> pixels in lines no wider than <paramref name="maxWidth"/> (no limit when wrap is off).</summary>
    public void Layout(ReadOnlySpan<char> text, float size, float maxWidth, bool wrap)
    {
        _lines.Clear();
        float spacing = Spacing(size);
        int lineStart = 0;
        float width = 0;
        int breakAt = -1;
        float widthAtBreak = 0;
        int i = 0;
        while (i < text.Length)
        {
            int cp = CodepointAt(text, i, out int len);
            bool newline = cp == '\n';
            float adv = newline ? 0 : unitAdvance(cp) * size + (i > lineStart ? spacing : 0);
            bool overflow = !newline && wrap && width + adv > maxWidth && i > lineStart;
            if (overflow && breakAt > lineStart && cp != ' ')
            {
                // Back to the last place where the line may break; spaces there are dropped.
                _lines.Add(new Line(lineStart, breakAt, widthAtBreak));
                int next = breakAt;
                while (next < text.Length && text[next] == ' ') next++;
                lineStart = i = next;
                width = 0;
                breakAt = -1;
                continue;
            }
            if (newline || overflow)
            {
                // A newline is dropped, and so are the spaces that end a full line; other characters begin the next line.
                _lines.Add(new Line(lineStart, i, width));
                if (newline) i += len;
                else while (i < text.Length && text[i] == ' ') i++;
                lineStart = i;
                width = 0;
                breakAt = -1;
                continue;
            }
            bool wide = IsWide(cp);
            if (cp == ' ' || (wide && i > lineStart))
            {
                breakAt = i;
                widthAtBreak = width;
            }
            width += adv;
            i += len;
            if (wide)
            {
                breakAt = i;
                widthAtBreak = width;
            }
        }
        _lines.Add(new Line(lineStart, text.Length, width));
    }
}
