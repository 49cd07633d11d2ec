/*
 * Builds party decorations from level markers. A build method works out sizes from the cell and
 * the plan, merges parts of one material in a mesh builder, and hands each finished mesh to the
 * context as a piece around the cell's centre. Balloons and gifts vary through a generator
 * requested for the cell, so the order of their draws decides how they look, while the cake
 * depends on cell size alone. The colour tables supply both the material's name and its colour.
 */
using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Level.Props;

/// <summary>Party dressing: bunches of balloons, a tiered cake with candles, and wrapped gifts.</summary>
[LevelPropSet]
public static class PartyProps
{
    public static IEnumerable<LevelPropKind> All => new[]
    {
        new LevelPropKind("balloons", false, Balloons),
        new LevelPropKind("cake", true, Cake),
        new LevelPropKind("gift", true, Gift),
    };

    private static readonly (string Name, Color Colour)[] BalloonColours =
    {
        ("balloon_pink", new Color(0.97f, 0.55f, 0.72f)),
        ("balloon_blue", new Color(0.5f, 0.72f, 0.98f)),
        ("balloon_yellow", new Color(0.99f, 0.86f, 0.4f)),
        ("balloon_mint", new Color(0.55f, 0.9f, 0.74f)),
        ("balloon_lilac", new Color(0.76f, 0.62f, 0.96f)),
    };

    private static readonly (string Name, Color Colour)[] PaperColours =
    {
        ("gift_red", new Color(0.88f, 0.3f, 0.36f)),
        ("gift_blue", new Color(0.35f, 0.55f, 0.9f)),
        ("gift_green", new Color(0.4f, 0.75f, 0.5f)),
        ("gift_violet", new Color(0.62f, 0.45f, 0.85f)),
    };

    /// <summary>
    /// Two or three balloons on strings, tied to the top of the cell (a wall's top, or the
    /// ground of a walkable cell) and floating above the walls.
    /// </summary>
    private static void Balloons(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var center = ctx.Center(at.Column, at.Row);
        // Strings meet at the wall's top, or 0.9 above the base of a cell that is not a wall.
        float tie = plan.EntryAt(at.Column, at.Row).IsWall ? plan.WallHeight : 0.9f;
        var rng = ctx.RandomFor(at.Column, at.Row);
        int count = 2 + rng.Next(2);
        var strings = new MeshBuilder();
        // Colours run on from a random start and wrap round: from 4, three balloons take 4, 0 and
        // 1. A bunch repeats no colour while it has no more balloons than the table has entries.
        int first = rng.Next(BalloonColours.Length);
        for (int i = 0; i < count; i++)
        {
            // Each balloon has its own slice of the circle and strays at most half a slice, so
            // with three balloons neighbours stay at least 60 degrees apart.
            float angle = (i + (float)rng.NextDouble() * 0.5f) * MathF.Tau / count;
            float spread = 0.35f + 0.2f * (float)rng.NextDouble();
            // Adds back the height between tie and wall top, so bunches float alike over both
            // kinds of cell: with walls of 3, centres lie between 4.6 and 5.3 either way. The
            // maximum covers walls lower than the tie.
            float up = MathF.Max(plan.WallHeight - tie, 0f) + 1.6f + 0.7f * (float)rng.NextDouble();
            var top = new Vector3(MathF.Sin(angle) * spread, tie + up, MathF.Cos(angle) * spread);
            var (name, colour) = BalloonColours[(first + i) % BalloonColours.Length];
            var balloon = new MeshBuilder();
            // Stretching comes before moving; the other way round, the balloon's height above the
            // floor would be stretched too.
            balloon.Add(MeshBuilder.Sphere(0.42f, 16, 12), Matrix4x4.CreateScale(1f, 1.18f, 1f) * Matrix4x4.CreateTranslation(top));
            balloon.Add(MeshBuilder.Cylinder(0.07f, 0.1f, 8), Matrix4x4.CreateTranslation(top - new Vector3(0f, 0.52f, 0f)));
            ctx.Piece("Balloon", center, balloon.Build("balloon"), ctx.Material(name, colour));
            // The string: from the knot down to where the bunch is tied.
            var knot = top - new Vector3(0f, 0.55f, 0f);
            var foot = new Vector3(0f, tie, 0f);
            var span = knot - foot;
            float length = span.Length();
            // The cylinder mesh stands along y and is turned to lie along the string. The length
            // cannot be zero, because the knot is at least 1.05 above the tie.
            var tilt = Quaternion.Normalize(FromTo(Vector3.UnitY, span / length));
            strings.Add(MeshBuilder.Cylinder(0.015f, length, 6), Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation((knot + foot) / 2f));
        }
        ctx.Piece("BalloonStrings", center, strings.Build("strings"), ctx.Material("string", new Color(0.95f, 0.95f, 0.95f)));
    }

