using Quorvel.Engine.Core;
using Quorvel.Game.Run;

namespace Quorvel.Game.Host;

/// <summary>
/// The interstitial connector. The first one created survives scene loads and asks the SDK
/// connector for an interstitial; later copies remove themselves. Its ad operations are empty.
/// </summary>
public sealed class AdmobOrlix_Interstitial : Component
{
    public static AdmobOrlix_Interstitial? instance { get => RunState.Current.Sole<AdmobOrlix_Interstitial>(); set => RunState.Current.SetSole(value); }

    public string InterstitialAdUnitID = "YOUR_AD_UNIT_ID";
    public List<string> TestDeviceIds = new();
    public bool ShowInterstitialOnLoad;

    protected override void OnCreate()
    {
        if (instance == null || instance.Entity == null || instance.Entity.IsDestroyed || instance.Core != Core)
        {
            Core.KeepAcrossLoads(Entity);
            instance = this;
            Orlix_GMA_Connector.RequestInterstitial(InterstitialAdUnitID, TestDeviceIds, ShowInterstitialOnLoad);
        }
        else if (instance != this) Scene.Destroy(Entity);
    }

    public void initializeInterstitial() => Orlix_GMA_Connector.RequestInterstitial(InterstitialAdUnitID, TestDeviceIds, ShowInterstitialOnLoad);

    public static void _loadInterstitialAd() => instance?.loadInterstitialAd();

    public static void _showInterstitial() => instance?.showInterstitial();

    public static void _showInterstitialImmediately() => instance?.showInterstitialImmediately();

    /// <summary>Forgets the registered connector, as a fresh start of the app would.</summary>
    public static void Reset() => instance = null;

    public void loadInterstitialAd() { }

    public void showInterstitial() { }

    public void showInterstitialImmediately() { }
}
