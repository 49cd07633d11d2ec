/*
 * Computes 128-pixel patterns from pixel coordinates, with value noise for grain, and returns them
 * as repeating, smoothed textures. Make seeds a Random from the kind's name, fills four noise
 * lattices from it, then lets one painter write a brightness per pixel into a shared shade array,
 * which becomes grey. Sprinkles leaves that path early because it needs three channels, and builds
 * its own texture. Noise, wrapping and speckles come from LevelTextures. Seamlessness rests on
 * whole numbers of cells or waves across the picture, so keep them whole when tuning.
 */
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Level.Textures;

/// <summary>
/// Drawn, seamless patterns for the level materials: laid bricks and flagstones, glazed tiles,
/// metal panels, glowing lines, glass, marble, and sugar sprinkles. All but the sprinkles are
/// grey, so that the material's colour gives the hue.
/// </summary>
public static class PatternTextures
{
    /// <summary>
    /// Must stay equal to LevelTextures.Size, because Speckle indexes the shade array with that
    /// constant.
    /// </summary>
    private const int Size = LevelTextures.Size;

    /// <summary>
    /// LevelTextures.Make sends these names here. "marble" is drawn by the default branch of Make,
    /// so a name added without a case would come out as marble.
    /// </summary>
    public static readonly IReadOnlyList<string> Kinds = new[] { "bricks", "flagstones", "tiles", "panels", "neon", "glass", "marble", "ripples", "sprinkles" };

    public static Texture Make(string kind)
    {
        // Names alike in length, first and last character would share a seed, and so the same
        // lattices. An empty name throws.
        var rng = new Random(kind.Length * 977 + kind[0] * 31 + kind[^1]);
        var lattice = new float[4][];
        // The lattices are filled before any painter runs, so painters that take rng continue the
        // stream from there. Changing the lattice count or size alters their random tones and dots
        // as well as the noise.
        for (int o = 0; o < lattice.Length; o++)
        {
            lattice[o] = new float[64 * 64];
            for (int i = 0; i < lattice[o].Length; i++) lattice[o][i] = (float)rng.NextDouble();
        }
        if (kind == "sprinkles") return Sprinkles(rng, lattice);
        var shade = new float[Size * Size];
        switch (kind)
        {
            case "bricks": Bricks(shade, rng, lattice); break;
            case "flagstones": Flagstones(shade, rng, lattice); break;
            case "tiles": Tiles(shade, rng, lattice); break;
            case "panels": Panels(shade, lattice); break;
            case "neon": Neon(shade, lattice); break;
            case "glass": Glass(shade, lattice); break;
            case "ripples": Ripples(shade, lattice); break;
            default: Marble(shade, lattice); break;
        }
        var texture = Texture.FromOpaque(kind, Size, Size, i => new Color(shade[i], shade[i], shade[i]));
        texture.Repeat = true;
        texture.Smooth = true;
        return texture;
    }

    /// <summary>
    /// Turns pixels into fractions of the picture, so cells counts noise cells across the full
    /// width. The result is a weighted mean of lattice values, between 0 and 1.
    /// </summary>
    private static float Fbm(float[][] lattice, int x, int y, int cells, int octaves) =>
        LevelTextures.Fbm(lattice, (float)x / Size, (float)y / Size, cells, octaves);

