/*
 * Paints sixteen-pixel tiles into a Color array, indexed y * Size + x, and wraps the result in a
 * repeating, unsmoothed texture. Make seeds one Random from the kind's name and hands it to the
 * painter for that kind, so a name gives the same picture on each call. The painters draw from
 * that single stream, so adding, dropping or reordering a draw changes the pixels painted after
 * it. LevelTextures.Make sends the names in Kinds here and offers them among its own.
 */
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Level.Textures;

/// <summary>
/// Small coloured pictures of sixteen by sixteen pixels, drawn crisp (no smoothing) for a
/// blocky world: grass tops and sides, dirt, stone, cobblestone, planks, leaves, logs and a
/// trodden path. They carry their own colours, so give their materials white.
/// </summary>
public static class BlockTextures
{
    public const int Size = 16;

    /// <summary>
    /// "block_path" has no case in Make and is drawn by the default branch; a name added here
    /// without a case would look like the path too.
    /// </summary>
    public static readonly IReadOnlyList<string> Kinds = new[]
    {
        "block_grass", "block_grass_side", "block_dirt", "block_stone", "block_cobble", "block_planks", "block_leaves", "block_log", "block_path",
    };

    private static readonly Color Dirt = new(0.53f, 0.37f, 0.25f);
    private static readonly Color Grass = new(0.39f, 0.63f, 0.25f);
    private static readonly Color Stone = new(0.5f, 0.5f, 0.5f);

    public static Texture Make(string kind)
    {
        // The listed names share the six characters "block_", so kind[6] is the first letter that
        // differs. A name of six characters or fewer throws here.
        var rng = new Random(kind.Length * 389 + kind[^1] * 17 + kind[6]);
        var px = new Color[Size * Size];
        switch (kind)
        {
            case "block_grass": Speckled(px, rng, Grass, 0.16f); break;
            case "block_grass_side": GrassSide(px, rng); break;
            case "block_dirt": DirtWithPebbles(px, rng); break;
            case "block_stone": StoneStreaks(px, rng); break;
            case "block_cobble": Cobble(px, rng); break;
            case "block_planks": Planks(px, rng); break;
            case "block_leaves": Leaves(px, rng); break;
            case "block_log": Log(px, rng); break;
            default: Speckled(px, rng, new Color(0.62f, 0.5f, 0.32f), 0.12f); break;
        }
        var texture = Texture.FromOpaque(kind, Size, Size, i => px[i]);
        texture.Repeat = true;
        texture.Smooth = false;
        return texture;
    }

    /// <summary>The colour a little lighter or darker, by up to <paramref name="spread"/>, in steps as pixel art has them.</summary>
    private static Color Vary(Color c, Random rng, float spread)
    {
        // Next(5) - 2 runs from -2 to 2, so k has five steps: a spread of 0.16 gives 0.84, 0.92,
        // 1, 1.08 or 1.16. The channels share k, which keeps the hue.
        float k = 1f + spread * (rng.Next(5) - 2) / 2f;
        return new Color(c.R * k, c.G * k, c.B * k);
    }

    private static Color Dim(Color c, float k) => new(c.R * k, c.G * k, c.B * k);

    private static void Speckled(Color[] px, Random rng, Color c, float spread)
    {
        for (int i = 0; i < px.Length; i++) px[i] = Vary(c, rng, spread);
    }

    private static void DirtWithPebbles(Color[] px, Random rng)
    {
        // The base goes first because Speckled fills the whole array. The spots may land on one
        // another, and the dark ones, coming last, cover pebbles.
        Speckled(px, rng, Dirt, 0.14f);
        for (int n = 0; n < 7; n++) px[rng.Next(px.Length)] = Vary(new Color(0.58f, 0.55f, 0.52f), rng, 0.1f);
        for (int n = 0; n < 10; n++) px[rng.Next(px.Length)] = Dim(Dirt, 0.72f);
    }

    /// <summary>Dirt below and a fringe of grass along the top that hangs down unevenly.</summary>
    private static void GrassSide(Color[] px, Random rng)
    {
        DirtWithPebbles(px, rng);
        for (int x = 0; x < Size; x++)
        {
            // Two to four pixels, plus two more in about one column of four, so the fringe is 2 to
            // 6 deep.
            int depth = 2 + rng.Next(3) + (rng.Next(4) == 0 ? 2 : 0);
            for (int y = 0; y < depth; y++) px[y * Size + x] = Vary(Grass, rng, 0.14f);
        }
    }

