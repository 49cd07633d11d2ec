using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.UI;

/// <summary>
/// A rectangle of the interface, anchored in its parent element's rectangle (or the screen).
/// Anchors are fractions of the parent (0, 0 top left; 1, 1 bottom right); offsets are pixels
/// added to the anchored corners, multiplied by the canvas scale. Later siblings draw on top.
/// The parent element is the one on the nearest ancestor entity that has an element; several
/// elements on one entity share its parent, and the first of them is the parent of its children.
/// </summary>
public class UiElement : Component
{
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; }
    /// <summary>Whether clicks stop at this element.</summary>
    public bool BlocksClicks { get; set; }
    /// <summary>
    /// Whether keys stop at this element too: while it is shown, the buttons drawn under it take no
    /// shortcut keys, and <see cref="UiSystem.ModalOpen"/> tells the game's own key handling to wait.
    /// </summary>
    public bool Modal { get; set; }
    /// <summary>The element's place in the draw list at the last layout.</summary>
    internal int DrawIndex { get; set; } = -1;
    /// <summary>The rectangle on screen, in pixels, origin top left; computed by the layout every frame.</summary>
    public Rect ScreenRect { get; internal set; }
    /// <summary>The element this one was laid out in at the last layout; null for a canvas or an element outside any canvas.</summary>
    public UiElement? ParentElement { get; internal set; }
    /// <summary>The root canvas the element was last laid out in (null before its first layout).</summary>
    public UiCanvas? Canvas { get; internal set; }

    /// <summary>The authored size of a box anchored at one point (offsets apart), in canvas pixels.</summary>
    public Vector2 Size => OffsetMax - OffsetMin;

    /// <summary>Anchors a fixed-size box to a point of the parent: e.g. (0, 1) is the bottom left corner.</summary>
    public UiElement Place(Vector2 anchor, Vector2 pivotOffset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        OffsetMin = pivotOffset;
        OffsetMax = pivotOffset + size;
        return this;
    }

    /// <summary>A fixed-size box centred on the parent's centre, moved by <paramref name="shift"/> canvas pixels.</summary>
    public UiElement Center(Vector2 size, Vector2 shift = default) => Place(new Vector2(0.5f), shift - size * 0.5f, size);

    /// <summary>Stretches over the parent with a margin in pixels.</summary>
    public UiElement Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(margin);
        OffsetMax = new Vector2(-margin);
        return this;
    }

    /// <summary>Covers a fraction of the parent: e.g. (0, 0.8) to (1, 1) is its bottom fifth.</summary>
    public UiElement Span(Vector2 anchorMin, Vector2 anchorMax)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        OffsetMin = Vector2.Zero;
        OffsetMax = Vector2.Zero;
        return this;
    }
}
