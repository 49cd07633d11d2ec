/*
 * Plays finger presses on two on-screen sticks and checks their tap counts and how the controller
 * moves the character. Boot builds a floor, the sticks, a camera pivot and the player, and steps
 * the world before a test acts. The tests then press at a stick's centre, step frames and read the
 * stick or the character's transform. Finger 5 is used throughout, so it has to be lifted before
 * it can press again.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Joysticks;
using Quorvel.Game.Player;

namespace Quorvel.Tests.Player;

/// <summary>The older two-stick controller with the older touch-joystick kind.</summary>
public class OldControllerTests
{
    /// <summary>
    /// Holds what the scene builder creates. The fields are null until Boot has run, so a test gets
    /// its Rig only from there.
    /// </summary>
    private sealed class Rig
    {
        public PlayerWorld World = null!;
        public TouchJoystickOld Move = null!;
        public TouchJoystickOld Jump = null!;
        public CameraRelativeControl_old Control = null!;
        public Entity Pivot = null!;

        public Vector2 Centre(TouchJoystickOld stick)
        {
            var r = stick.StickBase!.ScreenRect;
            // Element rectangles count y from the top and pointers from the bottom, so y is
            // flipped: on a screen 720 high, a centre at y 100 becomes 620.
            return new Vector2(r.Center.X, World.Core.Screen.Height - r.Center.Y);
        }

        public void Tap(TouchJoystickOld stick, int frames = 1)
        {
            World.Input.PointerDown(5, Centre(stick));
            World.Step(frames);
            World.Input.PointerUp(5);
            // One more frame after lifting, so that the stick sees the release before the next
            // press.
            World.Step();
        }
    }

    private static Rig Boot()
    {
        var rig = new Rig();
        rig.World = new PlayerWorld("level1", s =>
        {
            var floor = s.CreateEntity("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxShape>(b => b.Size = new Vector3(100, 1, 100));
            var canvas = s.CreateEntity("canvas");
            canvas.AddComponent<UiCanvas>();
            rig.Move = TouchStick.Build<TouchJoystickOld>(s, canvas.Transform, "move", new Vector2(0, 1), new Vector2(40, -260), 220);
            rig.Jump = TouchStick.Build<TouchJoystickOld>(s, canvas.Transform, "jump", new Vector2(1, 1), new Vector2(-260, -260), 220);
            rig.Pivot = s.CreateEntity("pivot");
            var player = s.CreateEntity("Player");
            player.AddComponent<CharacterMover>();
            rig.Control = player.AddComponent<CameraRelativeControl_old>(c =>
            {
                c.moveJoystick = rig.Move;
                c.rotateJoystick = rig.Jump;
                c.cameraPivot = rig.Pivot;
                // Pivot and camera are the same entity here, so turning the pivot alone changes
                // the heading that the character walks by.
                c.cameraTransform = rig.Pivot;
                c.jumpSpeed = 15f;
            });
        });
        // 0.6 s for the character to come to rest on the floor.
        rig.World.Step(30);
        return rig;
    }

    [Fact]
    public void Quick_presses_count_as_taps_and_the_count_lapses()
    {
        var rig = Boot();
        var stick = rig.Jump;
        rig.Tap(stick);
        Assert.Equal(1, stick.TapCount);
        // A press soon after the first tap raises the count to 2 while the finger is still down.
        rig.World.Input.PointerDown(5, rig.Centre(stick));
        rig.World.Step();
        Assert.True(stick.IsFingerDown);
        Assert.Equal(2, stick.TapCount);
        rig.World.Input.PointerUp(5);
        // 0.4 s without a new press is long enough for the count to fall back to 0, so the next
        // tap starts at 1.
        rig.World.Step(20);
        Assert.Equal(0, stick.TapCount);
        // Read between frames, as here, the stick still sees the next frame's new touch.
        rig.Tap(stick);
        Assert.Equal(1, stick.TapCount);
    }

    [Fact]
    public void A_tap_on_the_jump_stick_jumps_once_per_press()
    {
        var rig = Boot();
        var body = rig.Control.Transform;
        rig.World.Input.PointerDown(5, rig.Centre(rig.Jump));
        // The peak has to be kept along the way, since the character is down again when the loop
        // ends.
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            rig.World.Step();
            highest = MathF.Max(highest, body.Position.Y);
        }
        Assert.True(highest > 0.5f, $"height {highest}");
        // Still held after landing: no second jump.
        Assert.True(body.Position.Y < 0.05f);
        // Another 0.6 s with the finger still down: a jump needs a new press.
        rig.World.Step(30);
        Assert.True(body.Position.Y < 0.05f);
    }

    [Fact]
    public void The_move_stick_walks_relative_to_the_camera_and_the_end_of_the_game_stops_everything()
    {
        var rig = Boot();
        rig.Pivot.Transform.Rotation = Quat.Euler(0, 90, 0);
        rig.World.Input.PointerDown(5, rig.Centre(rig.Move));
        rig.World.Step();
        // 200 pixels up the screen, since pointer y grows upwards.
        rig.World.Input.PointerMove(5, rig.Centre(rig.Move) + new Vector2(0, 200));
        rig.World.Step(25);
        var body = rig.Control.Transform;
        // Pushed up, with the camera facing +x: the character walks along +x and faces that way.
        Assert.True(body.Position.X > 1.5f && MathF.Abs(body.Position.Z) < 0.2f, body.Position.ToString());
        Assert.Equal(90f, body.EulerAngles.Y, 0);
        rig.Control.OnEndGame();
        Assert.False(rig.Control.Enabled);
        Assert.False(rig.Move.Enabled);
        Assert.False(rig.Jump.Enabled);
        var at = body.Position;
        // The finger is still pushing the stick, so an exactly unchanged position shows that the
        // input no longer reaches the character.
        rig.World.Step(10);
        Assert.Equal(at, body.Position);
    }
}
