/*
 * Checks where two follow cameras end up and how they get there. The first group builds a target,
 * an optional wall and a bumper camera through Bumper, steps the world and compares the camera's
 * position and view direction with values worked out from its settings. The last test builds its
 * own scene for the joystick camera, which follows a point without turning. Short runs check the
 * easing, long runs the resting place.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Player;

namespace Quorvel.Tests.Player;

public class CameraRigTests
{
    /// <summary>A still target with a capsule at the origin facing +z, and a bumper camera on its own.</summary>
    private static (PlayerWorld world, SmoothFollowWithCameraBumper bumper, Entity target) Bumper(
        Vector3 rayOffset, float? wallZ, bool smoothRotation = true)
    {
        // Filled in by the scene callback below, which has to run while PlayerWorld is
        // constructed; the return relies on both being set by then.
        SmoothFollowWithCameraBumper? bumper = null;
        Entity? target = null;
        var world = new PlayerWorld("level1", s =>
        {
            target = s.CreateEntity("target");
            target.AddComponent<CapsuleShape>(c => { c.Center = new Vector3(0, 1, 0); c.Radius = 0.4f; c.Height = 2f; });
            if (wallZ is float z)
            {
                var wall = s.CreateEntity("wall");
                // The box is 0.2 thick, so the face towards the target lies at z + 0.1: a wall at
                // -2.5 is met at -2.4.
                wall.Transform.Position = new Vector3(0, 1.5f, z);
                wall.AddComponent<BoxShape>(b => b.Size = new Vector3(10, 3, 0.2f));
            }
            var cam = s.CreateEntity("camera");
            // The camera starts well off its resting place, to the side, above and in front of the
            // target, so each axis has some way to ease.
            cam.Transform.Position = new Vector3(3, 6, 3);
            cam.AddComponent<ViewCamera>();
            bumper = cam.AddComponent<SmoothFollowWithCameraBumper>(f =>
            {
                f.target = target;
                f.distance = 4f;
                f.height = 2f;
                f.bumperDistanceCheck = 5f;
                f.bumperCameraHeight = 1f;
                f.bumperRayOffset = rayOffset;
                f.targetLookAtOffset = new Vector3(0, 1, 0);
                f.smoothRotation = smoothRotation;
            });
        });
        return (world, bumper!, target!);
    }

    [Fact]
    public void The_bumper_camera_becomes_a_child_of_its_target_where_it_stood()
    {
        var (_, bumper, target) = Bumper(new Vector3(0, 1, 0), null);
        Assert.Same(target.Transform, bumper.Transform.Parent);
        // The position is the world one, so taking a new parent must not move the camera.
        Assert.Equal(new Vector3(3, 6, 3), bumper.Transform.Position);
    }

    [Fact]
    public void With_nothing_behind_the_target_the_camera_settles_behind_and_above_it()
    {
        var (world, bumper, _) = Bumper(new Vector3(0, 1, 0), null);
        world.Step(200);
        var p = bumper.Transform.Position;
        // The target faces +z, so a distance of 4 and a height of 2 put the camera at (0, 2, -4).
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(2f, p.Y, 2);
        Assert.Equal(-4f, p.Z, 2);
        // Looking at the look point.
        var look = Vector3.Normalize(new Vector3(0, 1, 0) - p);
        Assert.True(Vector3.Dot(bumper.Transform.Forward, look) > 0.9999f);
    }

    [Fact]
    public void A_wall_behind_the_target_pulls_the_camera_to_the_hit_and_eases_its_height()
    {
        var (world, bumper, _) = Bumper(new Vector3(0, 1, 0), -2.5f);
        world.Step();
        // The wall's near face is at z = -2.4; the probe starts 1 above the target's feet.
        float ease = MathX.Clamp01(0.02f * 5f);
        var p = bumper.Transform.Position;
        var start = new Vector3(3, 6, 3);
        // The hit height of 1 plus the bumper height of 1 gives 2, which equals the normal height,
        // so the wanted point is (0, 2, -2.4). A tenth of the way there from (3, 6, 3) is (2.7,
        // 5.6, 2.46).
        float a = 1f + 1f;
        var wanted = new Vector3(0, a + (2f - a) * ease, -2.4f);
        var expected = start + (wanted - start) * ease;
        Assert.Equal(expected.X, p.X, 3);
        Assert.Equal(expected.Y, p.Y, 3);
        Assert.Equal(expected.Z, p.Z, 3);
        world.Step(300);
        p = bumper.Transform.Position;
        Assert.Equal(-2.4f, p.Z, 2);
        Assert.Equal(2f, p.Y, 2);
    }

    [Fact]
    public void A_probe_that_hits_the_target_itself_is_ignored()
    {
        // Starting in front of the target, the probe meets the target's own capsule first.
        var (world, bumper, _) = Bumper(new Vector3(0, 1, 1.5f), -2.5f);
        // Repeats the camera's probe to prove the set-up: the wall is within its reach of 5, but
        // the target's capsule comes first.
        Assert.True(world.Core.Physics.CastRay(new Vector3(0, 1, 1.5f), -Vector3.UnitZ, 5f, out var hit));
        Assert.Equal("target", hit.Entity.Name);
        world.Step(300);
        // The camera rests at its full distance, beyond the wall, so a probe that meets the target
        // first does not go on to look for what is behind it.
        Assert.Equal(-4f, bumper.Transform.Position.Z, 2);
    }

    [Fact]
    public void Without_smooth_rotation_the_camera_snaps_to_its_look_direction_every_step()
    {
        var (world, bumper, _) = Bumper(new Vector3(0, 1, 0), null, smoothRotation: false);
        for (int i = 0; i < 3; i++)
        {
            world.Step();
            var p = bumper.Transform.Position;
            var look = Vector3.Normalize(new Vector3(0, 1, 0) - p);
            // Checked from the first step, while the camera is still moving, so a rotation that
            // lagged behind would fail here.
            Assert.True(Vector3.Dot(bumper.Transform.Forward, look) > 0.99999f);
        }
    }

    [Fact]
    public void The_joystick_camera_eases_onto_its_follow_point_without_turning()
    {
        SmoothFollowPellith? follow = null;
        Entity? point = null;
        var world = new PlayerWorld("level1", s =>
        {
            point = s.CreateEntity("point");
            point.Transform.Position = new Vector3(5, 4, -3);
            var cam = s.CreateEntity("camera");
            // A tilted start rotation that nothing else sets makes any turning by the follower
            // visible in the final comparison.
            cam.Transform.Rotation = Quat.Euler(30, 20, 0);
            cam.AddComponent<ViewCamera>();
            follow = cam.AddComponent<SmoothFollowPellith>(f => f.target = point);
        });
        var rotation = follow!.Transform.Rotation;
        world.Step(5);
        var early = follow.Transform.Position;
        // After five steps the camera must have left the origin but not yet arrived, which rules
        // out both standing still and snapping to the point.
        Assert.True(early.Length() > 0.5f && Vector3.Distance(early, point!.Transform.Position) > 0.5f);
        world.Step(200);
        Assert.True(Vector3.Distance(follow.Transform.Position, point.Transform.Position) < 1e-3f);
        Assert.Equal(rotation, follow.Transform.Rotation);
    }
}
