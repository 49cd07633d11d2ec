using Quorvel.Engine.Core;
using Quorvel.Engine.Input;

namespace Quorvel.Game.Scenes;

/// <summary>Enter (or the keypad's Enter) takes the error panel's first way out.</summary>
public sealed class ErrorPanelKeys : Component
{
    public Action? confirm;

    protected override void OnFrame()
    {
        var input = Core.Input;
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter)) confirm?.Invoke();
    }
}
