using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Game.RandomMaze.Generator;

/// <summary>
/// The maze generator's own follow camera: it keeps an offset above and behind its target,
/// easing after it, and looks at it. <see cref="JumpToTarget"/> skips the easing once.
/// </summary>
public sealed class MazeFollowCamera : Component
{
    public Transform? target;
    public Vector3 offset = new(0f, 9f, -6f);
    /// <summary>Seconds the camera takes to catch up.</summary>
    public float smoothTime = 0.25f;

    private Vector3 _velocity;

    protected override void OnAfterFrame()
    {
        if (target == null) return;
        var goal = target.Position + offset;
        Transform.Position = MathX.SmoothDamp(Transform.Position, goal, ref _velocity, smoothTime, Clock.DeltaTime);
        Transform.LookAt(target.Position);
    }

    /// <summary>Goes straight to the place behind the target, as after a teleport.</summary>
    public void JumpToTarget()
    {
        if (target == null) return;
        _velocity = Vector3.Zero;
        Transform.Position = target.Position + offset;
        Transform.LookAt(target.Position);
    }
}
