/*
 * Drives a CharacterMover through small scenes and checks where it ends up, whether it is grounded
 * and what velocity it reports. Most tests call PhysicsRig.GameStep in a loop, handing the same
 * fall vector back by reference so that falling speed carries from step to step. The fast fall
 * calls Move directly, and the velocity test lets a Walker component move during the world's own
 * steps. Expected positions follow from a capsule radius of 0.4 and steps of 0.02 seconds, so
 * changing either means working the numbers out again.
 */
using System.Numerics;
using Quorvel.Engine.Physics;

namespace Quorvel.Tests.Physics;

public class CharacterMoverTests
{
    private static readonly Vector3 Gravity = new(0, -9.81f, 0);

    [Fact]
    public void Walking_into_a_45_degree_wall_turns_into_sliding_along_it()
    {
        var rig = new PhysicsRig();
        rig.Floor();
        // A wall across the path, turned 45° about y; its face towards the mover has normal (-1, 0, -1)/√2.
        var wall = rig.Box(new Vector3(0, 1.5f, 3f), new Vector3(10, 3, 0.5f), yaw: 45f);
        var mover = rig.Mover(Vector3.Zero);
        var fall = Vector3.Zero;
        var walk = new Vector3(0, 0, 4.5f);
        // Unhindered, these 50 steps would cover 4.5 units, but the wall is met after about 2. The
        // start position is therefore taken when the mover is already sliding.
        for (int i = 0; i < 50; i++) PhysicsRig.GameStep(mover, ref fall, walk, Gravity);
        var start = mover.Transform.Position;
        for (int i = 0; i < 50; i++) PhysicsRig.GameStep(mover, ref fall, walk, Gravity);
        var slid = mover.Transform.Position - start;

        // Along the wall: equal parts -x and +z, at cos 45° of the walking speed.
        Assert.True(slid.X < -0.5f, $"slid {slid}");
        Assert.Equal(-slid.X, slid.Z, 0.05f);
        // The measured 50 steps last one second, so the slide should be 4.5 × 0.707, about 3.18
        // units long.
        Assert.Equal(4.5f * 1f * MathF.Cos(MathF.PI / 4), new Vector3(slid.X, 0, slid.Z).Length(), 0.2f);
        // Still on the near side of the wall's face plane, kept off by the radius.
        var n = Vector3.Normalize(new Vector3(-1, 0, -1));
        // Projects the offset from the wall's centre onto the face normal and takes off half the
        // wall's thickness of 0.5. What is left is the distance from the capsule's axis to the
        // face, a little over the radius.
        float gap = Vector3.Dot(mover.Transform.Position - wall.Transform.Position, n) - 0.25f;
        Assert.InRange(gap, 0.39f, 0.45f);
        Assert.True(mover.IsGrounded);
        Assert.True((mover.CollisionFlags & MoveFlags.Sides) != 0);
    }

    /// <summary>
    /// Combines three speeds, four angles and three thicknesses into 36 cases. The angle is
    /// measured from head-on: 0 runs straight at the wall and 85 almost along it.
    /// </summary>
    public static IEnumerable<object[]> TunnelCases()
    {
        foreach (float speed in new[] { 5f, 12f, 20f })
            foreach (float angle in new[] { 0f, 30f, 60f, 85f })
                foreach (float thickness in new[] { 0.05f, 0.2f, 1f })
                    yield return new object[] { speed, angle, thickness };
    }

