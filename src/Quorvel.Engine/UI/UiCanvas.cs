using System.Numerics;

namespace Quorvel.Engine;

/// <summary>The root of an interface. Its children lay out over the whole screen, scaled to the reference height.</summary>
public sealed class UiCanvas : UiElement
{
    /// <summary>Offsets are authored for a screen this many pixels high; the layout scales them.</summary>
    public float ReferenceHeight { get; set; } = 720f;
    /// <summary>Canvases with higher order draw and take clicks on top.</summary>
    public int SortOrder { get; set; }
    public float Scale { get; internal set; } = 1f;
}
