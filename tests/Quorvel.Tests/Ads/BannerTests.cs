/*
 * Checks the banner's height, where the separator line is placed beside it, and when that line is
 * visible. The height tests call smartBannerSeparator's static arithmetic directly; the others
 * open scenes in an AdsWorld and look at the separator entity after a frame or more. Visibility
 * depends on the scene, the screen size, a stored preference and a static flag, each of which has
 * a case of its own.
 */
using Quorvel.Engine.UI;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Progress;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// The expected values fit a scale of dpi / 160, rounded, and a base height chosen by screen
    /// height / scale: 32 up to 400, 50 up to 720, 90 above. At 400 dpi and 1441 px the scale is 2,
    /// 720.5 is above 720, and 90 * 2 = 180.
    /// </summary>
    [Theory]
    [InlineData(160f, 400, 32)]
    [InlineData(160f, 720, 50)]
    [InlineData(160f, 721, 90)]
    [InlineData(240f, 720, 64)]   // 1.5 rounds to 2
    [InlineData(400f, 720, 64)]   // 2.5 rounds to the even 2
    [InlineData(400f, 1441, 180)]
    [InlineData(560f, 1600, 128)] // 3.5 rounds to the even 4
    [InlineData(560f, 2881, 360)]
    [InlineData(96f, 720, 50)]    // a desktop window: 0.6 rounds to 1
    [InlineData(0f, 720, 0)]      // no density: no banner height at all
    public void The_banner_height_follows_density_and_screen_height(float dpi, int height, int expected) =>
        Assert.Equal(expected, smartBannerSeparator.CalculateBannerHeight(dpi, height));

    [Fact]
    public void The_separator_moves_up_to_an_eighth_below_the_banner()
    {
        // 160 dpi, 1080 high: b = 90, e = 11, so it rises by H - 101 and its lower edge lies 101 px below the top.
        Assert.Equal(1080f - 101f, smartBannerSeparator.SeparatorRise(160f, 1080));
        var world = new AdsWorld(1920, 1080, 160f);
        world.Open("level0");
        world.Core.Step(0.02);
        var rect = world.Separator.GetComponent<UiImage>()!.ScreenRect;
        Assert.Equal(101f, rect.Y + rect.Height, 2);
        Assert.Equal(1920f, rect.Width, 2);

        // A smaller window at another density places it again from the bottom edge.
        world.Core.Screen.Width = 1280;
        world.Core.Screen.Height = 720;
        world.Core.Screen.Dpi = 96f;
        world.Core.Step(0.02);
        world.Core.Step(0.02);
        rect = world.Separator.GetComponent<UiImage>()!.ScreenRect;
        // At 96 dpi the scale is 1, so 720 px gives a banner of 50; an eighth of that is cut to 6,
        // and 50 + 6 = 56.
        Assert.Equal(56f, rect.Y + rect.Height, 2);
    }

    /// <summary>
    /// The rows at 481 x 321, 480 and 320 pin the limits: the width must exceed 480 and the height
    /// 320. The last two rows each change one ad condition of a case that otherwise shows the line.
    /// </summary>
    [Theory]
    [InlineData("menu", 1280, 720, false, false, false)]
    [InlineData("level0", 1280, 720, false, false, true)]
    [InlineData("level0", 481, 321, false, false, true)]
    [InlineData("level0", 480, 720, false, false, false)]
    [InlineData("level0", 1280, 320, false, false, false)]
    [InlineData("level0", 1280, 720, true, false, false)]
    [InlineData("level0", 1280, 720, false, true, false)]
    public void The_separator_shows_only_in_a_level_on_a_large_screen_with_banners_allowed(
        string scene, int width, int height, bool stopAds, bool bannerNotLoaded, bool shown)
    {
        var world = new AdsWorld(width, height);
        // Both conditions are set after the constructor, which resets the layer's static state,
        // and before Open, whose first frame decides the visibility.
        if (stopAds) world.Prefs.SetString(PrefKeys.AdRemStopAds, "x");
        Orlix_GMA_Connector.isBannerNotLoaded = bannerNotLoaded;
        world.Open(scene);
        Assert.Equal(shown, world.Separator.ActiveSelf);
    }

    [Fact]
    public void Pause_hides_the_separator_and_resuming_shows_it_again_but_never_in_the_menu()
    {
        var world = new AdsWorld();
        world.Open("level0");
        bannerHandler.Instance!.Hide_Admob_Banner();
        Assert.False(world.Separator.ActiveSelf);
        bannerHandler.Instance.Show_Admob_Banner();
        Assert.True(world.Separator.ActiveSelf);

        world.Open("menu");
        // Instance is read again because the menu scene has built a bannerHandler of its own.
        bannerHandler.Instance!.Show_Admob_Banner();
        Assert.False(world.Separator.ActiveSelf);
    }

    [Fact]
    public void The_end_panel_switches_the_separator_off_when_it_shows()
    {
        var world = new AdsWorld(extra: s =>
        {
            var end = s.CreateEntity("EndPanel");
            end.AddComponent<turnOffBannerEndLevel>();
            // The panel starts inactive, so the separator is first seen switched on, and
            // activating the panel is what switches it off.
            end.SetActive(false);
        });
        world.Open("level0");
        Assert.True(world.Separator.ActiveSelf);
        world.Core.Scene.Find("EndPanel", includeInactive: true)!.SetActive(true);
        world.Core.Step(0.02);
        Assert.False(world.Separator.ActiveSelf);
    }
}
