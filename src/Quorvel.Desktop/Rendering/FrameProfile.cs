using System.Diagnostics;

namespace Quorvel.Desktop;

/// <summary>
/// Where a drawn frame's time goes: the shadow pass, the main (world) pass, the interface, the
/// present, and the rest (the core's update, sound). Off by default. When on, each mark waits
/// until the GPU has finished the work queued so far, so the parts add up to the frame but the
/// frame itself runs a little slower: measure the frame rate with it off. Each part is kept per
/// frame, so that its median shrugs off frames slowed by other work on the machine.
/// </summary>
internal sealed class FrameProfile
{
    public enum Part { Shadow, Main, Interface, Present, Other }

    private const int Capacity = 1024;
    private readonly double[][] _ms = Enumerable.Range(0, 5).Select(_ => new double[Capacity]).ToArray();
    private readonly double[] _current = new double[5];
    private readonly double[] _sorted = new double[Capacity];
    private long _last;

    public bool Enabled { get; set; }
    public int Frames { get; private set; }

    public void Reset() => Frames = 0;

    /// <summary>The median of a part over the frames since <see cref="Reset"/>, in milliseconds.</summary>
    public double Median(Part part)
    {
        int n = Math.Min(Frames, Capacity);
        if (n == 0) return 0;
        Array.Copy(_ms[(int)part], _sorted, n);
        Array.Sort(_sorted, 0, n);
        return n % 2 == 1 ? _sorted[n / 2] : (_sorted[n / 2 - 1] + _sorted[n / 2]) * 0.5;
    }

    public void BeginFrame()
    {
        if (!Enabled) return;
        Finish();
        Array.Clear(_current);
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>The renderer starts: what ran before it is the core's update.</summary>
    public void BeginDraw() => Mark(Part.Other);
    public void EndShadow() => Mark(Part.Shadow);
    public void EndMain() => Mark(Part.Main);
    public void EndInterface() => Mark(Part.Interface);
    /// <summary>Before the window's buffer swap: what ran since the interface (sound, end of frame) is the rest.</summary>
    public void BeginPresent() => Mark(Part.Other);

    /// <summary>After the window's buffer swap: closes the frame.</summary>
    public void EndPresent()
    {
        if (!Enabled) return;
        Mark(Part.Present);
        if (Frames < Capacity)
            for (int p = 0; p < _current.Length; p++) _ms[p][Frames] = _current[p];
        Frames++;
    }

    private void Mark(Part part)
    {
        if (!Enabled) return;
        Finish();
        long now = Stopwatch.GetTimestamp();
        _current[(int)part] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }

    private static void Finish()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlCalls.Finish();
    }
}
