using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Menu;

/// <summary>
/// Keyboard and gamepad use of the menu: one button has the focus and shows its glow. The arrow
/// keys, the d-pad or the left stick move the focus to the nearest button that way; Enter or the
/// gamepad's South or Start button presses it (East is the back key, see returnButton). The
/// mouse moves the focus onto the button under it. Only the buttons of the topmost open layer
/// (a pop-up over the start panel, say) take part.
/// </summary>
public sealed class MenuFocus : Component
{
    private const float StickThreshold = 0.6f;
    private const float FirstRepeat = 0.4f;
    private const float NextRepeat = 0.15f;

    /// <summary>The buttons, their glows and their layers, in the order a fresh layer gives the focus.</summary>
    public List<UiButton> buttons = new();
    public List<Entity> glows = new();
    public List<int> layers = new();

    /// <summary>Index of the focused button; -1 before the first frame.</summary>
    public int focused = -1;

    private int _layer = -1;
    /// <summary>Buttons that had the focus when their panel went away, latest last: back on a panel, its button has the focus again.</summary>
    private readonly List<int> _left = new(16);
    private readonly int[] _remembered = { -1, -1, -1, -1 };
    private Vector2 _mouse;
    private Vector2 _stickHeld;
    private float _repeatIn;

    public void Add(MenuButton button, int layer)
    {
        buttons.Add(button.Button);
        glows.Add(button.Glow);
        layers.Add(layer);
        button.Glow.SetActive(false);
    }

    public UiButton? Focused => focused >= 0 && focused < buttons.Count ? buttons[focused] : null;

    protected override void OnSceneStart() => _mouse = Core.Input.MousePosition;

