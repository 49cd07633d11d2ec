using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Sequences;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform;

namespace Quorvel.Game.Player;

/// <summary>
/// The opening of a hand-built level reached from the menu or the level before: the far-away
/// camera flies round the maze, high above it and looking at its middle, then glides down onto
/// the player's camera and hands over. Any key, button, click or touch skips to the hand-over.
/// The joystick stays hidden until then. A level started directly or played again opens at once.
/// </summary>
public sealed class circle_cameraBegin : Component, IRestartable
{
    public Entity? LeftJoystick;
    /// <summary>The camera the opening ends on; left empty, the scene's main camera once the control set-up has chosen it.</summary>
    public Entity? PlayerCamera;
    public Entity? FarAwayCamera;
    /// <summary>The middle of the level, the flight's radius and its height above the middle.</summary>
    public Vector3 center;
    public float radius = 30f;
    public float height = 22f;
    /// <summary>Seconds of game time of the flight round, and how far round it goes.</summary>
    public float orbitTime = 4f;
    public float orbitDegrees = 120f;
    /// <summary>Seconds of game time of the glide onto the player's camera.</summary>
    public float flightTime = 1.5f;
    /// <summary>Plays only when the level was reached from another scene.</summary>
    public bool onlyWhenArriving = true;

    /// <summary>The opening is under way.</summary>
    public bool Playing { get; private set; }

    protected override void OnSceneStart()
    {
        if (onlyWhenArriving && !SceneHistory.Of(Core).CameFromElsewhere)
        {
            FarAwayCamera?.SetActive(false);
            return;
        }
        StartSequence(BeginCamera());
    }

    /// <summary>A restart plays at once: an opening still under way ends.</summary>
    public void Restart()
    {
        StopAllSequences();
        if (Playing) Finish();
    }

    private IEnumerator<Wait?> BeginCamera()
    {
        if (FarAwayCamera == null) yield break;
        Playing = true;
        // One frame, so that the control set-up has picked the player's camera and shown the joystick.
        yield return null;
        PlayerCamera ??= ViewCamera.Main(Scene)?.Entity;
        var far = FarAwayCamera.GetComponent<ViewCamera>();
        var near = PlayerCamera?.GetComponent<ViewCamera>();
        if (PlayerCamera == null || far == null || near == null)
        {
            Finish();
            yield break;
        }
        LeftJoystick?.SetActive(false);
        FarAwayCamera.SetActive(true);
        // Drawn over the player's camera while the opening runs.
        far.Depth = near.Depth + 1;
        var cam = FarAwayCamera.Transform;
        var to = PlayerCamera.Transform;
        // The flight starts behind the player's view and ends above it.
        var heading = to.Forward;
        float startAngle = MathF.Atan2(-heading.X, -heading.Z) * (180f / MathF.PI) - orbitDegrees;

        float start = Clock.Time;
        while (true)
        {
            float t = orbitTime > 0f ? MathX.Clamp01((Clock.Time - start) / orbitTime) : 1f;
            Place(cam, startAngle + orbitDegrees * t);
            if (t >= 1f || Core.Input.AnyPressed) break;
            yield return null;
        }

        var fromPosition = cam.Position;
        var fromRotation = cam.Rotation;
        start = Clock.Time;
        while (!Core.Input.AnyPressed)
        {
            float t = flightTime > 0f ? MathX.Clamp01((Clock.Time - start) / flightTime) : 1f;
            float s = t * t * (3f - 2f * t);
            cam.Position = Vector3.Lerp(fromPosition, to.Position, s);
            cam.Rotation = Quaternion.Slerp(fromRotation, to.Rotation, s);
            if (t >= 1f) break;
            yield return null;
        }
        Finish();
    }

    private void Place(Transform cam, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        cam.Position = center + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        cam.LookAt(center);
    }

    private void Finish()
    {
        Playing = false;
        FarAwayCamera?.SetActive(false);
        if (ControlMode.IsJoystick(Core)) LeftJoystick?.SetActive(true);
    }
}