    /// <summary>Running bond: eight courses of four bricks, every other course shifted by half a brick.</summary>
    private static void Bricks(float[] shade, Random rng, float[][] lattice)
    {
        const int rows = 8, perRow = 4, bh = Size / rows, bw = Size / perRow, mortar = 2;
        var tone = new float[rows * perRow];
        for (int i = 0; i < tone.Length; i++) tone[i] = ((float)rng.NextDouble() - 0.5f) * 0.16f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int row = y / bh;
                // Odd courses shift by 16 pixels and wrap, so one brick spans the picture's edge:
                // in row 1, x = 120 gives sx = 8 and x = 0 gives sx = 16, both in column 0 and of
                // the same tone.
                int sx = LevelTextures.Mod(x + (row % 2) * (bw / 2), Size);
                int col = sx / bw;
                int ix = sx % bw, iy = y % bh;
                float grain = Fbm(lattice, x, y, 16, 3);
                float s;
                // Mortar lies only on the left and top of each brick; the next brick, or the next
                // repeat, closes the other two sides. Testing all four would double the joints.
                if (ix < mortar || iy < mortar) s = 0.48f + 0.12f * grain;
                else
                {
                    // Edges of the brick a little darker, as worn faces are.
                    int edge = Math.Min(Math.Min(ix - mortar, bw - 1 - ix), Math.Min(iy - mortar, bh - 1 - iy));
                    // Takes off 0.12 on the outermost pixel of the face, 0.06 on the next and
                    // nothing further in.
                    float worn = edge < 2 ? 0.06f * (2 - edge) : 0f;
                    s = 0.8f + tone[row * perRow + col] + 0.16f * (grain - 0.5f) - worn;
                }
                shade[y * Size + x] = s;
            }
        LevelTextures.Speckle(shade, rng, 300, 0.5f, 1.2f, -0.08f, 0.05f);
    }

    /// <summary>Square and oblong paving slabs in a four-by-four pattern, with dark joints.</summary>
    private static void Flagstones(float[] shade, Random rng, float[][] lattice)
    {
        const int n = 4, cs = Size / n, joint = 2;
        var id = new int[n * n];
        // -1 marks a cell that no slab has claimed yet.
        Array.Fill(id, -1);
        int next = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                if (id[j * n + i] >= 0) continue;
                id[j * n + i] = next;
                int right = j * n + (i + 1) % n, down = ((j + 1) % n) * n + i;
                double roll = rng.NextDouble();
                // A slab is one cell, or two if it takes a free neighbour. A roll under 0.3 whose
                // right cell is taken still tries the one below. Scanning row by row means the
                // cells reached by wrapping are already claimed, so no slab crosses the picture's
                // edge.
                if (roll < 0.3 && id[right] < 0) id[right] = next;
                else if (roll < 0.55 && id[down] < 0) id[down] = next;
                next++;
            }
        var tone = new float[next];
        for (int i = 0; i < next; i++) tone[i] = ((float)rng.NextDouble() - 0.5f) * 0.2f;
        // Wraps because the seam test asks for cells -1 and n at the picture's edges.
        int Id(int i, int j) => id[LevelTextures.Mod(j, n) * n + LevelTextures.Mod(i, n)];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = x / cs, j = y / cs, ix = x % cs, iy = y % cs;
                int me = Id(i, j);
                // A joint is drawn only where the neighbouring cell has another id, so the two
                // halves of an oblong slab meet without a line. Both slabs give up two pixels,
                // which makes joints four wide.
                bool seam = (ix < joint && Id(i - 1, j) != me) || (iy < joint && Id(i, j - 1) != me)
                    || (ix >= cs - joint && Id(i + 1, j) != me) || (iy >= cs - joint && Id(i, j + 1) != me);
                float grain = Fbm(lattice, x, y, 8, 4);
                shade[y * Size + x] = seam ? 0.42f + 0.1f * grain : 0.78f + tone[me] + 0.2f * (grain - 0.5f);
            }
        LevelTextures.Speckle(shade, rng, 500, 0.6f, 1.6f, -0.1f, 0.06f);
    }

    /// <summary>Glazed square tiles with thin joints and a soft bevel.</summary>
    private static void Tiles(float[] shade, Random rng, float[][] lattice)
    {
        const int n = 4, cs = Size / n;
        var tone = new float[n * n];
        for (int i = 0; i < tone.Length; i++) tone[i] = ((float)rng.NextDouble() - 0.5f) * 0.05f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int ix = x % cs, iy = y % cs;
                float s;
                // The order decides the corners: the joint wins over the bevel, and the bright top
                // and left edge wins over the dark bottom and right one.
                if (ix == 0 || iy == 0) s = 0.66f;
                else if (ix == 1 || iy == 1) s = 0.99f;
                else if (ix == cs - 1 || iy == cs - 1) s = 0.8f;
                else s = 0.92f + tone[(y / cs) * n + x / cs] + 0.04f * (Fbm(lattice, x, y, 4, 2) - 0.5f);
                shade[y * Size + x] = s;
            }
    }

    /// <summary>Four metal panels with seams, rivets in the corners and a vent in one of them.</summary>
    private static void Panels(float[] shade, float[][] lattice)
    {
        const int ps = Size / 2;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int ix = x % ps, iy = y % ps;
                // Brushed: the grain runs along the panel.
                float s = 0.86f + 0.06f * (LevelTextures.Noise(lattice[3], x / 2f, y / 16f, 64, 8) - 0.5f);
                // Seam, highlight and shaded far edge replace the brushed grain; rivets and vent
                // are laid over them in turn, so these steps must keep their order.
                if (ix < 2 || iy < 2) s = 0.34f;
                else if (ix == 2 || iy == 2) s = 1f;
                else if (ix == ps - 1 || iy == ps - 1) s = 0.7f;
                // Rivets seven pixels in from each corner.
                int rx = Math.Min(Math.Abs(ix - 7), Math.Abs(ps - 8 - ix)), ry = Math.Min(Math.Abs(iy - 7), Math.Abs(ps - 8 - iy));
                // Rivet centres are at 7 and 56 in each direction. The limit of 2 takes in the
                // diagonal neighbours, so a rivet is a 3 by 3 block with a white centre.
                if (rx * rx + ry * ry <= 2) s = rx + ry == 0 ? 1f : 0.55f;
                // The vent: slits across the lower right panel.
                if (x >= ps + 16 && x < Size - 16 && y >= ps + 20 && y < Size - 20 && (y - ps - 20) % 6 < 3) s = 0.42f;
                shade[y * Size + x] = s - 0.04f * Fbm(lattice, x, y, 4, 2);
            }
    }

    /// <summary>Dark ground with bright lines round the edge of each repeat and a soft glow beside them.</summary>
    private static void Neon(float[] shade, float[][] lattice)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = Math.Min(Math.Min(x, Size - 1 - x), Math.Min(y, Size - 1 - y));
                // The glow starts at 0.55 where d is 2 and falls to about 0.2 at d = 5.
                // Neighbouring repeats each add two full-bright pixels, so the lines are four
                // wide.
                float line = d < 2f ? 1f : 0.55f * MathF.Exp(-(d - 2f) / 3f);
                shade[y * Size + x] = 0.07f + 0.05f * Fbm(lattice, x, y, 8, 3) + line;
            }
    }

    /// <summary>Clear glass: even, with two soft diagonal gleams and a thin frame at the pane's edge.</summary>
    private static void Glass(float[] shade, float[][] lattice)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Constant along a diagonal, and wrapped so the gleams meet across repeats. Bump
                // itself doesn't wrap, so keep each band clear of 0 and 128; they now cover 21 to
                // 39 and 49 to 55.
                int d = LevelTextures.Mod(x + y, Size);
                float gleam = 0.14f * Bump(d, 30f, 9f) + 0.08f * Bump(d, 52f, 3f);
                float s = 0.82f + gleam + 0.03f * Fbm(lattice, x, y, 4, 2);
                int edge = Math.Min(Math.Min(x, Size - 1 - x), Math.Min(y, Size - 1 - y));
                // Comes after the gleams so that the frame stays unbroken.
                if (edge < 2) s = 0.62f;
                shade[y * Size + x] = s;
            }
    }

    private static float Bump(float at, float center, float half)
    {
        // A smooth hump: 1 at the centre, 0 from half outwards, with no crease at either end. Half
        // way out, t = 0.5 gives 0.75 * 0.75 = 0.5625. half must not be zero.
        float t = (at - center) / half;
        return t * t >= 1f ? 0f : (1f - t * t) * (1f - t * t);
    }

    /// <summary>Water: a net of bright wavering lines, as sunlight makes on a shallow floor, over a darker swell.</summary>
    private static void Ripples(float[] shade, float[][] lattice)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (float)x / Size, v = (float)y / Size;
                // The second sample reads the same lattices half a picture across and a quarter
                // down, so the two waves waver differently without a second set of noise.
                float tu = LevelTextures.Fbm(lattice, u, v, 4, 3), tv = LevelTextures.Fbm(lattice, u + 0.5f, v + 0.25f, 4, 3);
                float a = MathF.Sin((u * 5f + tu * 1.6f) * MathF.Tau), b = MathF.Sin((v * 5f + tv * 1.6f) * MathF.Tau);
                // Bright where the two waves cancel, and 0 once their sum reaches 1.25 either way.
                // Cubing it below thins the lines: a sum of 0.25 gives 0.8, then 0.512.
                float net = 1f - MathF.Min(1f, MathF.Abs(a + b) * 0.8f);
                shade[y * Size + x] = 0.62f + 0.16f * tu + 0.3f * net * net * net;
            }
    }

    /// <summary>Pale stone with winding grey veins.</summary>
    private static void Marble(float[] shade, float[][] lattice)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (float)x / Size, v = (float)y / Size;
                float turb = LevelTextures.Fbm(lattice, u, v, 4, 4);
                // Two whole waves along each axis keep the seam hidden, while turb bends them.
                // Veins follow the zero crossings: a wave of 0.06 gives vein 0.5, which darkens by
                // 0.05 once squared.
                float wave = MathF.Sin((u + v) * MathF.Tau * 2f + turb * 9f);
                float vein = 1f - MathF.Min(1f, MathF.Abs(wave) / 0.12f);
                // Thinner, fainter veins at another slant: three waves across and one down, bent
                // more strongly.
                float fine = 1f - MathF.Min(1f, MathF.Abs(MathF.Sin(u * MathF.Tau * 3f - v * MathF.Tau + turb * 14f)) / 0.05f);
                shade[y * Size + x] = 0.93f + 0.05f * (turb - 0.5f) - 0.2f * vein * vein - 0.07f * fine;
            }
    }

    private static readonly (float R, float G, float B)[] SugarColours =
    {
        (0.98f, 0.45f, 0.62f), (0.38f, 0.68f, 0.98f), (0.99f, 0.86f, 0.3f),
        (0.45f, 0.85f, 0.55f), (0.72f, 0.52f, 0.95f), (1f, 0.62f, 0.3f),
    };

    /// <summary>Cream icing strewn with sprinkles of every colour: the one coloured pattern, so give it a white material.</summary>
    private static Texture Sprinkles(Random rng, float[][] lattice)
    {
        // Three floats per pixel, red, green and blue, kept as floats so that overlapping rods can
        // blend before the texture is built.
        var rgb = new float[Size * Size * 3];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float s = 0.94f + 0.06f * Fbm(lattice, x, y, 8, 3);
                int i = (y * Size + x) * 3;
                rgb[i] = s;
                rgb[i + 1] = s * 0.96f;
                rgb[i + 2] = s * 0.9f;
            }
        for (int n = 0; n < 170; n++)
        {
            var c = SugarColours[rng.Next(SugarColours.Length)];
            float cx = (float)rng.NextDouble() * Size, cy = (float)rng.NextDouble() * Size;
            // Half a turn is enough, since a rod looks the same from either end.
            float a = (float)rng.NextDouble() * MathF.PI;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            // A short rod: points within a pixel of a segment three pixels either side of the centre.
            for (int oy = -5; oy <= 5; oy++)
                for (int ox = -5; ox <= 5; ox++)
                {
                    // t is the nearest point along the rod, held to three pixels either side,
                    // which rounds the ends. A rod reaches at most 3 + 1.3 = 4.3 pixels, so the
                    // loops to 5 cover it; lengthen both together.
                    float t = Math.Clamp(ox * dx + oy * dy, -3f, 3f);
                    float ex = ox - t * dx, ey = oy - t * dy;
                    float d = MathF.Sqrt(ex * ex + ey * ey);
                    if (d > 1.3f) continue;
                    // Solid within 0.8 of the axis, then fading out to 1.3: a distance of 1.05
                    // gives 0.5.
                    float k = d < 0.8f ? 1f : (1.3f - d) / 0.5f;
                    int x = LevelTextures.Mod((int)cx + ox, Size), y = LevelTextures.Mod((int)cy + oy, Size);
                    int i = (y * Size + x) * 3;
                    // Runs from 1 at ey = -1.3 to 0.88 at ey = 1.3, shading one side of the rod to
                    // make it look round.
                    float lift = 1f - 0.12f * (ey + 1.3f) / 2.6f;
                    // Moves the pixel towards the rod's colour by k, so later rods cover earlier
                    // ones and soft rims mix with what is already there.
                    rgb[i] += (c.R * lift - rgb[i]) * k;
                    rgb[i + 1] += (c.G * lift - rgb[i + 1]) * k;
                    rgb[i + 2] += (c.B * lift - rgb[i + 2]) * k;
                }
        }
        var texture = Texture.FromOpaque("sprinkles", Size, Size, p => new Color(rgb[p * 3], rgb[p * 3 + 1], rgb[p * 3 + 2]));
        // Set here as well because this path returns before Make reaches its own settings.
        texture.Repeat = true;
        texture.Smooth = true;
        return texture;
    }
}
