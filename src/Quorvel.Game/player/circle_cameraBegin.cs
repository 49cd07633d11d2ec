using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Level;

namespace Quorvel.Game.Player;

/// <summary>
/// An opening shot: the far-away camera shows the level from afar, holds, then glides down onto
/// the player's camera and hands over. The joystick stays hidden until the hand-over.
/// </summary>
public sealed class circle_cameraBegin : Component
{
    public Entity? LeftJoystick;
    public Entity? PlayerCamera;
    public Entity? FarAwayCamera;
    /// <summary>Seconds of game time the far view holds before the glide.</summary>
    public float holdTime = 1.5f;
    /// <summary>Seconds of game time of the glide onto the player's camera.</summary>
    public float flightTime = 2.5f;

    protected override void OnSceneStart() => StartSequence(BeginCamera());

    private IEnumerator<Wait?> BeginCamera()
    {
        if (FarAwayCamera == null || PlayerCamera == null) yield break;
        LeftJoystick?.SetActive(false);
        FarAwayCamera.SetActive(true);
        var far = FarAwayCamera.GetComponent<ViewCamera>();
        var near = PlayerCamera.GetComponent<ViewCamera>();
        // Drawn over the player's camera while the opening runs.
        if (far != null && near != null) far.Depth = near.Depth + 1;

        yield return Wait.Seconds(holdTime);

        var fromPosition = FarAwayCamera.Transform.Position;
        var fromRotation = FarAwayCamera.Transform.Rotation;
        float start = Clock.Time;
        while (true)
        {
            float t = flightTime > 0f ? MathX.Clamp01((Clock.Time - start) / flightTime) : 1f;
            float s = t * t * (3f - 2f * t);
            var to = PlayerCamera.Transform;
            FarAwayCamera.Transform.Position = Vector3.Lerp(fromPosition, to.Position, s);
            FarAwayCamera.Transform.Rotation = Quaternion.Slerp(fromRotation, to.Rotation, s);
            if (t >= 1f) break;
            yield return null;
        }

        FarAwayCamera.SetActive(false);
        if (ControlMode.IsJoystick(Core)) LeftJoystick?.SetActive(true);
    }
}
