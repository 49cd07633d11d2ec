using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;

namespace Quorvel.Game.Level.Progress;

/// <summary>
/// The stored control mode: joystick when its key exists, swipe otherwise. Every reader of the
/// mode asks here; the two keys are written together by <see cref="Store"/>.
/// </summary>
public static class ControlMode
{
    /// <summary>Joystick mode: the key "Controls_Joystick" exists.</summary>
    public static bool IsJoystick(PrefStore? prefs) => prefs != null && PrefKeys.ControlsJoystick.IsSet(prefs);

    public static bool IsJoystick(EngineCore core) => IsJoystick(core.Services.Get<PrefStore>());

    /// <summary>The player chose swipe: the key "Controls_Swipe" exists (no choice at all also plays as swipe).</summary>
    public static bool IsSwipeChosen(PrefStore? prefs) => prefs != null && PrefKeys.ControlsSwipe.IsSet(prefs);

    /// <summary>A mode was chosen, either one.</summary>
    public static bool IsChosen(PrefStore? prefs) => IsJoystick(prefs) || IsSwipeChosen(prefs);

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
