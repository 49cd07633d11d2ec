/*
 * Holds text settings that recorded GUI commands share by reference, so changing an instance also
 * affects labels already recorded.
 */
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.UI;

/// <summary>How an immediate-mode label is drawn.</summary>
public sealed class GuiStyle
{
    public float FontSize { get; set; } = 24f;
    public Color TextColor { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;
    public bool WordWrap { get; set; } = true;
}
