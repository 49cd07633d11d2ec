namespace Quorvel.Game.Level.Textures;

/// <summary>
/// The noise every picture made in code starts from: a repeatable number per lattice point, the
/// smooth step between points, and the wrap-round index of a seamless picture.
/// </summary>
public static class TextureNoise
{
    /// <summary>A repeatable number in [0, 1) for a lattice point and a seed.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>The smooth step between 0 and 1.</summary>
    public static float Smooth(float t) => t * t * (3f - 2f * t);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary><paramref name="a"/> wrapped into [0, <paramref name="m"/>): pixels of a seamless picture.</summary>
    public static int Mod(int a, int m) => ((a % m) + m) % m;
}
