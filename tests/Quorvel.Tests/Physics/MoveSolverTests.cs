/*
 * Calls MoveSolver.Compute directly and checks the position, flags and contacts it returns. The
 * caller holds the state: tests that walk feed the returned position and grounded flag into the
 * next call. Expected numbers build on the default capsule, which stops 0.42 from a wall and is 2
 * high. Grid supplies a triangle mesh of the same hill as the height field, so both terrain shapes
 * can be put through one walk.
 */
using System.Numerics;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Tests.Physics;

/// <summary>The solver on its own: a plain list of shapes, no registration, nothing moved.</summary>
public class MoveSolverTests
{
    private static readonly MoverCapsule Capsule = MoverCapsule.Default;

    /// <summary>
    /// Builds a square sheet of n by n cells from (n + 1)² vertices stored row by row along x. The
    /// normals are straight up whatever the height.
    /// </summary>
    private static Mesh Grid(int n, float cell, Func<float, float, float> height)
    {
        var pos = new List<Vector3>();
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
                pos.Add(new Vector3(i * cell, height(i * cell, j * cell), j * cell));
        var idx = new List<int>();
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                // Corners of one cell, where c and d lie a row further in z. With n = 40 the first
                // cell is 0, 1, 41 and 42. The order a, c, b and b, c, d makes both triangles face
                // up.
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        return new Mesh("grid", pos.ToArray(), pos.Select(_ => Vector3.UnitY).ToArray(), new Vector2[pos.Count], idx.ToArray());
    }

    [Fact]
    public void Computing_a_move_changes_nothing_and_reports_each_touched_shape_once()
    {
        var rig = new PhysicsRig();
        var floor = rig.Floor();
        var wall = rig.Box(new Vector3(0, 1.5f, 1f), new Vector3(10, 3, 0.2f), name: "wall");
        var shapes = new ShapeList(floor, wall);
        var contacts = new List<MoveContact>();
        var start = new Vector3(0, 0.02f, 0);

        var r = MoveSolver.Compute(Capsule, start, new Vector3(0, -0.2f, 2f), shapes, contacts: contacts);

        // The wall's near face is at z = 0.9, so the move of 2 ends at 0.48. The downward part is
        // used up by the floor, and the height stays at the 0.02 gap.
        Assert.Equal(new Vector3(0, 0.02f, 0.9f - 0.42f), r.Position, new Vector3EqualityTolerance(2e-3f));
        Assert.Equal(MoveFlags.Sides | MoveFlags.Below, r.Flags);
        Assert.True(r.IsGrounded);
        Assert.Equal(2, contacts.Count);
        Assert.Contains(contacts, c => c.Shape == wall && c.Normal.Z < -0.99f);
        Assert.Contains(contacts, c => c.Shape == floor && c.Normal.Y > 0.99f);
        Assert.Equal(new Vector3(0, 1.5f, 1f), wall.Transform.Position);
    }

    [Fact]
    public void Passes_through_triggers_and_its_own_entity()
    {
        var rig = new PhysicsRig();
        var gate = rig.Box(new Vector3(0, 1, 1), new Vector3(4, 2, 0.5f));
        gate.IsTrigger = true;
        var self = rig.Scene.CreateEntity("self");
        // The sphere overlaps the capsule's starting place and the gate lies across its path. One
        // is passed through because its entity is ignored, the other because it is a trigger.
        var own = self.AddComponent<SphereShape>(s => { s.Center = new Vector3(0, 1, 0.5f); s.Radius = 0.3f; });
        var r = MoveSolver.Compute(Capsule, Vector3.Zero, new Vector3(0, 0, 2), new ShapeList(gate, own), ignore: self);
        Assert.Equal(new Vector3(0, 0, 2), r.Position);
        Assert.Equal(MoveFlags.None, r.Flags);
    }

    [Fact]
    public void A_ceiling_stops_a_jump_and_reports_above()
    {
        var rig = new PhysicsRig();
        var roof = rig.Box(new Vector3(0, 3f, 0), new Vector3(4, 0.2f, 4));
        var r = MoveSolver.Compute(Capsule, Vector3.Zero, new Vector3(0, 2f, 0), new ShapeList(roof));
        Assert.Equal(MoveFlags.Above, r.Flags);
        // The roof's underside is at 2.9, so a capsule 2 high can rise 0.88 of the 2 asked for.
        Assert.Equal(2.9f - 2f - 0.02f, r.Position.Y, 2e-3f);
    }

