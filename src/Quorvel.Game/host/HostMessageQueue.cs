using Quorvel.Engine.Core;

namespace Quorvel.Game.Host;

/// <summary>
/// The host's messages on their way to the main thread: any thread adds one, and the start of the
/// next frame delivers them in order. One delivery step is posted per batch, not one per message,
/// so a message costs the game no allocation.
/// </summary>
public sealed class HostMessageQueue
{
    private readonly EngineCore _core;
    // A queue that reuses its array: once it has grown to a frame's share, adding allocates nothing.
    private readonly Queue<HostReply> _waiting = new();
    private readonly Action _deliver;
    private bool _posted;

    private HostMessageQueue(EngineCore core)
    {
        _core = core;
        _deliver = DeliverWaiting;
    }

    /// <summary>Gives <paramref name="core"/> its queue; done once when the game boots, before any message.</summary>
    public static void Install(EngineCore core)
    {
        if (core.Services.Get<HostMessageQueue>() == null) core.Services.Set(new HostMessageQueue(core));
    }

    public void Add(in HostReply message)
    {
        bool post;
        lock (_waiting)
        {
            _waiting.Enqueue(message);
            post = !_posted;
            _posted = true;
        }
        if (post) _core.Post(_deliver);
    }

    private void DeliverWaiting()
    {
        while (true)
        {
            HostReply m;
            lock (_waiting)
            {
                // Empty: let go, so that the next message posts a step of its own.
                if (!_waiting.TryDequeue(out m))
                {
                    _posted = false;
                    return;
                }
            }
            HostMessages.Deliver(_core, m.ObjectName, m.Method, m.Argument);
        }
    }
}
