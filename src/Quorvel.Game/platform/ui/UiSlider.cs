using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Platform.UI;

/// <summary>
/// A value from 0 to 1 on a track: pressing or dragging on the track sets it where the pointer is, and
/// <see cref="Step"/> moves it by a tenth (for keys and the gamepad). Made by <see cref="Widgets.Slider"/>.
/// </summary>
public sealed class UiSlider : Component
{
    public UiImage? track;
    public UiImage? fill;
    public UiImage? knob;
    public UiButton? hit;
    public List<Action<float>> Changed { get; } = new();

    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            bool changed = v != _value;
            _value = v;
            Show();
            if (changed) foreach (var listener in Changed) listener(v);
        }
    }

    /// <summary>Moves the value by <paramref name="tenths"/> tenths.</summary>
    public void Step(int tenths) => Value = MathF.Round((_value + tenths * 0.1f) * 10f) / 10f;

    private int _held = -1;

    protected override void OnCreate() => Show();

    // A touch (the mouse is the first) that goes down on the track holds the knob: the value
    // follows it, off the track too, until it lifts.
    protected override void OnFrame()
    {
        if (track == null || hit == null) return;
        var input = Core.Input;
        float height = Core.Screen.Height;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && _held < 0 && hit.IsActiveAndEnabled && hit.ScreenRect.Contains(new Vector2(t.Position.X, height - t.Position.Y)))
                _held = t.Id;
            if (t.Id != _held) continue;
            if (t.Phase == TouchPhase.Cancelled) { _held = -1; continue; }
            var rect = track.ScreenRect;
            if (rect.Width > 0f) Value = (t.Position.X - rect.X) / rect.Width;
            if (t.Phase == TouchPhase.Ended) _held = -1;
        }
    }

    private void Show()
    {
        fill?.Span(Vector2.Zero, new Vector2(_value, 1f));
        knob?.Place(new Vector2(_value, 0.5f), new Vector2(-12f, -12f), new Vector2(24f, 24f));
    }
}
