using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// A rectangle of the interface, anchored in its parent element's rectangle (or the screen).
/// Anchors are fractions of the parent (0, 0 top left; 1, 1 bottom right); offsets are pixels
/// added to the anchored corners, multiplied by the canvas scale. Later siblings draw on top.
/// </summary>
public class UiElement : Component
{
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; }
    /// <summary>Whether clicks stop at this element.</summary>
    public bool BlocksClicks { get; set; }
    /// <summary>The rectangle on screen, in pixels, origin top left; computed by the layout every frame.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Anchors a fixed-size box to a point of the parent: e.g. (0, 1) is the bottom left corner.</summary>
    public UiElement Place(Vector2 anchor, Vector2 pivotOffset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        OffsetMin = pivotOffset;
        OffsetMax = pivotOffset + size;
        return this;
    }

    /// <summary>Stretches over the parent with a margin in pixels.</summary>
    public UiElement Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(margin);
        OffsetMax = new Vector2(-margin);
        return this;
    }
}