    private static void StoneStreaks(Color[] px, Random rng)
    {
        Speckled(px, rng, Stone, 0.1f);
        // Short dark cracks running sideways.
        for (int n = 0; n < 6; n++)
        {
            int x = rng.Next(Size), y = rng.Next(Size), len = 2 + rng.Next(4);
            // A crack keeps its row and wraps sideways: from x = 14 with len 4 it covers columns
            // 14, 15, 0 and 1.
            for (int k = 0; k < len; k++) px[y * Size + (x + k) % Size] = Dim(Stone, 0.78f);
        }
    }

    /// <summary>Rounded stones of a few pixels with dark gaps between them, wrapping at the edges.</summary>
    private static void Cobble(Color[] px, Random rng)
    {
        const int seeds = 11;
        var sx = new int[seeds];
        var sy = new int[seeds];
        var tone = new Color[seeds];
        for (int i = 0; i < seeds; i++)
        {
            sx[i] = rng.Next(Size);
            sy[i] = rng.Next(Size);
            tone[i] = Vary(new Color(0.56f, 0.56f, 0.55f), rng, 0.12f);
        }
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int best = int.MaxValue, second = int.MaxValue, who = 0;
                for (int i = 0; i < seeds; i++)
                {
                    int dx = Math.Abs(x - sx[i]), dy = Math.Abs(y - sy[i]);
                    // Measured the short way round the tile: for x = 15 and a seed at 1, 14
                    // becomes 2. Without this, stones would be cut off at the tile's edges.
                    dx = Math.Min(dx, Size - dx);
                    dy = Math.Min(dy, Size - dy);
                    int d = dx * dx + dy * dy;
                    // The old best must move to second before it is overwritten. A tie leaves who
                    // alone and makes second equal to best, so the gap is 0.
                    if (d < best) { second = best; best = d; who = i; }
                    else if (d < second) second = d;
                }
                var c = tone[who];
                // Near the border with the next stone: the gap; just inside it, a lighter rim.
                float gap = MathF.Sqrt(second) - MathF.Sqrt(best);
                // Squared distances of 9 and 4 give a gap of 1, so that pixel takes 0.88 of its
                // stone's tone.
                px[y * Size + x] = gap < 1f ? new Color(0.28f, 0.28f, 0.28f) : gap < 2f ? Dim(c, 0.88f) : Vary(c, rng, 0.06f);
            }
    }

    private static void Planks(Color[] px, Random rng)
    {
        var wood = new Color(0.66f, 0.5f, 0.3f);
        for (int y = 0; y < Size; y++)
        {
            int board = y / 4;
            // Gives x = 3, 10, 1 and 8 for boards 0 to 3, so the seams of neighbouring boards
            // don't line up.
            int seam = (board * 7 + 3) % Size;
            for (int x = 0; x < Size; x++)
            {
                Color c = Vary(wood, rng, 0.08f);
                if (y % 4 == 3) c = Dim(wood, 0.62f);
                else if (x == seam) c = Dim(wood, 0.7f);
                else if (rng.Next(9) == 0) c = Dim(wood, 0.85f);
                px[y * Size + x] = c;
            }
        }
    }

    private static void Leaves(Color[] px, Random rng)
    {
        var leaf = new Color(0.22f, 0.48f, 0.17f);
        for (int i = 0; i < px.Length; i++)
            px[i] = rng.Next(6) == 0 ? Dim(leaf, 0.5f) : Vary(leaf, rng, 0.22f);
    }

    private static void Log(Color[] px, Random rng)
    {
        var bark = new Color(0.4f, 0.3f, 0.19f);
        var shade = new float[Size];
        // One factor per column, 0.85 to 1.15, held for the full height so the bark runs in
        // upright stripes. In each fourth column about two pixels in three then go dark, which
        // makes broken grooves.
        for (int x = 0; x < Size; x++) shade[x] = 0.85f + 0.3f * (float)rng.NextDouble();
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                px[y * Size + x] = (x % 4 == 0 && rng.Next(3) > 0) ? Dim(bark, 0.65f) : Vary(Dim(bark, shade[x]), rng, 0.06f);
    }
}
