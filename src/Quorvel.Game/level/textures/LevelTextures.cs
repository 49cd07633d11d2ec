using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Level.Textures;

/// <summary>
/// Small seamless pictures made in code for the level materials. They are nearly grey: the
/// material's colour gives the hue, the picture the grain (leaves, grass, gravel, stone).
/// </summary>
public static class LevelTextures
{
    public const int Size = 128;

    /// <summary>The pictures of the given texture names (those a plan's materials use), by name; "none" has none.</summary>
    public static Dictionary<string, Texture> For(IEnumerable<string> textures)
    {
        var result = new Dictionary<string, Texture>(StringComparer.Ordinal);
        foreach (var texture in textures)
            if (texture != "none" && !result.ContainsKey(texture)) result[texture] = Make(texture);
        return result;
    }

    /// <summary>Every texture name a level material may give; "none" is a plain colour.</summary>
    public static readonly IReadOnlyList<string> Kinds = new[] { "none", "leaves", "grass", "gravel", "stone" }
        .Concat(PatternTextures.Kinds).Concat(BlockTextures.Kinds).ToArray();

    public static Texture Make(string kind)
    {
        // Drawn patterns and the crisp block pictures have makers of their own.
        if (PatternTextures.Kinds.Contains(kind)) return PatternTextures.Make(kind);
        if (BlockTextures.Kinds.Contains(kind)) return BlockTextures.Make(kind);
        var px = new byte[Size * Size * 4];
        var rng = new Random(kind.Length * 131 + kind[0]);
        var lattice = new float[4][];
        for (int o = 0; o < lattice.Length; o++)
        {
            lattice[o] = new float[64 * 64];
            for (int i = 0; i < lattice[o].Length; i++) lattice[o][i] = (float)rng.NextDouble();
        }
        var shade = new float[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (float)x / Size, v = (float)y / Size;
                shade[y * Size + x] = kind switch
                {
                    "leaves" => 0.66f + 0.3f * Fbm(lattice, u, v, 8, 4),
                    "grass" => 0.7f + 0.2f * Fbm(lattice, u, v, 6, 3) + 0.1f * Noise(lattice[3], u * 4f, v * 32f, 4, 32),
                    "gravel" => 0.8f + 0.12f * Fbm(lattice, u, v, 16, 2),
                    _ => 0.84f + 0.16f * Fbm(lattice, u, v, 4, 4),
                };
            }
        // Grain on top: leaf clusters, gravel stones.
        if (kind == "leaves") Speckle(shade, rng, 1400, 1.2f, 2.6f, -0.16f, 0.22f);
        else if (kind == "gravel") Speckle(shade, rng, 900, 0.8f, 2f, -0.12f, 0.1f);
        else if (kind == "grass") Speckle(shade, rng, 500, 0.5f, 1.2f, -0.12f, 0.12f);

        for (int i = 0; i < shade.Length; i++)
        {
            float s = Math.Clamp(shade[i], 0f, 1f);
            // A touch of warmth in the highlights keeps the greens from looking flat.
            px[i * 4] = (byte)(255 * s);
            px[i * 4 + 1] = (byte)(255 * s);
            px[i * 4 + 2] = (byte)(255 * s * (kind == "leaves" || kind == "grass" ? 0.92f + 0.08f * (1f - s) : 1f));
            px[i * 4 + 3] = 255;
        }
        return new Texture(kind, Size, Size, px) { Repeat = true, Smooth = true };
    }

    /// <summary>Fractal noise that wraps at the picture's edges: <paramref name="octaves"/> layers from <paramref name="cells"/> cells across.</summary>
    internal static float Fbm(float[][] lattice, float u, float v, int cells, int octaves)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            int c = Math.Min(cells << o, 64);
            sum += amp * Noise(lattice[o % lattice.Length], u * c, v * c, c, c);
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    internal static float Noise(float[] lattice, float x, float y, int wrapX, int wrapY)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float At(int i, int j) => lattice[(Mod(j, wrapY) % 64) * 64 + Mod(i, wrapX) % 64];
        float a = At(x0, y0), b = At(x0 + 1, y0), c = At(x0, y0 + 1), d = At(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    internal static int Mod(int a, int m) => TextureNoise.Mod(a, m);

    /// <summary>Soft round dots, wrapping at the edges, each darkening or lightening by up to the given amounts.</summary>
    internal static void Speckle(float[] shade, Random rng, int count, float minRadius, float maxRadius, float darkest, float lightest)
    {
        for (int n = 0; n < count; n++)
        {
            float cx = (float)rng.NextDouble() * Size, cy = (float)rng.NextDouble() * Size;
            float r = minRadius + (float)rng.NextDouble() * (maxRadius - minRadius);
            float delta = darkest + (float)rng.NextDouble() * (lightest - darkest);
            int reach = (int)MathF.Ceiling(r);
            for (int dy = -reach; dy <= reach; dy++)
                for (int dx = -reach; dx <= reach; dx++)
                {
                    float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                    if (d >= 1f) continue;
                    int x = Mod((int)cx + dx, Size), y = Mod((int)cy + dy, Size);
                    shade[y * Size + x] += delta * (1f - d * d);
                }
        }
    }
}
