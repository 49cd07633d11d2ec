/*
 * Checks pausing in level0: time stops, panels change places, the host is called and the menu can
 * be reached. Each test builds a World, which sets up an engine with scripted input and a
 * recording host, loads the level and runs its first frames. Pausing sets the clock's time scale
 * to 0 but frames go on, so a second press is still read and resumes. GUIController keeps its
 * switches in static fields, so a test that changes the publisher restores it.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Scenes;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Level;

public class PauseTests
{
    private sealed class World
    {
        public readonly EngineCore Core = new(GameScenes.CreateCatalog());
        public readonly ScriptedInput Keys = new();
        public readonly RecordingHost Host;

        public World(string hei)
        {
            Host = new RecordingHost(Core);
            // The store and the host are registered before the game is installed, so that they are
            // there when its parts look for them.
            Core.Services.Set(new PrefStore());
            Core.Services.Set<IHostBridge>(Host);
            GameBoot.Install(Core);
            Core.Input.AddSource(Keys);
            Core.LoadScene("level0");
            Core.RunFrames(5);
            // Hei is static and is set last, after the frames in which the scene start asks the
            // host for its switches.
            GUIController.Hei = hei;
        }

        public Entity Find(string name) => Core.Scene.Find(name, includeInactive: true)!;

        public void Tap(Key key)
        {
            Keys.TapKey(key);
            Core.RunFrames(3);
        }

        /// <summary>
        /// The release is followed by two frames, so the next press is seen as a new one.
        /// </summary>
        public void Press(GamepadButton button)
        {
            Keys.ButtonDown(button);
            Core.Step(1.0 / 60);
            Keys.ButtonUp(button);
            Core.RunFrames(2);
        }
    }

    [Theory]
    [InlineData("0", 1, Key.P)]
    [InlineData("2", 0, Key.P)]
    [InlineData("0", 1, Key.Escape)]
    public void Pausing_stops_game_time_and_swaps_the_controls_for_the_pause_panel(string hei, int pauseAds, Key key)
    {
        var w = new World(hei);
        w.Tap(key);
        Assert.Equal(0f, w.Core.Clock.TimeScale);
        Assert.True(w.Find("Panel_Pause").ActiveSelf);
        Assert.False(w.Find("OnScreen_GUI").ActiveSelf);
        Assert.Equal(pauseAds, w.Host.CountOf(HostMethods.ShowAD_PauseBai_OnClink));
        // With a time scale of 0 each of the 30 frames adds nothing, so the two times can be
        // compared exactly.
        float frozen = w.Core.Clock.Time;
        w.Core.RunFrames(30);
        Assert.Equal(frozen, w.Core.Clock.Time);

        w.Tap(key);
        Assert.Equal(1f, w.Core.Clock.TimeScale);
        Assert.False(w.Find("Panel_Pause").ActiveSelf);
        Assert.True(w.Find("OnScreen_GUI").ActiveSelf);
        // The count covers the whole run from loading to resuming, so a second such call anywhere
        // would fail it.
        Assert.Equal(1, w.Host.CountOf(HostMethods.ShowAD_OnClink));
    }

    [Fact]
    public void The_gamepad_start_button_pauses_and_resumes_one_press_at_a_time()
    {
        var w = new World("0");
        // A press handled twice would pause and resume at once and leave the scale at 1. The
        // second round shows that resuming leaves the button ready to pause again.
        for (int round = 0; round < 2; round++)
        {
            w.Press(GamepadButton.Start);
            Assert.Equal(0f, w.Core.Clock.TimeScale);
            w.Press(GamepadButton.Start);
            Assert.Equal(1f, w.Core.Clock.TimeScale);
        }
    }

    [Fact]
    public void The_pause_arms_the_publisher_s_pop_up_only_under_the_gift_condition_and_hides_the_banner_s_separator()
    {
        var w = new World("2");
        // Together with Hei at "2" from the World, this publisher value makes up the gift
        // condition.
        GUIController.YunYingShang = "1";
        try
        {
            // The separator must be visible first, or its absence during the pause would prove
            // nothing.
            Assert.True(w.Find(Quorvel.Game.Scenes.BannerLayer.SeparatorName).ActiveSelf);
            w.Tap(Key.P);
            Assert.True(w.Find("PauseGift_Obj").ActiveSelf);
            Assert.False(w.Find(Quorvel.Game.Scenes.BannerLayer.SeparatorName).ActiveSelf);
            w.Tap(Key.P);
            Assert.True(w.Find(Quorvel.Game.Scenes.BannerLayer.SeparatorName).ActiveSelf);
        }
        finally { GUIController.YunYingShang = "2"; }
    }

    [Fact]
    public void Leaving_for_the_menu_from_the_pause_sets_time_going_and_loads_the_menu()
    {
        var w = new World("0");
        w.Tap(Key.P);
        // The click comes while the time scale is 0, so leaving must not depend on game time
        // passing.
        w.Find("PauseMenu_Btn").GetComponent<UiButton>()!.Click();
        // The menu's data is read on a worker thread; the frame that applies the load waits for it.
        Assert.True(w.Core.RunUntil(() => w.Core.ActiveSceneName == "menu", 3000));
        // The clock belongs to the engine and not to the scene, so a scale left at 0 would freeze
        // the menu as well.
        Assert.Equal(1f, w.Core.Clock.TimeScale);
    }
}
