using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Game.Platform.Options;

namespace Quorvel.Game.Player;

/// <summary>
/// Swipes from the keyboard and the gamepad while swipe input is on, through the rebindable swipe
/// actions: by default arrows or WASD swipe that way, Q and E (or the shoulder buttons) the two
/// upward diagonals, X or Enter (or the West button) tap to stop, and the d-pad swipes like the
/// arrows. Nothing is sent while time stands still.
/// </summary>
public sealed class KeyboardSwipes : Component
{
    public SwipeManager? swipeManager;

    private (InputAction Action, Swipe Direction)[]? _swipes;

    protected override void OnCreate()
    {
        var a = GameActions.Of(Core);
        _swipes = new[]
        {
            (a.SwipeUp, Swipe.Up), (a.SwipeDown, Swipe.Down), (a.SwipeLeft, Swipe.Left), (a.SwipeRight, Swipe.Right),
            (a.SwipeUpLeft, Swipe.UpLeft), (a.SwipeUpRight, Swipe.UpRight), (a.SwipeStop, Swipe.None),
        };
    }

    protected override void OnFrame()
    {
        if (swipeManager == null || !swipeManager.IsActiveAndEnabled || Clock.TimeScale <= 0f) return;
        var input = Core.Input;
        var gestures = SwipeGestureSource.Of(Core);
        var swipes = _swipes!;
        for (int i = 0; i < swipes.Length; i++)
            if (input.WasPressed(swipes[i].Action)) gestures.Enqueue(swipes[i].Direction);
    }

    protected override void OnDisable()
    {
        if (Core.Services.Get<SwipeGestureSource>() is { } gestures) gestures.Clear();
    }
}
