using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>The game's version, small and faint in the lower right corner of the menu, drawn in the GUI pass.</summary>
public sealed class VersionCorner : Component
{
    private readonly GuiStyle _style = new() { Alignment = TextAlign.LowerRight, TextColor = Theme.KeyHint, WordWrap = false };
    // A soft shadow keeps the faint text readable on the pale path of the garden.
    private readonly GuiStyle _shadow = new() { Alignment = TextAlign.LowerRight, TextColor = new Color(0f, 0f, 0f, 0.35f), WordWrap = false };

    protected override void OnGui(GuiPass gui)
    {
        var screen = Core.Screen;
        // Sizes follow the window's height, authored for 720 pixels.
        float k = screen.Height / 720f;
        _style.FontSize = _shadow.FontSize = 16f * k;
        gui.Label(new Rect(k, k, screen.Width - 14f * k, screen.Height - 10f * k), GameVersion.Text, _shadow);
        gui.Label(new Rect(0, 0, screen.Width - 14f * k, screen.Height - 10f * k), GameVersion.Text, _style);
    }
}
