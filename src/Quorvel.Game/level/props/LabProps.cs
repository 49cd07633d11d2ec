/*
 * Builds laboratory furniture from level markers, sized from the cell's shorter side so that it
 * also fits cells that are not square. Each build method gathers parts that share a material into
 * one mesh builder, in coordinates measured from the cell's centre at floor level, then hands the
 * result to the context as a piece. The first piece of each prop also carries a size and an offset
 * that lifts it by half its height.
 */
using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Level.Props;

/// <summary>Laboratory dressing: a glass tank of glowing liquid, and a desk with a lit screen.</summary>
[LevelPropSet]
public static class LabProps
{
    public static IEnumerable<LevelPropKind> All => new[]
    {
        new LevelPropKind("tank", true, Tank),
        new LevelPropKind("console", true, Console),
    };

    /// <summary>A tall glass cylinder on a metal foot, filled with liquid and a few bubbles.</summary>
    private static void Tank(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var center = ctx.Center(at.Column, at.Row);
        float r = MathF.Min(plan.SizeOf(at.Column), plan.SizeOf(at.Row)) * 0.3f;
        float h = plan.WallHeight * 0.9f;
        var metal = new MeshBuilder();
        metal.Add(MeshBuilder.Cylinder(r * 1.15f, 0.3f, 24), Matrix4x4.CreateTranslation(0f, 0.15f, 0f));
        // The cap's underside is at h, where the glass ends; the foot below fills 0 to 0.3, where
        // the glass begins.
        metal.Add(MeshBuilder.Cylinder(r * 1.1f, 0.18f, 24), Matrix4x4.CreateTranslation(0f, h + 0.09f, 0f));
        ctx.Piece("TankMetal", center, metal.Build("tank_metal"), ctx.Material("lab_metal", new Color(0.7f, 0.74f, 0.78f)),
            new Vector3(2.3f * r, h + 0.2f, 2.3f * r), new Vector3(0f, (h + 0.2f) / 2f, 0f));
        var liquid = new MeshBuilder();
        // With a wall height of 3, h is 2.7 and fill is 2.3 * 0.78 = 1.794, so the liquid stands
        // from 0.3 to about 2.09, short of the cap.
        float fill = (h - 0.4f) * 0.78f;
        liquid.Add(MeshBuilder.Cylinder(r * 0.9f, fill, 24), Matrix4x4.CreateTranslation(0f, 0.3f + fill / 2f, 0f));
        var rng = ctx.RandomFor(at.Column, at.Row);
        for (int i = 0; i < 6; i++)
        {
            // A random direction and a distance of up to 0.6 of the radius keep the bubbles'
            // centres well inside the liquid's 0.9.
            float a = (float)rng.NextDouble() * MathF.Tau, d = (float)rng.NextDouble() * r * 0.6f;
            liquid.Add(MeshBuilder.Sphere(0.05f + 0.05f * (float)rng.NextDouble(), 8, 6),
                Matrix4x4.CreateTranslation(MathF.Sin(a) * d, 0.5f + (float)rng.NextDouble() * fill, MathF.Cos(a) * d));
        }
        ctx.Piece("TankLiquid", center, liquid.Build("liquid"), ctx.Material("liquid", new Color(0.2f, 0.85f, 0.8f)));
        ctx.Piece("TankGlass", center + new Vector3(0f, 0.3f + (h - 0.3f) / 2f, 0f), MeshBuilder.Cylinder(r, h - 0.3f, 24), ctx.Material("lab_glass", new Color(0.85f, 0.95f, 1f, 0.3f)));
    }

    /// <summary>A metal desk with a sloping screen that glows, facing <c>facing=</c> degrees.</summary>
    private static void Console(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var center = ctx.Center(at.Column, at.Row);
        float w = MathF.Min(plan.SizeOf(at.Column), plan.SizeOf(at.Row)) * 0.7f;
        var desk = new MeshBuilder();
        desk.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(w, 0.9f, w * 0.5f));
        // The tilt must come before the move: in the other order the panel would swing about the
        // floor origin instead of its own middle.
        var slope = Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0f, 1.15f, w * 0.05f);
        desk.Add(MeshBuilder.Box(new Vector3(w * 0.9f, 0.6f, 0.08f)), slope);
        ctx.Piece("Console", center, desk.Build("console"), ctx.Material("lab_metal", new Color(0.7f, 0.74f, 0.78f)),
            new Vector3(w, 1.5f, w), new Vector3(0f, 0.75f, 0f), at.Facing);
        var screen = new MeshBuilder();
        // The same tilt, moved 0.05 towards negative z. Its front face ends about 0.054 from the
        // backing's middle, beyond the backing's half thickness of 0.04, so the lit panel is not
        // buried.
        screen.Add(MeshBuilder.Box(new Vector3(w * 0.8f, 0.5f, 0.02f)), Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0f, 1.15f, w * 0.05f - 0.05f));
        // Needs the same yaw as the desk, or the screen would turn away from its backing.
        ctx.Piece("ConsoleScreen", center, screen.Build("screen"), ctx.Material("screen", new Color(0.3f, 0.95f, 0.9f)), yaw: at.Facing);
    }
}
