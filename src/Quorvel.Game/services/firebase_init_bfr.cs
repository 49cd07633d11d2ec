using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Run;

#pragma warning disable CS8981 // the game's own lower-case name
namespace Quorvel.Game.Services;

/// <summary>
/// The remote unlock: one remote switch lets the publisher open the first four levels of both
/// level sets for a new player. Its operations are bound in the scene set-up (the menu calls
/// <see cref="InitializeFirebase"/> and <see cref="Set_Remote_Config_Settings"/> when it starts);
/// starting the component does nothing by itself.
/// </summary>
public sealed class firebase_init_bfr : Component
{
    public const string UnlockAllKey = "rconf_qvl1_unlockall";

    /// <summary>The designer's unlock keys (the best-time keys of levels 1 to 4 of each set); they get the placeholder, in this order.</summary>
    public static IReadOnlyList<string> UnlockedKeys => LevelTable.Designed.UnlockKeys;

    public static bool isFirebaseInit { get => RunState.Current.FirebaseInit; set => RunState.Current.FirebaseInit = value; }
    public bool isFirebaseInitialized;

    private IRemoteConfig? _fallback;

    /// <summary>The game's remote configuration; without one, a store that knows only the defaults.</summary>
    private IRemoteConfig Config => Core.Services.Get<IRemoteConfig>() ?? (_fallback ??= new RemoteConfigStore(Core.Log));

    public void InitializeFirebase()
    {
        Config.SetDefaults(new Dictionary<string, object> { [UnlockAllKey] = false });
        isFirebaseInitialized = true;
        isFirebaseInit = true;
    }

    public void DisplayData()
    {
        Core.Log.Info("Current Data:");
        Core.Log.Info("config_test_bool: " + (Config.GetValue(UnlockAllKey).BooleanValue ? "True" : "False"));
    }

    /// <summary>Asks for nothing: the values are those the service holds.</summary>
    public void FetachData() { }

    public void Set_Remote_Config_Settings() => RC_unlock_levels();

    /// <summary>
    /// With the switch on: on an installation that has neither applied the unlock nor chosen a
    /// control mode, writes the placeholder best time into the eight keys; then marks the unlock
    /// as applied, whether or not anything was written.
    /// </summary>
    public void RC_unlock_levels()
    {
        if (!Config.GetValue(UnlockAllKey).BooleanValue) return;
        var prefs = Core.Services.Require<PrefStore>();
        if (!PrefKeys.RemoteConfigApplied.IsSet(prefs) && !ControlMode.IsChosen(prefs))
            foreach (var key in UnlockedKeys) prefs.SetFloat(key, PrefKeys.UnlockPlaceholder);
        PrefKeys.RemoteConfigApplied.Set(prefs);
    }
}
