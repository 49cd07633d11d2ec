using Quorvel.Engine.Input;

namespace Quorvel.Tests.Input;

public sealed class PressLatchTests
{
    /// <summary>
    /// Each frame of the script is the device's events since the last frame ('p' press, 'r'
    /// release) then, after a colon, whether it holds the button down when the frame reads it
    /// ('d' or 'u'). The expected text has one letter per frame: D shown down, U shown up.
    /// </summary>
    [Theory]
    // A click whose press and release both fall between two frames: down for one frame, then up.
    [InlineData("pr:u :u :u", "DUU")]
    // The same click spread over two frames.
    [InlineData("p:d r:u :u", "DUU")]
    // A release with no press before it does nothing.
    [InlineData("r:u :u", "UU")]
    // Two clicks inside one frame count as two, one after the other.
    [InlineData("prpr:u :u :u :u :u", "DUDUU")]
    // Held over several frames, then let go.
    [InlineData("p:d :d :d r:u", "DDDU")]
    // Let go and pressed again inside one frame while held: it ends, then begins again.
    [InlineData("p:d rp:d :d r:u", "DUDU")]
    // A device that reports only presses (the keyboard's queue): a tap still shows once.
    [InlineData("p:u :u", "DU")]
    // Repeated presses of a held key are not new presses.
    [InlineData("p:d p:d p:d :u", "DDDU")]
    // No events at all: the state follows the device, so nothing stays stuck down.
    [InlineData(":d :d :u :u", "DDUU")]
    // A burst is bounded: six clicks in one frame show as four, and the button ends up.
    [InlineData("prprprprprpr:u :u :u :u :u :u :u :u :u :u", "DUDUDUDUUU")]
    public void Every_press_shows_once_and_in_order(string script, string expected)
    {
        var latch = new PressLatch(3);
        var shown = "";
        foreach (var frame in script.Split(' '))
        {
            var (events, state) = (frame[..frame.IndexOf(':')], frame[^1]);
            foreach (var e in events)
                if (e == 'p') latch.Press(1);
                else latch.Release(1);
            shown += latch.Next(1, state == 'd') ? 'D' : 'U';
            // The other buttons are untouched.
            Assert.False(latch.Next(0, false) || latch.Next(2, false));
        }
        Assert.Equal(expected, shown);
    }
}
