namespace Quorvel.Engine.Sequences;

/// <summary>Resumes once a pending operation (a download, a scene load) is done.</summary>
public sealed class WaitPending(IPending pending) : Wait
{
    public IPending Pending { get; } = pending;
    internal override WaitKind Kind => WaitKind.Pending;
}
