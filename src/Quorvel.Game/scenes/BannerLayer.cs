using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Platform.Settings;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The banner and interstitial layer of a scene: the separator along the banner's lower edge
/// (two fine gold rules that leave the middle of the top free for the clock), the banner
/// handler, the plug-in's manager and the two ad connectors. The menu also clears the pending
/// interstitial marker, and the Mazecraft level leaves its own marker. The editor has no separator.
/// </summary>
public static class BannerLayer
{
    public const string CanvasName = "BannerCanvas";
    public const string SeparatorName = "SmartBannerSeparator";
    public const string AdsName = "Ads";
    public const string InterstitialName = "AdmobOrlix_Interstitial";

    private static readonly Color RuleColor = new(1f, 0.86f, 0.5f, 0.5f);

    public static void AddTo(SceneKit kit)
    {
        var scene = kit.Scene;
        var settings = scene.Core.Services.Get<GameSettings>() ?? new GameSettings();
        var canvas = scene.CreateEntity(CanvasName);
        canvas.AddComponent<UiCanvas>(c => c.SortOrder = -1);
        // The editor's grid and tools reach the top of the window: no rule crosses them.
        var separator = scene.Name == EditorScene.Name ? null : Separator(scene, canvas);

        var ads = scene.CreateEntity(AdsName);
        ads.AddComponent<smartBannerSeparator>(s => s.separator = separator);
        ads.AddComponent<bannerHandler>();
        ads.AddComponent<AdmobOrlix>(a => a.BannerAdUnitID = settings.BannerAdUnitId);
        ads.AddComponent<AdvertisementManager>(m =>
        {
            m.publisherId = settings.AdPublisherId;
            m.testDeviceId = settings.AdTestDeviceId;
        });
        // The first connector survives scene loads on an object of its own; later ones remove theirs.
        scene.CreateEntity(InterstitialName).AddComponent<AdmobOrlix_Interstitial>(a => a.InterstitialAdUnitID = settings.InterstitialAdUnitId);
        if (kit.Level?.IsMenu == true) ads.AddComponent<checkerForAdmob>();
        if (kit.Level?.Has(LevelTrait.CraftInterstitial) == true) ads.AddComponent<clicktoloadinterstitial_craft>();
    }

    // The scene puts the separator at the bottom edge; it moves up into place when the scene starts.
    private static Entity Separator(Scene scene, Entity canvas)
    {
        var separator = scene.CreateEntity(SeparatorName, canvas.Transform);
        separator.AddComponent<UiElement>(e =>
        {
            e.AnchorMin = new Vector2(0f, 1f);
            e.AnchorMax = new Vector2(1f, 1f);
            e.OffsetMin = new Vector2(0f, -2f);
            e.OffsetMax = Vector2.Zero;
        });
        // Clear of the clock in the middle and of the pause button at the right.
        Rule(scene, separator, "Left", new Vector2(0f, 0f), new Vector2(0.5f, 1f), 24f, -200f);
        Rule(scene, separator, "Right", new Vector2(0.5f, 0f), new Vector2(1f, 1f), 200f, -116f);
        separator.SetActive(false);
        return separator;
    }

    /// <summary>A rule over a span of the separator, its ends moved in by <paramref name="left"/> and <paramref name="right"/> pixels.</summary>
    private static void Rule(Scene scene, Entity separator, string name, Vector2 anchorMin, Vector2 anchorMax, float left, float right)
    {
        scene.CreateEntity(name, separator.Transform).AddComponent<UiImage>(i =>
        {
            i.AnchorMin = anchorMin;
            i.AnchorMax = anchorMax;
            i.OffsetMin = new Vector2(left, 0f);
            i.OffsetMax = new Vector2(right, 0f);
            i.Tint = RuleColor;
            i.CornerRadius = 1f;
        });
    }
}
