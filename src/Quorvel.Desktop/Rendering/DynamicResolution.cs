namespace Quorvel.Desktop;

/// <summary>
/// Chooses the share of the window's width and height the world is drawn at, so that the frame
/// fits the frame-rate target: between <see cref="Lowest"/> and 1, moving by at most
/// <see cref="Step"/> a frame, so the picture never jumps. It follows the smoothed time a frame
/// keeps the program busy (its work and its present, not the wait for the next frame) and aims at
/// <see cref="Headroom"/> of the target's frame time; a pixel's cost goes with the area, so a frame
/// twice too slow asks for √½ of the width. Within a band under the aim it stays put.
/// On a software renderer it is on from the start; elsewhere it comes on once the target has been
/// missed for <see cref="MissedSeconds"/> in a row, and stays on (back at 1 when the machine keeps up).
/// </summary>
internal sealed class DynamicResolution
{
    public const float Lowest = 0.5f;
    public const float Step = 0.005f;
    public const double Headroom = 0.9;
    /// <summary>Under this share of the aim the frame is cheap enough to draw more pixels.</summary>
    public const double Band = 0.8;
    public const double MissedSeconds = 1.0;
    private const double Smoothing = 0.1;

    private double _busy;
    private double _missed;
    private bool _started;

    public DynamicResolution(bool softwareRenderer) => Engaged = softwareRenderer;

    /// <summary>Whether the scale follows the frame time (otherwise it stays at 1).</summary>
    public bool Engaged { get; private set; }

    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// One frame that kept the program busy <paramref name="busySeconds"/>, against a target of
    /// <paramref name="targetFps"/> frames a second; returns the scale for the next frame.
    /// </summary>
    public float Update(double busySeconds, double targetFps)
    {
        if (!(busySeconds > 0) || !(targetFps > 0)) return Scale;
        // A frame ten times the average (a scene load, a stall) moves the average by one tenth at most.
        _busy = !_started ? busySeconds : _busy + Smoothing * (Math.Min(busySeconds, _busy * 10) - _busy);
        _started = true;
        double aim = Headroom / targetFps;
        if (!Engaged)
        {
            _missed = _busy > 1.0 / targetFps ? _missed + busySeconds : 0;
            if (_missed < MissedSeconds) return Scale;
            Engaged = true;
        }
        float wanted = Scale;
        if (_busy > aim || _busy < aim * Band) wanted = (float)Math.Clamp(Scale * Math.Sqrt(aim / _busy), Lowest, 1.0);
        Scale = Math.Clamp(wanted, Scale - Step, Scale + Step);
        return Scale;
    }
}
