namespace Quorvel.Engine.Time;

/// <summary>What a run's clock stood at when a recording began, so a replay starts from the same instant.</summary>
public readonly record struct ClockState(double Time, double FixedTime, double RealTime, double FixedAccumulator, float TimeScale);
