using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Platform.UI;

/// <summary>Presses the interface button of its entity when a gamepad button goes down, while the button shows.</summary>
public sealed class PadButton : Component
{
    public GamepadButton button;

    private UiButton? _target;
    private int _shownInFrame = -1;

    protected override void OnSceneStart() => _target = GetComponent<UiButton>();

    // A button that a press has just shown must not take that same press (pause, then resume).
    protected override void OnEnable() => _shownInFrame = Clock.FrameCount;

    protected override void OnFrame()
    {
        if (_target != null && _target.IsActiveAndEnabled && Clock.FrameCount != _shownInFrame && Core.Ui.Reaches(_target) && Core.Input.WasButtonPressed(button)) _target.Click();
    }
}
