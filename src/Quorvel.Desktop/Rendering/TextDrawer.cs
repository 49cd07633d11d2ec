using System.Numerics;
using Quorvel.Engine;
using Raylib_cs;
using Color = Quorvel.Engine.Color;

namespace Quorvel.Desktop;

/// <summary>
/// Lays text out in a rectangle (alignment, word wrap: Latin words break at spaces, Chinese
/// between any two characters) and draws it glyph by glyph, without making garbage per frame.
/// </summary>
internal sealed class TextDrawer
{
    private readonly struct Line(int start, int end, float width)
    {
        public readonly int Start = start, End = end;
        public readonly float Width = width;
    }

    private readonly List<Line> _lines = new(8);
    private readonly FontSet _fonts;

    public TextDrawer(FontSet fonts) => _fonts = fonts;

    public const float LineHeight = 1.25f;

    private Font Font => _fonts.Font;

    private float Spacing(float size) => size / 24f;

    /// <summary>Advance of one character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        var font = Font;
        int index = Raylib.GetGlyphIndex(font, codepoint);
        unsafe
        {
            var glyph = font.Glyphs[index];
            float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
            return adv * size / font.BaseSize;
        }
    }

    private static int CodepointAt(string s, int i, out int length)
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

    /// <summary>Characters a line may break before or after without a space: Chinese, Japanese, Korean.</summary>
    private static bool IsWide(int cp) => cp >= 0x2E80 && cp <= 0xFFEF;

    /// <summary>Breaks the text into lines no wider than <paramref name="maxWidth"/> (no limit when wrap is off).</summary>
    private void Layout(string text, float size, float maxWidth, bool wrap)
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
            if (cp == '\n')
            {
                _lines.Add(new Line(lineStart, i, width));
                i += len;
                lineStart = i;
                width = 0;
                breakAt = -1;
                continue;
            }
            float adv = Advance(cp, size) + (i > lineStart ? spacing : 0);
            if (wrap && width + adv > maxWidth && i > lineStart)
            {
                if (cp == ' ')
                {
                    // A space at the end of a line is dropped.
                    _lines.Add(new Line(lineStart, i, width));
                    i += len;
                    lineStart = i;
                    width = 0;
                    breakAt = -1;
                    continue;
                }
                if (breakAt > lineStart)
                {
                    _lines.Add(new Line(lineStart, breakAt, widthAtBreak));
                    int next = breakAt;
                    while (next < text.Length && text[next] == ' ') next++;
                    lineStart = next;
                    i = next;
                }
                else
                {
                    _lines.Add(new Line(lineStart, i, width));
                    lineStart = i;
                }
                width = 0;
                breakAt = -1;
                continue;
            }
            if (cp == ' ')
            {
                breakAt = i;
                widthAtBreak = width;
            }
            else if (IsWide(cp) && i > lineStart)
            {
                breakAt = i;
                widthAtBreak = width;
            }
            width += adv;
            i += len;
            if (IsWide(cp))
            {
                breakAt = i;
                widthAtBreak = width;
            }
        }
        _lines.Add(new Line(lineStart, text.Length, width));
    }

    /// <summary>Width and height of the text laid out in one block.</summary>
    public Vector2 Measure(string text, float size, float maxWidth = float.MaxValue, bool wrap = false)
    {
        Layout(text, size, maxWidth, wrap);
        float w = 0;
        foreach (var l in _lines) w = MathF.Max(w, l.Width);
        return new Vector2(w, _lines.Count * size * LineHeight);
    }

    /// <summary>Draws text inside a screen rectangle (pixels, origin top left), optionally with a soft shadow.</summary>
    public void Draw(string text, Rect rect, float size, Color color, TextAlign align, bool wrap, bool shadow)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f) return;
        Layout(text, size, rect.Width, wrap);
        float lineHeight = size * LineHeight;
        float blockHeight = _lines.Count * lineHeight;
        int row = (int)align / 3, column = (int)align % 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.YMax - blockHeight,
        };
        // The glyph box is taller than the letters: centre the size inside the line.
        y += (lineHeight - size) * 0.5f;
        var main = ToRaylib(color);
        var dark = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(main.A * 0.55f));
        float spacing = Spacing(size);
        float shadowOffset = MathF.Max(1f, size / 16f);
        foreach (var line in _lines)
        {
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.XMax - line.Width,
            };
            if (shadow) DrawLine(text, line, x + shadowOffset, y + shadowOffset, size, spacing, dark);
            DrawLine(text, line, x, y, size, spacing, main);
            y += lineHeight;
        }
    }

    private void DrawLine(string text, Line line, float x, float y, float size, float spacing, Raylib_cs.Color color)
    {
        var font = Font;
        int i = line.Start;
        while (i < line.End)
        {
            int cp = CodepointAt(text, i, out int len);
            if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            x += Advance(cp, size) + spacing;
            i += len;
        }
    }

    public static Raylib_cs.Color ToRaylib(Color c) =>
        new(GpuResources.ToByte(c.R), GpuResources.ToByte(c.G), GpuResources.ToByte(c.B), GpuResources.ToByte(c.A));
}
