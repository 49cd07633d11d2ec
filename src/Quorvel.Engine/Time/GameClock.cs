
namespace Quorvel.Engine.Time;

/// <summary>
/// The core's clock. Game time is scaled by <see cref="TimeScale"/> and stands still at 0;
/// real time never does. Inside the fixed step, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameClock
{
    private double _time;
    private double _fixedTime;
    private double _realTime;
    private float _frameDelta;
    private float _timeScale = 1f;

    public const float DefaultFixedDelta = 0.02f;

    /// <summary>Scaled game time in seconds since the core started.</summary>
    public float Time => (float)_time;
    public double TimeDouble => _time;
    /// <summary>Game time reached by the fixed steps.</summary>
    public float FixedTime => (float)_fixedTime;
    /// <summary>Seconds of this frame, or of the fixed step while one runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;
    public float FrameDeltaTime => _frameDelta;
    public float FixedDeltaTime { get; set; } = DefaultFixedDelta;
    public float RealTime => (float)_realTime;
    public float RealDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>A long hitch counts as at most this much game time.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>At most this many fixed steps run in one frame; the rest of the debt is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    /// <summary>Frames per second the desktop loop aims at; 0 or less means uncapped.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// How many times as fast game time runs on top of <see cref="TimeScale"/>, for watching long
    /// stretches of a level (1: normal). The game's own pause and resume leave it alone.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    private float _speed = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal double FixedAccumulator;

    /// <summary>
    /// A frame's real time as everything in the frame takes it (the clock, the input, the sound):
    /// at most <see cref="MaximumDeltaTime"/>; a negative or not-a-number time counts as none.
    /// </summary>
    public double LimitStep(double realDelta) =>
        !(realDelta > 0) ? 0 : Math.Min(realDelta, MaximumDeltaTime);

    internal void BeginFrame(double realDelta)
    {
        realDelta = LimitStep(realDelta);
        RealDeltaTime = (float)realDelta;
        _realTime += realDelta;
        double scaled = Math.Min(realDelta, MaximumDeltaTime) * _timeScale * _speed;
        _frameDelta = (float)scaled;
        _time += scaled;
        FixedAccumulator += scaled;
    }

    /// <summary>Where the clock stands now, for a replay to start from the same instant.</summary>
    public ClockState Capture() => new(_time, _fixedTime, _realTime, FixedAccumulator, _timeScale);

    /// <summary>Puts the clock back where <see cref="Capture"/> found it.</summary>
    public void Restore(ClockState state)
    {
        _time = state.Time;
        _fixedTime = state.FixedTime;
        _realTime = state.RealTime;
        FixedAccumulator = state.FixedAccumulator;
        TimeScale = state.TimeScale;
    }

    internal void AdvanceFixed() => _fixedTime += FixedDeltaTime;

    internal void EndFrame() => FrameCount++;
}
