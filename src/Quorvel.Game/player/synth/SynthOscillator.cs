namespace Quorvel.Game.Player.Synth;

/// <summary>
/// A sine made by turning a point round a circle a fixed angle per sample: far cheaper than a
/// sine call per sample. <see cref="Normalize"/> now and then keeps it on the circle.
/// </summary>
public struct SynthOscillator
{
    private double _re;
    private double _im;
    private double _cos;
    private double _sin;

    /// <summary>Starts at phase 0 (value 0, rising) with <paramref name="cyclesPerSample"/>.</summary>
    public SynthOscillator(double cyclesPerSample)
    {
        _re = 1.0;
        _im = 0.0;
        _cos = 1.0;
        _sin = 0.0;
        SetRate(cyclesPerSample);
    }

    public void SetRate(double cyclesPerSample)
    {
        double w = 2.0 * Math.PI * cyclesPerSample;
        _cos = Math.Cos(w);
        _sin = Math.Sin(w);
    }

    /// <summary>The current value; then the oscillator moves on one sample.</summary>
    public float Next()
    {
        double v = _im;
        double re = _re * _cos - _im * _sin;
        _im = _re * _sin + _im * _cos;
        _re = re;
        return (float)v;
    }

    public void Normalize()
    {
        double m = Math.Sqrt(_re * _re + _im * _im);
        if (m > 0) { _re /= m; _im /= m; }
    }
}
