using Quorvel.Engine.Core;
using Quorvel.Engine.Input;

namespace Quorvel.Game.Platform.Options;

/// <summary>
/// Every action a player can rebind, with its default keys and gamepad buttons, in the order the
/// settings panel lists them. One table per core: changing a binding changes what the input reads
/// at once. The left stick always moves and the mouse always swipes; these are the keys and buttons.
/// </summary>
public sealed class GameActions
{
    public readonly InputAction MoveUp = new("move.up", new[] { Key.W, Key.Up }, Array.Empty<GamepadButton>());
    public readonly InputAction MoveDown = new("move.down", new[] { Key.S, Key.Down }, Array.Empty<GamepadButton>());
    public readonly InputAction MoveLeft = new("move.left", new[] { Key.A, Key.Left }, Array.Empty<GamepadButton>());
    public readonly InputAction MoveRight = new("move.right", new[] { Key.D, Key.Right }, Array.Empty<GamepadButton>());
    public readonly InputAction Jump = new("jump", new[] { Key.Space }, new[] { GamepadButton.South });
    public readonly InputAction Turn = new("turn", new[] { Key.T }, new[] { GamepadButton.North });
    // Escape pauses too, as a desktop player expects: in a level the menu's back key has nothing to do.
    public readonly InputAction Pause = new("pause", new[] { Key.P, Key.Escape }, new[] { GamepadButton.Start });
    public readonly InputAction Map = new("map", new[] { Key.M }, new[] { GamepadButton.RightStick });
    public readonly InputAction Restart = new("restart", new[] { Key.R }, new[] { GamepadButton.Select });
    public readonly InputAction Screenshot = new("screenshot", new[] { Key.F12 }, Array.Empty<GamepadButton>());
    public readonly InputAction SwipeUp = new("swipe.up", new[] { Key.W, Key.Up }, new[] { GamepadButton.DpadUp });
    public readonly InputAction SwipeDown = new("swipe.down", new[] { Key.S, Key.Down }, new[] { GamepadButton.DpadDown });
    public readonly InputAction SwipeLeft = new("swipe.left", new[] { Key.A, Key.Left }, new[] { GamepadButton.DpadLeft });
    public readonly InputAction SwipeRight = new("swipe.right", new[] { Key.D, Key.Right }, new[] { GamepadButton.DpadRight });
    public readonly InputAction SwipeUpLeft = new("swipe.upLeft", new[] { Key.Q }, new[] { GamepadButton.LeftShoulder });
    public readonly InputAction SwipeUpRight = new("swipe.upRight", new[] { Key.E }, new[] { GamepadButton.RightShoulder });
    public readonly InputAction SwipeStop = new("swipe.stop", new[] { Key.X, Key.Enter, Key.KeypadEnter }, new[] { GamepadButton.West });

    private readonly (InputAction Action, ActionGroup Group)[] _all;

    public GameActions()
    {
        _all = new[]
        {
            (MoveUp, ActionGroup.Joystick), (MoveDown, ActionGroup.Joystick), (MoveLeft, ActionGroup.Joystick), (MoveRight, ActionGroup.Joystick),
            (Jump, ActionGroup.Always), (Turn, ActionGroup.Joystick), (Pause, ActionGroup.Always), (Map, ActionGroup.Always),
            (Restart, ActionGroup.Always), (Screenshot, ActionGroup.Always),
            (SwipeUp, ActionGroup.Swipe), (SwipeDown, ActionGroup.Swipe), (SwipeLeft, ActionGroup.Swipe), (SwipeRight, ActionGroup.Swipe),
            (SwipeUpLeft, ActionGroup.Swipe), (SwipeUpRight, ActionGroup.Swipe), (SwipeStop, ActionGroup.Swipe),
        };
    }

    public IEnumerable<InputAction> All
    {
        get { foreach (var (a, _) in _all) yield return a; }
    }

    public int Count => _all.Length;
    public InputAction this[int index] => _all[index].Action;
    public ActionGroup GroupOf(InputAction action)
    {
        foreach (var (a, g) in _all) if (a == action) return g;
        throw new ArgumentException($"'{action.Name}' is not one of the game's actions");
    }

    public InputAction? ByName(string name)
    {
        foreach (var (a, _) in _all) if (a.Name == name) return a;
        return null;
    }

    public void ResetAll()
    {
        foreach (var (a, _) in _all) a.Reset();
    }

    /// <summary>Another action that the same key would also trigger, or null when the key is free for <paramref name="action"/>.</summary>
    public InputAction? ClashFor(InputAction action, Key key)
    {
        var group = GroupOf(action);
        foreach (var (other, g) in _all)
            if (other != action && Meet(group, g) && other.Keys.Contains(key)) return other;
        return null;
    }

    /// <summary>Another action that the same gamepad button would also trigger, or null.</summary>
    public InputAction? ClashFor(InputAction action, GamepadButton button)
    {
        var group = GroupOf(action);
        foreach (var (other, g) in _all)
            if (other != action && Meet(group, g) && other.Buttons.Contains(button)) return other;
        return null;
    }

    /// <summary>Every pair of actions that share a key or a button and can be read at the same time.</summary>
    public List<(InputAction A, InputAction B)> Clashes() => Pairs(static (a, b) => a.Keys.Any(b.Keys.Contains) || a.Buttons.Any(b.Buttons.Contains));

    /// <summary>The pairs that share a key: their key cells are the ones to change.</summary>
    public List<(InputAction A, InputAction B)> KeyClashes() => Pairs(static (a, b) => a.Keys.Any(b.Keys.Contains));

    /// <summary>The pairs that share a gamepad button.</summary>
    public List<(InputAction A, InputAction B)> ButtonClashes() => Pairs(static (a, b) => a.Buttons.Any(b.Buttons.Contains));

    private List<(InputAction A, InputAction B)> Pairs(Func<InputAction, InputAction, bool> share)
    {
        var found = new List<(InputAction, InputAction)>();
        for (int i = 0; i < _all.Length; i++)
            for (int j = i + 1; j < _all.Length; j++)
            {
                var (a, ga) = _all[i];
                var (b, gb) = _all[j];
                if (Meet(ga, gb) && share(a, b)) found.Add((a, b));
            }
        return found;
    }

    private static bool Meet(ActionGroup a, ActionGroup b) => a == ActionGroup.Always || b == ActionGroup.Always || a == b;

    /// <summary>This core's table, made on first use; the input's move axes read its move actions.</summary>
    public static GameActions Of(EngineCore core)
    {
        var actions = core.Services.Get<GameActions>();
        if (actions == null)
        {
            actions = new GameActions();
            core.Services.Set(actions);
            core.Input.AxisLeft = actions.MoveLeft;
            core.Input.AxisRight = actions.MoveRight;
            core.Input.AxisUp = actions.MoveUp;
            core.Input.AxisDown = actions.MoveDown;
        }
        return actions;
    }
}
