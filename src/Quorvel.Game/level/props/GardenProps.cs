/*
 * Builds outdoor decorations from level markers. The list pairs each marker name with a flag and a
 * build method; a build method turns the marker's column and row into a position, shapes its
 * meshes in code and hands them to the context as named pieces with a material. The kinds flagged
 * true also pass a size vector with their main piece. No mutable state is shared here, and
 * variation comes from a generator requested for the cell.
 */
using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Level.Props;

/// <summary>The garden dressing every level file may use: flower beds, lamps, topiary balls and trees.</summary>
[LevelPropSet]
public static class GardenProps
{
    public static IEnumerable<LevelPropKind> All => new[]
    {
        new LevelPropKind("flowers", false, Flowers),
        new LevelPropKind("lamp", true, Lamp),
        new LevelPropKind("topiary", false, Topiary),
        new LevelPropKind("tree", true, Tree),
    };

    private static readonly (string Name, Color Colour)[] Blossoms =
    {
        ("flower_red", new Color(0.86f, 0.24f, 0.3f)),
        ("flower_yellow", new Color(0.97f, 0.8f, 0.22f)),
        ("flower_white", new Color(0.95f, 0.94f, 0.9f)),
        ("flower_violet", new Color(0.6f, 0.38f, 0.82f)),
    };

    /// <summary>A low bed of leaves with blossoms, which the player can walk through.</summary>
    private static void Flowers(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var center = ctx.Center(at.Column, at.Row);
        float w = plan.SizeOf(at.Column) * 0.8f, d = plan.SizeOf(at.Row) * 0.8f;
        var leaves = ctx.Material("hedge", new Color(0.2f, 0.45f, 0.18f));
        ctx.Piece("FlowerBed", center + new Vector3(0, 0.12f, 0), MeshBuilder.Box(new Vector3(w, 0.24f, d), ctx.UvPerUnit("hedge")), leaves);
        var rng = ctx.RandomFor(at.Column, at.Row);
        // One builder per colour, matched by index to Blossoms, so a bed adds at most one piece
        // per colour however many flowers it holds.
        var builders = new MeshBuilder[Blossoms.Length];
        for (int i = 0; i < builders.Length; i++) builders[i] = new MeshBuilder();
        // The cast rounds down: a 2 by 2 cell gives 1.6 * 1.6 * 3 = 7.68, so 7 blossoms. A very
        // small cell gets none.
        int count = (int)(w * d * 3f);
        for (int n = 0; n < count; n++)
        {
            // Centres stay within 45% of the bed's width and depth from the middle. The lowest, at
            // 0.3 with half height 0.06, just rests on the bed's top at 0.24.
            var p = new Vector3(((float)rng.NextDouble() - 0.5f) * w * 0.9f, 0.3f + (float)rng.NextDouble() * 0.1f, ((float)rng.NextDouble() - 0.5f) * d * 0.9f);
            builders[rng.Next(builders.Length)].AddBox(p, new Vector3(0.16f, 0.12f, 0.16f));
        }
        for (int i = 0; i < builders.Length; i++)
            if (!builders[i].IsEmpty)
                ctx.Piece("Blossoms", center, builders[i].Build(Blossoms[i].Name), ctx.Material(Blossoms[i].Name, Blossoms[i].Colour));
    }

    /// <summary>A garden lamp: a dark post with a glowing globe.</summary>
    private static void Lamp(LevelBuildContext ctx, LevelMarker at)
    {
        var center = ctx.Center(at.Column, at.Row);
        const float height = 2.6f;
        ctx.Piece("LampPost", center + new Vector3(0, height / 2f, 0), MeshBuilder.Cylinder(0.08f, height, 12), ctx.Material("lamp_post", new Color(0.16f, 0.17f, 0.19f)),
            new Vector3(0.3f, height, 0.3f));
        // The globe's centre is at 2.78 and its radius 0.24, so it dips 0.06 into the post and
        // leaves no gap.
        ctx.Piece("LampGlobe", center + new Vector3(0, height + 0.18f, 0), MeshBuilder.Sphere(0.24f, 16, 10), ctx.Material("lamp_glow", new Color(1f, 0.94f, 0.7f)));
    }

    /// <summary>A clipped ball on top of the hedge.</summary>
    private static void Topiary(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var center = ctx.Center(at.Column, at.Row);
        // The longer side sets the radius. A 1 by 2 cell gives 1.5: the centre is 1.2 above the
        // wall top, and the ball sinks 0.3 into the hedge.
        float r = MathF.Max(plan.SizeOf(at.Column), plan.SizeOf(at.Row)) * 0.75f;
        ctx.Piece("Topiary", center + new Vector3(0, plan.WallHeight + r * 0.8f, 0), MeshBuilder.Sphere(r, 18, 12), ctx.Material("hedge_light", new Color(0.25f, 0.52f, 0.2f)));
    }

    /// <summary>A broad tree for the lawn around the maze.</summary>
    private static void Tree(LevelBuildContext ctx, LevelMarker at)
    {
        var center = ctx.Center(at.Column, at.Row);
        var rng = ctx.RandomFor(at.Column, at.Row);
        float scale = 0.85f + (float)rng.NextDouble() * 0.4f;
        var form = TreeMeshes.Lawn;
        float trunk = form.TrunkHeight * scale;
        ctx.Piece("TreeTrunk", center + new Vector3(0, trunk / 2f, 0), TreeMeshes.Trunk(form, scale), ctx.Material("bark", new Color(0.36f, 0.25f, 0.16f)),
            new Vector3(0.7f * scale, trunk, 0.7f * scale));
        // The crown mesh is measured from the trunk's foot, so it needs no lift, unlike the trunk,
        // which is centred on its middle. Both need the same scale to stay joined.
        ctx.Piece("TreeCrown", center, TreeMeshes.Crown(form, scale), ctx.Material("foliage", new Color(0.2f, 0.42f, 0.17f)));
    }
}
