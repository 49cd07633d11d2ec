using System.Numerics;
using Quorvel.Engine.Input;

namespace Quorvel.Game.Player;

/// <summary>
/// The autoplayer's hands in joystick mode: a gamepad whose left stick it holds and whose face
/// buttons it taps. The stick is written so that, after the input's dead zone, it reads as asked.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private readonly InputState _input;
    private bool _tapSouth;

    public AutoplayInput(InputState input) => _input = input;

    /// <summary>The reading wanted from the left stick, at most 1 long.</summary>
    public Vector2 Stick { get; set; }

    public void TapSouth() => _tapSouth = true;

    public void Poll(InputFrame frame)
    {
        var s = Stick;
        float len = s.Length();
        if (len > 1e-4f)
        {
            // Inverts the radial dead zone of the input's left stick reading.
            float dz = _input.GamepadDeadZone;
            float raw = dz + MathF.Min(1f, len) * (1f - dz);
            var r = s / len * raw;
            frame.Axes[(int)GamepadAxis.LeftX] = r.X;
            frame.Axes[(int)GamepadAxis.LeftY] = r.Y;
        }
        if (_tapSouth) frame.ButtonsDown.Add(GamepadButton.South);
        _tapSouth = false;
        frame.GamepadPresent = true;
    }
}
