using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Level.Textures;

/// <summary>
/// Small tiling pictures drawn in code in two colours a designer chooses (the random maze's): brick
/// and stone walls, paving, and soft noise for ground. Each picture repeats seamlessly and comes out the same for the same seed.
/// </summary>
public static class ProceduralTextures
{
    public const string Brick = "brick";
    public const string Stone = "stone";
    public const string Paving = "paving";
    public const string Noise = "noise";

    public static readonly IReadOnlyList<string> Patterns = new[] { Brick, Stone, Paving, Noise };

    /// <summary>Draws <paramref name="pattern"/> (one of <see cref="Patterns"/>) in <paramref name="main"/> with joints or speckles of <paramref name="second"/>.</summary>
    public static Texture Make(string name, string pattern, Color main, Color second, int size, int seed) => pattern switch
    {
        Brick => Bricks(name, main, second, size, seed),
        Stone => Stones(name, main, second, size, seed),
        Paving => Pavement(name, main, second, size, seed),
        Noise => SoftNoise(name, main, second, size, seed),
        _ => throw new ArgumentException($"texture '{name}': there is no pattern '{pattern}' (use {string.Join(", ", Patterns)})"),
    };

    /// <summary>Running bond: eight courses of four bricks, every other course shifted by half a brick.</summary>
    public static Texture Bricks(string name, Color brick, Color mortar, int size, int seed)
    {
        const int courses = 8, perCourse = 4;
        var px = new byte[size * size * 4];
        int courseH = size / courses, brickW = size / perCourse;
        int joint = Math.Max(1, size / 64);
        for (int y = 0; y < size; y++)
        {
            int course = y / courseH;
            int inCourse = y % courseH;
            int shift = course % 2 == 1 ? brickW / 2 : 0;
            for (int x = 0; x < size; x++)
            {
                int sx = (x + shift) % size;
                int brickIndex = sx / brickW;
                int inBrick = sx % brickW;
                bool isJoint = inCourse < joint || inBrick < joint;
                Color c;
                if (isJoint) c = Shade(mortar, 0.06f * Signed(TextureNoise.Hash(x, y, seed)));
                else
                {
                    float tone = 0.1f * Signed(TextureNoise.Hash(brickIndex, course, seed + 1));
                    // A lit upper edge and a shadowed lower one give the bricks some depth.
                    float edge = inCourse <= joint + 1 ? 0.08f : inCourse >= courseH - 2 ? -0.08f : 0f;
                    c = Shade(brick, tone + edge + 0.05f * Signed(TextureNoise.Hash(x, y, seed + 2)));
                }
                Put(px, size, x, y, c);
            }
        }
        return new Texture(name, size, size, px);
    }

    /// <summary>Courses of uneven height laid with blocks of uneven length, as in a dry-stone wall.</summary>
    public static Texture Stones(string name, Color stone, Color joint, int size, int seed)
    {
        var random = new Random(seed);
        var px = new byte[size * size * 4];
        var rowTops = Splits(random, size, 4, 0.7f);
        int line = Math.Max(1, size / 48);
        for (int r = 0; r < rowTops.Count - 1; r++)
        {
            var cuts = Splits(random, size, 3 + random.Next(2), 0.6f);
            int offset = random.Next(size);
            for (int y = rowTops[r]; y < rowTops[r + 1]; y++)
            {
                int inRow = y - rowTops[r];
                int rowH = rowTops[r + 1] - rowTops[r];
                for (int x = 0; x < size; x++)
                {
                    int sx = (x + offset) % size;
                    int block = 0;
                    while (sx >= cuts[block + 1]) block++;
                    int inBlock = sx - cuts[block];
                    int blockW = cuts[block + 1] - cuts[block];
                    bool isJoint = inRow < line || inBlock < line;
                    Color c;
                    if (isJoint) c = Shade(joint, 0.05f * Signed(TextureNoise.Hash(x, y, seed)));
                    else
                    {
                        float tone = 0.14f * Signed(TextureNoise.Hash(block, r, seed + 3));
                        float bevel = inRow <= line + 1 || inBlock <= line + 1 ? 0.1f
                            : inRow >= rowH - 2 || inBlock >= blockW - 2 ? -0.12f : 0f;
                        c = Shade(stone, tone + bevel + 0.07f * Signed(TextureNoise.Hash(x, y, seed + 4)));
                    }
                    Put(px, size, x, y, c);
                }
            }
        }
        return new Texture(name, size, size, px);
    }

