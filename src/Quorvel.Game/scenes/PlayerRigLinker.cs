using Quorvel.Engine.Core;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Menu;

namespace Quorvel.Game.Scenes;

/// <summary>
/// Wires the player rig into the rest of its scene once the scene is complete: the level's end
/// and clock (for the swipe controller, the music switcher and the autoplayer), and the
/// interface controller's control set-up.
/// </summary>
public sealed class PlayerRigLinker : Component
{
    public PlayerRig? rig;

    protected override void OnCreate()
    {
        if (rig == null) return;
        var end = Scene.FindComponent<EndTimer2>(includeInactive: true);
        if (end != null)
        {
            rig.SwipeControl.EndTimer2Script ??= end;
            rig.Music.EndTimer2Script ??= end;
            if (rig.Autoplay != null) rig.Autoplay.endTimer ??= end;
            end.StopFootsteps ??= rig.Footsteps;
        }
        rig.Music.timerScript ??= Scene.FindComponent<timer>(includeInactive: true);
        var gui = Scene.FindComponent<GUIController>(includeInactive: true);
        if (gui != null) rig.WireInto(gui);
    }
}
