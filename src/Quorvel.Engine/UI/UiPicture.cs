using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.UI;

/// <summary>A raw picture whose texture can be replaced at run time (downloaded images, for one).</summary>
public sealed class UiPicture : UiElement
{
    public Texture? Texture { get; set; }
    public Color Tint { get; set; } = Color.White;
}
