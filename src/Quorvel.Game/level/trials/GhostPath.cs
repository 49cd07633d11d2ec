namespace Quorvel.Game.Level.Trials;

/// <summary>
/// Where the character stood at every physics step of a run, and at which step its clock
/// started. Sampling allocates nothing once the buffer has grown to the run's length.
/// </summary>
public sealed class GhostPath
{
    private float[] _samples;

    public GhostPath(int capacitySteps = 3000) => _samples = new float[Math.Max(16, capacitySteps) * Stride];

    /// <summary>Floats per sample: x, y, z and the heading in degrees.</summary>
    public const int Stride = 4;

    public int Count { get; private set; }
    /// <summary>The step at which the level clock started; -1 while it has not.</summary>
    public int ClockStartStep { get; set; } = -1;
    public int FinishMilliseconds { get; set; } = -1;
    /// <summary>The clock in milliseconds at each checkpoint of the level's course (-1 for one missed); empty without checkpoints.</summary>
    public int[] Splits { get; set; } = Array.Empty<int>();

    /// <summary>Forgets the samples and keeps the buffer.</summary>
    public void Clear()
    {
        Count = 0;
        ClockStartStep = -1;
        FinishMilliseconds = -1;
        Splits = Array.Empty<int>();
    }

    /// <summary>A copy of exactly the samples taken, to keep after the buffer moves on.</summary>
    public GhostPath Copy()
    {
        var copy = FromSamples(Samples.ToArray(), Count, ClockStartStep, FinishMilliseconds);
        copy.Splits = Splits.ToArray();
        return copy;
    }

    public void Add(System.Numerics.Vector3 position, float yawDegrees)
    {
        if ((Count + 1) * Stride > _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
        int i = Count * Stride;
        _samples[i] = position.X;
        _samples[i + 1] = position.Y;
        _samples[i + 2] = position.Z;
        _samples[i + 3] = yawDegrees;
        Count++;
    }

    public System.Numerics.Vector3 PositionAt(int step)
    {
        int i = Math.Clamp(step, 0, Math.Max(0, Count - 1)) * Stride;
        return Count == 0 ? default : new(_samples[i], _samples[i + 1], _samples[i + 2]);
    }

    public float YawAt(int step) => Count == 0 ? 0f : _samples[Math.Clamp(step, 0, Count - 1) * Stride + 3];

    internal ReadOnlySpan<float> Samples => _samples.AsSpan(0, Count * Stride);

    internal static GhostPath FromSamples(float[] samples, int count, int clockStart, int finish) =>
        new(samples, count) { ClockStartStep = clockStart, FinishMilliseconds = finish };

    private GhostPath(float[] samples, int count)
    {
        _samples = samples;
        Count = count;
    }
}
