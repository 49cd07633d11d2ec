using Quorvel.Engine.Input;

namespace Quorvel.Engine.Replay;

/// <summary>
/// Records each frame's input and real delta into one growing buffer. Once the buffer has grown
/// to the run's length, a frame costs no allocation.
/// </summary>
public sealed class ReplayRecorder : IInputTap
{
    private byte[] _buffer;
    private int _length;

    public ReplayRecorder(int initialBytes = 64 * 1024) => _buffer = new byte[Math.Max(256, initialBytes)];

    public int FrameCount { get; private set; }
    public int ByteCount => _length;
    /// <summary>False while paused: frames pass without being kept.</summary>
    public bool Recording { get; set; } = true;

    public void Clear()
    {
        _length = 0;
        FrameCount = 0;
    }

    public void Captured(InputFrame frame, double realDelta)
    {
        if (!Recording) return;
        int need = ReplayFrameCodec.MaxFixedSize(frame) + System.Text.Encoding.UTF8.GetMaxByteCount(frame.TypedText.Length);
        if (_length + need > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + need));
        _length += ReplayFrameCodec.Write(_buffer.AsSpan(_length), frame, realDelta);
        FrameCount++;
    }

    /// <summary>The run recorded so far as a whole replay.</summary>
    public ReplayRun ToRun(ReplayHeader header, int finishMilliseconds) =>
        new(header, _buffer.AsSpan(0, _length).ToArray(), _length, FrameCount, finishMilliseconds);
}
