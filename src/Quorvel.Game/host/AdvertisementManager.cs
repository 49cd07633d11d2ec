using Quorvel.Engine.Core;
using Quorvel.Game.Level.Catalogue;

namespace Quorvel.Game.Host;

/// <summary>
/// Drives the banner plug-in: once per run it hands the plug-in its settings and enables it, in
/// the menu it hides the ads, and in every frame in which a scene loads in the background it
/// shows them.
/// </summary>
public sealed class AdvertisementManager : Component
{
    public string publisherId = "";
    public int size = (int)AdvertisementHandler.AdvSize.SMART_BANNER;
    public int orientation = (int)AdvertisementHandler.Orientation.HORIZONTAL;
    public int position_1 = (int)AdvertisementHandler.Gravity.BOTTOM;
    public int position_2 = (int)AdvertisementHandler.Gravity.CENTER_HORIZONTAL;
    public bool isTesting;
    public string testDeviceId = "";
    public int animIn = (int)AdvertisementHandler.AnimationIn.SLIDE_IN_LEFT;
    public int animOut = (int)AdvertisementHandler.AnimationOut.FADE_OUT;
    public int levelOfDebug = (int)AdvertisementHandler.DebugLevel.LOW;

    protected override void OnSceneStart()
    {
        if (!AdvertisementHandler.AdsAreEnabled)
        {
            AdvertisementHandler.Instantiate(Core, publisherId, size, orientation, position_1, position_2,
                isTesting, testDeviceId, animIn, animOut, levelOfDebug);
            AdvertisementHandler.EnableAds(Core);
        }
        if (Core.ActiveSceneId == LevelTable.Of(Core).Menu.Id) AdvertisementHandler.HideAds(Core);
    }

    protected override void OnFrame()
    {
        if (Core.LoadingInBackground) AdvertisementHandler.ShowAds(Core);
    }
}
