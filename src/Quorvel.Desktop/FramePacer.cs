using System.Diagnostics;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Holds the window to the game's frame rate. Once a frame is shown it waits until the next one
/// is due, and reads the window's events every few milliseconds meanwhile, so that input which
/// comes and goes inside the wait (a gamepad button tapped) is still seen. It sleeps in steps,
/// then leaves the last few milliseconds to raylib's own wait, which is as even and as light on
/// the processor as raylib's frame-rate limit. A frame that ran late starts the count again rather than rushing
/// the next ones to catch up.
/// </summary>
internal sealed class FramePacer
{
    // A sleep may overrun by a few milliseconds on a busy machine: the steps stop short of the frame by that much.
    private const double PollEvery = 0.004, Margin = 0.004;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _due = double.NaN;

    /// <summary>Waits for the next frame at <paramref name="framesPerSecond"/> (0 or less: no wait), calling <paramref name="poll"/> between steps.</summary>
    public void Wait(int framesPerSecond, Action poll)
    {
        if (framesPerSecond <= 0)
        {
            _due = double.NaN;
            return;
        }
        double period = 1.0 / framesPerSecond;
        double now = _clock.Elapsed.TotalSeconds;
        // Due a period after the frame that just ran was; one that ran late lets the next start at once.
        _due = double.IsNaN(_due) ? now + period : Math.Max(_due + period, now);
        double left;
        // Steps of a few milliseconds with a read of the events after each, while the frame is
        // far off; then raylib's own wait, which sleeps most of the rest and spins the last bit.
        while ((left = _due - _clock.Elapsed.TotalSeconds) > PollEvery + Margin)
        {
            Thread.Sleep((int)(PollEvery * 1000));
            poll();
        }
        if (left > 0) Raylib.WaitTime(left);
        poll();
    }
}
