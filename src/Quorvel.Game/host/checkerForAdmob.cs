using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Game.Host;

/// <summary>
/// Clears a pending-interstitial marker: at start, and once in a later frame if the marker comes
/// back while interstitials are not unlocked. Nothing in the game writes either key.
/// </summary>
public sealed class checkerForAdmob : Component
{
    public bool stopLoading;

    private PrefStore Prefs => Core.Services.Require<PrefStore>();

    protected override void OnSceneStart() => Prefs.DeleteKey(PrefKeys.LoadALevel);

    protected override void OnFrame()
    {
        var prefs = Prefs;
        if (!prefs.HasKey(PrefKeys.LoadALevel) || stopLoading || prefs.HasKey(PrefKeys.UnlockedInterstitial)) return;
        stopLoading = true;
        prefs.DeleteKey(PrefKeys.LoadALevel);
    }
}
