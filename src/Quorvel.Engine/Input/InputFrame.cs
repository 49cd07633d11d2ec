using System.Numerics;

namespace Quorvel.Engine;

/// <summary>The raw input of one frame, filled by an <see cref="IInputSource"/>. Reused every frame.</summary>
public sealed class InputFrame
{
    public readonly List<PointerContact> Pointers = new(4);
    public readonly HashSet<Key> KeysDown = new();
    public readonly HashSet<GamepadButton> ButtonsDown = new();
    public readonly float[] Axes = new float[6];
    public bool GamepadPresent;
    public Vector2 MousePosition;
    public float Scroll;
    /// <summary>Text typed this frame.</summary>
    public string TypedText = "";

    public void Clear()
    {
        Pointers.Clear();
        KeysDown.Clear();
        ButtonsDown.Clear();
        Array.Clear(Axes);
        GamepadPresent = false;
        Scroll = 0;
        TypedText = "";
    }
}
