using System.Numerics;

namespace Quorvel.Engine.Input;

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

    /// <summary>Takes <paramref name="other"/>'s contents; no allocation once the sets have grown.</summary>
    public void CopyFrom(InputFrame other)
    {
        Clear();
        Pointers.AddRange(other.Pointers);
        foreach (var k in other.KeysDown) KeysDown.Add(k);
        foreach (var b in other.ButtonsDown) ButtonsDown.Add(b);
        Array.Copy(other.Axes, Axes, Axes.Length);
        GamepadPresent = other.GamepadPresent;
        MousePosition = other.MousePosition;
        Scroll = other.Scroll;
        TypedText = other.TypedText;
    }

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
