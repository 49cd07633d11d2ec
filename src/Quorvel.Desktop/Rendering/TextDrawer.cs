using System.Numerics;
using Raylib_cs;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Color = Quorvel.Engine.Maths.Color;

namespace Quorvel.Desktop;

/// <summary>
/// Draws text in a rectangle with its alignment, wrapped by <see cref="TextLayout"/>, glyph by
/// glyph, without making garbage per frame.
/// </summary>
internal sealed class TextDrawer
{
    private readonly FontSet _fonts;

    private readonly TextLayout _layout;

    public TextDrawer(FontSet fonts)
    {
        _fonts = fonts;
        _layout = new TextLayout(UnitAdvance);
    }

    private Font Font => _fonts.Font;

    /// <summary>Advance of one character at a size of one pixel.</summary>
    private float UnitAdvance(int codepoint)
    {
        var font = Font;
        int index = Raylib.GetGlyphIndex(font, codepoint);
        unsafe
        {
            var glyph = font.Glyphs[index];
            float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
            return adv / font.BaseSize;
        }
    }

    /// <summary>Width and height of the text laid out in one block.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float maxWidth = float.MaxValue, bool wrap = false)
    {
        _layout.Layout(text, size, maxWidth, wrap);
        float w = 0;
        foreach (var l in _layout.Lines) w = MathF.Max(w, l.Width);
        return new Vector2(w, _layout.Lines.Count * size * TextLayout.LineHeight);
    }

    /// <summary>
    /// Draws text inside a screen rectangle (pixels, origin top left), optionally with a soft shadow.
    /// A text too big for its rectangle at the player's text size is drawn smaller, so that it fits.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Rect rect, float size, Color color, TextAlign align, bool wrap, bool shadow)
    {
        if (text.IsEmpty || color.A <= 0f) return;
        size = _layout.Fit(text, size, rect.Width, rect.Height, wrap);
        var lines = _layout.Lines;
        float lineHeight = size * TextLayout.LineHeight;
        float blockHeight = lines.Count * lineHeight;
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
        float spacing = TextLayout.Spacing(size);
        float shadowOffset = MathF.Max(1f, size / 16f);
        if (_fonts.DistanceShader is { } shader) Raylib.BeginShaderMode(shader);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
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
        if (_fonts.DistanceShader != null) Raylib.EndShaderMode();
    }

    private void DrawLine(ReadOnlySpan<char> text, TextLayout.Line line, float x, float y, float size, float spacing, Raylib_cs.Color color)
    {
        var font = _fonts.Font;
        int i = line.Start;
        while (i < line.End)
        {
            int cp = TextLayout.CodepointAt(text, i, out int len);
            if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            x += UnitAdvance(cp) * size + spacing;
            i += len;
        }
    }

    public static Raylib_cs.Color ToRaylib(Color c) =>
        new(GpuResources.ToByte(c.R), GpuResources.ToByte(c.G), GpuResources.ToByte(c.B), GpuResources.ToByte(c.A));
}
