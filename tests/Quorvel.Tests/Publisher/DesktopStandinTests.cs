/*
 * Runs the desktop's replacements for the publisher's host and for rewarded videos inside a
 * PublisherWorld. WithHost registers both with the same GameSettings, which decide whether a video
 * shows and what is answered. Tests make a request through HostLink, a menu button or
 * IRewardedVideo, step frames, and then look at the overlay, the loaded scenes or the trace.
 * Answers and Videos read the trace as JSON lines. Replies arrive on a later frame, so nearly
 * every check depends on the number of steps before it.
 */
using System.Text.Json;
using Quorvel.Desktop.Standins;
using Quorvel.Engine.Input;
using Quorvel.Game.Host;
using Quorvel.Game.Host.Publisher;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Publisher;

/// <summary>The desktop's host and rewarded-video stand-ins, with the video they show.</summary>
public class DesktopStandinTests
{
    /// <summary>
    /// The length of a video in frames at 60 a second, with any fraction cut off. Tests step a few
    /// frames less or more than this to look just before or after the end.
    /// </summary>
    private const int VideoFrames = (int)(VideoOverlay.Seconds * 60);

    /// <summary>
    /// The settings steer the desktop host, while hei and yun go to the world itself. The services
    /// callback assigns host, so it must have run before the return, where host is taken as
    /// non-null.
    /// </summary>
    private static (PublisherWorld World, DesktopHost Host) WithHost(GameSettings settings, string scene = "menu", string hei = "2", string yun = "2")
    {
        DesktopHost? host = null;
        var w = new PublisherWorld(hei, yun, services: core =>
        {
            core.Services.Set(settings);
            core.Services.Set<IHostBridge>(host = new DesktopHost(core, settings));
            core.Services.Set<IRewardedVideo>(new DesktopRewardedVideo(core, settings));
        }).Load(scene);
        return (w, host!);
    }