    [Theory]
    [MemberData(nameof(TunnelCases))]
    public void Never_passes_through_a_wall(float speed, float angle, float thickness)
    {
        var rig = new PhysicsRig();
        rig.Floor(extent: 400f);
        // The wall is 400 wide because shallow cases travel far sideways: at 85 degrees and speed
        // 20 the mover covers about 42 units and must not get round the end.
        rig.Box(new Vector3(0, 1.5f, 2f), new Vector3(400, 3, thickness));
        var mover = rig.Mover(Vector3.Zero);
        var dir = new Vector3(MathF.Sin(angle * MathF.PI / 180f), 0, MathF.Cos(angle * MathF.PI / 180f));
        var fall = Vector3.Zero;
        // The furthest z the centre may reach is the near face less the radius, plus a hair for
        // rounding. A thickness of 0.2 gives 2 - 0.1 - 0.4 = 1.5.
        float limit = 2f - thickness / 2f - 0.4f + 1e-3f;
        // Long enough to cover 3 units towards the wall, then keep pushing.
        int steps = (int)(3f / (speed * dir.Z * 0.02f)) + 20;
        for (int i = 0; i < steps; i++)
        {
            PhysicsRig.GameStep(mover, ref fall, dir * speed, Gravity);
            // Checked after every step, so a mover that slips through and is pushed back later
            // still fails.
            Assert.True(mover.Transform.Position.Z <= limit, $"step {i}: z = {mover.Transform.Position.Z}");
        }
        // A mover that stuck early would satisfy the limit too, so it must also end within 0.05 of
        // it.
        Assert.True(mover.Transform.Position.Z > limit - 0.05f, "reached the wall");
    }

