/*
 * Paints six fixed 320 by 200 pictures in memory and hands each out as a texture that is built on
 * first request and then reused. Each public method reads a Lazy, whose paint method draws back to
 * front on a fresh Painter and ends with ToTexture. The Painter's shapes all reach the pixel array
 * through Blend, some by way of Shape, which turns a distance into edge coverage. MazeWalls carves
 * the grids behind two of the pictures. Coordinates are pixels with y growing downwards, and later
 * shapes cover earlier ones, so the order of the drawing calls is part of each picture.
 */
using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Services;

/// <summary>
/// The pictures of the promoted games and of the special levels' panels, painted in code: the
/// moto racing game at dusk, the car racing game on its track, the third maze game's glowing
/// maze, the birthday cake, the Mazecraft blocks and the random maze's dice.
/// </summary>
public static class PromoArt
{
    /// <summary>
    /// The paint methods mix these sizes with literal pixel positions, so changing them crops or
    /// exposes the scenes instead of scaling them.
    /// </summary>
    public const int Width = 320;
    public const int Height = 200;

    // Painted once for the run: every visit to the menu shows the same pictures.
    private static readonly Lazy<Texture> DrennicPicture = new(PaintDrennic);
    private static readonly Lazy<Texture> SollarkPicture = new(PaintSollark);
    private static readonly Lazy<Texture> PellithPicture = new(PaintPellith);
    private static readonly Lazy<Texture> BirthdayPicture = new(PaintBirthday);
    private static readonly Lazy<Texture> MazecraftPicture = new(PaintMazecraft);
    private static readonly Lazy<Texture> RandomPicture = new(PaintRandom);

    /// <summary>
    /// The first call pays for the painting; later calls return the same Texture object, so callers
    /// share it. Lazy also keeps an exception thrown by a paint method and throws it again on later
    /// calls.
    /// </summary>
    public static Texture Drennic() => DrennicPicture.Value;
    public static Texture Sollark() => SollarkPicture.Value;
    public static Texture Pellith() => PellithPicture.Value;
    public static Texture Birthday() => BirthdayPicture.Value;
    public static Texture Mazecraft() => MazecraftPicture.Value;
    public static Texture Random() => RandomPicture.Value;

    private static Texture PaintDrennic()
    {
        var p = new Painter(Width, Height);
        // The gradient covers every pixel at full strength, so nothing of the empty array shows
        // through the shapes that follow.
        p.VerticalGradient(0, Height, new Color(0.98f, 0.62f, 0.3f), new Color(0.36f, 0.16f, 0.42f), top: true);
        p.Circle(new Vector2(230, 92), 34, new Color(1f, 0.88f, 0.55f));
        // Hills fill down to the bottom edge, so the far range comes first, then the nearer one,
        // then the flat ground over both.
        p.Hills(118, 22, 0.031f, 1.3f, new Color(0.3f, 0.13f, 0.33f));
        p.Hills(132, 14, 0.05f, 0.4f, new Color(0.2f, 0.09f, 0.24f));
        p.Rect(0, 138, Width, Height - 138, new Color(0.16f, 0.08f, 0.18f));
        // The road runs away into the hills.
        p.Polygon(new[] { new Vector2(40, Height), new Vector2(146, 132), new Vector2(174, 132), new Vector2(300, Height) }, new Color(0.22f, 0.2f, 0.26f));
        // Five centre-line dashes. Squaring t bunches them near the horizon at y 132 and stretches
        // them towards the viewer: the first runs from about y 132.1 to 133.3, the last from about
        // 180 to 192. The half width grows by the same square, from about 1 to 5.4 pixels.
        for (int k = 0; k < 5; k++)
        {
            float t0 = k / 5f + 0.04f, t1 = t0 + 0.1f;
            float y0 = 132 + (Height - 132) * t0 * t0, y1 = 132 + (Height - 132) * t1 * t1;
            float w0 = 1 + 5 * t0 * t0, w1 = 1 + 5 * t1 * t1;
            p.Polygon(new[] { new Vector2(160 - w0, y0), new Vector2(160 + w0, y0), new Vector2(160 + w1, y1), new Vector2(160 - w1, y1) }, new Color(1f, 0.85f, 0.4f));
        }
        // The rider on the bike, leaning into the ride.
        var dark = new Color(0.08f, 0.05f, 0.1f);
        p.Ring(new Vector2(98, 168), 17, 6, dark);
        p.Ring(new Vector2(158, 168), 17, 6, dark);
        p.Polygon(new[] { new Vector2(96, 164), new Vector2(118, 142), new Vector2(150, 140), new Vector2(162, 164), new Vector2(140, 160) }, new Color(0.85f, 0.16f, 0.2f));
        p.Polygon(new[] { new Vector2(114, 142), new Vector2(128, 118), new Vector2(142, 120), new Vector2(134, 146) }, dark);
        p.Circle(new Vector2(140, 112), 10, new Color(0.95f, 0.95f, 0.98f));
        p.Rect(136, 108, 12, 4, new Color(0.2f, 0.5f, 0.9f));
        return p.ToTexture("promo_drennic");
    }