    [Fact]
    public void Climbs_a_staircase_of_low_steps_at_walking_speed()
    {
        var rig = new PhysicsRig();
        var list = new ShapeList(rig.Floor());
        // Step k has its front at z = 2 + 0.5k and its top at 0.2k, so the last begins at z = 6
        // and is 1.6 high. The blocks are 20 long and overlap, which leaves no gaps behind the
        // edges.
        for (int k = 1; k <= 8; k++) list.Add(rig.Box(new Vector3(0, k * 0.2f - 0.1f, 2f + k * 0.5f + 10f), new Vector3(4, 0.2f, 20)));
        var pos = new Vector3(0, 0.02f, 0);
        bool grounded = false;
        for (int i = 0; i < 200; i++)
        {
            // The grounded result of the last call goes into this one, as the solver is given the
            // mover's past only through this argument.
            var r = MoveSolver.Compute(Capsule, pos, new Vector3(0, -0.196f, 0.09f), list, wasGrounded: grounded);
            pos = r.Position;
            grounded = r.IsGrounded;
        }
        Assert.True(pos.Z > 8f, $"at {pos}");
        Assert.Equal(1.6f, pos.Y, 0.05f);
    }

    [Fact]
    public void Stands_on_terrain_made_of_a_height_field_or_a_mesh_at_the_right_height()
    {
        var rig = new PhysicsRig();
        Func<float, float, float> hill = (x, z) => 0.3f * MathF.Sin(x * 0.5f) + 0.2f * MathF.Cos(z * 0.4f);
        var terrain = rig.Scene.CreateEntity("terrain");
        terrain.Transform.Position = new Vector3(-20, 0, -20);
        // 41 samples span 40 cells of one unit. The first index is z and the second x.
        var heights = new float[41, 41];
        for (int j = 0; j <= 40; j++)
            for (int i = 0; i <= 40; i++) heights[j, i] = hill(i, j);
        var field = terrain.AddComponent<HeightFieldShape>(h => { h.Heights = heights; h.Size = new Vector3(40, 0, 40); });
        var meshEntity = rig.Scene.CreateEntity("mesh");
        meshEntity.Transform.Position = new Vector3(100 - 20, 0, -20);
        var mesh = meshEntity.AddComponent<MeshShape>(m => m.Mesh = Grid(40, 1f, hill));

        // The same walk runs on both shapes; the offset shifts it to the mesh, which stands 100
        // units further along x.
        foreach (var (shape, offset) in new (Shape, float)[] { (field, 0f), (mesh, 100f) })
        {
            var list = new ShapeList(shape);
            var pos = new Vector3(offset - 5.3f, 3f, -7.7f);
            bool grounded = false;
            var fall = Vector3.Zero;
            int groundedSteps = 0;
            for (int i = 0; i < 400; i++)
            {
                fall.Y -= 9.81f * 0.02f;
                var walk = i < 100 ? Vector3.Zero : new Vector3(2f, 0, 3f);
                // The constant downward speed is added on top of the fall, so the capsule is still
                // pressed to the ground after the fall is reset and can follow the waves downhill.
                // The first 100 steps are for dropping and settling.
                var r = MoveSolver.Compute(Capsule, pos, (walk + fall + new Vector3(0, -9.81f, 0)) * 0.02f, list, wasGrounded: grounded);
                pos = r.Position;
                grounded = r.IsGrounded;
                if (grounded) { fall = Vector3.Zero; if (i >= 100) groundedSteps++; }
            }
            // The lower cap rests on the local surface; on gentle waves that is close to the height under its centre.
            float under = hill(pos.X - offset + 20, pos.Z + 20);
            Assert.InRange(pos.Y - under, -0.01f, 0.08f);
            Assert.True(groundedSteps >= 295, $"{shape.GetType().Name}: grounded {groundedSteps} of 300");
            Assert.True(pos.Z > 5f, $"{shape.GetType().Name} walked to {pos}");
        }
        // Unequal arguments catch swapped axes: hill(3, 4) is about 0.29 but hill(4, 3) about
        // 0.35.
        Assert.Equal(hill(3, 4), field.SampleHeight(3, 4)!.Value, 1e-4f);
    }

    [Fact]
    public void A_capsule_started_inside_a_box_is_pushed_out_the_shortest_way()
    {
        var rig = new PhysicsRig();
        var block = rig.Box(new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
        // The displacement is zero, so any change in position comes from resolving the overlap.
        var r = MoveSolver.Compute(Capsule, new Vector3(1.5f, 0.2f, 0), Vector3.Zero, new ShapeList(block));
        // Up by 0.8 (onto the top) is shorter than sideways by 0.92.
        Assert.Equal(1.02f, r.Position.Y, 2e-3f);
        Assert.True(r.IsGrounded);
    }

    private sealed class Vector3EqualityTolerance : IEqualityComparer<Vector3>
    {
        private readonly float _tol;
        public Vector3EqualityTolerance(float tol) => _tol = tol;
        public bool Equals(Vector3 a, Vector3 b) => (a - b).Length() <= _tol;
        /// <summary>
        /// Two vectors within tolerance count as equal and must then share a hash code, which a
        /// hash of their components could not ensure. A constant can.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
