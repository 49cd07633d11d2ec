using Quorvel.Engine;

namespace Quorvel.Game;

/// <summary>The sandbox's line of Chinese text and caption, drawn in the GUI pass.</summary>
public sealed class SandboxGreeting : Component
{
    public string Greeting = "你好，迷宫！";
    public string Caption = "Quorvel · sandbox";

    private readonly GuiStyle _title = new() { FontSize = 64f, Alignment = TextAlign.UpperCenter, WordWrap = false };
    private readonly GuiStyle _caption = new() { FontSize = 22f, Alignment = TextAlign.LowerCenter, TextColor = new Color(1f, 1f, 1f, 0.85f), WordWrap = false };

    protected override void OnGui(GuiPass gui)
    {
        var screen = Core.Screen;
        // Sizes follow the window's height, authored for 720 pixels.
        float k = screen.Height / 720f;
        _title.FontSize = 64f * k;
        _caption.FontSize = 22f * k;
        gui.Label(new Rect(0, 36f * k, screen.Width, 90f * k), Greeting, _title);
        gui.Label(new Rect(0, screen.Height - 60f * k, screen.Width, 40f * k), Caption, _caption);
    }
}
