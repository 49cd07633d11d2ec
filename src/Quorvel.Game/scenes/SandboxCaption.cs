using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Game.Scenes;

/// <summary>The sandbox's caption, drawn in the GUI pass (the greeting above it is an interface text).</summary>
public sealed class SandboxCaption : Component
{
    public string Caption = "";

    private readonly GuiStyle _caption = new() { FontSize = 22f, Alignment = TextAlign.LowerCenter, TextColor = new Color(1f, 1f, 1f, 0.85f), WordWrap = false };

    protected override void OnCreate()
    {
        if (Caption.Length == 0) Caption = Texts.Of(Core).Get("sandbox.caption");
    }

    protected override void OnGui(GuiPass gui)
    {
        var screen = Core.Screen;
        // Sizes follow the window's height, authored for 720 pixels.
        float k = screen.Height / 720f;
        _caption.FontSize = 22f * k;
        gui.Label(new Rect(0, screen.Height - 60f * k, screen.Width, 40f * k), Caption, _caption);
    }
}