    private static Texture PaintSollark()
    {
        var p = new Painter(Width, Height);
        // The sky fills rows 0 to 119 and the grass below fills 120 to 199; together they cover
        // the picture. The hills go between them so that the grass hides their lower part.
        p.VerticalGradient(0, 120, new Color(0.36f, 0.66f, 0.96f), new Color(0.78f, 0.9f, 1f), top: true);
        // The chequered band of the finish gantry.
        for (int x = 0; x < Width; x += 16)
            for (int y = 0; y < 32; y += 16)
                if (((x + y) / 16 & 1) == 0) p.Rect(x, y, 16, 16, new Color(0.08f, 0.08f, 0.1f));
                else p.Rect(x, y, 16, 16, new Color(0.97f, 0.97f, 0.97f));
        p.Hills(112, 10, 0.04f, 2f, new Color(0.28f, 0.56f, 0.3f));
        p.Rect(0, 120, Width, Height - 120, new Color(0.3f, 0.62f, 0.3f));
        p.Rect(0, 134, Width, 52, new Color(0.32f, 0.33f, 0.36f));
        for (int x = 0; x < Width; x += 20)
        {
            p.Rect(x, 128, 10, 6, new Color(0.92f, 0.15f, 0.15f));
            p.Rect(x + 10, 128, 10, 6, Color.White);
        }
        // Dashes of 24 pixels with gaps of 20. The last starts at x 316 and runs past the edge,
        // where Blend drops the excess.
        for (int x = 8; x < Width; x += 44) p.Rect(x, 159, 24, 3, new Color(0.95f, 0.95f, 0.9f));
        // The car, low and wide.
        var body = new Color(0.1f, 0.42f, 0.9f);
        p.RoundedRect(84, 140, 152, 26, 10, body);
        p.Polygon(new[] { new Vector2(124, 142), new Vector2(140, 124), new Vector2(190, 124), new Vector2(206, 142) }, body);
        p.Polygon(new[] { new Vector2(132, 141), new Vector2(144, 128), new Vector2(186, 128), new Vector2(198, 141) }, new Color(0.7f, 0.86f, 0.98f));
        p.Rect(76, 136, 14, 8, new Color(0.05f, 0.1f, 0.25f));
        p.Rect(150, 148, 40, 5, Color.White);
        // Wheels come after the body so that they overlap its lower edge, and the light hubs come
        // after the tyres.
        p.Circle(new Vector2(114, 168), 13, new Color(0.08f, 0.08f, 0.1f));
        p.Circle(new Vector2(206, 168), 13, new Color(0.08f, 0.08f, 0.1f));
        p.Circle(new Vector2(114, 168), 5, new Color(0.7f, 0.7f, 0.74f));
        p.Circle(new Vector2(206, 168), 5, new Color(0.7f, 0.7f, 0.74f));
        return p.ToTexture("promo_sollark");
    }

