using Quorvel.Engine;
using Quorvel.Game.Level;

namespace Quorvel.Game.Player;

/// <summary>The stored control mode: joystick when its key exists, swipe otherwise.</summary>
public static class ControlMode
{
    public static bool IsJoystick(EngineCore core)
    {
        var prefs = core.Services.Get<PrefStore>();
        return prefs != null && PrefKeys.ControlsJoystick.IsSet(prefs);
    }

    /// <summary>Stores one mode and deletes the other's key.</summary>
    public static void Store(PrefStore prefs, bool joystick)
    {
        if (joystick)
        {
            PrefKeys.ControlsJoystick.Set(prefs);
            PrefKeys.ControlsSwipe.Clear(prefs);
        }
        else
        {
            PrefKeys.ControlsSwipe.Set(prefs);
            PrefKeys.ControlsJoystick.Clear(prefs);
        }
    }
}
