using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Menu;

/// <summary>
/// The menu's camera: it stands in front of the podium and swings slowly from side to side,
/// looking a little to the left of the character so that the character stands at
/// <see cref="screenX"/> across the screen, beside the menu, whatever the window's shape.
/// </summary>
public sealed class MenuCamera : Component
{
    public Vector3 target;
    public float distance = 5f;
    public float height = 2f;
    public float lookHeight = 1f;
    public float screenX = 0.68f;
    public float swayDegrees = 14f;
    public float swaySeconds = 36f;
    /// <summary>When set, the character stands at least half-way across the room right of this panel.</summary>
    public UiElement? besideOf;

    protected override void OnSceneStart() => Place(Clock.Time);

    protected override void OnFrame() => Place(Clock.Time);

    /// <summary>Puts the camera where it stands <paramref name="time"/> seconds into its swing.</summary>
    public void Place(float time)
    {
        // Reduced motion holds the camera still in the middle of its swing.
        bool still = Core.Services.Get<Platform.Options.GameOptions>() is { ReduceMotion: true };
        float swing = swaySeconds > 0f && !still ? MathF.Sin(time * 2f * MathF.PI / swaySeconds) : 0f;
        float yaw = swayDegrees * swing * Quat.Deg2Rad;
        // Yaw 0 stands on the +z side looking back along -z, at the character's face.
        var back = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(-back.Z, 0f, back.X);
        Transform.Position = target + back * distance + new Vector3(0f, height, 0f);
        // Looking left of the character moves it right on the screen, by the view's half width at its distance.
        float halfWidth = 1f;
        if (GetComponent<ViewCamera>() is { } view) halfWidth = MathF.Tan(view.FieldOfView * 0.5f * Quat.Deg2Rad) * view.Aspect;
        float x = screenX;
        if (besideOf != null && besideOf.ScreenRect.Width > 0f && Core.Screen.Width > 0)
            x = MathF.Max(x, (besideOf.ScreenRect.XMax / Core.Screen.Width + 1f) * 0.5f);
        float shift = distance * (2f * x - 1f) * halfWidth;
        Transform.LookAt(target + new Vector3(0f, lookHeight, 0f) - right * shift);
    }
}
