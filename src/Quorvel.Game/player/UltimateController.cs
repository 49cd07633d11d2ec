using System.Numerics;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Platform.Joysticks;
using Quorvel.Game.Run;

namespace Quorvel.Game.Player;

/// <summary>
/// The joystick-mode movement controller: every physics step it walks the character relative to
/// the main camera's heading from the "Movement" joystick, with gravity, a jump, footsteps, a
/// backwards step of the camera's follow point and a smooth 180-degree turn.
/// </summary>
public sealed class UltimateController : Component, IRestartable
{
    public const string MissingCameraMessage =
        "Camera needs to be tagged as 'MainCamera' in order for the character controller to work correctly. Please assign the player's camera as the main camera.";

    public Entity? playerObject;
    public Entity? mazeCharObject;
    public Entity? cameraDummyObj;
    public Entity? mainCamera;
    public Vector3 cameraForward;
    public Vector2 moveJoyPosition;
    public float speed = 4.5f;
    public float jumpSpeed = 8f;
    public CharacterMover? character;
    public Vector3 velocity;
    public Vector3 movement2;
    public bool moveForward = true;
    public bool stopStopFunction;
    public bool enable180degree;
    public float maxX = 90f;
    public bool isTurning;
    public bool turned;
    public bool lvl3cam;
    public float cameraDummyZpos;
    public bool cameraStepBack;
    public bool stopMovingPopup;
    public int currentLevelID;
    public SoundSource? _audiosourceJoy;
    public SoundClip? jump_joy;
    public SoundClip? footsteps_joy;

    /// <summary>The controller of the current scene.</summary>
    public static UltimateController? Instance { get => RunState.Current.Sole<UltimateController>(); set => RunState.Current.SetSole(value); }

    /// <summary>Local depth the follow point backs off to while the player walks backwards.</summary>
    private const float StepBackZ = -10f;
    private const float FollowPointSpeed = 5f;
    private const float TurnSpeed = 400f;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnSceneStart()
    {
        currentLevelID = Scene.Id;
        moveForward = true;
        if (LevelTable.Of(Core).Has(currentLevelID, LevelTrait.EruptionCamera)) lvl3cam = true;
        character = GetComponent<CharacterMover>();
        var cam = ViewCamera.Main(Scene);
        if (cam == null)
        {
            Core.Log.Error(MissingCameraMessage);
            return;
        }
        mainCamera = cam.Entity;
        if (cameraDummyObj != null) cameraDummyZpos = cameraDummyObj.Transform.LocalPosition.Z;
    }

    /// <summary>Standing still at the spawn, facing the way it faced when the level opened.</summary>
    public void Restart()
    {
        moveForward = true;
        stopStopFunction = false;
        stopMovingPopup = false;
        isTurning = false;
        turned = false;
        enable180degree = false;
        cameraStepBack = false;
        velocity = Vector3.Zero;
        movement2 = Vector3.Zero;
        moveJoyPosition = Vector2.Zero;
        character?.Halt();
        AudioFootstepsStop();
        Entity.BroadcastMessage("Move_Stop");
    }

    protected override void OnFixedStep() => PhysicsStep();

    /// <summary>One physics step of the controller (the benchmark calls it directly).</summary>
    internal void PhysicsStep()
    {
        // Without a camera there is no heading to walk by: the character stays where it is.
        if (mainCamera == null || character == null) return;
        float dt = Clock.DeltaTime;
        var p = JoystickRegistry.Of(Core).GetPosition(OnScreenJoystick.Movement);
        moveJoyPosition = p;
        var cam = mainCamera.Transform;

        if (p != Vector2.Zero)
        {
            var f = cam.Forward;
            f.Y = 0f;
            cameraForward = MathX.SafeNormalize(f);
            moveForward = true;
            MoveUp();
        }
        else MoveStop();

        movement2 = Vector3.Zero;
        if (moveForward && !stopMovingPopup && !lvl3cam)
        {
            movement2 += (p.Y * cameraForward + p.X * cam.Right) * speed;
            if (p.Y >= -0.1f)
            {
                SetModelYaw(maxX * p.X);
                if (cameraStepBack && cameraDummyObj != null)
                {
                    var dummy = cameraDummyObj.Transform;
                    var lp = dummy.LocalPosition;
                    dummy.LocalPosition = MathX.MoveTowards(lp, new Vector3(lp.X, lp.Y, cameraDummyZpos), FollowPointSpeed * dt);
                    if (dummy.LocalPosition.Z == cameraDummyZpos) cameraStepBack = false;
                }
            }
            if (p.Y < -0.1f)
            {
                // Facing backwards: 180 with the stick straight down, 90 at full right, 270 at full left.
                SetModelYaw((1f - p.X) * 90f + 90f);
                if (p.Y <= -0.25f && !cameraStepBack && cameraDummyObj != null)
                {
                    var dummy = cameraDummyObj.Transform;
                    var lp = dummy.LocalPosition;
                    dummy.LocalPosition = MathX.MoveTowards(lp, new Vector3(lp.X, lp.Y, StepBackZ), FollowPointSpeed * dt);
                    if (dummy.LocalPosition.Z == StepBackZ) cameraStepBack = true;
                }
            }
        }

        var gravity = Core.Physics.Gravity;
        velocity.Y += gravity.Y * dt;
        // Gravity is added once more on top of the fall speed: it keeps a grounded character pressed down.
        movement2 = (movement2 + velocity + gravity) * dt;
        character.Move(movement2);
        if (character.IsGrounded) velocity = Vector3.Zero;
        Turn180degreeButton();
    }

