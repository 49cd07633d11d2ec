using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Joysticks;

namespace Quorvel.Game.Platform.UI;

/// <summary>
/// Keeps the on-screen stick and buttons faint while nobody touches them: on a desktop played by
/// keys or a gamepad they stay where they are but do not cover the maze. A touch on one of them,
/// or the mouse pointer over one, brings them all to full strength; some seconds after the last
/// use they fade back. Which of them show at all stays the control set-up's business.
/// </summary>
public sealed class FaintControls : Component
{
    /// <summary>Strength of the controls at rest, as a fraction of their own alpha.</summary>
    public float FaintStrength = 0.3f;
    /// <summary>Seconds (real time) the controls stay at full strength after their last use.</summary>
    public float HoldSeconds = 2f;
    /// <summary>Seconds a fade up or down takes.</summary>
    public float FadeSeconds = 0.25f;

    private readonly List<UiButton> _buttons = new();
    private readonly List<Color> _buttonTints = new();
    private readonly List<Color> _buttonLabels = new();
    private readonly List<UiImage> _images = new();
    private readonly List<Color> _imageTints = new();
    private readonly List<UiText> _texts = new();
    private readonly List<Color> _textColours = new();
    private TouchStick? _stick;

    private float _strength = -1f;
    private float _sinceUse = float.PositiveInfinity;

    /// <summary>The strength the controls are drawn at now: 1 in use, <see cref="FaintStrength"/> at rest.</summary>
    public float Strength => _strength < 0f ? FaintStrength : _strength;

    /// <summary>Adds a button, with the key hint drawn on it.</summary>
    public void Add(UiButton button)
    {
        _buttons.Add(button);
        _buttonTints.Add(button.Tint);
        _buttonLabels.Add(button.LabelColor);
        var texts = new List<UiText>();
        button.Entity.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var text in texts)
        {
            _texts.Add(text);
            _textColours.Add(text.Color);
        }
    }

    /// <summary>Adds the stick: its base and knob.</summary>
    public void Add(TouchStick stick)
    {
        _stick = stick;
        if (stick.StickBase is { } b) { _images.Add(b); _imageTints.Add(b.Tint); }
        if (stick.Knob is { } k) { _images.Add(k); _imageTints.Add(k.Tint); }
    }

    protected override void OnFrame()
    {
        float dt = Clock.RealDeltaTime;
        _sinceUse = InUse() ? 0f : _sinceUse + dt;
        float target = _sinceUse <= HoldSeconds ? 1f : FaintStrength;
        float step = FadeSeconds > 0f ? dt * (1f - FaintStrength) / FadeSeconds : 1f;
        float next = _strength < 0f ? target : MoveTowards(_strength, target, step);
        if (next == _strength) return;
        _strength = next;
        Apply(next);
    }

    private bool InUse()
    {
        if (_stick != null && _stick.IsActiveAndEnabled && _stick.IsFingerDown) return true;
        var input = Core.Input;
        // Pointer positions come with the origin at the bottom left; the layout's rectangles at the top left.
        float height = Core.Screen.Height;
        var mouse = input.MousePosition;
        var mouseTop = new Vector2(mouse.X, height - mouse.Y);
        if (Over(mouseTop)) return true;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var p = input.GetTouch(i).Position;
            if (Over(new Vector2(p.X, height - p.Y))) return true;
        }
        return false;
    }

    private bool Over(Vector2 topLeft)
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i].IsActiveAndEnabled && Inside(_buttons[i].ScreenRect, topLeft)) return true;
        if (_stick?.StickBase is { } b && b.IsActiveAndEnabled && Inside(b.ScreenRect, topLeft)) return true;
        return false;
    }

    private static bool Inside(Rect r, Vector2 p) => r.Width > 0f && r.Contains(p);

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);

    private void Apply(float strength)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].Tint = Scaled(_buttonTints[i], strength);
            _buttons[i].LabelColor = Scaled(_buttonLabels[i], strength);
        }
        for (int i = 0; i < _images.Count; i++) _images[i].Tint = Scaled(_imageTints[i], strength);
        for (int i = 0; i < _texts.Count; i++) _texts[i].Color = Scaled(_textColours[i], strength);
    }

    private static Color Scaled(Color c, float strength) => c.WithAlpha(c.A * strength);
}
