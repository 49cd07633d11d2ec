/*
 * Turns the move stick's reading into a camera-relative walk each frame, adds the jump and fall
 * velocity, and moves the character once with the sum. Scene start must run first, since it fills
 * in the transform and mover, and a frame does nothing without them or the move stick. The
 * velocity field carries a jump from frame to frame until landing clears it.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Game.Platform.Joysticks;

namespace Quorvel.Game.Player;

/// <summary>
/// The older two-stick controller: the move stick walks the character relative to the camera and
/// swings the camera pivot; a tap on the second stick jumps. No scene uses it: the level rigs use
/// UltimateController and CameraRelativeControl.
/// </summary>
public sealed class CameraRelativeControl_old : Component
{
    public TouchJoystickOld? moveJoystick;
    public TouchJoystickOld? rotateJoystick;
    public Entity? cameraPivot;
    public Entity? cameraTransform;
    public float speed = 5f;
    public float jumpSpeed = 8f;
    public float inAirMultiplier = 0.25f;
    /// <summary>Degrees per second the pivot swings at full sideways deflection.</summary>
    public float rotationSpeed = 50f;
    public bool canJump = true;
    public Vector3 velocity;
    public bool sidewalkSound;
    public Transform? thisTransform;
    public CharacterMover? character;

    protected override void OnSceneStart()
    {
        thisTransform = Transform;
        character = GetComponent<CharacterMover>();
        var spawn = Scene.Find("PlayerSpawn");
        if (spawn != null) thisTransform.Position = spawn.Transform.Position;
    }

    protected override void OnFrame()
    {
        if (character == null || thisTransform == null || moveJoystick == null) return;
        float dt = Clock.DeltaTime;
        var stick = moveJoystick.Position;
        var direction = new Vector3(stick.X, 0f, stick.Y);
        if (cameraTransform != null) direction = cameraTransform.Transform.TransformDirection(direction);
        direction.Y = 0f;
        // Y is dropped before normalizing so that camera pitch does not slow the walk. The larger
        // stick axis sets the pace: (0.6, 0.8) at speed 5 gives 4.
        direction = MathX.SafeNormalize(direction) * speed * MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));

        var gravity = Core.Physics.Gravity;
        if (character.IsGrounded)
        {
            // Lifting the finger on the ground re-arms the jump, so holding it down gives one jump
            // only.
            if (rotateJoystick == null || !rotateJoystick.IsFingerDown) canJump = true;
            if (canJump && rotateJoystick != null && rotateJoystick.TapCount == 1)
            {
                var v = character.Velocity;
                velocity = new Vector3(v.X, jumpSpeed, v.Z);
                canJump = false;
            }
        }
        else
        {
            velocity.Y += gravity.Y * dt;
            // The stick only nudges the carried velocity: a jump at 5 with full stick flies at 5 +
            // 5 * 0.25 = 6.25.
            direction.X *= inAirMultiplier;
            direction.Z *= inAirMultiplier;
        }

        character.Move((direction + velocity + gravity) * dt);
        // Tested after the move, so landing also drops the sideways speed carried from the jump.
        if (character.IsGrounded) velocity = Vector3.Zero;
        var horizontal = MathX.Horizontal(character.Velocity);
        // Below 0.1 the last facing is kept, as a near-zero vector gives no usable direction.
        if (horizontal.Length() > 0.1f) thisTransform.Rotation = Quat.LookRotation(horizontal, Vector3.UnitY);

        if (cameraPivot != null)
        {
            var pivot = cameraPivot.Transform;
            pivot.Rotate(Vector3.UnitY, stick.X * rotationSpeed * dt, worldSpace: true);
            pivot.Rotate(Vector3.UnitX, stick.Y * dt);
        }
    }

    protected override void OnControllerContact(ControllerContact contact) =>
        sidewalkSound = contact.Entity.CompareTag("sidewalk");

    public void OnEndGame()
    {
        moveJoystick?.Disable();
        rotateJoystick?.Disable();
        Enabled = false;
    }
}
