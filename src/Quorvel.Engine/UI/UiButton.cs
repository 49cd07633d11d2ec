using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.UI;

/// <summary>A clickable element: its click actions run in order when a click lands on it.</summary>
public sealed class UiButton : UiElement
{
    public UiButton() => BlocksClicks = true;

    public List<Action> OnClick { get; } = new();
    public Color Tint { get; set; } = Color.White;
    public Texture? Sprite { get; set; }
    public string Label { get; set; } = "";
    public float FontSize { get; set; } = 26f;
    public Color LabelColor { get; set; } = Color.White;
    public float CornerRadius { get; set; } = 14f;
    public bool Interactable { get; set; } = true;
    /// <summary>A key that presses the button too (Key.None for none).</summary>
    public Key Shortcut { get; set; }
    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    /// <summary>Runs the click actions; one that throws is logged and the rest still run.</summary>
    public void Click()
    {
        if (!Interactable) return;
        for (int i = 0; i < OnClick.Count; i++)
        {
            try { OnClick[i](); }
            catch (Exception ex) { Core.Log.Exception(this, "button action", ex); }
        }
    }
}
