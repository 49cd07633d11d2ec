using System.Numerics;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Game.Scenes;
using Quorvel.Game.Menu;
using Quorvel.Game.Player;

namespace Quorvel.Tests.Player;

/// <summary>Counts the named messages the movement controller broadcasts.</summary>
public sealed class MoveMessages : Component
{
    public readonly List<string> Seen = new();
    public void Move_Run() => Seen.Add("Move_Run");
    public void Move_Stop() => Seen.Add("Move_Stop");
    public void Move_Jump() => Seen.Add("Move_Jump");
    public int Count(string name) => Seen.Count(s => s == name);
}

/// <summary>
/// A level scene with a floor, the interface controller and the player rig, in one control
/// mode. A scripted gamepad holds the stick at exact readings.
/// </summary>
public sealed class RigWorld
{
    public PlayerWorld World { get; }
    public PlayerRig Rig { get; private set; } = null!;
    public MoveMessages Messages { get; private set; } = null!;
    public AutoplayInput Hands { get; }

    public RigWorld(string scene, bool joystick, Vector3? spawn = null, Action<Scene>? extra = null)
    {
        World = new PlayerWorld(scene, s =>
        {
            var floor = s.CreateEntity("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxShape>(b => b.Size = new Vector3(200, 1, 200));
            s.CreateEntity("GUI").AddComponent<GUIController>();
            Rig = PlayerRig.Build(s, spawn ?? Vector3.Zero, 0f);
            Messages = Rig.Player.AddComponent<MoveMessages>();
            extra?.Invoke(s);
        }, joystick);
        Hands = new AutoplayInput(World.Core.Input);
        World.Core.Input.AddSource(Hands);
    }

    public UltimateController Ultimate => Rig.Ultimate;
    public CameraRelativeControl Swipes => Rig.SwipeControl;
    public Vector3 Position => Rig.Player.Transform.Position;

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Steps until the character stands on the ground (at most two seconds).</summary>
    public void Settle()
    {
        for (int i = 0; i < 100 && !Rig.Mover.IsGrounded; i++) Step();
        Step(2);
        Assert.True(Rig.Mover.IsGrounded, "the character never reached the ground");
    }

    public void Stick(float x, float y) => Hands.Stick = new Vector2(x, y);

    public SoundSource Voice => Ultimate._audiosourceJoy!;

    /// <summary>Gives the joystick controller a footstep loop and a jump sound of one second each.</summary>
    public void WithSounds()
    {
        Ultimate.footsteps_joy = new SoundClip("steps", new float[44100]);
        Ultimate.jump_joy = new SoundClip("jump", new float[44100]);
    }
}
