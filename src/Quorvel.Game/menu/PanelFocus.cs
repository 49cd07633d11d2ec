using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Menu;

/// <summary>
/// Keys and the gamepad on a level's panels (the end panel, the pause panel, the random maze's
/// pop-up): one shown button has the focus and its glow; the arrows, the d-pad or the left stick
/// move it to the nearest shown button that way, Enter or South presses it. The mouse moves the
/// focus onto the button under it. Nothing happens while no panel is shown or a dialog holds the keys.
/// </summary>
public sealed class PanelFocus : Component
{
    private readonly List<UiButton> _buttons = new();
    private readonly List<Entity> _glows = new();
    private int _focused = -1;
    private Vector2 _mouse;
    private readonly NavigationKeys _keys = new();

    /// <summary>Every button below <paramref name="panel"/>, in the order a newly shown panel gives the focus.</summary>
    public void AddPanel(Scene scene, Entity? panel)
    {
        if (panel == null) return;
        var found = new List<UiButton>();
        panel.GetComponentsInChildren(found, includeInactive: true);
        foreach (var b in found)
        {
            _buttons.Add(b);
            _glows.Add(Ring(scene, b));
        }
    }

    /// <summary>
    /// The focus ring: four bars round the button, a gap away from it, drawn over nothing of the
    /// button, so that its label keeps its contrast and the ring shows on a gold button too.
    /// </summary>
    public static Entity Ring(Scene scene, UiButton button)
    {
        var ring = Widgets.Group(scene, button.Entity.Transform, "Focus");
        ring.Stretch();
        float gap = Theme.FocusRingGap, w = Theme.FocusRingWidth, o = gap + w;
        void Bar(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
        {
            var bar = Widgets.Image(scene, ring.Entity.Transform, name, Theme.FocusRing);
            bar.AnchorMin = anchorMin;
            bar.AnchorMax = anchorMax;
            bar.OffsetMin = offsetMin;
            bar.OffsetMax = offsetMax;
        }
        Bar("Top", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-o, -o), new Vector2(o, -gap));
        Bar("Bottom", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-o, gap), new Vector2(o, o));
        Bar("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(-o, -gap), new Vector2(-gap, gap));
        Bar("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(gap, -gap), new Vector2(o, gap));
        ring.Entity.SetActive(false);
        return ring.Entity;
    }

    public UiButton? Focused => _focused >= 0 && _focused < _buttons.Count ? _buttons[_focused] : null;

    private bool Usable(int i) => i >= 0 && i < _buttons.Count && _buttons[i].IsActiveAndEnabled && _buttons[i].Interactable && Core.Ui.Reaches(_buttons[i]);

    protected override void OnFrame()
    {
        if (Core.Ui.ModalOpen || !AnyUsable())
        {
            Show(-1);
            return;
        }
        if (!Usable(_focused)) _focused = First();
        var input = Core.Input;
        if (input.MousePosition != _mouse)
        {
            _mouse = input.MousePosition;
            for (int i = 0; i < _buttons.Count; i++) if (_buttons[i].Hovered && Usable(i)) _focused = i;
        }
        var step = _keys.Read(input, Clock.RealDeltaTime);
        if (step != Vector2.Zero) _focused = Nearest(_focused, step);
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter) || input.WasButtonPressed(GamepadButton.South))
            Focused?.Click();
        Show(_focused);
    }

    private bool AnyUsable()
    {
        for (int i = 0; i < _buttons.Count; i++) if (Usable(i)) return true;
        return false;
    }

    private int First()
    {
        for (int i = 0; i < _buttons.Count; i++) if (Usable(i)) return i;
        return -1;
    }

    private void Show(int focused)
    {
        for (int i = 0; i < _glows.Count; i++)
        {
            bool on = i == focused && Usable(i);
            if (_glows[i].ActiveSelf != on) _glows[i].SetActive(on);
        }
    }

    /// <summary>The shown button nearest the focused one in the direction of <paramref name="step"/> (screen y down); the same one when there is none.</summary>
    private int Nearest(int from, Vector2 step)
    {
        if (from < 0) return First();
        var here = Centre(_buttons[from]);
        int best = from;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (i == from || !Usable(i)) continue;
            var d = Centre(_buttons[i]) - here;
            float along = Vector2.Dot(d, step);
            if (along <= 1f) continue;
            float across = MathF.Abs(step.X != 0f ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private static Vector2 Centre(UiButton b) => new(b.ScreenRect.X + b.ScreenRect.Width * 0.5f, b.ScreenRect.Y + b.ScreenRect.Height * 0.5f);
}
