using Quorvel.Engine.Core;
using Quorvel.Game.Run;

namespace Quorvel.Game.Host;

/// <summary>
/// The game's connector to the mobile-ads SDK. Here it does no ad work: the requests return
/// without showing anything, and only the banner-loaded flag and the event log lines remain.
/// </summary>
public static class Orlix_GMA_Connector
{
    /// <summary>Set when a banner failed to load; the separator then stays off.</summary>
    public static bool isBannerNotLoaded { get => RunState.Current.BannerNotLoaded; set => RunState.Current.BannerNotLoaded = value; }
    /// <summary>Consulted nowhere.</summary>
    public static bool interstitialShowOnLoad { get => RunState.Current.InterstitialShowOnLoad; set => RunState.Current.InterstitialShowOnLoad = value; }

    public static void showBanner() { }
    public static void hideBanner() { }
    public static void RequestInterstitial(string BannerAdUnitID, IReadOnlyList<string> TestDeviceIDs, bool showOnLoad) { }
    public static void OnInterstitialLoaded(object? sender, EventArgs args) { }
    public static void loadInterstitialAd() { }
    public static void showInterstitial() { }
    public static void showInterstitial_Im() { }

    public static void HandleAdLoaded(EngineCore core, object? sender, EventArgs args)
    {
        isBannerNotLoaded = false;
        core.Log.Info("HandleAdLoaded event received.");
    }

    public static void HandleAdOpened(EngineCore core, object? sender, EventArgs args) => core.Log.Info("HandleAdOpened event received");

    public static void Reset()
    {
        isBannerNotLoaded = false;
        interstitialShowOnLoad = false;
    }
}
