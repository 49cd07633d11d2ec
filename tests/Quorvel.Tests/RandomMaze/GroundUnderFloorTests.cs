using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Game.RandomMaze.Generator;

namespace Quorvel.Tests.RandomMaze;

/// <summary>
/// The land around a generated maze leaves out the ground under the maze's floor slab, which no
/// camera sees. Whatever it leaves out must lie under the slab: a gap anywhere else would show.
/// </summary>
public class GroundUnderFloorTests
{
    private const float Step = 0.25f;

    [Theory]
    [InlineData(null)]
    [InlineData("easy")]
    [InlineData("medium")]
    [InlineData("hard")]
    public void Every_ground_set_covers_the_land_except_under_the_floor_slab(string? difficulty)
    {
        var level = new RandomLevelTests.Level(difficulty);
        level.Core.Step(0.25);
        var floor = WorldBounds(Drawer(level.Core.Scene, MazeGeometry.FloorMeshName));
        // The same land lies under every set; the lawn is nothing but its ground (snow drifts reach past its edge).
        var land = WorldBounds(Drawer(level.Core.Scene, "lawn"));
        foreach (var name in new[] { "lawn", "dunes", "snowfield" })
        {
            var ground = Drawer(level.Core.Scene, name);
            var covered = Coverage(ground, land, out int columns, out int rows);
            int holes = 0;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columns; c++)
                {
                    if (covered[c + r * columns]) continue;
                    float x = land.Min.X + (c + 0.5f) * Step, z = land.Min.Z + (r + 0.5f) * Step;
                    Assert.True(x > floor.Min.X && x < floor.Max.X && z > floor.Min.Z && z < floor.Max.Z,
                        $"{name}: no ground at ({x:0.00}, {z:0.00}), outside the floor slab ({floor.Min.X:0.00}..{floor.Max.X:0.00}, {floor.Min.Z:0.00}..{floor.Max.Z:0.00})");
                    holes++;
                }
            // The slab does hide a hole: the ground under it is not drawn.
            Assert.True(holes > 0, $"{name}: the ground under the floor slab is still there");
        }
    }

    private static MeshDrawer Drawer(Scene scene, string entity)
    {
        foreach (var e in scene.AllEntities)
            if (e.Name == entity && e.GetComponent<MeshDrawer>() is { Mesh: not null } d) return d;
        throw new InvalidOperationException($"no drawer '{entity}' in the scene");
    }

    private static Quorvel.Engine.Maths.Bounds WorldBounds(MeshDrawer d) => d.Mesh!.Bounds.Transformed(d.Transform.LocalToWorld);

    /// <summary>Which points of a grid over the land (cells of <see cref="Step"/>, sampled at their centres) some upward triangle covers.</summary>
    private static bool[] Coverage(MeshDrawer ground, in Quorvel.Engine.Maths.Bounds land, out int columns, out int rows)
    {
        columns = (int)MathF.Ceiling((land.Max.X - land.Min.X) / Step);
        rows = (int)MathF.Ceiling((land.Max.Z - land.Min.Z) / Step);
        var covered = new bool[columns * rows];
        var mesh = ground.Mesh!;
        var model = ground.Transform.LocalToWorld;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = Vector3.Transform(mesh.Positions[idx[t]], model);
            var b = Vector3.Transform(mesh.Positions[idx[t + 1]], model);
            var c = Vector3.Transform(mesh.Positions[idx[t + 2]], model);
            int c0 = Math.Max(0, (int)((MathF.Min(a.X, MathF.Min(b.X, c.X)) - land.Min.X) / Step) - 1);
            int c1 = Math.Min(columns - 1, (int)((MathF.Max(a.X, MathF.Max(b.X, c.X)) - land.Min.X) / Step) + 1);
            int r0 = Math.Max(0, (int)((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - land.Min.Z) / Step) - 1);
            int r1 = Math.Min(rows - 1, (int)((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - land.Min.Z) / Step) + 1);
            for (int r = r0; r <= r1; r++)
                for (int col = c0; col <= c1; col++)
                {
                    var p = new Vector2(land.Min.X + (col + 0.5f) * Step, land.Min.Z + (r + 0.5f) * Step);
                    if (Inside(p, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z))) covered[col + r * columns] = true;
                }
        }
        return covered;
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }
}
