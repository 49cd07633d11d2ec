using Quorvel.Engine.Core;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Game.Player;

/// <summary>
/// Stands on the end-of-level panel: when the panel first shows, it holds joystick movement.
/// With swipe controls it does nothing (the swipe controller stops itself at the finish).
/// </summary>
public sealed class stopMoveEndLevel : Component, IRestartable
{
    private bool _rearmed;

    /// <summary>After a restart the panel's next showing holds movement again, as its first did.</summary>
    public void Restart() => _rearmed = true;

    protected override void OnEnable()
    {
        if (!_rearmed) return;
        _rearmed = false;
        OnSceneStart();
    }

    protected override void OnSceneStart()
    {
        if (!ControlMode.IsJoystick(Core)) return;
        var controller = UltimateController.Instance;
        if (controller != null) controller.stopMovingPopup = true;
    }
}
