using System.Numerics;
using Raylib_cs;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Color = Quorvel.Engine.Maths.Color;
using Texture = Quorvel.Engine.Rendering.Texture;

namespace Quorvel.Desktop;

/// <summary>
/// Draws the interface from the layout's draw list, bottom first: panels with rounded corners,
/// tinted images, raw pictures, texts with a soft shadow, and buttons that brighten under the
/// pointer and sink while pressed. Then the GUI pass's boxes and labels, in their order.
/// Rectangles are screen pixels, origin top left; sizes are scaled by the canvas.
/// </summary>
internal sealed class UiDrawer
{
    private readonly GpuResources _gpu;
    private readonly TextDrawer _text;
    // The player's text size, read once per frame.
    private float _textScale = 1f;

    public UiDrawer(GpuResources gpu, TextDrawer text)
    {
        _gpu = gpu;
        _text = text;
    }

    /// <summary>An interface part left out of the picture (a replay hides the live buttons); its layout and clicks are untouched.</summary>
    public Entity? Hidden { get; set; }

    /// <summary>Text drawn over everything (the replay theatre's controls), in screen pixels.</summary>
    public void Text(ReadOnlySpan<char> text, Rect rect, float size, Color color, TextAlign align) => _text.Draw(text, rect, size, color, align, wrap: false, shadow: true);

    /// <summary>The width of a line of text at <paramref name="size"/>.</summary>
    public float Width(ReadOnlySpan<char> text, float size) => _text.Measure(text, size).X;

    public void DrawInterface(UiSystem ui)
    {
        var list = ui.DrawList;
        _textScale = ui.TextScale;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (Hidden != null && Under(e.Transform, Hidden.Transform)) continue;
            float scale = e.Canvas?.Scale ?? 1f;
            var r = e.ScreenRect;
            switch (e)
            {
                case UiPanel p:
                    Fill(r, p.Color, p.CornerRadius * scale);
                    break;
                case UiImage img:
                    if (img.Sprite != null) Picture(img.Sprite, r, img.Tint);
                    else Fill(r, img.Tint, img.CornerRadius * scale);
                    break;
                case UiPicture pic:
                    if (pic.Texture != null) Picture(pic.Texture, r, pic.Tint);
                    break;
                case UiText t:
                    _text.Draw(t.Chars, r, t.FontSize * scale * _textScale, t.Color, t.Alignment, t.WordWrap, t.Shadow);
                    break;
                case UiButton b:
                    Button(b, r, scale);
                    break;
            }
        }
    }

    private static bool Under(Quorvel.Engine.Core.Transform? t, Quorvel.Engine.Core.Transform root)
    {
        for (; t != null; t = t.Parent) if (ReferenceEquals(t, root)) return true;
        return false;
    }

    private void Button(UiButton b, Rect r, float scale)
    {
        var tint = b.Tint;
        if (!b.Interactable) tint = Grey(tint);
        else if (b.Pressed) tint = Shade(tint, 0.78f);
        else if (b.Hovered) tint = Lighten(tint, 0.12f);
        // A pressed button sinks a little into its place.
        if (b.Interactable && b.Pressed)
        {
            float inset = MathF.Min(r.Width, r.Height) * 0.03f;
            r = new Rect(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
        }
        if (b.Sprite != null) Picture(b.Sprite, r, tint);
        else
        {
            // A soft drop shadow under plain buttons lifts them off the panel.
            if (!b.Pressed && tint.A > 0.5f) Fill(new Rect(r.X, r.Y + 3f * scale, r.Width, r.Height), new Color(0, 0, 0, 0.22f * tint.A), b.CornerRadius * scale);
            Fill(r, tint, b.CornerRadius * scale);
        }
        if (b.Label.Length > 0)
        {
            var label = b.Interactable ? b.LabelColor : b.LabelColor.WithAlpha(b.LabelColor.A * 0.6f);
            _text.Draw(b.Label, r, b.FontSize * scale * _textScale, label, TextAlign.MiddleCenter, wrap: true, shadow: true);
        }
    }

    public void DrawGui(GuiPass gui)
    {
        var commands = gui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (cmd.Kind == GuiCommandKind.Box)
            {
                Fill(cmd.Rect, cmd.Tint, cmd.CornerRadius);
                continue;
            }
            var style = cmd.Style;
            _text.Draw(cmd.Text, cmd.Rect, style.FontSize, style.TextColor * cmd.Tint, style.Alignment, style.WordWrap, shadow: true);
        }
    }

    /// <summary>A filled rectangle, its corners rounded by <paramref name="radius"/> pixels.</summary>
    public static void Fill(Rect r, Color color, float radius)
    {
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var c = TextDrawer.ToRaylib(color);
        float shortSide = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f) Raylib.DrawRectangleRec(rect, c);
        else Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * radius / shortSide), Math.Clamp((int)(radius / 2f), 4, 16), c);
    }

    private void Picture(Texture texture, Rect r, Color tint)
    {
        if (tint.A <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        var gpu = _gpu.Texture(texture);
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, TextDrawer.ToRaylib(tint));
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    private static Color Lighten(Color c, float k) => new(c.R + (1f - c.R) * k, c.G + (1f - c.G) * k, c.B + (1f - c.B) * k, c.A);

    private static Color Grey(Color c)
    {
        float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Color(l, l, l, c.A * 0.6f);
    }
}
