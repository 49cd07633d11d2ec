using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Platform;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The achievements' icons, painted in code: a medal in the colour of its level with a star of
/// its own number of points, gold-rimmed once unlocked; a locked one is grey with a keyhole.
/// </summary>
public static class AchievementIcons
{
    public const int Size = 64;

    // The medal colours, one per achievement slot: the hedge, the courtyard, the rain, marble, fire...
    private static readonly Color[] Colours =
    {
        new(0.30f, 0.62f, 0.30f), new(0.22f, 0.50f, 0.26f), new(0.78f, 0.55f, 0.32f), new(0.35f, 0.55f, 0.78f),
        new(0.82f, 0.80f, 0.76f), new(0.86f, 0.32f, 0.16f), new(0.93f, 0.52f, 0.72f), new(0.48f, 0.36f, 0.22f),
        new(0.28f, 0.52f, 0.86f), new(0.18f, 0.42f, 0.80f), new(0.92f, 0.74f, 0.26f), new(0.60f, 0.82f, 0.92f),
        new(0.26f, 0.74f, 0.70f), new(0.40f, 0.30f, 0.70f),
    };

    /// <summary>The icon of achievement slot <paramref name="slot"/> (1 to 14), painted once in each run.</summary>
    public static Texture For(EngineCore core, int slot, bool unlocked) => MadeInRun.Of(core).Get(typeof(AchievementIcons), (slot, unlocked), () => Paint(slot, unlocked));

    private static Texture Paint(int slot, bool unlocked)
    {
        var baseColour = Colours[(slot - 1) % Colours.Length];
        var rim = unlocked ? new Color(0.98f, 0.80f, 0.32f) : new Color(0.55f, 0.57f, 0.56f);
        var face = unlocked ? baseColour : Grey(baseColour);
        var emblem = unlocked ? new Color(1f, 0.97f, 0.86f) : new Color(0.30f, 0.32f, 0.31f);
        int points = 4 + slot % 5;
        var rgba = new byte[Size * Size * 4];
        float c = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Four samples a pixel smooth the edges.
                float r = 0, g = 0, b = 0, a = 0;
                for (int s = 0; s < 4; s++)
                {
                    float px = x + 0.25f + 0.5f * (s & 1) - c, py = y + 0.25f + 0.5f * (s >> 1) - c;
                    float d = MathF.Sqrt(px * px + py * py) / c;
                    Color? col = null;
                    if (d <= 1f) col = d > 0.84f ? rim : Shade(face, 1.15f - 0.35f * d - 0.2f * py / c);
                    if (d <= 0.84f && (unlocked ? InStar(px / c, py / c, points) : InKeyhole(px / c, py / c))) col = emblem;
                    if (col is Color k)
                    {
                        r += k.R; g += k.G; b += k.B; a += 1f;
                    }
                }
                int i = (y * Size + x) * 4;
                if (a > 0)
                {
                    rgba[i] = Byte(r / a);
                    rgba[i + 1] = Byte(g / a);
                    rgba[i + 2] = Byte(b / a);
                }
                rgba[i + 3] = Byte(a / 4f);
            }
        return new Texture($"achievement{slot}{(unlocked ? "" : "-locked")}", Size, Size, rgba) { Repeat = false };
    }

    // A star of n points: the radius swings between an inner and an outer one with the angle.
    private static bool InStar(float x, float y, int n)
    {
        float d = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Atan2(x, -y);
        float sector = MathF.Tau / n;
        float t = MathF.Abs((angle % sector + sector) % sector / sector - 0.5f) * 2f;
        float limit = 0.24f + (0.66f - 0.24f) * t * t;
        return d <= limit;
    }

    private static bool InKeyhole(float x, float y) =>
        x * x + (y + 0.12f) * (y + 0.12f) <= 0.04f || (MathF.Abs(x) <= 0.09f + 0.1f * MathF.Max(0f, y) && y >= -0.1f && y <= 0.38f);

    private static Color Grey(Color c)
    {
        float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Color(0.35f + 0.35f * l, 0.36f + 0.35f * l, 0.36f + 0.35f * l);
    }

    private static Color Shade(Color c, float f) => new(MathF.Min(1f, c.R * f), MathF.Min(1f, c.G * f), MathF.Min(1f, c.B * f));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
