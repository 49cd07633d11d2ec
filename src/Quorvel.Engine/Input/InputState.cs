using System.Numerics;

namespace Quorvel.Engine.Input;

/// <summary>
/// What the game reads about input this frame. Read once per frame from the sources; touches
/// get their phases by comparing with the previous frame.
/// </summary>
public sealed class InputState
{
    private readonly List<IInputSource> _sources = new();
    private readonly InputFrame _frame = new();
    private readonly List<Touch> _touches = new(4);
    private readonly Dictionary<int, Vector2> _previous = new();
    private readonly Dictionary<int, Vector2> _current = new();
    private readonly List<int> _scratchIds = new(4);
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysBefore = new();
    private readonly HashSet<GamepadButton> _buttonsDown = new();
    private readonly HashSet<GamepadButton> _buttonsBefore = new();
    private readonly float[] _axes = new float[6];

    /// <summary>Stick readings inside this radius count as rest.</summary>
    public float GamepadDeadZone { get; set; } = 0.2f;

    public void AddSource(IInputSource source) => _sources.Add(source);
    /// <summary>Sees every frame's raw input (a replay recorder); null for none.</summary>
    public IInputTap? Tap { get; set; }
    /// <summary>While set, the game sees recorded input instead of the sources' (a replay playing).</summary>
    public IInputPlayback? Playback { get; set; }
    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public Vector2 MousePosition { get; private set; }
    public bool GamepadPresent { get; private set; }
    public float Scroll { get; private set; }
    public string TypedText { get; private set; } = "";

    /// <summary>The device's back key: Escape on the desktop, the gamepad's East button or the mouse's back button.</summary>
    public bool BackPressed => WasKeyPressed(Key.Escape) || WasButtonPressed(GamepadButton.East) || WasKeyPressed(Key.MouseBack);

    /// <summary>The back key was let go this frame (any of its three).</summary>
    public bool BackReleased => WasKeyReleased(Key.Escape) || WasButtonReleased(GamepadButton.East) || WasKeyReleased(Key.MouseBack);

    /// <summary>
    /// Something was pressed this frame: a key or mouse button, a gamepad button, a touch that
    /// began, or a stick pushed well out of rest. For "press anything to skip".
    /// </summary>
    public bool AnyPressed
    {
        get
        {
            foreach (var k in _keysDown) if (!_keysBefore.Contains(k)) return true;
            foreach (var b in _buttonsDown) if (!_buttonsBefore.Contains(b)) return true;
            for (int i = 0; i < _touches.Count; i++) if (_touches[i].Phase == TouchPhase.Began) return true;
            return LeftStick.LengthSquared() > 0.25f;
        }
    }

    public bool IsKeyDown(Key key) => _keysDown.Contains(key);
    public bool WasKeyPressed(Key key) => _keysDown.Contains(key) && !_keysBefore.Contains(key);
    public bool WasKeyReleased(Key key) => !_keysDown.Contains(key) && _keysBefore.Contains(key);
    public bool IsButtonDown(GamepadButton b) => _buttonsDown.Contains(b);

    /// <summary>Whether any key or button bound to <paramref name="action"/> is held.</summary>
    public bool IsDown(InputAction action)
    {
        var keys = action.Keys;
        for (int i = 0; i < keys.Count; i++) if (_keysDown.Contains(keys[i])) return true;
        var buttons = action.Buttons;
        for (int i = 0; i < buttons.Count; i++) if (_buttonsDown.Contains(buttons[i])) return true;
        return false;
    }

    /// <summary>Whether a key or button bound to <paramref name="action"/> went down this frame.</summary>
    public bool WasPressed(InputAction action)
    {
        var keys = action.Keys;
        for (int i = 0; i < keys.Count; i++) if (WasKeyPressed(keys[i])) return true;
        var buttons = action.Buttons;
        for (int i = 0; i < buttons.Count; i++) if (WasButtonPressed(buttons[i])) return true;
        return false;
    }

    /// <summary>
    /// The actions whose keys make the named axes: "Horizontal" is right minus left, "Vertical" up
    /// minus down. Unset, the arrows and W A S D do.
    /// </summary>
    public InputAction? AxisLeft { get; set; }
    public InputAction? AxisRight { get; set; }
    public InputAction? AxisUp { get; set; }
    public InputAction? AxisDown { get; set; }

    private float AxisKeys(InputAction? negative, InputAction? positive, Key n1, Key n2, Key p1, Key p2)
    {
        bool neg = negative != null ? IsDown(negative) : IsKeyDown(n1) || IsKeyDown(n2);
        bool pos = positive != null ? IsDown(positive) : IsKeyDown(p1) || IsKeyDown(p2);
        return (pos ? 1f : 0f) - (neg ? 1f : 0f);
    }
    public bool WasButtonPressed(GamepadButton b) => _buttonsDown.Contains(b) && !_buttonsBefore.Contains(b);
    public bool WasButtonReleased(GamepadButton b) => !_buttonsDown.Contains(b) && _buttonsBefore.Contains(b);

