/*
 * Paints a fixed night scene pixel by pixel and hands it out as one shared texture. The first read
 * of the public property runs the painter, and later reads return the same texture. Each pixel
 * starts as sky and is then overwritten by moon, hill, stone and window tests in turn, so the last
 * match wins.
 */
using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Services;

/// <summary>The built-in cross-promotion picture of Korrab, painted in code: a fortress on a hill under a moonlit sky.</summary>
public static class PromoPictures
{
    public const int Width = 320;
    public const int Height = 200;

    private static readonly Lazy<Texture> KorrabPicture = new(PaintKorrab);

    public static Texture Korrab => KorrabPicture.Value;

    private static Texture PaintKorrab()
    {
        var top = new Color(0.07f, 0.05f, 0.2f);
        var low = new Color(0.55f, 0.25f, 0.35f);
        var hill = new Color(0.06f, 0.04f, 0.1f);
        var stone = new Color(0.12f, 0.09f, 0.18f);
        var window = new Color(1f, 0.78f, 0.35f);
        var moon = new Vector2(250, 52);
        return Texture.FromOpaque("promo_korrab", Width, Height, i =>
        {
            // The index runs row by row from the top: i = 650 gives x = 10, y = 2.
            int x = i % Width, y = i / Width;
            float t = y / (float)Height;
            // Squaring t keeps the upper sky dark for longer: halfway down, only a quarter of the
            // low colour is mixed in.
            var c = Color.Lerp(top, low, t * t);
            // Stars in the upper sky, fixed by position.
            if (y < 110 && ((x * 7919 + y * 104729) % 997) == 0) c = new Color(0.95f, 0.95f, 1f);
            float d = Vector2.Distance(new Vector2(x, y), moon);
            // A second circle centred at (259, 46) cuts the disc to a crescent; pixels in the cut
            // fall through to the glow.
            if (d < 22 && Vector2.Distance(new Vector2(x, y), moon + new Vector2(9, -6)) > 19) c = new Color(1f, 0.96f, 0.82f);
            else if (d < 40) c = Color.Lerp(c, new Color(0.9f, 0.7f, 0.8f), 0.15f * (1 - d / 40f));
            float ground = 150 + 12 * MathF.Sin(x * 0.02f) + 6 * MathF.Sin(x * 0.055f + 1f);
            if (y > ground) c = hill;
            if (InFortress(x, y)) c = stone;
            if (IsWindow(x, y)) c = window;
            return c;
        });
    }

    // A keep with two towers and battlements, standing on the hill.
    private static bool InFortress(int x, int y)
    {
        // The first rectangle containing the pixel decides. In the top four rows, x 128 to 135 is
        // stone (16 is even) and 136 to 143 a gap.
        if (x >= 110 && x < 210 && y >= 100 && y < 160) return y >= 104 || (x / 8 % 2 == 0);
        if (x >= 92 && x < 120 && y >= 70 && y < 160) return y >= 76 || (x / 6 % 2 == 0);
        if (x >= 200 && x < 228 && y >= 70 && y < 160) return y >= 76 || (x / 6 % 2 == 0);
        if (x >= 146 && x < 174 && y >= 58 && y < 104) return y >= 64 || (x / 6 % 2 == 0);
        return false;
    }

    /// <summary>
    /// These positions are not checked against the walls, so moving a wall means moving its windows
    /// too.
    /// </summary>
    private static bool IsWindow(int x, int y) =>
        (y is >= 90 and < 100 && (x is >= 102 and < 108 || x is >= 210 and < 216)) ||
        (y is >= 76 and < 86 && x is >= 157 and < 163) ||
        (y is >= 118 and < 128 && (x is >= 128 and < 134 || x is >= 186 and < 192)) ||
        (y is >= 136 and < 160 && x is >= 152 and < 168);
}