    /// <summary>Square slabs, four by four, with thin joints.</summary>
    public static Texture Pavement(string name, Color slab, Color joint, int size, int seed)
    {
        const int slabs = 4;
        var px = new byte[size * size * 4];
        int step = size / slabs;
        int line = Math.Max(1, size / 64);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool isJoint = x % step < line || y % step < line;
                var c = isJoint
                    ? Shade(joint, 0.05f * Signed(TextureNoise.Hash(x, y, seed)))
                    : Shade(slab, 0.07f * Signed(TextureNoise.Hash(x / step, y / step, seed + 1)) + 0.05f * Signed(TextureNoise.Hash(x, y, seed + 2)));
                Put(px, size, x, y, c);
            }
        return new Texture(name, size, size, px);
    }

    /// <summary>Two octaves of smooth value noise between two colours, with a fine grain on top.</summary>
    public static Texture SoftNoise(string name, Color a, Color b, int size, int seed)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = 0.65f * ValueNoise(x, y, size, 4, seed) + 0.35f * ValueNoise(x, y, size, 16, seed + 7);
                var c = Color.Lerp(a, b, n);
                Put(px, size, x, y, Shade(c, 0.04f * Signed(TextureNoise.Hash(x, y, seed + 9))));
            }
        return new Texture(name, size, size, px);
    }

    // ---- helpers ----

    /// <summary>Cuts [0, total] into <paramref name="parts"/> pieces of uneven length; the cut points, 0 and total included.</summary>
    private static List<int> Splits(Random random, int total, int parts, float evenness)
    {
        var weights = new float[parts];
        float sum = 0f;
        for (int i = 0; i < parts; i++) sum += weights[i] = evenness + (1f - evenness) * 2f * (float)random.NextDouble();
        var cuts = new List<int> { 0 };
        float acc = 0f;
        for (int i = 0; i < parts - 1; i++)
        {
            acc += weights[i];
            cuts.Add(Math.Clamp((int)(acc / sum * total), cuts[^1] + 1, total - 1));
        }
        cuts.Add(total);
        return cuts;
    }

    /// <summary>Smooth noise on a lattice of <paramref name="cells"/> per side that wraps at the picture's edges.</summary>
    private static float ValueNoise(int x, int y, int size, int cells, int seed)
    {
        float fx = (float)x * cells / size, fy = (float)y * cells / size;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = TextureNoise.Smooth(fx - x0), ty = TextureNoise.Smooth(fy - y0);
        int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
        float a = TextureNoise.Hash(x0, y0, seed), b = TextureNoise.Hash(x1, y0, seed), c = TextureNoise.Hash(x0, y1, seed), d = TextureNoise.Hash(x1, y1, seed);
        return TextureNoise.Lerp(TextureNoise.Lerp(a, b, tx), TextureNoise.Lerp(c, d, tx), ty);
    }

    private static float Signed(float unit) => unit * 2f - 1f;

    private static Color Shade(Color c, float amount)
    {
        float k = 1f + amount;
        return new Color(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);
    }

    private static void Put(byte[] px, int size, int x, int y, Color c)
    {
        int i = (y * size + x) * 4;
        px[i] = (byte)(c.R * 255f + 0.5f);
        px[i + 1] = (byte)(c.G * 255f + 0.5f);
        px[i + 2] = (byte)(c.B * 255f + 0.5f);
        px[i + 3] = (byte)(c.A * 255f + 0.5f);
    }
}