    public float GetGamepadAxis(GamepadAxis axis)
    {
        float v = _axes[(int)axis];
        return MathF.Abs(v) < GamepadDeadZone && axis < GamepadAxis.LeftTrigger ? 0f : v;
    }

    /// <summary>The left stick with a radial dead zone, y up, length at most 1.</summary>
    public Vector2 LeftStick
    {
        get
        {
            var v = new Vector2(_axes[(int)GamepadAxis.LeftX], _axes[(int)GamepadAxis.LeftY]);
            float len = v.Length();
            if (len < GamepadDeadZone) return Vector2.Zero;
            float scaled = MathF.Min(1f, (len - GamepadDeadZone) / (1f - GamepadDeadZone));
            return v / len * scaled;
        }
    }

    /// <summary>Named axes: "Horizontal" (A/D, left/right arrows, or their actions; left stick x) and "Vertical" (W/S, up/down; stick y).</summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Horizontal":
            {
                float k = AxisKeys(AxisLeft, AxisRight, Key.A, Key.Left, Key.D, Key.Right);
                return k != 0f ? k : LeftStick.X;
            }
            case "Vertical":
            {
                float k = AxisKeys(AxisDown, AxisUp, Key.S, Key.Down, Key.W, Key.Up);
                return k != 0f ? k : LeftStick.Y;
            }
            default: return 0f;
        }
    }

    /// <summary>Forgets what the last frames held, as before the first frame: a replay started again sees no key let go that it never pressed.</summary>
    public void Forget()
    {
        _keysDown.Clear();
        _keysBefore.Clear();
        _buttonsDown.Clear();
        _buttonsBefore.Clear();
        Array.Clear(_axes);
        _previous.Clear();
        _current.Clear();
        _touches.Clear();
        MousePosition = default;
        Scroll = 0f;
        TypedText = "";
    }

    /// <summary>Reads every source once; called by the core at the start of each frame.</summary>
    internal void BeginFrame(double realDelta)
    {
        _frame.Clear();
        for (int i = 0; i < _sources.Count; i++) _sources[i].Poll(_frame);
        // The sources were still read, so that their own state moves on as it did when recorded.
        Playback?.Fill(_frame);
        Tap?.Captured(_frame, realDelta);

        _keysBefore.Clear();
        foreach (var k in _keysDown) _keysBefore.Add(k);
        _keysDown.Clear();
        foreach (var k in _frame.KeysDown) _keysDown.Add(k);
        _buttonsBefore.Clear();
        foreach (var b in _buttonsDown) _buttonsBefore.Add(b);
        _buttonsDown.Clear();
        foreach (var b in _frame.ButtonsDown) _buttonsDown.Add(b);
        Array.Copy(_frame.Axes, _axes, _axes.Length);
        GamepadPresent = _frame.GamepadPresent;
        MousePosition = _frame.MousePosition;
        Scroll = _frame.Scroll;
        TypedText = _frame.TypedText;

        _touches.Clear();
        _current.Clear();
        for (int i = 0; i < _frame.Pointers.Count; i++)
        {
            var p = _frame.Pointers[i];
            if (_current.ContainsKey(p.Id)) continue;
            if (p.Cancelled)
            {
                if (_previous.TryGetValue(p.Id, out var was))
                    _touches.Add(new Touch(p.Id, TouchPhase.Cancelled, p.Position, p.Position - was));
                continue;
            }
            _current[p.Id] = p.Position;
            if (_previous.TryGetValue(p.Id, out var before))
            {
                var delta = p.Position - before;
                _touches.Add(new Touch(p.Id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, p.Position, delta));
            }
            else _touches.Add(new Touch(p.Id, TouchPhase.Began, p.Position, Vector2.Zero));
        }
        // Pointers that went up since the last frame end now, at their last position.
        _scratchIds.Clear();
        foreach (var kv in _previous) if (!_current.ContainsKey(kv.Key)) _scratchIds.Add(kv.Key);
        for (int i = 0; i < _scratchIds.Count; i++)
        {
            int id = _scratchIds[i];
            bool cancelled = false;
            for (int j = 0; j < _touches.Count; j++) if (_touches[j].Id == id) cancelled = true;
            if (!cancelled) _touches.Add(new Touch(id, TouchPhase.Ended, _previous[id], Vector2.Zero));
        }
        // Keep touches in id order so that the first touch is the oldest finger.
        for (int i = 1; i < _touches.Count; i++)
        {
            var t = _touches[i];
            int j = i - 1;
            while (j >= 0 && _touches[j].Id > t.Id) { _touches[j + 1] = _touches[j]; j--; }
            _touches[j + 1] = t;
        }
        _previous.Clear();
        foreach (var kv in _current) _previous[kv.Key] = kv.Value;
    }
}