    private void SetModelYaw(float yaw)
    {
        if (mazeCharObject != null) mazeCharObject.Transform.LocalRotation = Quat.Euler(0f, yaw, 0f);
    }

    public void MoveUp()
    {
        if (character == null || !character.IsGrounded) return;
        AudioFootsteps();
        if (stopMovingPopup) return;
        stopStopFunction = false;
        Entity.BroadcastMessage("Move_Run");
    }

    public void MoveStop()
    {
        if (stopStopFunction || character == null || !character.IsGrounded) return;
        AudioFootstepsStop();
        Entity.BroadcastMessage("Move_Stop");
        moveForward = false;
        stopStopFunction = true;
    }

    /// <summary>The joystick-mode jump button. The sound plays even where no jump follows.</summary>
    public void MoveJump()
    {
        AudioFootstepsStop();
        if (jump_joy != null) _audiosourceJoy?.PlayOneShot(jump_joy);
        if (!LevelTable.Of(Core).Has(currentLevelID, LevelTrait.RandomMaze) && character != null && character.IsGrounded)
        {
            Entity.BroadcastMessage("Move_Jump");
            velocity.Y = jumpSpeed;
        }
    }

    /// <summary>The turn button: starts a smooth turn; presses during a turn change nothing.</summary>
    public void Turn180degreeButtonIE() => isTurning = true;

    /// <summary>Moves the smooth turn on by one physics step.</summary>
    public void Turn180degreeButton()
    {
        if (!isTurning || playerObject == null) return;
        float step = TurnSpeed * Clock.DeltaTime;
        var player = playerObject.Transform;
        var cam = mainCamera?.Transform;
        float targetYaw = turned ? 0f : 180f;
        player.LocalEulerAngles = MoveEulerTowards(player.LocalEulerAngles, new Vector3(0f, targetYaw, 0f), step);
        if (cam != null)
        {
            var e = cam.LocalEulerAngles;
            cam.LocalEulerAngles = MoveEulerTowards(e, new Vector3(e.X, targetYaw, e.Z), step);
        }
        float yaw = player.LocalEulerAngles.Y;
        if (!turned)
        {
            if (yaw >= 180f)
            {
                isTurning = false;
                turned = true;
            }
        }
        else if (yaw <= 0f)
        {
            isTurning = false;
            turned = false;
        }
    }

    private static Vector3 MoveEulerTowards(Vector3 from, Vector3 to, float step) =>
        new(MathX.MoveTowards(from.X, to.X, step), MathX.MoveTowards(from.Y, to.Y, step), MathX.MoveTowards(from.Z, to.Z, step));

    /// <summary>The instant turn: once per scene, only while the stick is pulled well back.</summary>
    public void Turn180degree()
    {
        if (moveJoyPosition.Y >= -0.6f || enable180degree) return;
        playerObject?.Transform.Rotate(Vector3.UnitY, 180f, worldSpace: true);
        enable180degree = true;
        mainCamera?.Transform.Rotate(Vector3.UnitY, 180f, worldSpace: true);
    }

    /// <summary>Ends the volcano level's opening hold.</summary>
    public void StartLvl3() => lvl3cam = false;

    public void StopMoveBecausePopup() => stopMovingPopup = true;

    public void StartMoveBecausePopup() => stopMovingPopup = false;

    public void AudioFootsteps()
    {
        if (_audiosourceJoy == null || _audiosourceJoy.IsPlaying) return;
        _audiosourceJoy.Clip = footsteps_joy;
        _audiosourceJoy.Loop = true;
        _audiosourceJoy.Play();
    }

    public void AudioFootstepsStop()
    {
        if (_audiosourceJoy == null) return;
        _audiosourceJoy.Clip = footsteps_joy;
        _audiosourceJoy.Stop();
    }
}
