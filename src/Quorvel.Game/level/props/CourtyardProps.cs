/*
 * Builds four kinds of dressing, each entry of the list pairing a marker name with the method that
 * makes it. A builder takes the centre and side lengths of the marked cell, scales its footprint
 * to them, and hands the build context named pieces with a material. The basin, column and planter
 * also pass a box size; the water, bush and puddles pass none. Planter and puddles vary through
 * the random generator the context gives for the cell.
 */
using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Level.Props;

/// <summary>Dressing for paved courts and avenues: a fountain, stone columns, planters and rain puddles.</summary>
[LevelPropSet]
public static class CourtyardProps
{
    public static IEnumerable<LevelPropKind> All => new[]
    {
        new LevelPropKind("fountain", true, Fountain),
        new LevelPropKind("column", true, Column),
        new LevelPropKind("planter", true, Planter),
        new LevelPropKind("puddle", false, Puddle),
    };

    /// <summary>A round basin of water with a pedestal and a small upper bowl.</summary>
    private static void Fountain(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var center = ctx.Center(at.Column, at.Row);
        // The shorter side of the cell sets the radius, so the basin spans 90% of it: a cell 4 by
        // 3 gives r = 1.35, a basin 2.7 across.
        float r = MathF.Min(plan.SizeOf(at.Column), plan.SizeOf(at.Row)) * 0.45f;
        var stone = ctx.Material("fountain_stone", new Color(0.78f, 0.75f, 0.7f));
        var water = ctx.Material("water", new Color(0.35f, 0.55f, 0.7f, 0.8f));
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(r, 0.6f, 32), Matrix4x4.CreateTranslation(0f, 0.3f, 0f));
        // Runs from 0.35 to 1.85, starting inside the basin and ending inside the upper bowl (1.72
        // to 1.88), so neither joint shows a gap.
        b.Add(MeshBuilder.Cylinder(0.22f * r, 1.5f, 16), Matrix4x4.CreateTranslation(0f, 1.1f, 0f));
        b.Add(MeshBuilder.Cylinder(0.45f * r, 0.16f, 24), Matrix4x4.CreateTranslation(0f, 1.8f, 0f));
        b.Add(MeshBuilder.Sphere(0.12f * r, 12, 8), Matrix4x4.CreateTranslation(0f, 2.05f, 0f));
        ctx.Piece("Fountain", center, b.Build("fountain"), stone, new Vector3(2f * r, 1.2f, 2f * r), new Vector3(0f, 0.6f, 0f));
        var pool = new MeshBuilder();
        pool.Add(MeshBuilder.Cylinder(0.9f * r, 0.04f, 32), Matrix4x4.CreateTranslation(0f, 0.55f, 0f));
        pool.Add(MeshBuilder.Cylinder(0.4f * r, 0.04f, 24), Matrix4x4.CreateTranslation(0f, 1.87f, 0f));
        ctx.Piece("FountainWater", center, pool.Build("pool"), water);
    }

    /// <summary>A stone column on a square plinth, a little taller than the walls: <c>height=</c> to change it.</summary>
    private static void Column(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var center = ctx.Center(at.Column, at.Row);
        float height = PropOptions.Number(at, "height", plan.WallHeight + 0.6f);
        // Capped at 0.9 in large cells: a side of 2 would give 1.2 and is cut to 0.9, a side of 1
        // gives 0.6.
        float side = MathF.Min(0.9f, MathF.Min(plan.SizeOf(at.Column), plan.SizeOf(at.Row)) * 0.6f);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(side, 0.3f, side));
        // With height 3 the shaft runs from 0.3 to 2.7, exactly between plinth and cap; its length
        // is positive just for heights above 0.6.
        b.Add(MeshBuilder.Cylinder(side * 0.34f, height - 0.6f, 20), Matrix4x4.CreateTranslation(0f, height / 2f, 0f));
        b.Add(MeshBuilder.Cylinder(side * 0.42f, 0.12f, 20), Matrix4x4.CreateTranslation(0f, 0.36f, 0f));
        b.Add(MeshBuilder.Cylinder(side * 0.42f, 0.12f, 20), Matrix4x4.CreateTranslation(0f, height - 0.36f, 0f));
        b.AddBox(new Vector3(0f, height - 0.15f, 0f), new Vector3(side, 0.3f, side));
        ctx.Piece("Column", center, b.Build("column"), ctx.Material("column", new Color(0.85f, 0.82f, 0.76f)),
            new Vector3(side, height, side), new Vector3(0f, height / 2f, 0f));
    }

    /// <summary>A square stone planter with a clipped bush in it.</summary>
    private static void Planter(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var center = ctx.Center(at.Column, at.Row);
        float side = MathF.Min(plan.SizeOf(at.Column), plan.SizeOf(at.Row)) * 0.5f;
        ctx.Piece("Planter", center + new Vector3(0f, 0.35f, 0f), MeshBuilder.Box(new Vector3(side, 0.7f, side), ctx.UvPerUnit("planter")),
            ctx.Material("planter", new Color(0.7f, 0.66f, 0.6f)), new Vector3(side, 0.7f, side));
        var rng = ctx.RandomFor(at.Column, at.Row);
        // At 0.5 to 0.58 of the side, the bush reaches the planter's edges or bulges past them.
        // Its centre lies 0.75 r above the rim, which sinks the lowest quarter radius into the
        // stone.
        float r = side * (0.5f + 0.08f * (float)rng.NextDouble());
        ctx.Piece("PlanterBush", center + new Vector3(0f, 0.7f + r * 0.75f, 0f), MeshBuilder.Sphere(r, 16, 10), ctx.Material("hedge_light", new Color(0.25f, 0.52f, 0.2f)));
    }

    /// <summary>One or two shallow pools of rain on the paving, which the player walks through.</summary>
    private static void Puddle(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var center = ctx.Center(at.Column, at.Row);
        float w = plan.SizeOf(at.Column), d = plan.SizeOf(at.Row);
        var rng = ctx.RandomFor(at.Column, at.Row);
        var b = new MeshBuilder();
        int count = 1 + rng.Next(2);
        for (int i = 0; i < count; i++)
        {
            // Half-widths, since they scale a cylinder of radius 1.
            float sx = w * (0.2f + 0.18f * (float)rng.NextDouble()), sz = d * (0.14f + 0.14f * (float)rng.NextDouble());
            // A larger pool gets less room to shift. With w = 4 and sx = 1.52, ox stays within
            // 0.384, so before its turn the pool reaches at most 1.904 of the 2 units to the
            // cell's edge.
            float ox = ((float)rng.NextDouble() - 0.5f) * (w - 2f * sx) * 0.8f, oz = ((float)rng.NextDouble() - 0.5f) * (d - 2f * sz) * 0.8f;
            // Above the path, and each pool a hair above the one before, so that two never flicker where they overlap.
            var place = Matrix4x4.CreateScale(sx, 1f, sz) * Matrix4x4.CreateRotationY((float)rng.NextDouble() * MathF.PI) * Matrix4x4.CreateTranslation(ox, 0.035f + i * 0.004f, oz);
            // The matrices apply from left to right, so the pool turns about its own middle;
            // moving it first would swing it round the cell's centre.
            b.Add(MeshBuilder.Cylinder(1f, 0.004f, 20), place);
        }
        ctx.Piece("Puddle", center, b.Build("puddle"), ctx.Material("puddle", new Color(0.3f, 0.42f, 0.56f, 0.7f)));
    }
}
