using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Platform.UI;

/// <summary>
/// The parts of one menu button: its slot in the layout, the glow behind it that shows while it
/// has the focus, the button, its main text and the smaller line under it.
/// </summary>
public sealed class MenuButton
{
    public required Entity Slot { get; init; }
    public required Entity Glow { get; init; }
    public required UiButton Button { get; init; }
    public required UiText Main { get; init; }
    public required UiText Sub { get; init; }
    /// <summary>The key that presses it, small in its top right corner; null for none.</summary>
    public UiText? KeyHint { get; init; }
    /// <summary>The button's own colour, which greying and highlighting start from.</summary>
    public required Color BaseTint { get; init; }
}
