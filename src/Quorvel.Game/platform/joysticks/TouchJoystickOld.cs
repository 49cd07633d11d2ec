namespace Quorvel.Game.Platform.Joysticks;

/// <summary>
/// The older touch-joystick kind: besides its position it tells whether a finger is down and
/// how many quick presses (each within <see cref="TapWindow"/> seconds of the one before) it got.
/// Only CameraRelativeControl_old reads it, and no scene uses that yet.
/// </summary>
public sealed class TouchJoystickOld : TouchStick
{
    /// <summary>Seconds of real time within which a press counts as one more tap.</summary>
    public float TapWindow = 0.3f;

    private int _tapCount;
    private float _lastDown = float.NegativeInfinity;
    private float _lastUp = float.NegativeInfinity;

    /// <summary>Quick presses in a row; 0 once the finger has been up for longer than the window.</summary>
    public int TapCount
    {
        get
        {
            if (!IsFingerDown && Clock.RealTime - _lastUp > TapWindow) _tapCount = 0;
            return _tapCount;
        }
    }

    protected override void FingerDown()
    {
        float now = Clock.RealTime;
        _tapCount = now - _lastDown <= TapWindow ? _tapCount + 1 : 1;
        _lastDown = now;
    }

    protected override void FingerUp() => _lastUp = Clock.RealTime;

    /// <summary>Stops reacting and rests the knob (the end of a game).</summary>
    public void Disable() => Enabled = false;
}
