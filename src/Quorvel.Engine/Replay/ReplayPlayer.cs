using Quorvel.Engine.Input;

namespace Quorvel.Engine.Replay;

/// <summary>Plays a recorded run's frames back into the core's input, one per frame, in order.</summary>
public sealed class ReplayPlayer : IInputPlayback
{
    private readonly ReplayRun _run;
    private int _offset;

    public ReplayPlayer(ReplayRun run) => _run = run;

    public int FramesPlayed { get; private set; }
    /// <summary>The frame handed out last, kept for showing what was held; empty before the first.</summary>
    public InputFrame Last { get; } = new();
    public bool AtEnd => FramesPlayed >= _run.FrameCount;

    /// <summary>The real delta of the frame that plays next (0 once the run is over).</summary>
    public double NextDelta
    {
        get
        {
            if (AtEnd) return 0;
            // The delta leads every frame.
            return System.Buffers.Binary.BinaryPrimitives.ReadDoubleLittleEndian(_run.Frames.AsSpan(_offset, 8));
        }
    }

    /// <summary>Moves past the next frame without handing it out.</summary>
    public void Skip()
    {
        if (AtEnd) return;
        _offset += ReplayFrameCodec.Read(_run.Frames.AsSpan(_offset, _run.FrameBytes - _offset), Last, out _);
        FramesPlayed++;
    }

    public bool Fill(InputFrame frame)
    {
        if (AtEnd)
        {
            frame.Clear();
            return false;
        }
        _offset += ReplayFrameCodec.Read(_run.Frames.AsSpan(_offset, _run.FrameBytes - _offset), frame, out _);
        FramesPlayed++;
        Last.CopyFrom(frame);
        return true;
    }
}
