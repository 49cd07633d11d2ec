using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Game.Player;

/// <summary>A ghost's name, drawn over its head while it is in front of the camera.</summary>
public sealed class GhostLabel : Component
{
    public string text = "";
    public readonly GuiStyle style = new() { FontSize = 20f, Alignment = TextAlign.MiddleCenter, WordWrap = false };
    private const float Height = 2.2f, Width = 320f, LineHeight = 28f;

    protected override void OnGui(GuiPass gui)
    {
        if (text.Length == 0 || ViewCamera.Main(Scene) is not { } cam) return;
        var at = cam.WorldToScreenPoint(Transform.Position + new Vector3(0f, Height, 0f));
        // Behind the camera there is nothing to label.
        if (at.Z <= 0f) return;
        float top = Core.Screen.Height - at.Y - LineHeight;
        gui.Label(new Rect(at.X - Width / 2f, top, Width, LineHeight), text, style);
    }
}
