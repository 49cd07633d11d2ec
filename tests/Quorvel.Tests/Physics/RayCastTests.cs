/*
 * Casts rays through a physics world and checks which shape is hit first, at what distance and
 * with which normal. Each test builds its own PhysicsRig, places shapes at round coordinates and
 * compares the hit with a distance worked out from their sizes. Row supplies a line of four shape
 * kinds along +z, which tests then switch off or filter so that the next one behind becomes the
 * nearest. The terrain test compares a height field with a mesh built from the same samples. Only
 * the test of a moved shape steps the engine; the others cast straight after set-up.
 */
using System.Numerics;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Tests.Physics;

public class RayCastTests
{
    /// <summary>
    /// Builds a flat square in the XZ plane, centred on its own origin, so the entity's transform
    /// alone decides where it stands and which way it faces.
    /// </summary>
    private static Mesh Quad(float size)
    {
        float h = size / 2;
        var pos = new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) };
        var nrm = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        // Both triangles wind so that (second - first) x (third - first) points to +Y, the same
        // way as the normals. Reordering the indices would turn the faces over.
        return new Mesh("quad", pos, nrm, new Vector2[4], new[] { 0, 2, 1, 0, 3, 2 });
    }

    /// <summary>Along +z from the origin: a sphere at 10, a turned box at 6, a capsule at 8, a mesh wall at 12.</summary>
    private static (PhysicsRig rig, Shape box, Shape sphere, Shape capsule, Shape mesh) Row()
    {
        var rig = new PhysicsRig();
        var sphere = rig.Scene.CreateEntity("sphere");
        sphere.Transform.Position = new Vector3(0, 0, 10);
        var s = sphere.AddComponent<SphereShape>(x => x.Radius = 1f);
        var box = rig.Box(new Vector3(0, 0, 6), new Vector3(1, 1, 1), yaw: 45f);
        var cap = rig.Scene.CreateEntity("capsule");
        cap.Transform.Position = new Vector3(0, 0, 8);
        var c = cap.AddComponent<CapsuleShape>(x => { x.Radius = 0.5f; x.Height = 3f; });
        var wall = rig.Scene.CreateEntity("wall");
        wall.Transform.Position = new Vector3(0, 0, 12);
        // The -90 pitch stands the flat quad upright across the ray and turns its +Y normal to -Z,
        // towards the origin. Its face then lies exactly at z = 12.
        wall.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var m = wall.AddComponent<MeshShape>(x => x.Mesh = Quad(4));
        return (rig, box, s, c, m);
    }

    [Fact]
    public void Returns_the_nearest_hit_among_several_shapes()
    {
        var (rig, box, sphere, capsule, mesh) = Row();
        // The direction has length 3, yet the distance below is expected in world units (about
        // 5.293), so the cast must not scale its result by the direction's length.
        Assert.True(rig.World.CastRay(Vector3.Zero, new Vector3(0, 0, 3), 100f, out var hit));
        Assert.Same(box, hit.Shape);
        // The box turned 45°: its corner points at the ray, half a diagonal before the centre.
        Assert.Equal(6f - MathF.Sqrt(0.5f), hit.Distance, 1e-3f);
        Assert.Equal(hit.Distance, hit.Point.Z, 1e-4f);

        // From here the nearest shape is removed in turn, by deactivating its entity or by
        // disabling the shape alone. No step runs in between, so the very next cast has to respect
        // either change.
        box.Entity.SetActive(false);
        Assert.True(rig.World.CastRay(Vector3.Zero, Vector3.UnitZ, 100f, out hit));
        Assert.Same(capsule, hit.Shape);
        // The capsule stands upright at z = 8 with radius 0.5, so its side is met at 7.5; the
        // sphere behind it, at 10 with radius 1, is met at 9.
        Assert.Equal(7.5f, hit.Distance, 1e-3f);
        Assert.Equal(-1f, hit.Normal.Z, 1e-3f);

        capsule.Enabled = false;
        Assert.True(rig.World.CastRay(Vector3.Zero, Vector3.UnitZ, 100f, out hit));
        Assert.Same(sphere, hit.Shape);
        Assert.Equal(9f, hit.Distance, 1e-3f);

        sphere.Entity.SetActive(false);
        Assert.True(rig.World.CastRay(Vector3.Zero, Vector3.UnitZ, 100f, out hit));
        Assert.Same(mesh, hit.Shape);
        Assert.Equal(12f, hit.Distance, 1e-3f);
        Assert.Equal(-1f, hit.Normal.Z, 1e-3f);

        // Only the wall at 12 is left, so a reach of 11.9 stops just short of it.
        Assert.False(rig.World.CastRay(Vector3.Zero, Vector3.UnitZ, 11.9f, out _));
        Assert.False(rig.World.CastRay(Vector3.Zero, -Vector3.UnitZ, 100f, out _));
    }

    [Fact]
    public void Layer_mask_and_triggers_filter_what_a_ray_sees()
    {
        var (rig, box, sphere, _, _) = Row();
        box.Entity.Layer = 2;
        // No mask is passed, and the box on layer 2 is skipped: the default mask leaves that layer
        // out. The mask holds one bit per layer, so 1 << 2 selects layer 2 alone.
        Assert.True(rig.World.CastRay(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.NotSame(box, hit.Shape);
        Assert.True(rig.World.CastRay(Vector3.Zero, Vector3.UnitZ, 100f, out hit, layerMask: 1 << 2));
        Assert.Same(box, hit.Shape);

        box.Entity.Layer = 0;
        // The layer goes back to 0 first, so that being a trigger is the only reason left for the
        // ray to skip the box.
        box.IsTrigger = true;
        Assert.True(rig.World.CastRay(Vector3.Zero, Vector3.UnitZ, 100f, out hit));
        Assert.NotSame(box, hit.Shape);
        Assert.True(rig.World.CastRay(Vector3.Zero, Vector3.UnitZ, 100f, out hit, hitTriggers: true));
        Assert.Same(box, hit.Shape);

        // Only layer 5: nothing is on it.
        Assert.False(rig.World.CastRay(Vector3.Zero, Vector3.UnitZ, 100f, out _, layerMask: 1 << 5));
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_passes_out_of_it_and_hits_the_mover()
    {
        var rig = new PhysicsRig();
        // The box reaches from -2 to 2 on each axis, with the ray starting at its centre. Its far
        // face at z = 2 must not count as a hit.
        rig.Box(Vector3.Zero, new Vector3(4, 4, 4));
        var mover = rig.Mover(new Vector3(0, -1, 6));
        Assert.True(rig.World.CastRay(Vector3.Zero, Vector3.UnitZ, 20f, out var hit));
        Assert.Same(mover, hit.Shape);
        // The mover stands at z = 6 and the ray passes 1 above its feet, so 5.6 is its front at a
        // radius of 0.4.
        Assert.Equal(5.6f, hit.Distance, 1e-3f);
    }

    [Fact]
    public void Rays_meet_terrain_on_its_surface_for_a_height_field_and_an_equal_mesh()
    {
        var rig = new PhysicsRig();
        const int n = 60;
        // Rows run along z and columns along x, hence [j, i]. The 60 cells per side need 61
        // samples.
        var heights = new float[n + 1, n + 1];
        var pos = new List<Vector3>();
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                heights[j, i] = 2f * MathF.Sin(i * 0.3f) * MathF.Cos(j * 0.2f);
                pos.Add(new Vector3(i, heights[j, i], j));
            }
        var idx = new List<int>();
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                // Each cell is split along its b-c diagonal, wound to face up. The mesh is later
                // compared with the field's SampleHeight to 1e-3, so both must split cells the
                // same way; the other diagonal would give different heights inside a cell.
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        var fieldEntity = rig.Scene.CreateEntity("field");
        // A size of n over n cells makes each cell one unit wide, which matches the mesh vertices
        // placed at whole x and z.
        var field = fieldEntity.AddComponent<HeightFieldShape>(h => { h.Heights = heights; h.Size = new Vector3(n, 0, n); });
        var meshEntity = rig.Scene.CreateEntity("mesh");
        // The mesh lies 1000 further along z, so adding 1000 to a ray's z asks the same question
        // of the mesh instead of the field.
        meshEntity.Transform.Position = new Vector3(0, 0, 1000);
        var mesh = meshEntity.AddComponent<MeshShape>(m => m.Mesh = new Mesh("t", pos.ToArray(), pos.Select(_ => Vector3.UnitY).ToArray(), new Vector2[pos.Count], idx.ToArray()));

        // The fixed seed repeats the same sample points on each run. Heights stay within -2 to 2,
        // so a ray from y = 10 starts above the ground.
        var rng = new Random(4);
        for (int k = 0; k < 50; k++)
        {
            float x = (float)rng.NextDouble() * n, z = (float)rng.NextDouble() * n;
            float expected = field.SampleHeight(x, z)!.Value;
            Assert.True(rig.World.CastRay(new Vector3(x, 10, z), -Vector3.UnitY, 50f, out var hit));
            Assert.Same(field, hit.Shape);
            Assert.Equal(expected, hit.Point.Y, 1e-3f);
            Assert.True(hit.Normal.Y > 0f);
            Assert.True(rig.World.CastRay(new Vector3(x, 10, z + 1000), -Vector3.UnitY, 50f, out hit));
            Assert.Same(mesh, hit.Shape);
            Assert.Equal(expected, hit.Point.Y, 1e-3f);
        }
        // A long, low ray across both: the same first bump, found from far away.
        foreach (float offset in new[] { 0f, 1000f })
        {
            Assert.True(rig.World.CastRay(new Vector3(-50, 0.5f, 20.5f + offset), Vector3.UnitX, 500f, out var low));
            float h = field.SampleHeight(low.Point.X, 20.5f)!.Value;
            Assert.Equal(0.5f, h, 1e-3f);
            // At z = 20.5 the cosine factor is about -0.57, so the ground dips first and only
            // climbs to 0.5 just before x = 12. A hit beyond 12 would mean that the first bump was
            // missed.
            Assert.InRange(low.Point.X, 0f, 12f);
        }
        // From below, a one-sided terrain is passed through; the two-sided mesh is not.
        Assert.False(rig.World.CastRay(new Vector3(10.5f, -5, 10.5f), Vector3.UnitY, 20f, out _));
        Assert.True(rig.World.CastRay(new Vector3(10.5f, -5, 1010.5f), Vector3.UnitY, 20f, out _));
    }

    [Fact]
    public void A_shape_moved_after_it_registered_is_found_where_it_now_is()
    {
        var rig = new PhysicsRig();
        var box = rig.Box(new Vector3(100, 0, 0), Vector3.One);
        // The box is stepped once at its old place before it moves, and once more afterwards so
        // the world can take up the new position. The last cast checks that nothing is left behind
        // at x = 100.
        rig.Core.Step(0.02);
        box.Transform.Position = new Vector3(0, 0, 5);
        rig.Core.Step(0.02);
        Assert.True(rig.World.CastRay(Vector3.Zero, Vector3.UnitZ, 20f, out var hit));
        Assert.Same(box, hit.Shape);
        Assert.False(rig.World.CastRay(new Vector3(100, 0, -5), Vector3.UnitZ, 20f, out _));
    }
}