    [Theory]
    [InlineData(20f, 0.2f)]
    [InlineData(20f, 0.05f)]
    [InlineData(60f, 0.2f)]
    public void A_fast_fall_lands_on_a_thin_slab(float speed, float thickness)
    {
        var rig = new PhysicsRig();
        rig.Box(new Vector3(0, -thickness / 2, 0), new Vector3(4, thickness, 4));
        var mover = rig.Mover(new Vector3(0, 5, 0));
        // At speed 60 one move is 1.2 units, six times the slab's thickness, so testing the end
        // position alone could miss the slab. Forty moves are more than enough for the drop of 5
        // in each case.
        for (int i = 0; i < 40; i++) mover.Move(new Vector3(0, -speed * 0.02f, 0));
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.05f);
        Assert.True(mover.IsGrounded);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.4f, false)]
    [InlineData(1f, false)]
    public void Steps_over_a_ledge_no_higher_than_the_step_offset(float ledge, bool climbs)
    {
        var rig = new PhysicsRig();
        rig.Floor();
        // The raised block starts at z = 2 and its top is at the ledge height. Walking 150 steps
        // of 0.09 would cover 13.5 units, so a mover still short of z = 2 was stopped by the
        // ledge.
        rig.Box(new Vector3(0, ledge / 2, 22f), new Vector3(10, ledge, 40));
        var mover = rig.Mover(Vector3.Zero);
        var fall = Vector3.Zero;
        for (int i = 0; i < 150; i++) PhysicsRig.GameStep(mover, ref fall, new Vector3(0, 0, 4.5f), Gravity);
        var p = mover.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 4f, $"z = {p.Z}");
            Assert.Equal(ledge, p.Y, 0.05f);
            Assert.True(mover.IsGrounded);
        }
        else
        {
            // Blocked means standing against the front face, with the centre at most 2 - 0.4 along
            // z, and still at floor height.
            Assert.InRange(p.Z, 1.5f, 2f - 0.4f + 1e-3f);
            Assert.Equal(0f, p.Y, 0.05f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stays_grounded_every_step_standing_or_walking_on_flat_ground(bool walking)
    {
        var rig = new PhysicsRig();
        // A floor of 1×1 tiles: seams between boxes must not unground the walker.
        for (int x = -3; x <= 3; x++)
            for (int z = -3; z <= 30; z++)
                rig.Box(new Vector3(x, -0.5f, z), new Vector3(1, 1, 1), name: "tile");
        var mover = rig.Mover(new Vector3(0.3f, 0, 0.1f));
        var fall = Vector3.Zero;
        // The slightly slanted path crosses seams in both directions. Over 301 steps it drifts
        // about 2.7 units in x and 27 in z, which stays on the tiles.
        var walk = walking ? Vector3.Normalize(new Vector3(0.1f, 0, 1)) * 4.5f : Vector3.Zero;
        // One step goes unchecked, so that the mover can make its first ground contact before the
        // loop demands it.
        PhysicsRig.GameStep(mover, ref fall, walk, Gravity);
        for (int i = 0; i < 300; i++)
        {
            PhysicsRig.GameStep(mover, ref fall, walk, Gravity);
            Assert.True(mover.IsGrounded, $"step {i}");
            Assert.InRange(mover.Transform.Position.Y, 0f, 0.03f);
        }
        if (walking) Assert.True(mover.Transform.Position.Z > 25f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void Slopes_steeper_than_the_limit_are_not_ground(float slope, bool ground)
    {
        var rig = new PhysicsRig();
        rig.Floor(-20f);
        // A long ramp rising towards +z, tilted about x.
        rig.Box(new Vector3(0, 0, 0), new Vector3(10, 1, 30), pitch: -slope);
        // The height of the tilted top face above the ramp's centre, measured straight up: half
        // the thickness over the cosine, about 0.58 at 30 degrees.
        float top = 0.5f / MathF.Cos(slope * MathF.PI / 180f);
        var mover = rig.Mover(new Vector3(0, top + 0.05f, 0));
        var fall = Vector3.Zero;
        int grounded = 0;
        float startY = mover.Transform.Position.Y;
        for (int i = 0; i < 60; i++)
        {
            PhysicsRig.GameStep(mover, ref fall, Vector3.Zero, Gravity);
            // The first 10 steps are for settling. That leaves 50 counted ones, and the result
            // must be all of them or none.
            if (i >= 10 && mover.IsGrounded) grounded++;
        }
        if (ground)
        {
            Assert.Equal(50, grounded);
            // Does not creep down a walkable slope.
            Assert.Equal(startY, mover.Transform.Position.Y, 0.1f);
            // Walking up it and back down keeps the ground every step.
            foreach (float dir in new[] { 1f, -1f })
            {
                float y0 = mover.Transform.Position.Y;
                for (int i = 0; i < 60; i++)
                {
                    PhysicsRig.GameStep(mover, ref fall, new Vector3(0, 0, 4.5f * dir), Gravity);
                    Assert.True(mover.IsGrounded, $"slope {slope}, direction {dir}, step {i}");
                }
                // Walking speed holds in the horizontal, so 60 steps cover 5.4 units and the
                // height changes by that times the tangent: about 3.1 at 30 degrees. The second
                // pass, downhill, must lose the same amount.
                float rise = 60 * 0.02f * 4.5f * MathF.Tan(slope * MathF.PI / 180f);
                Assert.Equal(y0 + dir * rise, mover.Transform.Position.Y, 0.15f);
            }
        }
        else
        {
            Assert.Equal(0, grounded);
            Assert.True(mover.Transform.Position.Y < startY - 1f, "slides down");
        }
    }

    [Fact]
    public void Velocity_is_the_actual_displacement_over_the_step()
    {
        var rig = new PhysicsRig();
        rig.Floor();
        rig.Box(new Vector3(0, 1.5f, 1f), new Vector3(10, 3, 0.2f));
        var walker = rig.Mover(Vector3.Zero).Entity.AddComponent<Walker>(w => w.Walk = new Vector3(3, 0, 3));
        var mover = walker.GetComponent<CharacterMover>()!;
        rig.Core.Step(0.02);
        rig.Core.Step(0.02);
        Assert.Equal(3f, mover.Velocity.X, 0.01f);
        // The wall is reached after about 8 of these 30 steps, so the last velocity belongs to a
        // step that was fully blocked in z although the walker still asked for 3.
        for (int i = 0; i < 30; i++) rig.Core.Step(0.02);
        // Against the wall: only the sideways part remains.
        Assert.Equal(3f, mover.Velocity.X, 0.01f);
        Assert.Equal(0f, mover.Velocity.Z, 0.01f);
        Assert.Equal(0f, mover.Velocity.Y, 0.01f);
    }
}
