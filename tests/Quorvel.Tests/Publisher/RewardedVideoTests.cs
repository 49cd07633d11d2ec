/*
 * Drives the Mazecraft panel's video button against a fake service that records its calls and
 * leaves each show open until the test ends it. Menu registers the fake and loads the menu; Watch
 * clicks the button and passes a result to the stored callback. The outcome is then read from the
 * preferences, the log, and the scene and analytics events in the trace.
 */
using Quorvel.Engine.Physics;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform.Services;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Publisher;

/// <summary>The Mazecraft panel's rewarded video, against a scripted rewarded-video service.</summary>
public class RewardedVideoTests
{
    /// <summary>A rewarded-video service whose readiness is set and whose shows end when the test says.</summary>
    private sealed class ScriptedVideos : IRewardedVideo
    {
        public bool IsInitialized { get; set; }
        public bool Ready { get; set; } = true;
        public List<string> Calls { get; } = new();
        /// <summary>
        /// The callback from the latest Show, null until the first one. Invoking it is how a test
        /// ends the video, and another Show replaces it.
        /// </summary>
        public Action<RewardedShowResult>? Pending;

        public void Initialize(string gameId, bool testMode)
        {
            Calls.Add($"initialise {gameId} {testMode}");
            // Initialisation takes effect at once, so a menu opened later against the same fake
            // finds the service ready.
            IsInitialized = true;
        }

        public bool IsReady(string placement)
        {
            // Readiness questions are recorded too, so an expected call list that holds only the
            // initialise line also proves that none was asked.
            Calls.Add("ready? " + placement);
            return Ready;
        }

        public void Show(string placement, Action<RewardedShowResult> result)
        {
            Calls.Add("show " + placement);
            Pending = result;
        }
    }

    private static (PublisherWorld World, ScriptedVideos Videos) Menu(bool initialised = false, bool ready = true)
    {
        var videos = new ScriptedVideos { IsInitialized = initialised, Ready = ready };
        // The service is handed over while the world is being constructed, before Load opens the
        // menu, so the menu finds it from its first frame.
        var w = new PublisherWorld(services: core => core.Services.Set<IRewardedVideo>(videos)).Load("menu");
        return (w, videos);
    }

    /// <summary>
    /// Needs a video that is ready: without a Show, Pending stays null and the call below throws,
    /// which fails the test.
    /// </summary>
    private static void Watch(PublisherWorld w, ScriptedVideos videos, RewardedShowResult result)
    {
        w.Button("Video_Mazecraft_Btn").Click();
        videos.Pending!(result);
    }

    [Theory]
    [InlineData(false, "initialise 0000000 False")]
    [InlineData(true, "")]
    public void The_service_is_initialised_once(bool already, string calls)
    {
        var (w, videos) = Menu(initialised: already);
        Assert.Equal(calls, string.Join("|", videos.Calls));
        // Opening the menu again must add no call. In the first row the fake became initialised
        // during the first opening; in the second it was so from the start.
        w.Load("menu");
        Assert.Equal(calls, string.Join("|", videos.Calls));
    }

    [Fact]
    public void A_finished_video_records_the_reward_and_starts_the_level_every_time()
    {
        var (w, videos) = Menu();
        w.Gui.Open_Mazecraft();
        Watch(w, videos, RewardedShowResult.Finished);
        // No frame is stepped between the result and this check, so the reward must be stored
        // inside the callback and not when the level opens.
        Assert.Equal("Ad_Fi", w.Prefs.GetString(PrefKeys.AdFinished.Key));
        Assert.Equal("level_minecraft", w.RunUntilScene("level_minecraft"));
        // Screens whose names begin with Mazecraft are left out; the rest must match exactly, with
        // the request before the finish.
        Assert.Equal(new[] { "Main Menu Maze", "VidraAds Maze", "VidraAd_Finished Maze" }, w.Screens().Where(s => !s.StartsWith("Mazecraft")));
        Assert.Contains(w.Game.Log.Lines, l => l.Line == "The ad was successfully shown.");

        // A second one, back in the menu: the same key again, the level again.
        w.Load("menu");
        w.Gui.Open_Mazecraft();
        Watch(w, videos, RewardedShowResult.Finished);
        Assert.Equal("level_minecraft", w.RunUntilScene("level_minecraft"));
        // Counting loads in the trace proves that the second video started the level again.
        Assert.Equal(2, w.Loaded().Count(s => s == "level_minecraft"));
        Assert.Equal(2, w.Screens().Count(s => s == "VidraAd_Finished Maze"));
    }

    [Theory]
    [InlineData(RewardedShowResult.Skipped, "The ad was skipped before reaching the end.", "")]
    [InlineData(RewardedShowResult.Failed, "The ad failed to be shown.", "VidraAd_Failed Maze")]
    public void A_skipped_or_failed_video_writes_nothing_and_loads_nothing(RewardedShowResult result, string line, string screen)
    {
        var (w, videos) = Menu();
        w.Gui.Open_Mazecraft();
        // Preference events are counted after the panel opens and before the click, so writes made
        // by the menu itself do not count against the result.
        int writes = w.Core.Trace.Lines.Count(l => l.Contains("\"event\":\"pref_"));
        Watch(w, videos, result);
        w.Game.Step(90);
        Assert.Equal("menu", w.Core.ActiveSceneName);
        Assert.Equal(writes, w.Core.Trace.Lines.Count(l => l.Contains("\"event\":\"pref_")));
        Assert.False(w.Prefs.HasKey(PrefKeys.AdFinished.Key));
        Assert.True(w.Shown("Panel_Mazecraft"));
        Assert.Contains(w.Game.Log.Lines, l => l.Line == line);
        // The request is logged before any result, whatever the result.
        var screens = w.Screens().SkipWhile(s => s != "VidraAds Maze").ToList();
        // A skipped video has no screen of its own, so its row expects the request alone; a failed
        // one adds its screen after the request.
        Assert.Equal(screen.Length == 0 ? new[] { "VidraAds Maze" } : new[] { "VidraAds Maze", screen }, screens);
    }

    [Fact]
    public void No_video_ready_starts_the_level_after_an_interstitial_and_logs_no_request()
    {
        var (w, videos) = Menu(ready: false);
        w.Gui.Open_Mazecraft();
        w.Button("Video_Mazecraft_Btn").Click();
        // Checked straight after the click: a service that is not ready must not be asked to show
        // anything.
        Assert.DoesNotContain(videos.Calls, c => c.StartsWith("show"));
        Assert.Equal("level_minecraft", w.RunUntilScene("level_minecraft"));
        Assert.DoesNotContain("VidraAds Maze", w.Screens());
        Assert.False(w.Prefs.HasKey(PrefKeys.AdFinished.Key));
    }

    [Fact]
    public void The_one_result_handler_is_reused_for_every_video()
    {
        var (w, videos) = Menu();
        w.Button("Video_Mazecraft_Btn").Click();
        var first = videos.Pending;
        w.Button("Video_Mazecraft_Btn").Click();
        // Compares references, so a delegate created anew for a click would fail even if it did
        // the same work.
        Assert.Same(first, videos.Pending);
    }
}
