using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Game.Player;

/// <summary>
/// A simpler swipe-mode follower: after every frame it swings round to the target's heading and
/// stands <see cref="distance"/> behind it at the target's height, looking at it.
/// </summary>
public sealed class SmoothFollow : Component
{
    public Entity? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public bool isJoystick;

    protected override void OnSceneStart() => isJoystick = ControlMode.IsJoystick(Core);

    protected override void OnAfterFrame()
    {
        if (isJoystick || target == null) return;
        var cam = Transform;
        var t = target.Transform;
        float yaw = MathX.LerpAngle(cam.EulerAngles.Y, t.EulerAngles.Y, rotationDamping * Clock.DeltaTime);
        var behind = Vector3.Transform(Vector3.UnitZ, Quat.AngleAxis(yaw, Vector3.UnitY)) * distance;
        cam.Position = t.Position - behind;
        cam.LookAt(t.Position, Vector3.UnitY);
    }
}
