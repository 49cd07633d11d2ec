using Quorvel.Engine;

namespace Quorvel.Game.Player;

/// <summary>Presses the interface button of its entity when a gamepad button goes down, while the button shows.</summary>
public sealed class PadButton : Component
{
    public GamepadButton button;

    private UiButton? _target;

    protected override void OnSceneStart() => _target = GetComponent<UiButton>();

    protected override void OnFrame()
    {
        if (_target != null && _target.IsActiveAndEnabled && Core.Input.WasButtonPressed(button)) _target.Click();
    }
}
