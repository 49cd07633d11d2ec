/*
 * Drives a character rig with screen swipes and checks how it turns, walks, jumps and falls.
 * Grounded builds a swipe-mode world, Swipe drags one finger from Middle, and the tests then step
 * frames and compare position, yaw and the flags on the swipe controller. The scene name decides
 * which swipe directions count. State carries over from frame to frame, so the order of touches
 * and steps is part of what each test checks.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Player;

namespace Quorvel.Tests.Player;

public class SwipeControllerTests
{
    private static readonly Vector2 Middle = new(640, 360);

    /// <summary>
    /// Settles the world before handing it over, so positions read by a test do not include the
    /// first drop onto the ground. The extra callback lets a test add entities to the scene.
    /// </summary>
    private static RigWorld Grounded(string scene = "level1", Action<Scene>? extra = null)
    {
        var w = new RigWorld(scene, joystick: false, extra: extra);
        w.Settle();
        return w;
    }

    private static void Swipe(RigWorld w, Vector2 delta) => w.World.Drag(Middle, Middle + delta);

    /// <summary>
    /// The angle reads as 0 to 360 degrees, so a left turn from 0 shows as 270, not -90.
    /// </summary>
    private static float Yaw(RigWorld w) => w.Rig.Player.Transform.EulerAngles.Y;

    [Fact]
    public void A_swipe_up_walks_forward_until_a_tap()
    {
        var w = Grounded();
        Swipe(w, new Vector2(0, 300));
        Assert.True(w.Swipes.moveForward);
        var from = w.Position;
        w.Step(50);
        // Fifty steps cover 5 units, or 0.1 per step. The comparison rounds to one decimal.
        Assert.Equal(5f, w.Position.Z - from.Z, 1);
        // This drag is only about 14 long, far below the 200 a swipe needs, so it counts as a tap.
        Swipe(w, new Vector2(10, 10));
        Assert.False(w.Swipes.moveForward);
        var stopped = w.Position;
        w.Step(20);
        Assert.InRange(MathX.Horizontal(w.Position - stopped).Length(), 0f, 0.001f);
    }

    // Scene, swipe on screen, turn in degrees, whether the character walks afterwards.
    [Theory]
    [InlineData("level1", 0f, -300f, 180f, true)]
    [InlineData("level1", -300f, 0f, 270f, true)]
    [InlineData("level1", 300f, 0f, 90f, true)]
    [InlineData("level1", -200f, 200f, 0f, false)]
    [InlineData("level1", 200f, 200f, 0f, false)]
    [InlineData("level_random", -200f, 200f, 0f, false)]
    [InlineData("level2_circle", -200f, 200f, 315f, true)]
    [InlineData("level2_circle", 200f, 200f, 45f, true)]
    [InlineData("level3", 200f, 200f, 45f, true)]
    [InlineData("level_minecraft", -200f, 200f, 315f, true)]
    [InlineData("level_minecraft", 300f, 0f, 90f, true)]
    public void Swipes_turn_the_character_by_the_directions_its_scene_accepts(string scene, float dx, float dy, float yaw, bool walks)
    {
        var w = Grounded(scene);
        Swipe(w, new Vector2(dx, dy));
        Assert.Equal(yaw, Yaw(w), 2);
        Assert.Equal(walks, w.Swipes.moveForward);
    }

    [Fact]
    public void A_diagonal_in_a_four_direction_scene_neither_turns_nor_stops_a_walking_character()
    {
        // The first swipe sets the character walking. The diagonal is long enough not to be a tap,
        // so moveForward must survive it, whereas a tap would clear it.
        var w = Grounded("level0_v2");
        Swipe(w, new Vector2(0, 300));
        Swipe(w, new Vector2(-200, 200));
        Assert.Equal(0f, Yaw(w), 2);
        Assert.True(w.Swipes.moveForward);
    }

    [Fact]
    public void A_touch_right_after_a_swipe_repeats_the_turn_in_every_frame_it_lasts()
    {
        var w = Grounded();
        w.World.Input.PointerDown(0, Middle);
        w.Step();
        w.World.Input.PointerMove(0, Middle + new Vector2(300, 0));
        w.Step();
        w.World.Input.PointerUp(0);
        w.Step();
        Assert.Equal(90f, Yaw(w), 2);
        // The next finger lands in the very next frame and rests there for two more frames.
        w.World.Input.PointerDown(0, Middle);
        // No touch-free frame has cleared the direction, so the resting finger turns the character
        // 90 degrees more in each of three frames: 180, 270, then 360, which reads as 0.
        w.Step(3);
        Assert.Equal(0f, Yaw(w), 2);
        w.World.Input.PointerUp(0);
        w.Step();
        Assert.Equal(0f, Yaw(w), 2);
        // That touch was a tap: the character stops.
        Assert.False(w.Swipes.moveForward);
    }

    [Fact]
    public void The_finish_ends_swiping_and_walking_but_not_falling()
    {
        EndTimer2? end = null;
        var w = Grounded(extra: s => end = s.CreateEntity("finish").AddComponent<EndTimer2>());
        // Nothing here hands the timer over, so the controller must have picked up the scene's own
        // EndTimer2 by the time the world has settled.
        Assert.Same(end, w.Swipes.EndTimer2Script);
        Swipe(w, new Vector2(0, 300));
        w.Step(10);
        end!.EndOfLevel = true;
        // One frame is enough for the controller to see EndOfLevel and clear both flags.
        w.Step();
        Assert.False(w.Swipes.moveForward);
        Assert.False(w.Swipes.isMovementEnabled);
        var at = w.Position;
        Swipe(w, new Vector2(300, 0));
        Assert.Equal(0f, Yaw(w), 2);
        w.Step(10);
        Assert.InRange(MathX.Horizontal(w.Position - at).Length(), 0f, 0.001f);
        // Lifted into the air, it still falls back down.
        w.Rig.Player.Transform.Position = at + new Vector3(0, 2, 0);
        w.Step(60);
        Assert.True(w.Rig.Mover.IsGrounded);
        Assert.InRange(w.Position.Y, at.Y - 0.05f, at.Y + 0.05f);
    }

    [Theory]
    [InlineData("level1", true)]
    [InlineData("level_random", false)]
    public void The_swipe_jump_works_except_in_the_random_maze(string scene, bool jumps)
    {
        var w = Grounded(scene);
        float y0 = w.Position.Y;
        w.Swipes.JumpJS();
        w.Step(10);
        // One assertion serves both rows: in level1 the character must be more than 0.5 up after
        // ten frames, in level_random it must not.
        Assert.Equal(jumps, w.Position.Y > y0 + 0.5f);
    }

    [Fact]
    public void In_joystick_mode_the_swipe_controller_stays_idle()
    {
        var w = new RigWorld("level1", joystick: true);
        w.Settle();
        Assert.True(w.Swipes.isJoystickControl);
        // Movement is still enabled here, so the idleness comes from joystick mode and not from
        // this flag. With no character set, JumpJS must return without touching the velocity.
        Assert.True(w.Swipes.isMovementEnabled);
        Assert.Null(w.Swipes.character);
        w.Swipes.JumpJS();
        Assert.Equal(Vector3.Zero, w.Swipes.velocity);
    }

    [Theory]
    [InlineData("sidewalk", true)]
    [InlineData("grass", false)]
    public void The_surface_under_the_character_sets_the_sidewalk_sound(string tag, bool sidewalk)
    {
        // The pad is centred under the spawn point, so the character comes down on it and its tag
        // decides the result.
        var w = new RigWorld("level1", joystick: false, spawn: new Vector3(0, 0.5f, 0), extra: s =>
        {
            var pad = s.CreateEntity("pad");
            pad.Tag = tag;
            pad.Transform.Position = new Vector3(0, 0.1f, 0);
            pad.AddComponent<BoxShape>(b => b.Size = new Vector3(4, 0.2f, 4));
        });
        w.Settle();
        Assert.Equal(sidewalk, w.Swipes.sidewalkSound);
    }
}