    private static Texture PaintPellith()
    {
        var p = new Painter(Width, Height);
        p.VerticalGradient(0, Height, new Color(0.04f, 0.16f, 0.2f), new Color(0.02f, 0.05f, 0.1f), top: true);
        // A small perfect maze, carved with a fixed seed so the picture never changes.
        const int cols = 15, rows = 9, cell = 18;
        // Centres the grid: 15 cells of 18 pixels leave 25 at each side, and 9 rows leave 19 above
        // and below.
        float ox = (Width - cols * cell) / 2f, oy = (Height - rows * cell) / 2f;
        var open = MazeWalls(cols, rows, 7);
        var wall = new Color(0.3f, 0.95f, 0.85f);
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
            {
                float px = ox + x * cell, py = oy + y * cell;
                // Each cell draws only its upper and left walls, when those sides are closed. Its
                // right and lower walls belong to the neighbours, which agree because MazeWalls
                // opens both sides of a passage. The extra 2 pixels of length fill the corners
                // where walls meet.
                if ((open[y * cols + x] & 1) == 0) p.Rect(px, py, cell + 2, 2, wall);
                if ((open[y * cols + x] & 8) == 0) p.Rect(px, py, 2, cell + 2, wall);
            }
        // The last row and column have no neighbour to draw their outer walls, so these two strips
        // close the frame.
        p.Rect(ox, oy + rows * cell, cols * cell + 2, 2, wall);
        p.Rect(ox + cols * cell, oy, 2, rows * cell + 2, wall);
        // Marks the first and last cells, which a carved path always joins. The added 1 is half
        // the wall thickness and centres the marker between the walls. Painted after the walls,
        // the glow tints them too.
        p.Glow(new Vector2(ox + cell / 2f + 1, oy + cell / 2f + 1), 14, new Color(1f, 0.8f, 0.3f));
        p.Circle(new Vector2(ox + cell / 2f + 1, oy + cell / 2f + 1), 5, new Color(1f, 0.85f, 0.4f));
        p.Glow(new Vector2(ox + (cols - 0.5f) * cell + 1, oy + (rows - 0.5f) * cell + 1), 16, new Color(1f, 0.35f, 0.6f));
        p.Circle(new Vector2(ox + (cols - 0.5f) * cell + 1, oy + (rows - 0.5f) * cell + 1), 5, new Color(1f, 0.5f, 0.7f));
        return p.ToTexture("promo_pellith");
    }

    private static Texture PaintBirthday()
    {
        var p = new Painter(Width, Height);
        p.VerticalGradient(0, Height, new Color(1f, 0.86f, 0.9f), new Color(0.86f, 0.78f, 1f), top: true);
        var balloon = new[] { new Color(1f, 0.4f, 0.5f), new Color(0.4f, 0.7f, 1f), new Color(1f, 0.8f, 0.3f), new Color(0.5f, 0.85f, 0.55f) };
        // The count must not exceed the balloon colours. Centres fall at x 40, 118, 196 and 274,
        // at heights alternating between 48 and 66; the cake, painted later, hides the lower ends
        // of the two middle strings.
        for (int k = 0; k < 4; k++)
        {
            float x = 40 + k * 78 - (k > 1 ? 0 : 0), y = 48 + (k % 2) * 18;
            p.Rect(x, y + 20, 1.5f, 60, new Color(0.5f, 0.45f, 0.55f));
            p.Circle(new Vector2(x, y), 20, balloon[k]);
            p.Circle(new Vector2(x - 7, y - 7), 5, new Color(1f, 1f, 1f, 0.5f));
        }
        p.RoundedRect(100, 132, 120, 52, 8, new Color(0.98f, 0.68f, 0.78f));
        p.RoundedRect(116, 106, 88, 30, 8, new Color(1f, 0.95f, 0.88f));
        p.Rect(100, 150, 120, 6, new Color(1f, 1f, 1f, 0.9f));
        for (int k = 0; k < 3; k++)
        {
            // Candles at x 136, 160 and 184 are centred on the picture, and their feet at y 106
            // meet the top of the upper tier.
            float x = 136 + k * 24;
            p.Rect(x - 2, 86, 4, 20, new Color(0.45f, 0.65f, 1f));
            p.Glow(new Vector2(x, 80), 8, new Color(1f, 0.75f, 0.2f));
            p.Circle(new Vector2(x, 81), 3, new Color(1f, 0.9f, 0.4f));
        }
        return p.ToTexture("panel_birthday");
    }

