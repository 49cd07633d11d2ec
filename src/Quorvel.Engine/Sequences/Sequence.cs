using Quorvel.Engine.Core;

namespace Quorvel.Engine.Sequences;

/// <summary>A running timed sequence. It belongs to its component's entity and dies with it.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait?> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait?> Steps { get; }
    internal Wait? Current;
    internal double ResumeAt;
    public bool IsFinished { get; internal set; }

    public void Stop() => IsFinished = true;
}
