namespace Quorvel.Engine.Sequences;

/// <summary>Resumes once this many seconds of scaled game time have passed; holds while time is stopped.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
    internal override WaitKind Kind => WaitKind.Seconds;
}