    private static Texture PaintMazecraft()
    {
        var p = new Painter(Width, Height);
        p.VerticalGradient(0, Height, new Color(0.5f, 0.75f, 1f), new Color(0.75f, 0.9f, 1f), top: true);
        const int s = 20;
        for (int x = 0; x < Width; x += s)
        {
            // The bracket lies between -0.6 and 4.6 and the cast drops its fraction, so a column
            // is 4 to 8 blocks high. At x 0 both sines are 0, giving 6; at x 20 the bracket is
            // about 3.86, giving 7.
            int h = 4 + (int)(2 + 1.6f * MathF.Sin(x * 0.05f) + MathF.Sin(x * 0.13f));
            for (int k = 0; k < h; k++)
            {
                float y = Height - (k + 1) * s;
                // Blocks count from the bottom. The top one is green, the one beneath it brown and
                // the rest grey: with h 6, k 5 is green, k 4 brown and k 0 to 3 grey.
                var c = k == h - 1 ? new Color(0.36f, 0.7f, 0.28f) : k > h - 3 ? new Color(0.55f, 0.38f, 0.22f) : new Color(0.5f, 0.5f, 0.52f);
                // A repeatable variation of 0 to 0.1 taken from column and row, so no random
                // source is needed: column 1, row 0 gives 7 % 5 = 2, a shade of 0.05. The darkest
                // step is still below the smallest colour component, 0.22.
                float shade = ((x / s * 7 + k * 3) % 5) * 0.025f;
                p.Rect(x, y, s, s, new Color(c.R - shade, c.G - shade, c.B - shade));
                p.Rect(x, y, s, 1, new Color(0f, 0f, 0f, 0.2f));
                p.Rect(x, y, 1, s, new Color(0f, 0f, 0f, 0.2f));
            }
        }
        // A block tree and a torch.
        p.Rect(230, 60, 20, 60, new Color(0.45f, 0.3f, 0.16f));
        // The crown covers the top of the trunk. The trunk's foot at y 120 rests on the columns at
        // x 220 and 240, both 4 blocks high (200 - 4 * 20), so changing the skyline formula can
        // bury the tree or leave it hanging.
        p.Rect(200, 20, 80, 50, new Color(0.2f, 0.55f, 0.22f));
        p.Rect(66, 80, 6, 30, new Color(0.45f, 0.3f, 0.16f));
        p.Glow(new Vector2(69, 76), 12, new Color(1f, 0.7f, 0.2f));
        p.Rect(64, 70, 10, 10, new Color(1f, 0.8f, 0.3f));
        return p.ToTexture("panel_mazecraft");
    }

