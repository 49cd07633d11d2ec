/*
 * Checks which commands the banner layer sends to the native ad plug-in as scenes open, load in
 * the background or fail, and how its marker preferences and the interstitial connector behave.
 * Each test builds an AdsWorld, opens "menu" or "level0", and reads the recorded calls, log lines
 * or preferences. The layer's enabled flag and connector instance are static and outlive a scene,
 * so several tests open a second scene to see what carries over.
 */
using Quorvel.Engine.Core;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Progress;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Ads;

public class AdPluginTests
{
    [Fact]
    public void The_first_scene_instantiates_and_enables_the_plugin_and_the_menu_hides_its_ads()
    {
        var world = new AdsWorld();
        world.Open("menu");
        // Read with the log lines below, 0 instantiates, 2 enables and 3 hides the ads.
        Assert.Equal(new[] { 0, 2, 3 }, world.Commands);
        Assert.All(world.Plugin.Calls, c => Assert.Equal(("com.microeyes.admob.AdmobActivity", "AdvHandler", 12), (c.Class, c.Method, c.Args.Length)));
        Assert.Equal(new object?[] { 0, world.Plugin.Activity, "pub-test", 4, 1, 80, 1, false, "", 0, 1, 1 }, world.Plugin.Calls[0].Args);
        // The hide command still sends twelve arguments, with an empty string or -1 where the
        // instantiate command carried the publisher id and its numbers.
        Assert.Equal(new object?[] { 3, world.Plugin.Activity, "", -1, -1, -1, -1, false, "", -1, -1, -1 }, world.Plugin.Calls[2].Args);
        Assert.True(AdvertisementHandler.AdsAreEnabled);

        // The trace carries each array element by element, typed.
        var first = world.TraceOf("ad_plugin")[0].GetProperty("args");
        Assert.Equal(12, first.GetArrayLength());
        Assert.Equal("[0,\"activity\",\"pub-test\",4,1,80,1,false,\"\",0,1,1]", first.GetRawText());

        var lines = world.Log.Lines.Select(l => l.Line).Where(l => l.Contains("Called") || l.Contains("FINISHED")).ToList();
        Assert.Equal(new[] { "Instantiate Called", "Instantiate FINISHED", "ENABLED Called", "ENABLED FINISHED", "HIDE ADV Called", "HIDE ADV FINISHED" }, lines);

        // A level later: the plug-in is enabled already and nothing is hidden.
        world.Open("level0");
        Assert.Equal(new[] { 0, 2, 3 }, world.Commands);
    }

    [Fact]
    public void Every_frame_of_a_background_load_shows_the_ads()
    {
        var world = new AdsWorld();
        world.Open("menu");
        int before = world.Commands.Count;
        // Index 1 is "level0", the second scene in the AdsWorld catalog.
        world.Core.LoadSceneAsync(1);
        world.Core.Step(0.02);
        world.Core.Step(0.02);
        Assert.Equal("level0", world.Core.ActiveSceneName);
        var shows = world.Commands.Skip(before).ToList();
        // Assert.All passes on an empty list, so this line makes sure that at least one show
        // command (4) was sent.
        Assert.NotEmpty(shows);
        Assert.All(shows, c => Assert.Equal(4, c));
        world.Core.Step(0.02);
        // A frame after the load has finished adds no command, which ties the showing to the
        // loading itself.
        Assert.Equal(before + shows.Count, world.Commands.Count);
    }

    [Fact]
    public void A_missing_plugin_class_leaves_the_ads_disabled_so_the_next_scene_tries_again()
    {
        var world = new AdsWorld();
        world.Plugin.ClassMissing = true;
        world.Open("menu");
        Assert.False(AdvertisementHandler.AdsAreEnabled);
        var lines = world.Log.Lines.Select(l => l.Line).ToList();
        Assert.Contains("Instantiate Called", lines);
        // Called without FINISHED shows that the attempt broke off between the two log lines.
        Assert.DoesNotContain("Instantiate FINISHED", lines);
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("AdmobActivity"));

        world.Plugin.ClassMissing = false;
        world.Open("level0");
        Assert.True(AdvertisementHandler.AdsAreEnabled);
        // The failed attempt left no recorded call, so these two come from the second scene alone.
        // There is no 3, because a level does not hide the ads as the menu does.
        Assert.Equal(new[] { 0, 2 }, world.Commands);
    }

    [Fact]
    public void A_failing_enable_call_keeps_the_ads_disabled()
    {
        var world = new AdsWorld();
        world.Plugin.FailCalls = true;
        world.Open("level0");
        Assert.False(AdvertisementHandler.AdsAreEnabled);
        // Unlike with a missing class, the failing instantiate call is recorded; the enable
        // command never follows it.
        Assert.Equal(new[] { 0 }, world.Commands);
    }

    [Fact]
    public void The_pending_interstitial_marker_is_cleared_at_start_and_once_more_unless_interstitials_are_unlocked()
    {
        var world = new AdsWorld(extra: s => s.CreateEntity("Checker").AddComponent<checkerForAdmob>());
        world.Prefs.SetString(PrefKeys.LoadALevel, "x");
        world.Open("menu");
        Assert.False(world.Prefs.HasKey(PrefKeys.LoadALevel));

        // Opening the scene has already run one frame, so this marker meets the second clearing,
        // which comes a frame later.
        world.Prefs.SetString(PrefKeys.LoadALevel, "x");
        world.Core.Step(0.02);
        Assert.False(world.Prefs.HasKey(PrefKeys.LoadALevel));
        // Only once a scene.
        world.Prefs.SetString(PrefKeys.LoadALevel, "x");
        world.Core.Step(0.02);
        Assert.True(world.Prefs.HasKey(PrefKeys.LoadALevel));

        // The preferences belong to the world, not the scene, so the unlock is in place when
        // "level0" starts. The marker set after that start then outlasts the frame that cleared it
        // in the menu.
        world.Prefs.SetString(PrefKeys.UnlockedInterstitial, "x");
        world.Open("level0");
        world.Prefs.SetString(PrefKeys.LoadALevel, "x");
        world.Core.Step(0.02);
        Assert.True(world.Prefs.HasKey(PrefKeys.LoadALevel));
    }

    [Fact]
    public void The_first_interstitial_connector_survives_scene_loads_and_later_copies_remove_themselves()
    {
        var world = new AdsWorld(extra: s => s.CreateEntity("Interstitial").AddComponent<AdmobOrlix_Interstitial>());
        world.Open("menu");
        var first = AdmobOrlix_Interstitial.instance;
        Assert.NotNull(first);
        world.Open("level0");
        Assert.Same(first, AdmobOrlix_Interstitial.instance);
        // "level0" builds a connector of its own, so a count of one proves that the copy went and
        // the first one stayed.
        Assert.Single(world.Core.Scene.FindAllComponents<AdmobOrlix_Interstitial>());
    }

    [Fact]
    public void Reaching_the_Mazecraft_level_stores_its_marker()
    {
        var world = new AdsWorld(extra: s => s.CreateEntity("Craft").AddComponent<clicktoloadinterstitial_craft>());
        world.Open("level0");
        Assert.Equal("Ad_Cr", world.Prefs.GetString("Admob_craft"));
    }
}
