using Quorvel.Engine.Maths;

namespace Quorvel.Engine.UI;

/// <summary>A filled, optionally rounded rectangle that groups other elements.</summary>
public sealed class UiPanel : UiElement
{
    public Color Color { get; set; } = new(0, 0, 0, 0.6f);
    public float CornerRadius { get; set; } = 12f;
}
