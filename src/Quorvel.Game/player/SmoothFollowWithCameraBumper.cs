/*
 * Each fixed step eases the camera towards a point set in the target's own space, then turns it
 * from its new position to face the target. A ray cast backwards from the target can swap that
 * point for one above the obstacle it meets. Without a target nothing moves.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Game.Player;

/// <summary>
/// The swipe-mode camera: it rides behind and above its target, turned towards it, and is pulled
/// in when a wall stands between them.
/// </summary>
public sealed class SmoothFollowWithCameraBumper : Component
{
    public Entity? target;
    public float distance = 3f;
    public float height = 1f;
    public float damping = 5f;
    public bool smoothRotation = true;
    public float rotationDamping = 10f;
    public Vector3 targetLookAtOffset;
    public float bumperDistanceCheck = 2.5f;
    public float bumperCameraHeight = 1f;
    public Vector3 bumperRayOffset;

    protected override void OnCreate()
    {
        if (target != null) Transform.SetParent(target.Transform, keepWorld: true);
    }

    protected override void OnFixedStep()
    {
        if (target == null) return;
        float dt = Clock.DeltaTime;
        var t = target.Transform;
        // A 0.02 s step with damping 5 gives 0.1, a tenth of the remaining way; the clamp keeps a
        // long step from overshooting.
        float ease = MathX.Clamp01(dt * damping);
        var wanted = t.TransformPoint(new Vector3(0f, height, -distance));

        var origin = t.TransformPoint(bumperRayOffset);
        var back = -t.Forward;
        if (Core.Physics.CastRay(origin, back, bumperDistanceCheck, out var hit) && hit.Entity != target)
        {
            float a = hit.Point.Y + bumperCameraHeight;
            // With ease 0.1, a at 3 and wanted.Y at 2 the height becomes 2.9, so it stays close to
            // the bumper height.
            wanted = new Vector3(hit.Point.X, a + (wanted.Y - a) * ease, hit.Point.Z);
        }

        var cam = Transform;
        var position = cam.Position;
        position += (wanted - position) * ease;
        cam.Position = position;

        var lookPoint = t.TransformPoint(targetLookAtOffset);
        var wantedRotation = Quat.LookRotation(lookPoint - position, t.Up);
        cam.Rotation = smoothRotation
            ? Quaternion.Slerp(cam.Rotation, wantedRotation, MathX.Clamp01(dt * rotationDamping))
            : wantedRotation;
    }
}
