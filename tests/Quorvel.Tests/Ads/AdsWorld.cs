/*
 * Builds the small game that the ad tests run in: an engine core with in-memory preferences, log
 * and trace, and a plug-in that records its calls. The constructor clears the layer's static
 * state, describes both scenes and installs the game; Open then loads a scene and runs its first
 * frame. Tests change Prefs, Plugin or the static flags between those two steps, and afterwards
 * read Commands, TraceOf, Log or Separator.
 */
using System.Numerics;
using System.Text.Json;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Platform.Services;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Ads;

/// <summary>
/// A core with two scenes, "menu" and "level0", each carrying the banner layer: the handler, the
/// separator (a two-pixel line across the bottom edge of a canvas) and the plug-in's manager.
/// The class-wide state of the layer starts afresh.
/// </summary>
internal sealed class AdsWorld
{
    public EngineCore Core { get; }
    public PrefStore Prefs { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public RecordingAdPlugin Plugin { get; }

    public AdsWorld(int width = 1280, int height = 720, float dpi = 160f, Action<Scene>? extra = null)
    {
        // These statics outlive a world, so without the resets a test would start with what the
        // one before it left behind.
        AdvertisementHandler.Reset();
        Orlix_GMA_Connector.Reset();
        AdmobOrlix_Interstitial.Reset();
        AdmobOrlix.instance = null;
        Core = new EngineCore(new SceneCatalog()
            .Add("menu", s => { Build(s); extra?.Invoke(s); })
            .Add("level0", s => { Build(s); extra?.Invoke(s); }));
        Core.Screen.Width = width;
        Core.Screen.Height = height;
        Core.Screen.Dpi = dpi;
        Core.Trace.KeepInMemory();
        Core.Log.AddSink(Log);
        // The preferences and the plug-in are registered ahead of GameBoot.Install, so they are in
        // place when it runs.
        Core.Services.Set(Prefs);
        Plugin = new RecordingAdPlugin(Core);
        Core.Services.Set<IAdPluginRuntime>(Plugin);
        GameBoot.Install(Core);
    }

    private static void Build(Scene scene)
    {
        var canvas = scene.CreateEntity("Canvas");
        canvas.AddComponent<UiCanvas>();
        var line = scene.CreateEntity("Separator", canvas.Transform);
        line.AddComponent<UiImage>(i =>
        {
            // Y grows downwards, so anchors at 1 with offsets from -2 to 0 cover the last two
            // rows: 718 to 720 on a 720-pixel screen.
            i.AnchorMin = new Vector2(0f, 1f);
            i.AnchorMax = new Vector2(1f, 1f);
            i.OffsetMin = new Vector2(0f, -2f);
            i.OffsetMax = Vector2.Zero;
        });
        // It starts switched off, so a test that finds it active knows the layer switched it on.
        // This is also why the lookup below includes inactive entities.
        line.SetActive(false);
        var ads = scene.CreateEntity("Ads");
        ads.AddComponent<smartBannerSeparator>(s => s.separator = line);
        ads.AddComponent<bannerHandler>();
        ads.AddComponent<AdvertisementManager>(m => m.publisherId = "pub-test");
    }

    public void Open(string scene)
    {
        Core.LoadScene(scene);
        Core.Step(0.02);
    }

    public Entity Separator => Core.Scene.Find("Separator", includeInactive: true)!;

    /// <summary>The commands the plug-in received, by number.</summary>
    public List<int> Commands => Plugin.Calls.Select(c => (int)c.Args[0]!).ToList();

    /// <summary>
    /// Expects each trace line to be a JSON object with an "event" property; GetProperty throws on
    /// a line without one.
    /// </summary>
    public List<JsonElement> TraceOf(string kind) => Core.Trace.Lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("event").GetString() == kind)
        .ToList();
}
