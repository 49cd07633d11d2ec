using Quorvel.Engine.Core;

namespace Quorvel.Engine.UI;

/// <summary>
/// The root of an interface. It covers the whole screen, and its children's offsets are scaled by
/// screen height / <see cref="ReferenceHeight"/>. A canvas below another canvas's entity is laid
/// out as an ordinary element of that canvas.
/// </summary>
public sealed class UiCanvas : UiElement
{
    internal bool Registered;

    /// <summary>Offsets are authored for a screen this many pixels high; the layout scales them.</summary>
    public float ReferenceHeight { get; set; } = 720f;
    /// <summary>Canvases with higher order draw and take clicks on top.</summary>
    public int SortOrder { get; set; }
    public float Scale { get; internal set; } = 1f;

    protected internal override void OnEnable() => Core.Ui.Register(this);

    protected internal override void OnDisable() => Core.Ui.Unregister(this);

    // A copy starts unregistered; its own enable registers it.
    protected internal override void OnCopied(Component original) => Registered = false;
}
