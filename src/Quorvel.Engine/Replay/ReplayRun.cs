namespace Quorvel.Engine.Replay;

/// <summary>A whole recorded run: its header, its frames in their encoded form, and how it ended.</summary>
public sealed class ReplayRun
{
    public ReplayRun(ReplayHeader header, byte[] frames, int frameBytes, int frameCount, int finishMilliseconds)
    {
        Header = header;
        Frames = frames;
        FrameBytes = frameBytes;
        FrameCount = frameCount;
        FinishMilliseconds = finishMilliseconds;
    }

    public ReplayHeader Header { get; }
    /// <summary>The encoded frames, <see cref="FrameBytes"/> bytes of it in use.</summary>
    public byte[] Frames { get; }
    public int FrameBytes { get; }
    public int FrameCount { get; }
    /// <summary>The level clock at the finish in milliseconds, or <see cref="NoFinish"/>.</summary>
    public int FinishMilliseconds { get; }

    public const int NoFinish = -1;

    public bool Finished => FinishMilliseconds != NoFinish;
}
