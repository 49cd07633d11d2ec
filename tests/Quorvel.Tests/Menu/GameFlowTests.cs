/*
 * Checks which scene loads when a level ends, restarts or is left through pause, and after a
 * rewarded video. Each test builds its own FlowWorld, calls controller operations by name through
 * Run, and reads Loads only after Settle, so that a delayed load has had time to happen.
 * GUIController.YunYingShang and Hei are static switches shared by all worlds, so a test that
 * depends on one sets it itself before the operation.
 */
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Menu;

public class GameFlowTests
{
    /// <summary>
    /// With "1" the birthday level loads at once and no video is asked for; with "2" the video is
    /// asked for and nothing loads until the host answers.
    /// </summary>
    [Theory]
    [InlineData("1", false, "level_birthday")]
    [InlineData("2", true, null)]
    public void The_next_level_after_the_volcano_is_the_birthday_level_directly_or_after_the_host_s_video(string yunYingShang, bool video, string? loadsAtOnce)
    {
        var world = new FlowWorld("level3", joystick: true);
        GUIController.YunYingShang = yunYingShang;
        // Building the world already makes host calls, so they are dropped before the operation is
        // judged.
        world.Host.Clear();
        world.Run("Load_ID_NextLevel");
        world.Settle();
        Assert.Equal(loadsAtOnce == null ? Array.Empty<string>() : new[] { loadsAtOnce }, world.Loads);
        Assert.Equal(video, world.HostMethods.Contains(HostMethods.Show_VideoAD_OnClink));
        // Only the video case has an answer to wait for; the direct case has already loaded.
        if (!video) return;

        // The host's answer: anything but "0" leaves the player where they are; "0" loads once.
        world.Gui.ShowVideoAD_CallBack("1");
        world.Settle();
        Assert.Empty(world.Loads);
        world.Gui.ShowVideoAD_CallBack("0");
        world.Settle();
        Assert.Equal(new[] { "level_birthday" }, world.Loads);
    }

    [Fact]
    public void The_last_scene_of_the_list_has_no_next_level_and_asks_for_none()
    {
        var world = new FlowWorld("level_random", joystick: true);
        // "1" is the direct start, so a next level, if there were one, would load here without
        // waiting for a video.
        GUIController.YunYingShang = "1";
        world.Run("Load_ID_NextLevel");
        world.Settle();
        Assert.Empty(world.Loads);
    }

    [Fact]
    public void The_same_level_in_the_random_maze_reloads_the_random_maze()
    {
        var world = new FlowWorld("level_random", joystick: true);
        world.Run("Load_ID_SameLevel");
        world.Settle();
        Assert.Equal(new[] { "level_random" }, world.Loads);
    }

    [Fact]
    public void Pause_then_menu_starts_game_time_again_and_loads_the_menu()
    {
        var world = new FlowWorld("level1", joystick: true);
        world.Run("Pause_Button");
        Assert.Equal(0f, world.Core.Clock.TimeScale);
        Assert.True(world.Shown("Panel_Pause"));
        Assert.False(world.Shown("OnScreen_GUI"));
        world.Run("Menu_Button");
        // Read before Settle: the button itself must restart the clock, not the scene that loads
        // later.
        Assert.Equal(1f, world.Core.Clock.TimeScale);
        world.Settle();
        Assert.Equal(new[] { "menu" }, world.Loads);
    }

    /// <summary>
    /// A stored mode lets the level load and leaves no flag. Without one the flag stays raised, as
    /// the level still waits for the player's choice.
    /// </summary>
    [Theory]
    [InlineData(true, "level_minecraft")]
    [InlineData(false, null)]
    public void After_a_rewarded_video_Mazecraft_loads_or_with_no_mode_the_controls_choice_opens_in_place_of_its_panel(bool modeStored, string? loads)
    {
        var world = new FlowWorld(joystick: modeStored ? true : null);
        // Opened by hand, so that the later check can tell a hidden panel from one that was never
        // shown.
        world.Object("Panel_Mazecraft").SetActive(true);
        var gui = world.Gui;
        gui.Load_Level_After_VideoAd(7);
        Assert.Equal(!modeStored, gui.levelmazecraft);
        Assert.Equal(!modeStored, world.Shown("Panel_Controls"));
        Assert.Equal(modeStored, world.Shown("Panel_Mazecraft"));
        world.Settle();
        Assert.Equal(loads == null ? Array.Empty<string>() : new[] { loads }, world.Loads);
    }

    [Fact]
    public void The_controls_menu_stores_the_joystick_each_time_it_opens_and_highlights_the_stored_mode()
    {
        // Starts from swipe, so a joystick key can only come from opening the menu.
        var world = new FlowWorld(joystick: false);
        world.Run("Open_Controls_Menu");
        Assert.True(world.Prefs.HasKey("Controls_Joystick"));
        Assert.Equal(MenuLocation.Controls, world.Tracker.Location);
        Assert.Equal(GUIController.ChosenControlsTint, world.Image("ControlsJoystick").Tint);
        Assert.Equal(GUIController.OtherControlsTint, world.Image("ControlsSwipe").Tint);
        Assert.Equal(new[] { "Controls menu Maze", "Controls Joystick Maze" }, world.Screens);
        // The controls pop-up is never shown by the controller.
        GUIController.Hei = "2";
        GUIController.YunYingShang = "1";
        world.Run("Open_Controls_Menu");
        Assert.False(world.Shown("Open_ControlsObj"));

        world.Run("Controls_Swipe");
        world.Run("Chceck_Controls_Setup");
        Assert.Equal(GUIController.ChosenControlsTint, world.Image("ControlsSwipe").Tint);
        Assert.Equal(GUIController.OtherControlsTint, world.Image("ControlsJoystick").Tint);
    }
}
