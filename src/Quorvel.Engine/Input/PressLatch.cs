namespace Quorvel.Engine.Input;

/// <summary>
/// Turns a device's press and release events, and its state when the frame reads it, into one
/// down-or-up state per frame in which no press is lost and none is doubled. A press and release
/// that both fall between two frames show as down for one frame and up in the next; two quick
/// clicks inside one frame show as two, over four frames. Without events (or when a device
/// reports only presses) the state follows the device, so a missing event can never leave a
/// button stuck. Ids run from 0 to the count given; nothing is allocated after construction.
/// </summary>
public sealed class PressLatch
{
    // More waiting changes than this are dropped in press-release pairs, oldest kept.
    private const int MaxPending = 8;

    private readonly bool[] _shown;
    private readonly byte[] _pending;

    public PressLatch(int count)
    {
        _shown = new bool[count];
        _pending = new byte[count];
    }

    public int Count => _shown.Length;

    /// <summary>The device saw the button go down.</summary>
    public void Press(int id)
    {
        if (!Ahead(id)) Queue(id);
    }

    /// <summary>The device saw the button go up; a release of a button that is not down is ignored.</summary>
    public void Release(int id)
    {
        if (Ahead(id)) Queue(id);
    }

    /// <summary>The state to show this frame, given whether the device holds the button down now.</summary>
    public bool Next(int id, bool down)
    {
        if (_pending[id] > 0)
        {
            _pending[id]--;
            _shown[id] = !_shown[id];
        }
        else _shown[id] = down;
        return _shown[id];
    }

    // The state the button reaches once every waiting change has been shown.
    private bool Ahead(int id) => _shown[id] ^ ((_pending[id] & 1) == 1);

    private void Queue(int id)
    {
        if (_pending[id] < MaxPending) _pending[id]++;
        else _pending[id]--;
    }
}