    private static Texture PaintRandom()
    {
        var p = new Painter(Width, Height);
        p.VerticalGradient(0, Height, new Color(0.16f, 0.24f, 0.2f), new Color(0.06f, 0.1f, 0.08f), top: true);
        // The 20 by 12 size is repeated in the loops and the indexing below and must change with
        // them. Cells of 16 pixels span the full width and 192 rows, and the offset of 4 centres
        // them vertically.
        var open = MazeWalls(20, 12, 3);
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 20; x++)
            {
                if ((open[y * 20 + x] & 1) == 0) p.Rect(x * 16, y * 16 + 4, 18, 2, new Color(0.3f, 0.45f, 0.36f));
                if ((open[y * 20 + x] & 8) == 0) p.Rect(x * 16, y * 16 + 4, 2, 18, new Color(0.3f, 0.45f, 0.36f));
            }
        Die(p, new Vector2(122, 100), 30, 5);
        Die(p, new Vector2(200, 112), 26, 3);
        return p.ToTexture("panel_random");
    }

    /// <summary>
    /// Draws a shadow, a face and then the pips, all scaled from half. An odd count gets the centre
    /// pip, two or more add one diagonal and four or more the other, so 5 is the centre plus both
    /// diagonals. The layouts cover one to five pips.
    /// </summary>
    private static void Die(Painter p, Vector2 c, float half, int pips)
    {
        p.RoundedRect(c.X - half + 3, c.Y - half + 5, half * 2, half * 2, half * 0.3f, new Color(0f, 0f, 0f, 0.35f));
        p.RoundedRect(c.X - half, c.Y - half, half * 2, half * 2, half * 0.3f, new Color(0.97f, 0.95f, 0.9f));
        float d = half * 0.5f, r = half * 0.16f;
        var pip = new Color(0.75f, 0.15f, 0.15f);
        if (pips % 2 == 1) p.Circle(c, r, pip);
        if (pips >= 2) { p.Circle(c + new Vector2(-d, -d), r, pip); p.Circle(c + new Vector2(d, d), r, pip); }
        if (pips >= 4) { p.Circle(c + new Vector2(d, -d), r, pip); p.Circle(c + new Vector2(-d, d), r, pip); }
    }

    /// <summary>The open sides of each cell of a maze carved depth first: 1 up, 2 right, 4 down, 8 left.</summary>
    private static int[] MazeWalls(int cols, int rows, int seed)
    {
        var open = new int[cols * rows];
        var seen = new bool[cols * rows];
        // The maze depends on the seed and on the exact sequence of Next calls, so an extra draw
        // or a reordered dirs table changes the pictures.
        var rng = new System.Random(seed);
        var stack = new Stack<int>();
        stack.Push(0);
        // The start must count as seen before carving, or a neighbour could carve back into it and
        // make a loop.
        seen[0] = true;
        // Each entry holds a step, the bit it opens in the current cell and the opposite bit for
        // the neighbour: going right from cell 0 gives cell 0 the 2 and cell 1 the 8.
        var dirs = new (int Dx, int Dy, int Bit, int Back)[] { (0, -1, 1, 4), (1, 0, 2, 8), (0, 1, 4, 1), (-1, 0, 8, 2) };
        var choice = new List<int>(4);
        while (stack.Count > 0)
        {
            int c = stack.Peek(), cx = c % cols, cy = c / cols;
            choice.Clear();
            for (int k = 0; k < 4; k++)
            {
                int nx = cx + dirs[k].Dx, ny = cy + dirs[k].Dy;
                // The bounds are tested before the lookup, since an nx equal to cols would
                // otherwise index the first cell of the next row.
                if (nx >= 0 && ny >= 0 && nx < cols && ny < rows && !seen[ny * cols + nx]) choice.Add(k);
            }
            // A dead end steps back to the previous cell, which was only peeked at and so can try
            // its other neighbours. Each cell is pushed once, so the loop ends with all cells
            // joined by one passage fewer than there are cells.
            if (choice.Count == 0) { stack.Pop(); continue; }
            var d = dirs[choice[rng.Next(choice.Count)]];
            int n = (cy + d.Dy) * cols + cx + d.Dx;
            open[c] |= d.Bit;
            open[n] |= d.Back;
            seen[n] = true;
            stack.Push(n);
        }
        return open;
    }

    /// <summary>Paints soft-edged shapes into a picture, each blended over what is there.</summary>
    private sealed class Painter(int width, int height)
    {
        /// <summary>
        /// Stored row by row, with pixel (x, y) at y * width + x; ToTexture hands the pixels over
        /// by that same index.
        /// </summary>
        private readonly Color[] _px = new Color[width * height];

        public Texture ToTexture(string name) => Texture.FromOpaque(name, width, height, i => _px[i]);

        private void Blend(int x, int y, Color c, float coverage)
        {
            // Clipping happens here, so shapes may run past the picture's edges without checks of
            // their own.
            if (x < 0 || y < 0 || x >= width || y >= height || coverage <= 0f) return;
            // The colour's alpha and the edge coverage multiply: white at alpha 0.5 on a
            // half-covered pixel moves a channel of 0.4 a quarter of the way, to 0.55. The stored
            // alpha stays 1.
            float a = Math.Clamp(c.A * coverage, 0f, 1f);
            ref var d = ref _px[y * width + x];
            d = new Color(d.R + (c.R - d.R) * a, d.G + (c.G - d.G) * a, d.B + (c.B - d.B) * a, 1f);
        }

        public void VerticalGradient(int y0, int y1, Color from, Color to, bool top)
        {
            for (int y = y0; y < y1; y++)
            {
                // Row y1 is excluded, so dividing by one less than the height lets the last row
                // reach the end colour exactly. Max avoids dividing by zero for a single row.
                float t = (y - y0) / (float)Math.Max(1, y1 - y0 - 1);
                var c = top ? Lerp(from, to, t) : Lerp(to, from, t);
                for (int x = 0; x < width; x++) Blend(x, y, c, 1f);
            }
        }

        /// <summary>
        /// The distance is the largest of the four signed edge distances. Edges on whole pixels
        /// come out sharp, while a width of 1.5 leaves its second column half covered.
        /// </summary>
        public void Rect(float x, float y, float w, float h, Color c) => Shape(x, y, x + w, y + h, c, q =>
            MathF.Max(MathF.Max(x - q.X, q.X - (x + w)), MathF.Max(y - q.Y, q.Y - (y + h))));

        public void RoundedRect(float x, float y, float w, float h, float r, Color c)
        {
            var centre = new Vector2(x + w / 2, y + h / 2);
            // Shrinks the box by the radius, measures the distance to that inner box and takes the
            // radius off again, which rounds the corners. The radius must not exceed half the
            // shorter side, or half turns negative.
            var half = new Vector2(w / 2 - r, h / 2 - r);
            Shape(x, y, x + w, y + h, c, q =>
            {
                var d = Vector2.Abs(q - centre) - half;
                return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
            });
        }

        public void Circle(Vector2 centre, float r, Color c) =>
            Shape(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r, c, q => Vector2.Distance(q, centre) - r);

        /// <summary>
        /// The radius runs to the middle of the band: radius 17 with thickness 6 paints from 14 to
        /// 20.
        /// </summary>
        public void Ring(Vector2 centre, float r, float thickness, Color c) =>
            Shape(centre.X - r - thickness, centre.Y - r - thickness, centre.X + r + thickness, centre.Y + r + thickness, c,
                q => MathF.Abs(Vector2.Distance(q, centre) - r) - thickness / 2);

        /// <summary>A soft halo fading out over <paramref name="r"/> pixels.</summary>
        public void Glow(Vector2 centre, float r, Color c)
        {
            for (int y = (int)(centre.Y - r); y <= (int)(centre.Y + r); y++)
                for (int x = (int)(centre.X - r); x <= (int)(centre.X + r); x++)
                {
                    float t = 1f - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / r;
                    // Squaring makes the halo fall off softly: strength is near 0.8 at the centre,
                    // 0.2 halfway out and 0 at the radius.
                    if (t > 0f) Blend(x, y, c, t * t * 0.8f);
                }
        }

        /// <summary>Rolling hills: a skyline of two sine waves around <paramref name="baseY"/>.</summary>
        public void Hills(float baseY, float amplitude, float frequency, float phase, Color c)
        {
            for (int x = 0; x < width; x++)
            {
                // The weights add up to 1, so the skyline stays within amplitude of baseY.
                float top = baseY - amplitude * (0.6f * MathF.Sin(x * frequency + phase) + 0.4f * MathF.Sin(x * frequency * 2.3f + phase * 2f));
                // The skyline's own row is covered only in part, which smooths the edge: a top of
                // 100.25 gives row 100 a coverage of 0.75.
                for (int y = (int)top; y < height; y++) Blend(x, y, c, y == (int)top ? 1f - (top - (int)top) : 1f);
            }
        }

        /// <summary>A convex polygon, its edges smoothed by four samples a pixel.</summary>
        public void Polygon(Vector2[] points, Color c)
        {
            float minX = points.Min(q => q.X), maxX = points.Max(q => q.X), minY = points.Min(q => q.Y), maxY = points.Max(q => q.Y);
            for (int y = (int)minY; y <= (int)maxY; y++)
                for (int x = (int)minX; x <= (int)maxX; x++)
                {
                    int inside = 0;
                    // The samples sit at 0.25 and 0.75 in each direction, so coverage moves in
                    // steps of a quarter.
                    for (int s = 0; s < 4; s++)
                        if (Inside(points, new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1)))) inside++;
                    Blend(x, y, c, inside / 4f);
                }
        }

        /// <summary>
        /// Even-odd test: counts the edges crossed by a ray to the right, an odd count meaning
        /// inside. This also works for a notched outline, such as the motorbike's body.
        /// </summary>
        private static bool Inside(Vector2[] points, Vector2 q)
        {
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[i];
                var b = points[j];
                // Comparing both ends with the same strict test counts a shared corner
                // consistently and skips horizontal edges, so the division never meets a zero
                // height.
                if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < (b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }

        /// <summary>Fills by a signed distance (negative inside), anti-aliased over one pixel.</summary>
        private void Shape(float x0, float y0, float x1, float y1, Color c, Func<Vector2, float> distance)
        {
            // Visits the bounds plus a margin for soft edges and measures at pixel centres. The
            // distance must be in pixels: -0.5 or less gives full coverage, 0 gives half, and 0.5
            // or more gives none.
            for (int y = (int)MathF.Floor(y0) - 1; y <= (int)MathF.Ceiling(y1); y++)
                for (int x = (int)MathF.Floor(x0) - 1; x <= (int)MathF.Ceiling(x1); x++)
                    Blend(x, y, c, Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f));
        }

        /// <summary>
        /// The alpha of both colours is ignored and set to 1, which is why a gradient replaces what
        /// lies beneath it.
        /// </summary>
        private static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
    }
}
