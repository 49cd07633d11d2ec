/*
 * Drives the joystick-mode movement controller in a small rig world and checks what comes out:
 * position, model yaw, follow point depth, broadcast messages and the footstep voice. Most tests
 * start from Grounded, set a stick reading that holds until it is changed, step frames and read
 * the result. A frame is 0.02 s and exactly one physics step, so speeds turn into exact distances,
 * such as 4.5 units per second into 0.09 units a step. Tests that look at the voice call
 * WithSounds first, so that the controller has clips to play.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Scenes;
using Quorvel.Game.Player;

namespace Quorvel.Tests.Player;

public class JoystickControllerTests
{
    /// <summary>
    /// Settle fails the test if the character is not standing within its limit, so a test that
    /// starts here never begins in mid-fall.
    /// </summary>
    private static RigWorld Grounded(string scene = "level0")
    {
        var w = new RigWorld(scene, joystick: true);
        w.Settle();
        return w;
    }

    /// <summary>
    /// Leaves height out, so a fall or a jump does not count as drift.
    /// </summary>
    private static float Horizontal(Vector3 a, Vector3 b) => MathX.Horizontal(a - b).Length();

    [Fact]
    public void The_stick_walks_the_character_along_the_camera_heading_at_its_speed()
    {
        var w = Grounded();
        var start = w.Position;
        w.Stick(0, 1);
        w.Step(50);
        // 50 steps of 0.02 s make one second, so the distance equals the speed, 4.5 units, within
        // 0.1 %.
        Assert.InRange(w.Position.Z - start.Z, 4.5f * 0.999f, 4.5f * 1.001f);
        Assert.InRange(MathF.Abs(w.Position.X - start.X), 0f, 0.01f);
        Assert.Equal(new Vector2(0, 1), w.Ultimate.moveJoyPosition);
        // The message repeats while the character walks, about once a step; 49 leaves room for one
        // step without it.
        Assert.True(w.Messages.Count("Move_Run") >= 49);
    }

    [Fact]
    public void Releasing_the_stick_in_mid_air_keeps_no_momentum_and_stops_on_landing()
    {
        var w = Grounded();
        w.WithSounds();
        w.Stick(1, 0);
        w.Step(10);
        Assert.Equal(90f, w.Rig.Model.Transform.LocalEulerAngles.Y, 2);
        Assert.True(w.Voice.IsPlaying);
        Assert.True(w.Voice.Loop);
        // The call itself silences the footstep loop: the voice is checked before another frame
        // runs.
        w.Ultimate.MoveJump();
        Assert.False(w.Voice.IsPlaying);
        w.Step();
        Assert.False(w.Rig.Mover.IsGrounded);
        w.Stick(0, 0);
        // These steps let the controller take in the stick at rest; the position after them is the
        // base for the drift check.
        w.Step(2);
        var released = w.Position;
        int stopsBefore = w.Messages.Count("Move_Stop");
        // Letting go in the air turns the model forward again, but the walking flag stays set
        // until the landing.
        Assert.True(w.Ultimate.moveForward);
        Assert.Equal(0f, w.Rig.Model.Transform.LocalEulerAngles.Y, 2);
        // In the air: no sideways drift and no stop yet.
        for (int i = 0; i < 200 && !w.Rig.Mover.IsGrounded; i++)
        {
            w.Step();
            Assert.InRange(Horizontal(w.Position, released), 0f, 0.001f);
            // The step that lands may already send the stop, so the count is compared only while
            // the character is still airborne.
            if (!w.Rig.Mover.IsGrounded) Assert.Equal(stopsBefore, w.Messages.Count("Move_Stop"));
        }
        w.Step();
        Assert.Equal(stopsBefore + 1, w.Messages.Count("Move_Stop"));
        Assert.False(w.Voice.IsPlaying);
        Assert.Same(w.Ultimate.footsteps_joy, w.Voice.Clip);
        Assert.False(w.Ultimate.moveForward);
        // Ten more steps at rest show that the stop is sent once for the landing and not on each
        // frame.
        w.Step(10);
        Assert.Equal(stopsBefore + 1, w.Messages.Count("Move_Stop"));
    }

    [Fact]
    public void With_the_camera_looking_straight_down_only_sideways_motion_remains()
    {
        var w = Grounded();
        // A camera pitched 90 degrees down has no heading along the ground, so pushing the stick
        // up or down gives no direction to walk in, while the camera's right still lies flat.
        w.Rig.JoystickCamera.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var start = w.Position;
        w.Stick(0, 1);
        w.Step(20);
        Assert.Equal(Vector3.Zero, w.Ultimate.cameraForward);
        Assert.InRange(Horizontal(w.Position, start), 0f, 0.001f);
        w.Stick(0, -1);
        w.Step(20);
        Assert.InRange(Horizontal(w.Position, start), 0f, 0.001f);
        w.Stick(1, 0);
        w.Step(20);
        // 20 steps × 0.02 s × 4.5 units per second = 1.8 units.
        Assert.Equal(1.8f, w.Position.X - start.X, 2);
    }

    // Stick, model yaw, whether the follow point backs off.
    [Theory]
    [InlineData(0f, 0.5f, 0f, false)]
    [InlineData(0.5f, -0.05f, 45f, false)]
    [InlineData(-1f, 0f, 270f, false)]
    [InlineData(0f, -0.2f, 180f, false)]
    [InlineData(0.5f, -0.2f, 135f, false)]
    [InlineData(-0.5f, -0.2f, 225f, false)]
    [InlineData(0f, -0.3f, 180f, true)]
    [InlineData(0.6f, -0.6f, 126f, true)]
    [InlineData(0f, -1f, 180f, true)]
    public void Backward_stick_bands_turn_the_model_and_pull_the_follow_point_back(float x, float y, float yaw, bool backs)
    {
        var w = Grounded();
        float z0 = w.Rig.FollowPoint.Transform.LocalPosition.Z;
        // The controller has already noted the start depth after settling; it is the depth the
        // follow point later returns to.
        Assert.Equal(z0, w.Ultimate.cameraDummyZpos);
        w.Stick(x, y);
        w.Step(6);
        // The rows fit a yaw taken from x alone: 90·x in front, and 180 − 90·x once the stick is
        // pulled back far enough. So (0.6, -0.6) gives 180 − 54 = 126 and not the 135 of the true
        // stick angle.
        Assert.Equal(yaw, w.Rig.Model.Transform.LocalEulerAngles.Y, 1);
        float z = w.Rig.FollowPoint.Transform.LocalPosition.Z;
        // 5 units per second over the six steps.
        if (backs) Assert.Equal(z0 - 5f * 0.02f * 6, z, 3);
        else Assert.Equal(z0, z);
    }

    [Fact]
    public void The_follow_point_only_returns_after_it_has_reached_the_stepped_back_depth()
    {
        var w = Grounded();
        var dummy = w.Rig.FollowPoint.Transform;
        float z0 = dummy.LocalPosition.Z;
        w.Stick(0, -1);
        // 10 steps × 0.02 s × 5 units per second = 1 unit back.
        w.Step(10);
        float partway = dummy.LocalPosition.Z;
        Assert.Equal(z0 - 1f, partway, 3);
        // Forward again before reaching -10: it stays where it is.
        w.Stick(0, 1);
        // A return at the same speed would cover up to 3 units in these 30 steps, so an unchanged
        // depth shows that none began.
        w.Step(30);
        Assert.Equal(partway, dummy.LocalPosition.Z);
        Assert.False(w.Ultimate.cameraStepBack);
        // Back all the way, then forward: it returns to its start depth.
        w.Stick(0, -1);
        // 80 steps cover up to 8 units, enough to arrive. The depth is then exactly -10, so the
        // move is cut off there instead of overshooting, and arriving sets cameraStepBack.
        w.Step(80);
        Assert.Equal(-10f, dummy.LocalPosition.Z);
        Assert.True(w.Ultimate.cameraStepBack);
        w.Stick(0, 1);
        w.Step(80);
        // The return also ends exactly on the start depth, and that clears the flag.
        Assert.Equal(z0, dummy.LocalPosition.Z);
        Assert.False(w.Ultimate.cameraStepBack);
        // Only the depth moves.
        Assert.Equal(PlayerRig.FollowPointOffset.X, dummy.LocalPosition.X);
        Assert.Equal(PlayerRig.FollowPointOffset.Y, dummy.LocalPosition.Y);
    }

    [Theory]
    [InlineData("level0", true)]
    [InlineData("level_random", false)]
    public void The_jump_button_jumps_except_in_the_random_maze(string scene, bool jumps)
    {
        var w = Grounded(scene);
        w.WithSounds();
        float y0 = w.Position.Y;
        w.Ultimate.MoveJump();
        // The jump sound plays either way.
        Assert.Equal(1, w.Voice.OneShotCount);
        Assert.Equal(jumps ? 1 : 0, w.Messages.Count("Move_Jump"));
        // Read before any step, so gravity has not yet changed the take-off speed.
        Assert.Equal(jumps ? w.Ultimate.jumpSpeed : 0f, w.Ultimate.velocity.Y);
        w.Step(10);
        if (jumps) Assert.True(w.Position.Y > y0 + 0.5f);
        else Assert.Equal(y0, w.Position.Y, 3);
    }

    [Fact]
    public void A_turn_press_during_a_turn_changes_nothing_and_a_press_after_it_turns_back()
    {
        var w = Grounded();
        var player = w.Rig.Player.Transform;
        var cam = w.Rig.JoystickCamera.Transform;
        float pitch = cam.LocalEulerAngles.X;
        w.Ultimate.Turn180degreeButtonIE();
        // 10 steps × 0.02 s × 400 degrees per second = 80 degrees.
        w.Step(10);
        Assert.Equal(80f, player.LocalEulerAngles.Y, 2);
        // Pressed at 80 degrees: the running turn neither restarts nor reverses, and still ends on
        // its 23rd step.
        w.Ultimate.Turn180degreeButtonIE();
        w.Step(13);
        // 400 degrees per second: 180 degrees take 23 steps of 0.02 s.
        Assert.Equal(180f, player.LocalEulerAngles.Y, 2);
        Assert.Equal(180f, cam.LocalEulerAngles.Y, 2);
        Assert.Equal(pitch, cam.LocalEulerAngles.X, 2);
        Assert.False(w.Ultimate.isTurning);
        Assert.True(w.Ultimate.turned);
        // The 23rd step would reach 184 degrees but stops at 180; these steps show that nothing
        // moves on from there.
        w.Step(5);
        Assert.Equal(180f, player.LocalEulerAngles.Y, 2);

        // With turned set, the next press goes back to 0 instead of on to another half turn.
        w.Ultimate.Turn180degreeButtonIE();
        w.Step(23);
        Assert.Equal(0f, player.LocalEulerAngles.Y, 2);
        Assert.Equal(0f, cam.LocalEulerAngles.Y, 2);
        Assert.False(w.Ultimate.isTurning);
        Assert.False(w.Ultimate.turned);
    }

    [Fact]
    public void The_instant_turn_needs_the_stick_pulled_back_and_works_once()
    {
        var w = Grounded();
        var player = w.Rig.Player.Transform;
        // Half back is not enough and 0.7 back is, so the limit lies between the two. The steps
        // let the controller read the stick before each call.
        w.Stick(0, -0.5f);
        w.Step(2);
        w.Ultimate.Turn180degree();
        Assert.Equal(0f, player.EulerAngles.Y, 2);
        w.Stick(0, -0.7f);
        w.Step(2);
        w.Ultimate.Turn180degree();
        Assert.Equal(180f, player.EulerAngles.Y, 2);
        Assert.Equal(180f, w.Rig.JoystickCamera.Transform.EulerAngles.Y, 2);
        // The stick is still pulled back, yet a second call leaves the character where it is
        // instead of turning it round again.
        w.Ultimate.Turn180degree();
        Assert.Equal(180f, player.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_volcano_level_holds_walking_until_its_opening_ends()
    {
        // Spawned 2 units up and not settled, so the fall itself takes place while the opening
        // holds the character.
        var w = new RigWorld("level3", joystick: true, spawn: new Vector3(0, 2, 0));
        w.Step();
        Assert.True(w.Ultimate.lvl3cam);
        w.WithSounds();
        w.Stick(0, 1);
        w.Step(60);
        // It falls and stands, and the stick still starts the walk cue, but nothing moves sideways.
        Assert.True(w.Rig.Mover.IsGrounded);
        Assert.InRange(w.Position.Y, -0.05f, 0.05f);
        Assert.InRange(Horizontal(w.Position, Vector3.Zero), 0f, 0.001f);
        Assert.True(w.Messages.Count("Move_Run") > 0);
        Assert.True(w.Voice.IsPlaying);
        w.Ultimate.StartLvl3();
        // 0.4 s at 4.5 units per second is 1.8 units, so more than 1 leaves room for the start.
        w.Step(20);
        Assert.True(w.Position.Z > 1f);
    }

    [Fact]
    public void An_open_pop_up_holds_walking_and_the_walk_cue()
    {
        var w = Grounded();
        w.WithSounds();
        w.Ultimate.StopMoveBecausePopup();
        w.Stick(0, 1);
        w.Step(30);
        Assert.InRange(Horizontal(w.Position, Vector3.Zero), 0f, 0.001f);
        // Unlike the volcano opening, a pop-up also holds back Move_Run, though the footstep loop
        // still plays.
        Assert.Equal(0, w.Messages.Count("Move_Run"));
        Assert.True(w.Voice.IsPlaying);
        w.Ultimate.StartMoveBecausePopup();
        w.Step(10);
        Assert.True(w.Position.Z > 0.5f);
        Assert.True(w.Messages.Count("Move_Run") > 0);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_end_panel_holds_joystick_movement_only_in_joystick_mode(bool joystick, bool held)
    {
        // Filled by the scene builder, so that the test can show the panel later. It starts
        // hidden, and the flag must be off until it is shown.
        Entity? panel = null;
        var w = new RigWorld("level0", joystick, extra: s =>
        {
            panel = s.CreateEntity("EndLevel_Panel");
            panel.AddComponent<stopMoveEndLevel>();
            panel.SetActive(false);
        });
        w.Settle();
        Assert.False(w.Ultimate.stopMovingPopup);
        panel!.SetActive(true);
        w.Step();
        Assert.Equal(held, w.Ultimate.stopMovingPopup);
    }

    [Fact]
    public void Without_a_main_camera_the_controller_says_so_and_stays_put()
    {
        var w = new RigWorld("level0", joystick: true, extra: s =>
        {
            // Runs after the rig is built, so its cameras exist and can lose the tag.
            foreach (var cam in s.FindAllWithTag(ViewCamera.MainTag)) cam.Tag = "Untagged";
        });
        w.Stick(0, 1);
        w.Step(20);
        // One line after 20 steps: the message is logged once and not on each frame.
        Assert.Single(w.World.Log.Lines, l => l.Line == UltimateController.MissingCameraMessage);
        // The spawn point is the origin, and the exact comparison allows no movement at all, not
        // even a vertical one.
        Assert.Equal(Vector3.Zero, w.Position);
    }
}
