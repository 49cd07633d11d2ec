using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Game.Platform.UI;

/// <summary>
/// Ties a button to a rebindable action: the button shows the action's first key as its
/// shortcut, and every other key and gamepad button bound to the action presses it too, so the
/// on-screen prompt always matches the binding.
/// </summary>
public sealed class BoundButton : Component
{
    public InputAction? action;
    /// <summary>Shows the action's first key on the button; may be unset.</summary>
    public UiText? hint;
    private Key _hinted = (Key)(-1);

    private UiButton? _target;
    private int _shownInFrame = -1;

    protected override void OnCreate() => _target = GetComponent<UiButton>();

    // A button that a press has just shown must not take that same press (pause, then resume).
    protected override void OnEnable() => _shownInFrame = Clock.FrameCount;

    protected override void OnFrame()
    {
        if (_target == null || action == null) return;
        // The interface presses the button for its shortcut key itself.
        var shown = action.ShownKey;
        _target.Shortcut = shown;
        if (hint != null && shown != _hinted)
        {
            _hinted = shown;
            hint.Text = shown == Key.None ? "" : KeyNames.Of(Texts.Of(Core), shown);
        }
        if (!_target.IsActiveAndEnabled || Clock.FrameCount == _shownInFrame || !Core.Ui.Reaches(_target)) return;
        var input = Core.Input;
        var keys = action.Keys;
        for (int i = 1; i < keys.Count; i++)
            if (keys[i] != shown && input.WasKeyPressed(keys[i])) { _target.Click(); return; }
        var buttons = action.Buttons;
        for (int i = 0; i < buttons.Count; i++)
            if (input.WasButtonPressed(buttons[i])) { _target.Click(); return; }
    }
}
