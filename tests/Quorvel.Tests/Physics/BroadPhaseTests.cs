/*
 * Checks the physics world's ray and sphere queries against a plain loop over the same boxes, and
 * checks that instantiated copies collide apart from their originals. Scatter builds a seeded
 * random scene. BruteRay gives the reference answer, which CastRay must match in hit, shape and
 * distance. The second test repeats the comparison after moving, switching and resizing boxes,
 * with a world step between the changes and the queries. Seeds are fixed, so a failure comes back
 * with the same scene and the same rays.
 */
using System.Numerics;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>Boxes of every size (a few far larger than a cell) scattered and turned at random.</summary>
    private static (PhysicsRig rig, List<BoxShape> boxes) Scatter(int count, int seed)
    {
        var rig = new PhysicsRig();
        var rng = new Random(seed);
        var boxes = new List<BoxShape>();
        for (int i = 0; i < count; i++)
        {
            // Indices 0, 50, 100 and so on get a width of 60, so 900 boxes contain 18 huge ones;
            // the rest are 0.2 to 5.2 wide.
            float size = i % 50 == 0 ? 60f : 0.2f + (float)rng.NextDouble() * 5f;
            var c = new Vector3(rng.Next(-80, 80), rng.Next(-10, 10), rng.Next(-80, 80));
            boxes.Add(rig.Box(c, new Vector3(size, 0.5f + (float)rng.NextDouble() * 3, 0.3f + (float)rng.NextDouble()), yaw: rng.Next(360), pitch: rng.Next(-30, 30)));
        }
        return (rig, boxes);
    }

    /// <summary>
    /// Finds the nearest hit by trying the active boxes one after another. The best distance so far
    /// is passed on as the next cast's limit, so the search shortens as it goes.
    /// </summary>
    private static bool BruteRay(List<BoxShape> boxes, Vector3 o, Vector3 d, float max, out float best, out Shape? hit)
    {
        best = max;
        hit = null;
        foreach (var b in boxes)
        {
            if (!b.IsActiveAndEnabled) continue;
            b.Sync();
            // The null test lets a first hit at exactly the maximum distance count, as t < best
            // would reject it. After that a tie keeps the earlier box.
            if (b.Raycast(o, d, best, out float t, out _) && (t < best || hit == null)) { best = t; hit = b; }
        }
        return hit != null;
    }

    [Fact]
    public void Ray_casts_through_the_grid_match_testing_every_shape()
    {
        var (rig, boxes) = Scatter(900, 11);
        var rng = new Random(5);
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            var o = new Vector3(rng.Next(-100, 100), rng.Next(-8, 8), rng.Next(-100, 100));
            // The y part is scaled to a tenth, so rays run nearly level and stay longer in the
            // layer where the boxes lie.
            var d = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, ((float)rng.NextDouble() - 0.5f) * 0.1f, (float)rng.NextDouble() - 0.5f));
            // One ray in four has no end; the others are 5 to 64 units long, so both kinds of
            // limit are compared.
            float max = i % 4 == 0 ? float.PositiveInfinity : 5f + rng.Next(60);
            bool expected = BruteRay(boxes, o, d, max, out float bestT, out var bestShape);
            bool got = rig.World.CastRay(o, d, max, out var hit);
            Assert.Equal(expected, got);
            if (!got) continue;
            hits++;
            Assert.Equal(bestT, hit.Distance, 1e-3f);
            Assert.Same(bestShape, hit.Shape);
        }
        // Without this floor the test could pass on 400 misses that agree with each other.
        Assert.True(hits > 50, $"only {hits} hits: the scene does not test much");
    }

    [Fact]
    public void Moved_and_removed_shapes_leave_no_stale_cells()
    {
        var (rig, boxes) = Scatter(300, 3);
        var rng = new Random(9);
        for (int round = 0; round < 5; round++)
        {
            // The three loops use strides 3, 7 and 11 from different starts, so some boxes get
            // several changes in one round. The middle group is on in even rounds and off in odd
            // ones, which covers both leaving and coming back.
            for (int i = 0; i < boxes.Count; i += 3)
                boxes[i].Transform.Position += new Vector3(rng.Next(-30, 30), 0, rng.Next(-30, 30));
            for (int i = 1; i < boxes.Count; i += 7) boxes[i].Enabled = round % 2 == 0;
            for (int i = 2; i < boxes.Count; i += 11) boxes[i].Size *= 1.5f;
            rig.Core.Step(0.02);
            for (int k = 0; k < 100; k++)
            {
                var o = new Vector3(rng.Next(-100, 100), rng.Next(-10, 10), rng.Next(-100, 100));
                var d = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, 0.01f, (float)rng.NextDouble() - 0.5f));
                bool expected = BruteRay(boxes, o, d, 80f, out float t, out var s);
                Assert.Equal(expected, rig.World.CastRay(o, d, 80f, out var hit));
                if (expected) { Assert.Same(s, hit.Shape); Assert.Equal(t, hit.Distance, 1e-3f); }
            }
            var center = new Vector3(rng.Next(-60, 60), 0, rng.Next(-60, 60));
            var found = new List<Shape>();
            rig.World.OverlapSphere(center, 6f, found);
            // A capsule with both ends at one point is a sphere, so this asks each box the same
            // question as OverlapSphere. Comparing as sets ignores order and repeats in the found
            // list.
            var brute = boxes.Where(b => b.IsActiveAndEnabled && b.Overlaps(center, center, 6f)).Cast<Shape>().ToHashSet();
            Assert.True(brute.SetEquals(found), $"round {round}: grid found {found.Count}, all shapes {brute.Count}");
        }
    }

    [Fact]
    public void Copies_of_registered_shapes_and_movers_collide_on_their_own()
    {
        var rig = new PhysicsRig();
        var template = rig.Scene.CreateEntity("wall");
        template.AddComponent<BoxShape>(b => b.Size = new Vector3(1, 2, 1));
        // The indices wind both triangles so that their cross products point up, towards the ray
        // that comes down on the plate later.
        var quad = new Mesh("q", new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
            new Vector3[4], new Vector2[4], new[] { 0, 2, 1, 0, 3, 2 });
        var plate = rig.Scene.CreateEntity("plate");
        plate.Transform.Position = new Vector3(0, 5, 0);
        plate.AddComponent<MeshShape>(m => m.Mesh = quad);
        var walker = rig.Mover(new Vector3(0, 0, -5));

        var copy = rig.Scene.Instantiate(template);
        copy.Transform.Position = new Vector3(10, 0, 0);
        var plateCopy = rig.Scene.Instantiate(plate);
        plateCopy.Transform.Position = new Vector3(10, 5, 0);
        var moverCopy = rig.Scene.Instantiate(walker.Entity);
        moverCopy.Transform.Position = new Vector3(20, 0, -5);
        rig.Core.Step(0.02);

        // Wall, plate and mover make three shapes, and their copies three more; the mover counts
        // as a shape too.
        Assert.Equal(6, rig.World.ShapeCount);
        foreach (var (x, expected) in new[] { (0f, template), (10f, copy) })
        {
            // Starting at z = -3 puts the ray beyond the walker at z = -5, so the wall is the
            // first thing ahead.
            Assert.True(rig.World.CastRay(new Vector3(x, 0, -3), Vector3.UnitZ, 10f, out var hit));
            Assert.Same(expected, hit.Entity);
        }
        foreach (var (x, expected) in new[] { (0f, plate), (10f, plateCopy) })
        {
            Assert.True(rig.World.CastRay(new Vector3(x, 10, 0), -Vector3.UnitY, 10f, out var hit));
            Assert.Same(expected, hit.Entity);
            Assert.Equal(5f, hit.Point.Y, 1e-4f);
        }
        Assert.True(rig.World.CastRay(new Vector3(20, 1, -8), Vector3.UnitZ, 10f, out var m));
        Assert.Same(moverCopy, m.Entity);
        moverCopy.GetComponent<CharacterMover>()!.Move(new Vector3(0, 0, 0.1f));
        // Moving the copy must leave the source where it was; a shared transform or entity
        // reference would show here.
        Assert.Equal(new Vector3(0, 0, -5), walker.Transform.Position);
    }
}
