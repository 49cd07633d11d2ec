using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Player;

/// <summary>
/// Plays queued swipe gestures into the core's input as a pointer: down at the middle of the
/// screen, moved to the end point in the next frame, lifted in the frame after. Keyboard swipes
/// and the autoplayer go through it, so every swipe is classified by <see cref="SwipeManager"/>.
/// </summary>
public sealed class SwipeGestureSource : IInputSource
{
    /// <summary>Above the ids real fingers get, so that a real finger stays the first touch.</summary>
    public const int PointerId = 1000;
    /// <summary>Length of a synthetic swipe in pixels: well beyond the tap threshold.</summary>
    public const float GestureLength = 250f;

    private readonly ScreenInfo _screen;
    private readonly Queue<Vector2> _pending = new();
    private Vector2 _start;
    private Vector2 _end;
    private int _frame = -1;

    private SwipeGestureSource(ScreenInfo screen) => _screen = screen;

    /// <summary>The source of this core, added to its input on first use.</summary>
    public static SwipeGestureSource Of(EngineCore core)
    {
        var source = core.Services.Get<SwipeGestureSource>();
        if (source == null)
        {
            source = new SwipeGestureSource(core.Screen);
            core.Services.Set(source);
            core.Input.AddSource(source);
        }
        return source;
    }

    /// <summary>Whether a gesture is being played or waits to be.</summary>
    public bool Busy => _frame >= 0 || _pending.Count > 0;

    /// <summary>Queues a swipe in one of the directions; <see cref="Swipe.None"/> queues a tap.</summary>
    public void Enqueue(Swipe direction) => _pending.Enqueue(VectorOf(direction) * GestureLength);

    public void Clear()
    {
        _pending.Clear();
        _frame = -1;
    }

    /// <summary>The unit direction of a swipe on screen (y up); zero for a tap.</summary>
    public static Vector2 VectorOf(Swipe direction)
    {
        const float d = 0.70710678f;
        return direction switch
        {
            Swipe.Up => new Vector2(0f, 1f),
            Swipe.Down => new Vector2(0f, -1f),
            Swipe.Left => new Vector2(-1f, 0f),
            Swipe.Right => new Vector2(1f, 0f),
            Swipe.UpLeft => new Vector2(-d, d),
            Swipe.UpRight => new Vector2(d, d),
            _ => Vector2.Zero,
        };
    }

    public void Poll(InputFrame frame)
    {
        if (_frame < 0)
        {
            if (_pending.Count == 0) return;
            _start = new Vector2(_screen.Width * 0.5f, _screen.Height * 0.5f);
            _end = _start + _pending.Dequeue();
            _frame = 0;
        }
        switch (_frame)
        {
            case 0:
                frame.Pointers.Add(new PointerContact(PointerId, _start));
                _frame = 1;
                break;
            case 1:
                frame.Pointers.Add(new PointerContact(PointerId, _end));
                _frame = 2;
                break;
            default:
                // Lifted: the input reports the touch as ended at its last position.
                _frame = -1;
                break;
        }
    }
}
