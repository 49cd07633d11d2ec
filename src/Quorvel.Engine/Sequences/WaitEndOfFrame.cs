namespace Quorvel.Engine.Sequences;

/// <summary>Resumes at the end of the current frame, after drawing.</summary>
public sealed class WaitEndOfFrame : Wait
{
    internal override WaitKind Kind => WaitKind.EndOfFrame;
}