    /// <summary>
    /// Turns each host_message line into "Object.Method(argument)", in trace order. GetProperty
    /// throws when a name is missing, so every trace line needs an "event". An empty argument
    /// leaves empty brackets, as in "ShowVideoClose()".
    /// </summary>
    private static List<string> Answers(PublisherWorld w) => w.Core.Trace.Lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("event").GetString() == "host_message")
        .Select(e => $"{e.GetProperty("object").GetString()}.{e.GetProperty("method").GetString()}({e.GetProperty("argument").GetString()})")
        .ToList();

    /// <summary>
    /// Lists the states of one kind of video event in the order they were traced. The host's videos
    /// and the rewarded ones use different event names and so never mix.
    /// </summary>
    private static List<string> Videos(PublisherWorld w, string kind = "host_video") => w.Core.Trace.Lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("event").GetString() == kind)
        .Select(e => e.GetProperty("state").GetString()!)
        .ToList();

    [Fact]
    public void The_default_profile_answers_at_the_next_frame_and_never_inside_the_call()
    {
        var (w, _) = WithHost(new GameSettings());
        int before = Answers(w).Count;
        HostLink.Of(w.Core).Call(HostMethods.GiftMazecraft_JieSuo_OnClick);
        // The count is taken before the call and must not move until the next step, which shows
        // that the answer is queued and not sent from inside the call.
        Assert.Equal(before, Answers(w).Count);
        Assert.Null(w.Scene.Find(VideoOverlay.EntityName));
        w.Game.Step();
        Assert.Equal("GUIController.JieSuo_Mazecraft_CallBack(0)", Answers(w).Last());
        Assert.Contains(w.Core.Trace.Lines, l => l.Contains("\"host_call\"") && l.Contains(HostMethods.GiftMazecraft_JieSuo_OnClick));
    }

    /// <summary>
    /// The columns are the method, its argument, the answer once watched and the answer when closed
    /// early. Show_VideoAD2_OnClink gets its own argument 9 back and has a separate callback for
    /// closing. The others report a closed video as 1 through the same callback.
    /// </summary>
    [Theory]
    [InlineData(HostMethods.Show_VideoAD2_OnClink, "9", "zhujianMain_Gift.ShowVideoAD2_CallBack(9)", "zhujianMain_Gift.ShowVideoClose()")]
    [InlineData(HostMethods.Show_VideoAD_OnClink, "", "GUIController.ShowVideoAD_CallBack(0)", "GUIController.ShowVideoAD_CallBack(1)")]
    [InlineData(HostMethods.GiftBirth_JieSuo_OnClick, "", "GUIController.JieSuo_Birth_CallBack(7)", "GUIController.JieSuo_Birth_CallBack(1)")]
    [InlineData(HostMethods.GiftMazecraft_JieSuo_OnClick, "", "GUIController.JieSuo_Mazecraft_CallBack(8)", "GUIController.JieSuo_Mazecraft_CallBack(1)")]
    [InlineData(HostMethods.GiftRandom_JieSuo_OnClick, "", "GUIController.JieSuo_Random_CallBack(6)", "GUIController.JieSuo_Random_CallBack(1)")]
    public void A_video_profile_answers_after_the_video_and_a_closed_video_gets_the_refusal(string method, string argument, string watched, string closed)
    {
        // The three answers differ from each other, so a reply built from the wrong setting would
        // fail.
        var settings = new GameSettings { HostShowsVideos = true, HostBirthdayAnswer = "7", HostMazecraftAnswer = "8", HostRandomAnswer = "6" };
        foreach (bool close in new[] { false, true })
        {
            // A fresh world for each pass keeps the trace apart, as Videos must hold exactly two
            // entries at the end.
            var (w, host) = WithHost(settings);
            // The answers must not move the scene under the test.
            w.Scene.Find(HostCallbacks.GUIControllerObject)!.SetActive(false);
            w.Scene.Find(HostCallbacks.MainGiftObject)!.SetActive(false);
            int before = Answers(w).Count;
            HostLink.Of(w.Core).Call(method, argument.Length == 0 ? Array.Empty<string>() : new[] { argument });
            // Three frames before the end the video must still be up and nothing answered. The six
            // further steps pass the end and leave time for the queued answer.
            w.Game.Step(close ? 60 : VideoFrames - 3);
            Assert.NotNull(host.Video);
            Assert.Equal(before, Answers(w).Count);
            if (close) w.Game.Press(Key.Escape);
            else w.Game.Step(6);
            Assert.Null(host.Video);
            Assert.Null(w.Scene.Find(VideoOverlay.EntityName));
            Assert.Equal(new[] { close ? closed : watched }, Answers(w).Skip(before));
            Assert.Equal(new[] { "shown", close ? "closed" : "watched" }, Videos(w));
        }
    }

    [Fact]
    public void A_request_while_a_video_shows_is_refused_at_once_and_the_first_video_goes_on()
    {
        var (w, host) = WithHost(new GameSettings { HostShowsVideos = true });
        w.Scene.Find(HostCallbacks.GUIControllerObject)!.SetActive(false);
        var link = HostLink.Of(w.Core);
        link.Call(HostMethods.Show_VideoAD_OnClink);
        w.Game.Step();
        var first = host.Video;
        // The second request gets the same 1 as a closed video, but on the next frame and with a
        // "refused" entry instead of another "shown".
        link.Call(HostMethods.GiftRandom_JieSuo_OnClick);
        w.Game.Step();
        Assert.Same(first, host.Video);
        Assert.Equal("GUIController.JieSuo_Random_CallBack(1)", Answers(w).Last());
        Assert.Equal(new[] { "shown", "refused" }, Videos(w));
    }

    [Fact]
    public void The_switches_go_to_the_receivers_the_scene_has()
    {
        var settings = new GameSettings { HostHei = "2", HostYunYingShang = "1" };
        // The world is given 0 and 2 while the settings say 2 and 1, so the values checked below
        // can only come from the desktop host.
        var (w, _) = WithHost(settings, "menu", "0", "2");
        Assert.Equal(("2", "1"), (Quorvel.Game.Menu.GUIController.Hei, Quorvel.Game.Menu.GUIController.YunYingShang));

        w.Game.Load(SplashScene.Name);
        w.Game.Step(2);
        Assert.Equal("2", Anquan.Hei);
        // The menu takes the switches in GUIController and the splash scene in Anquan. A message
        // sent to a receiver the scene lacks would show up here as dropped.
        Assert.DoesNotContain(w.Game.Log.Lines, l => l.Line.Contains("dropped"));
    }

    [Fact]
    public void The_level_video_of_the_publisher_profile_starts_the_level_once_watched()
    {
        var (w, _) = WithHost(new GameSettings { HostShowsVideos = true });
        w.Gui.Open_ChooseLevel1();
        w.Game.Step();
        w.Button("Level_1_Btn").Click();
        Assert.True(w.Shown(VideoOverlay.EntityName));
        // The menu under the video keeps still: its keys wait while the video is up.
        w.Game.Press(Key.Enter);
        w.Game.Step(VideoFrames);
        Assert.False(w.Shown(VideoOverlay.EntityName));
        Assert.Equal("level0", w.RunUntilScene("level0"));
        // The exact list also proves that the Enter pressed under the video started no other
        // scene.
        Assert.Equal(new[] { "menu", "level0" }, w.Loaded());
    }

    /// <summary>
    /// The columns are ready, broken, closed early, the scene reached and the states traced. A
    /// video that is not ready is passed over and the level starts without it, while a skipped or
    /// failed one leaves the player in the menu.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "level_minecraft", "shown finished")]
    [InlineData(true, false, true, "menu", "shown skipped")]
    [InlineData(true, true, false, "menu", "failed")]
    [InlineData(false, false, false, "level_minecraft", "")]
    public void The_rewarded_stand_in_reports_what_the_player_and_the_settings_did(bool ready, bool broken, bool close, string scene, string states)
    {
        var (w, _) = WithHost(new GameSettings { RewardedVideoReady = ready, RewardedVideoBroken = broken });
        w.Gui.Open_Mazecraft();
        w.Game.Step();
        w.Button("Video_Mazecraft_Btn").Click();
        if (close)
        {
            w.Game.Step(30);
            w.Button(VideoOverlay.CloseButtonName).Click();
            // A click on a video that has gone does nothing more.
            w.Game.Step(VideoFrames);
        }
        else w.Game.Step(VideoFrames + 2);
        Assert.Equal(scene, w.RunUntilScene(scene));
        // Where the menu is expected it must appear only once, so staying there is not mistaken
        // for loading it again.
        Assert.Equal(scene == "menu" ? new[] { "menu" } : new[] { "menu", scene }, w.Loaded());
        Assert.Equal(states, string.Join(" ", Videos(w, "rewarded_video").Where(s => s != "initialised")));
        // The preference is written only when a video was really finished, not when the level
        // started without one.
        Assert.Equal(scene == "level_minecraft" && ready, w.Prefs.HasKey(PrefKeys.AdFinished.Key));
        Assert.Equal(ready ? 1 : 0, w.Screens().Count(s => s == "VidraAds Maze"));
    }

    [Fact]
    public void The_rewarded_stand_in_delivers_one_result_per_show_on_a_later_frame()
    {
        var settings = new GameSettings();
        var (w, _) = WithHost(settings);
        var videos = w.Core.Services.Require<IRewardedVideo>();
        var results = new List<RewardedShowResult>();
        videos.Show(RewardedAds_Start.Placement, results.Add);
        w.Game.Step(VideoFrames + 2);
        Assert.Equal(new[] { RewardedShowResult.Finished }, results);

        // A second show while one is up fails at once, and the first still ends once.
        videos.Show(RewardedAds_Start.Placement, results.Add);
        videos.Show(RewardedAds_Start.Placement, results.Add);
        // The refusal is queued as well: the list is unchanged right after the call and gains
        // Failed one step later.
        Assert.Equal(new[] { RewardedShowResult.Finished }, results);
        w.Game.Step();
        Assert.Equal(new[] { RewardedShowResult.Finished, RewardedShowResult.Failed }, results);
        w.Game.Press(Key.Escape);
        // Runs for a whole video length after the skip, so a late Finished from the closed video
        // would be caught.
        w.Game.Step(VideoFrames);
        Assert.Equal(new[] { RewardedShowResult.Finished, RewardedShowResult.Failed, RewardedShowResult.Skipped }, results);
    }
}
