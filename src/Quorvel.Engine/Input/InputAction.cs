namespace Quorvel.Engine.Input;

/// <summary>
/// Something the player does (jump, pause, a swipe to the left), bound to keys and gamepad
/// buttons that can be changed while the game runs. It remembers its default binding.
/// </summary>
public sealed class InputAction
{
    public InputAction(string name, Key[] keys, GamepadButton[] buttons)
    {
        Name = name;
        DefaultKeys = keys;
        DefaultButtons = buttons;
        Keys = new List<Key>(keys);
        Buttons = new List<GamepadButton>(buttons);
    }

    public string Name { get; }
    public IReadOnlyList<Key> DefaultKeys { get; }
    public IReadOnlyList<GamepadButton> DefaultButtons { get; }
    /// <summary>The keys bound now, first the one shown on screen.</summary>
    public List<Key> Keys { get; }
    public List<GamepadButton> Buttons { get; }

    public void Reset()
    {
        Keys.Clear();
        Keys.AddRange(DefaultKeys);
        Buttons.Clear();
        Buttons.AddRange(DefaultButtons);
    }

    /// <summary>The key shown for this action on buttons and prompts; <see cref="Key.None"/> when none is bound.</summary>
    public Key ShownKey => Keys.Count > 0 ? Keys[0] : Key.None;

    public override string ToString() => Name;
}
