using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Run;

namespace Quorvel.Game.Host;

/// <summary>
/// Decides when the banner may show: never in the menu, and in a level only on a screen larger
/// than 480 × 320 pixels while the "AdRemStopAds" key is absent. The separator goes with it.
/// </summary>
public sealed class bannerHandler : Component
{
    public const int MinWidth = 481;
    public const int MinHeight = 321;

    public static bannerHandler? Instance { get => RunState.Current.Sole<bannerHandler>(); set => RunState.Current.SetSole(value); }

    /// <summary>The active scene's id; 0 is the menu.</summary>
    public int levelID;

    protected override void OnCreate() => Instance = this;

    protected override void OnSceneStart()
    {
        levelID = Core.ActiveSceneId;
        Handle_banner();
    }

    public void Handle_banner()
    {
        if (levelID == LevelTable.Of(Core).Menu.Id) AdmobOrlix._hideBanner();
        else ShowIfAllowed();
    }

    /// <summary>When play resumes after a pause; nothing in the menu.</summary>
    public void Show_Admob_Banner()
    {
        if (levelID != LevelTable.Of(Core).Menu.Id) ShowIfAllowed();
    }

    /// <summary>When the pause panel opens and when the player goes back to the menu.</summary>
    public void Hide_Admob_Banner() => BannerOff();

    /// <summary>Switches the separator off, then hides the banner.</summary>
    public static void BannerOff()
    {
        smartBannerSeparator.Instance?.Separator_OFF();
        AdmobOrlix._hideBanner();
    }

    private void ShowIfAllowed()
    {
        var screen = Core.Screen;
        if (screen.Width < MinWidth || screen.Height < MinHeight) return;
        if (Core.Services.Require<PrefStore>().HasKey(PrefKeys.AdRemStopAds)) return;
        smartBannerSeparator.Instance?.Separator_ON();
        AdmobOrlix._showBanner();
    }
}
