/*
 * Checks the transform's angles, directions and parenting, along with the SmoothDamp helper.
 * Transforms come from entities in a fresh, empty scene. The expected values fix the conventions
 * that other code relies on: forward is +Z, right is +X, up is +Y, and angles are degrees read
 * back between 0 and 360.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Tests.Core;

public class TransformTests
{
    private static Scene NewScene()
    {
        var core = new EngineCore(new SceneCatalog().Add("s", _ => { }));
        core.LoadScene(0);
        return core.Scene;
    }

    /// <summary>
    /// Each row is the angles set, then the angles expected: -90 reads back as 270 and 450 as 90.
    /// The row (20, 180, 0) matters because (160, 0, 180) is the same rotation, and the pitch must
    /// not come back in that form.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 450f, 0f, 0f, 90f, 0f)]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(20f, 180f, 0f, 20f, 180f, 0f)]
    [InlineData(10f, 45f, -15f, 10f, 45f, 345f)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = NewScene().CreateEntity("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Fact]
    public void A_positive_turn_about_up_turns_forward_towards_right()
    {
        var t = NewScene().CreateEntity("t").Transform;
        t.Rotate(Vector3.UnitY, 90f, worldSpace: true);
        Assert.True(Vector3.Distance(t.Forward, Vector3.UnitX) < 1e-5f);
        // Right swings from +X to -Z in the same turn, which fixes the sense of rotation.
        Assert.True(Vector3.Distance(t.Right, -Vector3.UnitZ) < 1e-5f);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_place_when_moved_across()
    {
        var scene = NewScene();
        var parent = scene.CreateEntity("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateEntity("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned 90 degrees to (2, 0, 0), then moved
        // by the parent's 10 to x = 12.
        Assert.True(Vector3.Distance(child.Position, new Vector3(12, 0, 0)) < 1e-4f);
        Assert.True(Vector3.Distance(parent.InverseTransformPoint(child.Position), child.LocalPosition) < 1e-4f);

        var other = scene.CreateEntity("other").Transform;
        other.Position = new Vector3(-3, 4, 5);
        child.SetParent(other, keepWorld: true);
        Assert.True(Vector3.Distance(child.Position, new Vector3(12, 0, 0)) < 1e-4f);
        // The child had no turn of its own; the 90 degrees came from the first parent and must now
        // be held in its local rotation, as the new parent is not turned.
        Assert.Equal(90f, child.EulerAngles.Y, 2);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_even_straight_down()
    {
        var t = NewScene().CreateEntity("t").Transform;
        t.Position = new Vector3(1, 5, 1);
        t.LookAt(new Vector3(4, 5, 5));
        // From (1, 5, 1) to (4, 5, 5) is (3, 0, 4), of length 5, so forward is (0.6, 0, 0.8).
        Assert.True(Vector3.Distance(t.Forward, Vector3.Normalize(new Vector3(3, 0, 4))) < 1e-5f);
        t.LookAt(new Vector3(1, 0, 1));
        // Looking straight down, forward is parallel to up, so a cross product of the two gives no
        // right vector to build a rotation from.
        Assert.True(Vector3.Distance(t.Forward, -Vector3.UnitY) < 1e-5f);
    }

    [Fact]
    public void Smooth_damp_settles_on_the_target_without_overshooting()
    {
        var v = Vector3.Zero;
        var p = Vector3.Zero;
        var target = new Vector3(10, 0, 0);
        float previous = 0f;
        // 200 steps of 0.02 s are 4 s, many times the 0.15 smoothing time, so the value has had
        // ample time to settle.
        for (int i = 0; i < 200; i++)
        {
            // The velocity is carried from call to call through the ref argument; resetting it
            // each step would spoil the motion.
            p = MathX.SmoothDamp(p, target, ref v, 0.15f, 0.02f);
            Assert.True(p.X <= 10f + 1e-4f, $"overshot to {p.X}");
            Assert.True(p.X >= previous - 1e-5f, "moved backwards");
            previous = p.X;
        }
        Assert.True(Vector3.Distance(p, target) < 1e-3f);
    }
}
