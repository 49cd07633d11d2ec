using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level;

namespace Quorvel.Game.Player;

/// <summary>
/// The joystick-mode camera: it slides after its target (the follow point) without turning.
/// With a centred projection it eases the camera onto the target's position.
/// </summary>
public sealed class SmoothFollowPellith : Component, IRestartable
{
    public float dampTime = 0.15f;
    public Vector3 velocity;
    public Entity? target;

    private ViewCamera? _camera;

    protected override void OnSceneStart() => _camera = GetComponent<ViewCamera>();

    public void Restart() => velocity = Vector3.Zero;

    protected override void OnFixedStep()
    {
        if (target == null) return;
        var cam = Transform;
        var position = cam.Position;
        var centre = _camera != null ? _camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0f)) : position;
        var destination = position + (target.Transform.Position - centre);
        cam.Position = MathX.SmoothDamp(position, destination, ref velocity, dampTime, Clock.DeltaTime);
    }
}
