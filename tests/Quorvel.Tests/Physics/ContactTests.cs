/*
 * Covers what a moving capsule reports and what stops it. The first test steps the world with a
 * Walker that records touched shapes beside a component whose handler throws. The second calls
 * Move directly against another mover and against a kinematic platform.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;

namespace Quorvel.Tests.Physics;

public class ContactTests
{
    private sealed class Thrower : Component
    {
        protected internal override void OnControllerContact(ControllerContact contact) => throw new InvalidOperationException("bad handler");
    }

    [Fact]
    public void Each_move_tells_the_movers_components_about_every_shape_it_touched()
    {
        var rig = new PhysicsRig();
        var floor = rig.Floor();
        floor.Entity.Tag = "sidewalk";
        var wall = rig.Box(new Vector3(0, 1.5f, 1.5f), new Vector3(10, 3, 0.2f), name: "wall");
        var mover = rig.Mover(Vector3.Zero);
        // Put on the entity before the walker, so the test also shows that a throwing handler is
        // logged and does not keep the walker from hearing of contacts.
        mover.Entity.AddComponent<Thrower>();
        var walker = mover.Entity.AddComponent<Walker>(w => w.Walk = new Vector3(0, 0, 4));

        rig.Core.Step(0.02);
        Assert.Equal(new Shape[] { floor }, walker.Touched);
        Assert.Equal("sidewalk", floor.Entity.Tag);
        walker.Touched.Clear();
        for (int i = 0; i < 40; i++) rig.Core.Step(0.02);
        // Pressed against the wall, every step touches floor and wall once each.
        int perStep = walker.Touched.Count(s => s == wall);
        // The wall is about 12 steps away, so somewhat fewer than 40 steps touch it, while the
        // floor is touched in each one.
        Assert.InRange(perStep, 20, 40);
        Assert.Equal(40, walker.Touched.Count(s => s == floor));
        Assert.True(rig.Log.Contains("failed in controller contact: InvalidOperationException: bad handler"));
    }

    [Fact]
    public void A_mover_is_blocked_by_another_mover_and_by_a_moving_body()
    {
        var rig = new PhysicsRig();
        rig.Floor();
        var a = rig.Mover(Vector3.Zero, "a");
        rig.Mover(new Vector3(0, 0, 2), "b");
        // The 30 moves ask for 3 units, enough to go past the other mover at z = 2 if it did not
        // block.
        for (int i = 0; i < 30; i++) a.Move(new Vector3(0, -0.2f, 0.1f));
        // Two capsules of radius 0.4 and a skin of 0.02 apart.
        Assert.Equal(2f - 0.82f, a.Transform.Position.Z, 0.01f);

        var platform = rig.Scene.CreateEntity("platform");
        platform.Transform.Position = new Vector3(5, 0.5f, 0);
        platform.AddComponent<BoxShape>(b => b.Size = new Vector3(1, 1, 1));
        platform.AddComponent<KinematicBody>();
        var c = rig.Mover(new Vector3(3, 0, 0), "c");
        platform.Transform.Position = new Vector3(4.2f, 0.5f, 0);
        // The step has to come between moving the platform and testing it. Against its old place
        // at x = 5 the mover would get to x = 4.0 instead of 3.28.
        rig.Core.Step(0.02);
        for (int i = 0; i < 10; i++) c.Move(new Vector3(0.1f, -0.2f, 0));
        Assert.Equal(4.2f - 0.5f - 0.42f, c.Transform.Position.X, 0.01f);
    }
}
