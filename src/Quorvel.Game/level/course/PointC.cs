using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Clock;

namespace Quorvel.Game.Level.Course;

/// <summary>
/// The floating warning of a wrong-way volume. Disabled until the volume enables it; then the
/// message rises up the screen at 80 pixels a second above where the volume stands, and fades
/// out as its counter passes 50 to 57. During the volcano's eruption it is not drawn, and its
/// counter stands still.
/// </summary>
public sealed class PointC : Component, IRestartable
{
    public float Point;
    public float GetHitEffect;
    public float targY;
    public Vector3 PointPosition;
    public timer? timerScripto;
    public string Popup = "";
    public GuiStyle PointSkin = new() { FontSize = 40, TextColor = new Color(1f, 0.86f, 0.3f), Alignment = TextAlign.UpperLeft };
    public GuiStyle PointSkinShadow = new() { FontSize = 40, TextColor = new Color(0.1f, 0.05f, 0f, 0.8f), Alignment = TextAlign.UpperLeft };
    /// <summary>Seeds the anchor's offset; the scene may set it so that runs repeat.</summary>
    public Random Random = new();

    protected override void OnCreate() => timerScripto ??= Scene.FindComponent<timer>(includeInactive: true);

    // Its first run (once, when the volume first enables it): an anchor near the object, and the middle of the screen.
    protected override void OnSceneStart()
    {
        PointPosition = Transform.Position + new Vector3(-Random.Next(2), 0f, -Random.Next(2));
        targY = Core.Screen.Height / 2;
    }

    protected override void OnFrame() => targY -= 80f * Clock.DeltaTime;

    /// <summary>Ready to rise from the middle of the screen again when the wrong-way volume next enables it.</summary>
    public void Restart()
    {
        GetHitEffect = 0f;
        targY = 0f;
        PointPosition = default;
        _rearmed = true;
    }

    private bool _rearmed;

    // Enabled again after a restart: its first run again.
    protected override void OnEnable()
    {
        if (!_rearmed) return;
        _rearmed = false;
        OnSceneStart();
    }

    protected override void OnGui(GuiPass gui)
    {
        if (timerScripto != null && timerScripto.eruption) return;
        var cam = ViewCamera.Main(Scene);
        float x = cam != null ? cam.WorldToScreenPoint(PointPosition).X : Core.Screen.Width / 2f;
        // An anchor beside or behind the camera would carry the message off the screen: keep it on.
        x = Math.Clamp(x, 0f, MathF.Max(0f, Core.Screen.Width - 310f));
        GetHitEffect += 20f * Clock.DeltaTime;
        float alpha = Math.Clamp((GetHitEffect - 50f) / -7f + 1f, 0f, 1f);
        var before = gui.Tint;
        gui.Tint = new Color(1f, 1f, 1f, alpha);
        gui.Label(new Rect(x + 8f, targY - 2f, 300f, 120f), Popup, PointSkinShadow);
        gui.Label(new Rect(x + 10f, targY, 300f, 120f), Popup, PointSkin);
        gui.Tint = before;
    }
}
