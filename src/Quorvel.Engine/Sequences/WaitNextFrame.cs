namespace Quorvel.Engine.Sequences;

/// <summary>Resumes in the next frame, after the frame step.</summary>
public sealed class WaitNextFrame : Wait
{
    internal override WaitKind Kind => WaitKind.NextFrame;
}
