namespace Quorvel.Engine;

/// <summary>A text element.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Draw a soft dark shadow under the text.</summary>
    public bool Shadow { get; set; } = true;
}
