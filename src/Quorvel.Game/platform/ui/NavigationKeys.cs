using System.Numerics;
using Quorvel.Engine.Input;

namespace Quorvel.Game.Platform.UI;

/// <summary>
/// Which way the player steps through a panel's buttons this frame: the arrow keys, the d-pad, or
/// the left stick held over a direction (once, then again after 0.4 s and every 0.15 s). Screen y
/// runs down: up is (0, -1). One per panel that keeps its own focus.
/// </summary>
public sealed class NavigationKeys
{
    private const float Threshold = 0.6f, FirstRepeat = 0.4f, NextRepeat = 0.15f;

    private Vector2 _held;
    private float _repeatIn;

    public Vector2 Read(InputState input, float realDelta)
    {
        if (input.WasKeyPressed(Key.Up) || input.WasButtonPressed(GamepadButton.DpadUp)) return new Vector2(0, -1);
        if (input.WasKeyPressed(Key.Down) || input.WasButtonPressed(GamepadButton.DpadDown)) return new Vector2(0, 1);
        if (input.WasKeyPressed(Key.Left) || input.WasButtonPressed(GamepadButton.DpadLeft)) return new Vector2(-1, 0);
        if (input.WasKeyPressed(Key.Right) || input.WasButtonPressed(GamepadButton.DpadRight)) return new Vector2(1, 0);
        var stick = input.LeftStick;
        var held = MathF.Abs(stick.X) > Threshold ? new Vector2(MathF.Sign(stick.X), 0)
            : MathF.Abs(stick.Y) > Threshold ? new Vector2(0, -MathF.Sign(stick.Y)) : Vector2.Zero;
        if (held == Vector2.Zero)
        {
            _held = Vector2.Zero;
            return held;
        }
        if (held != _held)
        {
            _held = held;
            _repeatIn = FirstRepeat;
            return held;
        }
        _repeatIn -= realDelta;
        if (_repeatIn > 0f) return Vector2.Zero;
        _repeatIn = NextRepeat;
        return held;
    }
}
