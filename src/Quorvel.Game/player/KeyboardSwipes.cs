using Quorvel.Engine;

namespace Quorvel.Game.Player;

/// <summary>
/// Swipes from the keyboard and the gamepad while swipe input is on: arrows or WASD swipe that
/// way, Q and E (or the shoulder buttons) the two upward diagonals, X or Enter (or the West
/// button) taps to stop. The d-pad swipes like the arrows. Nothing is sent while time stands still.
/// </summary>
public sealed class KeyboardSwipes : Component
{
    public SwipeManager? swipeManager;

    private static readonly (Key Key, Swipe Direction)[] Keys =
    {
        (Key.Up, Swipe.Up), (Key.W, Swipe.Up),
        (Key.Down, Swipe.Down), (Key.S, Swipe.Down),
        (Key.Left, Swipe.Left), (Key.A, Swipe.Left),
        (Key.Right, Swipe.Right), (Key.D, Swipe.Right),
        (Key.Q, Swipe.UpLeft), (Key.E, Swipe.UpRight),
        (Key.X, Swipe.None), (Key.Enter, Swipe.None), (Key.KeypadEnter, Swipe.None),
    };

    private static readonly (GamepadButton Button, Swipe Direction)[] Buttons =
    {
        (GamepadButton.DpadUp, Swipe.Up), (GamepadButton.DpadDown, Swipe.Down),
        (GamepadButton.DpadLeft, Swipe.Left), (GamepadButton.DpadRight, Swipe.Right),
        (GamepadButton.LeftShoulder, Swipe.UpLeft), (GamepadButton.RightShoulder, Swipe.UpRight),
        (GamepadButton.West, Swipe.None),
    };

    protected override void OnFrame()
    {
        if (swipeManager == null || !swipeManager.IsActiveAndEnabled || Clock.TimeScale <= 0f) return;
        var input = Core.Input;
        var gestures = SwipeGestureSource.Of(Core);
        for (int i = 0; i < Keys.Length; i++)
            if (input.WasKeyPressed(Keys[i].Key)) gestures.Enqueue(Keys[i].Direction);
        for (int i = 0; i < Buttons.Length; i++)
            if (input.WasButtonPressed(Buttons[i].Button)) gestures.Enqueue(Buttons[i].Direction);
    }

    protected override void OnDisable()
    {
        if (Core.Services.Get<SwipeGestureSource>() is { } gestures) gestures.Clear();
    }
}
