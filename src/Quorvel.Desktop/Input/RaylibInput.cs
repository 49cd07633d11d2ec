using System.Numerics;
using System.Text;
using Raylib_cs;
using Quorvel.Engine.Input;
using GamepadAxis = Quorvel.Engine.Input.GamepadAxis;
using GamepadButton = Quorvel.Engine.Input.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Quorvel.Desktop;

/// <summary>
/// Reads the window's input once per frame: the left mouse button is touch 0, real touch points
/// (where the system reports them) are further touches, keys map to <see cref="Key"/>, and
/// gamepad 0 gives buttons and axes with stick y up. Positions have their origin at the bottom
/// left, y up. The mouse button, the keys and the gamepad's buttons go through a
/// <see cref="PressLatch"/>: a click or a tap that begins and ends between two frames still
/// shows as down for one frame. What raylib keeps only until its next read of the window's events
/// (pressed keys, typed text, the wheel, the gamepad's buttons) is gathered by
/// <see cref="Sample"/> after every read, which the frame pacer makes every millisecond.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private const int Gamepad = 0;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private static readonly (GamepadButton Button, RlButton Raylib)[] Buttons =
    {
        (GamepadButton.South, RlButton.RightFaceDown),
        (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.West, RlButton.RightFaceLeft),
        (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.Select, RlButton.MiddleLeft),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp),
        (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RlButton.LeftFaceRight),
        (GamepadButton.LeftStick, RlButton.LeftThumb),
        (GamepadButton.RightStick, RlButton.RightThumb),
    };

    private static readonly Key[] FromRaylib = BuildReverse();

    private readonly StringBuilder _typed = new();
    private readonly PressLatch _mouse = new(1);
    private readonly PressLatch _keys = new(Enum.GetValues<Key>().Length);
    private readonly PressLatch _pad = new(Buttons.Length);
    private readonly bool[] _padDown = new bool[Buttons.Length];
    private float _scroll;
    private bool _fullScreen;

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.KeypadEnter, KeyboardKey.KpEnter),
        });
        return list.ToArray();
    }

    private static Key[] BuildReverse()
    {
        var map = new Key[Keys.Max(k => (int)k.Raylib) + 1];
        foreach (var (key, rl) in Keys) map[(int)rl] = key;
        return map;
    }

    /// <summary>Gathers what the last read of the window's events brought; call after every read.</summary>
    public void Sample()
    {
        // raylib queues every key press of the read, even one already released again.
        int pressed;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        while ((pressed = Raylib.GetKeyPressed()) > 0)
        {
            if (pressed < FromRaylib.Length && FromRaylib[pressed] != Key.None) _keys.Press((int)FromRaylib[pressed]);
            // F11 and Alt+Enter belong to the window: they switch full screen.
            var key = (KeyboardKey)pressed;
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)) _fullScreen = true;
        }
        int ch;
        while ((ch = Raylib.GetCharPressed()) > 0) _typed.Append(char.ConvertFromUtf32(ch));
        _scroll += Raylib.GetMouseWheelMove();
        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            for (int i = 0; i < Buttons.Length; i++)
            {
                bool down = Raylib.IsGamepadButtonDown(Gamepad, Buttons[i].Raylib);
                if (down == _padDown[i]) continue;
                _padDown[i] = down;
                if (down) _pad.Press(i);
                else _pad.Release(i);
            }
        }
        else
        {
            // A gamepad unplugged lets go of every button.
            for (int i = 0; i < Buttons.Length; i++)
                if (_padDown[i])
                {
                    _padDown[i] = false;
                    _pad.Release(i);
                }
        }
    }

    /// <summary>Whether F11 or Alt+Enter was pressed since the last call.</summary>
    public bool TakeFullScreenRequest()
    {
        bool asked = _fullScreen;
        _fullScreen = false;
        return asked;
    }

    public void Poll(InputFrame frame)
    {
        Sample();
        float height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        var mouseUp = new Vector2(mouse.X, height - mouse.Y);
        frame.MousePosition = mouseUp;
        frame.Scroll = _scroll;
        _scroll = 0;
        MouseButtonHook.Drain(_mouse);
        if (_mouse.Next(0, Raylib.IsMouseButtonDown(MouseButton.Left))) frame.Pointers.Add(new PointerContact(0, mouseUp));

        // On a desktop raylib reports the mouse as a touch point too: only others are real touches.
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            if (Vector2.DistanceSquared(p, mouse) < 0.25f) continue;
            frame.Pointers.Add(new PointerContact(1 + Math.Abs(Raylib.GetTouchPointId(i)), new Vector2(p.X, height - p.Y)));
        }

        foreach (var (key, rl) in Keys) if (_keys.Next((int)key, Raylib.IsKeyDown(rl))) frame.KeysDown.Add(key);
        // The X server's button 8 arrives as the side button; some mice report it as back.
        if (Raylib.IsMouseButtonDown(MouseButton.Side) || Raylib.IsMouseButtonDown(MouseButton.Back)) frame.KeysDown.Add(Key.MouseBack);
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) frame.KeysDown.Add(Key.MouseRight);
        // Alt+Enter belongs to the window (full screen), not to the game.
        if (frame.KeysDown.Contains(Key.LeftAlt) || frame.KeysDown.Contains(Key.RightAlt))
        {
            frame.KeysDown.Remove(Key.Enter);
            frame.KeysDown.Remove(Key.KeypadEnter);
        }

        frame.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();

        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            frame.GamepadPresent = true;
            for (int i = 0; i < Buttons.Length; i++) if (_pad.Next(i, _padDown[i])) frame.ButtonsDown.Add(Buttons[i].Button);
            frame.Axes[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(Gamepad, RlAxis.LeftX);
            frame.Axes[(int)GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(Gamepad, RlAxis.LeftY);
            frame.Axes[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(Gamepad, RlAxis.RightX);
            frame.Axes[(int)GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(Gamepad, RlAxis.RightY);
            // raylib's triggers rest at -1: ours rest at 0 and reach 1.
            frame.Axes[(int)GamepadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(Gamepad, RlAxis.LeftTrigger));
            frame.Axes[(int)GamepadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(Gamepad, RlAxis.RightTrigger));
        }
    }

    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
}
