namespace Quorvel.Engine;

/// <summary>A text element, drawn in its rectangle.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    /// <summary>In canvas pixels: scaled with the offsets by the canvas scale.</summary>
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Draw a soft dark shadow under the text.</summary>
    public bool Shadow { get; set; } = true;
    /// <summary>Break lines at spaces (and between Chinese characters) to stay inside the rectangle; off, a line runs on.</summary>
    public bool WordWrap { get; set; } = true;
}
