using Quorvel.Engine.Core;
using Quorvel.Game.Run;

namespace Quorvel.Game.Host;

/// <summary>
/// The banner connector. Its banner operations are empty, and an object that carries it never
/// registers itself, so the class-wide <see cref="_showBanner"/> and <see cref="_hideBanner"/>
/// return at once.
/// </summary>
public sealed class AdmobOrlix : Component
{
    public enum AdSize { Banner = 0, LeaderBoard = 1, MediumRectangle = 2, SmartBanner = 3, IabBanner = 4 }

    /// <summary>The alignment rules of the banner's layout, as the phone's layouts number them.</summary>
    public enum Rules
    {
        ALIGN_PARENT_LEFT = 9, ALIGN_PARENT_TOP = 10, ALIGN_PARENT_RIGHT = 11, ALIGN_PARENT_BOTTOM = 12,
        CENTER_IN_PARENT = 13, CENTER_HORIZONTAL = 14, CENTER_VERTICAL = 15,
    }

    public static AdmobOrlix? instance { get => RunState.Current.Sole<AdmobOrlix>(); set => RunState.Current.SetSole(value); }

    public string BannerAdUnitID = "YOUR_AD_UNIT_ID";
    public List<string> TestDeviceIds = new();
    public AdSize AdvertisementSize = AdSize.Banner;
    public bool ShowOnLoad = true;

    protected override void OnCreate()
    {
        // A second connector would give way to the registered one; none registers, so this stays.
        if (instance != null && instance != this) Scene.Destroy(Entity);
    }

    public static AdmobOrlix? _get() => instance;

    public static void _showBanner() => instance?.showBanner();

    public static void _hideBanner() => instance?.hideBanner();

    public void showBanner() { }

    public void hideBanner() { }
}
