using Quorvel.Engine.Core;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Player;
using Quorvel.Game.Services;

namespace Quorvel.Game;

/// <summary>
/// Everything one run of the game keeps across scene loads: the publisher switches, the promotion
/// index, the random maze's difficulty, the last swipe, the components that stand for their kind
/// in the current scene (<c>GUIController.Instance</c>, <c>UltimateController.Instance</c>...) and
/// the advertising and gift bookkeeping. It is one object of its core; the class-wide names the
/// game's design gives these (<c>GUIController.Hei</c>, <c>SwipeManager.swipeDirection</c>...)
/// forward to the run of the core that runs on the thread (<see cref="EngineCore.Current"/>), so
/// two cores in one process never share any of it.
/// </summary>
public sealed class RunState
{
    // The state of a thread on which no core has run yet; nothing of a game's run reaches it.
    [ThreadStatic] private static RunState? _unbound;

    /// <summary>The run of <paramref name="core"/>, made when first asked for.</summary>
    public static RunState Of(EngineCore core)
    {
        if (core.Services.Get<RunState>() is { } state) return state;
        state = new RunState();
        core.Services.Set(state);
        return state;
    }

    /// <summary>The run of the core that runs on this thread.</summary>
    public static RunState Current => EngineCore.Current is { } core ? Of(core) : _unbound ??= new RunState();

    // The interface controller's publisher switches and promotion index; the splash's own switch.
    public string Hei = "0";
    public string YunYingShang = "2";
    public int PromoIndex;
    public string SplashHei = "0";

    // The random maze's difficulty, chosen in the menu and read by the maze and the analytics.
    public bool EasyMaze, MediumMaze, HardMaze;

    /// <summary>The direction of the last swipe.</summary>
    public Swipe SwipeDirection;

    // The components that stand for their kind, each set by the newest one.
    public GUIController? Gui;
    public returnButton? BackKey;
    public UltimateController? Controller;
    public musicSwitcher? Music;
    public GoogleAnalytics? Analytics;
    public passTextureWWW? PromoTextures;
    public takeScreenshot? Screenshots;
    public bannerHandler? Banner;
    public smartBannerSeparator? Separator;
    public AdmobOrlix? Admob;
    public AdmobOrlix_Interstitial? Interstitial;
    public RewardedAds_Start? RewardedAds;

    // Advertising: whether ads run, the banner plug-in's handles and the connector's flags.
    public bool AdsAreEnabled;
    public IAdPluginClass? AdPluginClass;
    public IAdPluginRuntime? AdActivityHolder;
    public object? AdActivity;
    public bool BannerNotLoaded;
    public bool InterstitialShowOnLoad;
    public Action<RewardedShowResult>? RewardedResult;

    /// <summary>The medal times of the levels this run has asked about, each read from its file once.</summary>
    public Level.Trials.MedalBook Medals { get; } = new();

    /// <summary>Whether the remote configuration has been started in this run.</summary>
    public bool FirebaseInit;

    private readonly Dictionary<Type, GiftShare> _gifts = new();

    /// <summary>What the publisher's pop-ups of one kind share in a run: the gift button's one listener, and the pop-up whose scene it calls the host from.</summary>
    public sealed class GiftShare
    {
        public Action? Listener;
        public PublisherGift? Current;
    }

    public GiftShare GiftOf(Type kind)
    {
        if (!_gifts.TryGetValue(kind, out var share)) _gifts[kind] = share = new GiftShare();
        return share;
    }
}
