using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.UI;

/// <summary>A picture tinted by a colour; without a picture it is a tinted rectangle.</summary>
public sealed class UiImage : UiElement
{
    public Texture? Sprite { get; set; }
    public Color Tint { get; set; } = Color.White;
    public float CornerRadius { get; set; }
}