    protected override void OnFrame()
    {
        // A dialog over the menu (the games service's screens) has the keys.
        if (Core.Ui.ModalOpen) return;
        int layer = TopLayer();
        if (layer < 0) return;
        if (layer != _layer)
        {
            if (_layer >= 0 && _layer < _remembered.Length) _remembered[_layer] = focused;
            _layer = layer;
            focused = layer < _remembered.Length && Usable(_remembered[layer], layer) ? _remembered[layer] : First(layer);
        }
        else if (!Usable(focused, layer)) focused = Returning(layer);

        var input = Core.Input;
        if (input.MousePosition != _mouse)
        {
            _mouse = input.MousePosition;
            for (int i = 0; i < buttons.Count; i++)
                if (buttons[i].Hovered && Usable(i, layer)) focused = i;
        }

        var step = Direction(input);
        if (step != Vector2.Zero) focused = Nearest(focused, step, layer);

        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter) ||
            input.WasButtonPressed(GamepadButton.South) || input.WasButtonPressed(GamepadButton.Start))
            Focused?.Click();

        ShowGlow();
    }

    private void ShowGlow()
    {
        for (int i = 0; i < glows.Count; i++) glows[i].SetActive(i == focused && buttons[i].IsActiveAndEnabled);
    }

    private int TopLayer()
    {
        int top = -1;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].IsActiveAndEnabled && layers[i] > top) top = layers[i];
        return top;
    }

    /// <summary>
    /// The focus has gone with its panel: it is noted, and the latest noted button that shows again
    /// (the one that opened the panel now closed) takes it; the layer's first button otherwise.
    /// </summary>
    private int Returning(int layer)
    {
        if (focused >= 0)
        {
            _left.Remove(focused);
            if (_left.Count == _left.Capacity) _left.RemoveAt(0);
            _left.Add(focused);
        }
        for (int k = _left.Count - 1; k >= 0; k--)
        {
            int i = _left[k];
            if (!Usable(i, layer)) continue;
            _left.RemoveAt(k);
            return i;
        }
        return First(layer);
    }

    private bool Usable(int i, int layer) => i >= 0 && i < buttons.Count && layers[i] == layer && buttons[i].IsActiveAndEnabled;

    private int First(int layer)
    {
        for (int i = 0; i < buttons.Count; i++) if (Usable(i, layer)) return i;
        return -1;
    }

    /// <summary>A step of the focus this frame, in interface directions (y down), or zero.</summary>
    private Vector2 Direction(InputState input)
    {
        if (input.WasKeyPressed(Key.Up) || input.WasButtonPressed(GamepadButton.DpadUp)) return new Vector2(0, -1);
        if (input.WasKeyPressed(Key.Down) || input.WasButtonPressed(GamepadButton.DpadDown)) return new Vector2(0, 1);
        if (input.WasKeyPressed(Key.Left) || input.WasButtonPressed(GamepadButton.DpadLeft)) return new Vector2(-1, 0);
        if (input.WasKeyPressed(Key.Right) || input.WasButtonPressed(GamepadButton.DpadRight)) return new Vector2(1, 0);

        // The stick steps once when pushed, then repeats while held; its y is up.
        var stick = input.LeftStick;
        Vector2 held = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? (MathF.Abs(stick.X) >= StickThreshold ? new Vector2(MathF.Sign(stick.X), 0) : Vector2.Zero)
            : (MathF.Abs(stick.Y) >= StickThreshold ? new Vector2(0, -MathF.Sign(stick.Y)) : Vector2.Zero);
        if (held == Vector2.Zero)
        {
            _stickHeld = Vector2.Zero;
            return Vector2.Zero;
        }
        if (held != _stickHeld)
        {
            _stickHeld = held;
            _repeatIn = FirstRepeat;
            return held;
        }
        _repeatIn -= Clock.RealDeltaTime;
        if (_repeatIn > 0f) return Vector2.Zero;
        _repeatIn = NextRepeat;
        return held;
    }

    /// <summary>
    /// The usable button nearest to <paramref name="from"/> in the direction <paramref name="step"/>:
    /// the nearest of those straight that way; without one, the nearest row (or column) that way,
    /// then the button of it least to the side.
    /// <paramref name="from"/> itself when there is none.
    /// </summary>
    private int Nearest(int from, Vector2 step, int layer)
    {
        if (!Usable(from, layer)) return First(layer);
        var rect = buttons[from].ScreenRect;
        var origin = rect.Center;
        // Buttons straight that way (overlapping this one across the step) go first.
        int straight = -1;
        float straightAlong = float.MaxValue, straightAside = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (i == from || !Usable(i, layer)) continue;
            var r = buttons[i].ScreenRect;
            bool overlaps = step.X != 0f ? r.Y < rect.YMax && rect.Y < r.YMax : r.X < rect.XMax && rect.X < r.XMax;
            if (!overlaps) continue;
            var d = r.Center - origin;
            float along = Vector2.Dot(d, step);
            if (along <= 1f) continue;
            float aside = MathF.Abs(d.X * step.Y - d.Y * step.X);
            if (along < straightAlong - 1f || (along <= straightAlong + 1f && aside < straightAside))
            {
                straight = i;
                straightAlong = along;
                straightAside = aside;
            }
        }
        if (straight >= 0) return straight;
        float nearest = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (i == from || !Usable(i, layer)) continue;
            float along = Vector2.Dot(buttons[i].ScreenRect.Center - origin, step);
            if (along > 1f && along < nearest) nearest = along;
        }
        if (nearest == float.MaxValue) return from;
        // Buttons whose centres lie within half a button of the nearest count as one row.
        float tolerance = 0.5f * (step.X != 0f ? rect.Width : rect.Height);
        int best = from;
        float leastAside = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (i == from || !Usable(i, layer)) continue;
            var d = buttons[i].ScreenRect.Center - origin;
            float along = Vector2.Dot(d, step);
            if (along <= 1f || along > nearest + tolerance) continue;
            float aside = MathF.Abs(d.X * step.Y - d.Y * step.X);
            if (aside < leastAside)
            {
                leastAside = aside;
                best = i;
            }
        }
        return best;
    }
}