    /// <summary>
    /// Gives the shortest turn between two directions, about their cross product by the angle from
    /// their dot product. Both must have length 1, or the angle is wrong.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float dot = Vector3.Dot(from, to);
        // Parallel directions leave no axis to normalize. Equal ones need no turn; opposite ones
        // get a half turn about x, which is right for a start at right angles to x, such as the y
        // axis Balloons passes.
        if (axis.LengthSquared() < 1e-8f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // Rounding can push the dot product just past 1, where Acos would return NaN.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    /// <summary>A three-tier cake with icing rims and a ring of lit candles on top.</summary>
    private static void Cake(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var center = ctx.Center(at.Column, at.Row);
        float r = MathF.Min(plan.SizeOf(at.Column), plan.SizeOf(at.Row)) * 0.42f;
        var sponge = new MeshBuilder();
        var icing = new MeshBuilder();
        // Height of the cake so far: 0.8, 1.45, then 2.0 after the tiers. It later gives the
        // piece's height and the level the candles stand on.
        float y = 0f;
        float[] radii = { r, r * 0.74f, r * 0.5f };
        float[] heights = { 0.8f, 0.65f, 0.55f };
        for (int t = 0; t < radii.Length; t++)
        {
            sponge.Add(MeshBuilder.Cylinder(radii[t], heights[t], 32), Matrix4x4.CreateTranslation(0f, y + heights[t] / 2f, 0f));
            y += heights[t];
            // Runs after y has moved to this tier's top: the icing reaches from 0.1 below that
            // edge to 0.02 above it, and 4% beyond the sponge, so it covers the rim.
            icing.Add(MeshBuilder.Cylinder(radii[t] * 1.04f, 0.12f, 32), Matrix4x4.CreateTranslation(0f, y - 0.04f, 0f));
            // Dollops of cream round the rim.
            int dollops = 16 - t * 4;
            for (int k = 0; k < dollops; k++)
            {
                float a = k * MathF.Tau / dollops;
                icing.Add(MeshBuilder.Sphere(0.1f, 8, 6), Matrix4x4.CreateTranslation(MathF.Sin(a) * radii[t] * 0.98f, y - 0.18f, MathF.Cos(a) * radii[t] * 0.98f));
            }
        }
        ctx.Piece("Cake", center, sponge.Build("cake"), ctx.Material("cake", new Color(0.98f, 0.72f, 0.8f)),
            new Vector3(2f * r, y, 2f * r), new Vector3(0f, y / 2f, 0f));
        ctx.Piece("CakeIcing", center, icing.Build("icing"), ctx.Material("icing", new Color(1f, 0.98f, 0.95f)));
        var candles = new MeshBuilder();
        var flames = new MeshBuilder();
        const int count = 5;
        for (int k = 0; k < count; k++)
        {
            float a = k * MathF.Tau / count;
            var p = new Vector3(MathF.Sin(a) * radii[2] * 0.55f, y, MathF.Cos(a) * radii[2] * 0.55f);
            candles.Add(MeshBuilder.Cylinder(0.05f, 0.4f, 8), Matrix4x4.CreateTranslation(p + new Vector3(0f, 0.2f, 0f)));
            // The flame's half height is 0.07 * 1.6 = 0.112, so its lower end at 0.388 just
            // overlaps the candle's top at 0.4.
            flames.Add(MeshBuilder.Sphere(0.07f, 8, 6), Matrix4x4.CreateScale(1f, 1.6f, 1f) * Matrix4x4.CreateTranslation(p + new Vector3(0f, 0.5f, 0f)));
        }
        ctx.Piece("Candles", center, candles.Build("candles"), ctx.Material("candle", new Color(0.6f, 0.8f, 1f)));
        ctx.Piece("CandleFlames", center, flames.Build("flames"), ctx.Material("flame", new Color(1f, 0.8f, 0.35f)));
    }

    /// <summary>A wrapped present tied with a ribbon and a bow, of a colour chosen by its cell.</summary>
    private static void Gift(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var center = ctx.Center(at.Column, at.Row);
        var rng = ctx.RandomFor(at.Column, at.Row);
        // Between 36% and 48% of the shorter side. Even the widest gift has a diagonal of about
        // 68%, so it stays within the cell at any yaw.
        float s = MathF.Min(plan.SizeOf(at.Column), plan.SizeOf(at.Row)) * (0.36f + 0.12f * (float)rng.NextDouble());
        float h = s * (0.7f + 0.3f * (float)rng.NextDouble());
        // A facing of 0 counts as unset and gives a random turn of up to 20 degrees either way. A
        // set facing skips that draw, which shifts the colour draw after it.
        float yaw = at.Facing != 0f ? at.Facing : (float)rng.NextDouble() * 40f - 20f;
        var (name, colour) = PaperColours[rng.Next(PaperColours.Length)];
        ctx.Piece("Gift", center + new Vector3(0f, h / 2f, 0f), MeshBuilder.Box(new Vector3(s, h, s)), ctx.Material(name, colour),
            new Vector3(s, h, s), yaw: yaw);
        var ribbon = new MeshBuilder();
        // The bands are 2% larger than the box, so their faces stand just outside the paper
        // instead of coinciding with it.
        ribbon.AddBox(Vector3.Zero, new Vector3(s * 1.02f, h * 1.02f, s * 0.16f));
        ribbon.AddBox(Vector3.Zero, new Vector3(s * 0.16f, h * 1.02f, s * 1.02f));
        ribbon.Add(MeshBuilder.Sphere(s * 0.14f, 10, 8), Matrix4x4.CreateScale(1.4f, 0.8f, 0.8f) * Matrix4x4.CreateTranslation(s * 0.12f, h * 0.5f + s * 0.08f, 0f));
        ribbon.Add(MeshBuilder.Sphere(s * 0.14f, 10, 8), Matrix4x4.CreateScale(1.4f, 0.8f, 0.8f) * Matrix4x4.CreateTranslation(-s * 0.12f, h * 0.5f + s * 0.08f, 0f));
        // Shares the box's centre and yaw, since the bands are shaped around the box's middle.
        ctx.Piece("GiftRibbon", center + new Vector3(0f, h / 2f, 0f), ribbon.Build("ribbon"), ctx.Material("ribbon", new Color(1f, 0.88f, 0.4f)), yaw: yaw);
    }
}
