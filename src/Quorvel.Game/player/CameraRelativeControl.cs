using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Game.Player;

/// <summary>
/// The swipe-mode controller: every frame it turns the character by the latest swipe and walks
/// it forward, with gravity and a jump. In joystick mode it stays idle for the whole scene.
/// </summary>
public sealed class CameraRelativeControl : Component, IRestartable
{
    public SwipeManager? SwipeManagerScript;
    public EndTimer2? EndTimer2Script;
    public float speed = 5f;
    public Transform? thisTransform;
    public CharacterMover? character;
    public Vector3 velocity;
    public Vector3 movement2;
    public bool moveForward;
    public bool sidewalkSound;
    public float jumpSpeed = 8f;
    public string LevName = "";
    public bool isMovementEnabled;
    public bool isJoystickControl;

    private bool _sixDirections;
    private bool _randomMaze;

    protected override void OnSceneStart()
    {
        if (ControlMode.IsJoystick(Core))
        {
            isJoystickControl = true;
            isMovementEnabled = true;
            return;
        }
        LevName = Scene.Name;
        // Mazes with diagonals accept the two upward diagonal swipes.
        var level = LevelTable.Of(Core).ByScene(LevName);
        _sixDirections = level?.HasSixDirections == true;
        _randomMaze = level?.IsRandomMaze == true;
        thisTransform = Transform;
        character = GetComponent<CharacterMover>();
        isMovementEnabled = true;
        var spawn = Scene.Find("PlayerSpawn");
        if (spawn != null) thisTransform.Position = spawn.Transform.Position;
    }

    protected override void OnFrame()
    {
        if (isJoystickControl || character == null || thisTransform == null) return;
        float dt = Clock.DeltaTime;
        movement2 = Vector3.Zero;
        if (EndTimer2Script != null && (EndTimer2Script.EndOfLevel || EndTimer2Script.EndOfLevelRandom)) StopCharacterOnFinish();
        else if (isMovementEnabled) ApplySwipe(SwipeManager.swipeDirection);

        if (moveForward) movement2 += speed * thisTransform.Forward;

        var gravity = Core.Physics.Gravity;
        // The random maze never builds up a fall speed.
        if (!_randomMaze && !character.IsGrounded) velocity.Y += gravity.Y * dt;
        movement2 = (movement2 + velocity + gravity) * dt;
        character.Move(movement2);
        if (character.IsGrounded) velocity = Vector3.Zero;
    }

    /// <summary>Applied once per frame in which the direction is visible.</summary>
    private void ApplySwipe(Swipe direction)
    {
        switch (direction)
        {
            case Swipe.Up: moveForward = true; break;
            case Swipe.Down: Turn(180f); break;
            case Swipe.Left: Turn(-90f); break;
            case Swipe.Right: Turn(90f); break;
            case Swipe.UpLeft when _sixDirections: Turn(-45f); break;
            case Swipe.UpRight when _sixDirections: Turn(45f); break;
            default:
                if (SwipeManagerScript != null && SwipeManagerScript.StopCharacter) moveForward = false;
                break;
        }
    }

    private void Turn(float degrees)
    {
        thisTransform!.Rotate(Vector3.UnitY, degrees, worldSpace: true);
        moveForward = true;
    }

    /// <summary>The end of the level: no more swipes, no more walking; falling goes on.</summary>
    public void Restart()
    {
        moveForward = false;
        isMovementEnabled = true;
        velocity = Vector3.Zero;
        movement2 = Vector3.Zero;
        character?.Halt();
    }

    public void StopCharacterOnFinish()
    {
        moveForward = false;
        isMovementEnabled = false;
    }

    /// <summary>The swipe-mode jump button. A jump while walking carries the walking speed a second time.</summary>
    public void JumpJS()
    {
        if (_randomMaze || character == null || !character.IsGrounded) return;
        var v = character.Velocity;
        velocity = new Vector3(v.X, jumpSpeed, v.Z);
        musicSwitcher.Instance?.JumpSound();
    }

    protected override void OnControllerContact(ControllerContact contact)
    {
        if (isJoystickControl) return;
        sidewalkSound = contact.Entity.CompareTag("sidewalk");
    }
}
