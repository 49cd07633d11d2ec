using System.Numerics;

namespace Quorvel.Engine.Input;

/// <summary>
/// An input source driven by code: tests, the headless runner and the autoplayer hold keys and
/// pointers down by setting them; what is set stays until changed.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Dictionary<int, PointerContact> _pointers = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _tapKeys = new();
    private readonly HashSet<GamepadButton> _buttons = new();
    private readonly float[] _axes = new float[6];

    private string _typed = "";

    public bool GamepadPresent { get; set; }
    /// <summary>Where the mouse pointer is, in screen pixels, origin bottom left; null leaves it to other sources.</summary>
    public Vector2? MousePosition { get; set; }

    public void PointerDown(int id, Vector2 position) => _pointers[id] = new PointerContact(id, position);
    public void PointerMove(int id, Vector2 position) => _pointers[id] = new PointerContact(id, position);
    public void PointerUp(int id) => _pointers.Remove(id);
    public void PointerCancel(int id) { if (_pointers.TryGetValue(id, out var p)) _pointers[id] = p with { Cancelled = true }; }
    public void KeyDown(Key key) => _keys.Add(key);
    public void KeyUp(Key key) => _keys.Remove(key);
    /// <summary>Holds the key for exactly the next polled frame.</summary>
    public void TapKey(Key key) => _tapKeys.Add(key);
    /// <summary>Text typed on the keyboard, delivered with the next frame.</summary>
    public void Type(string text) => _typed += text;
    public void ButtonDown(GamepadButton b) => _buttons.Add(b);
    public void ButtonUp(GamepadButton b) => _buttons.Remove(b);
    public void SetAxis(GamepadAxis axis, float value) { _axes[(int)axis] = value; GamepadPresent = true; }
    public void ReleaseAll() { _pointers.Clear(); _keys.Clear(); _buttons.Clear(); Array.Clear(_axes); }

    public void Poll(InputFrame frame)
    {
        foreach (var p in _pointers.Values) frame.Pointers.Add(p);
        // A cancelled pointer is reported once, then it is gone.
        foreach (var p in frame.Pointers) if (p.Cancelled) _pointers.Remove(p.Id);
        foreach (var k in _keys) frame.KeysDown.Add(k);
        foreach (var k in _tapKeys) frame.KeysDown.Add(k);
        _tapKeys.Clear();
        if (_typed.Length > 0)
        {
            frame.TypedText += _typed;
            _typed = "";
        }
        foreach (var b in _buttons) frame.ButtonsDown.Add(b);
        Array.Copy(_axes, frame.Axes, _axes.Length);
        frame.GamepadPresent = GamepadPresent;
        if (MousePosition is { } mouse) frame.MousePosition = mouse;
    }
}
