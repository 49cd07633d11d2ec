namespace Quorvel.Engine.Sequences;

/// <summary>Resumes in the first frame in which the condition holds, checked after the frame step.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
    internal override WaitKind Kind => WaitKind.Until;
}
