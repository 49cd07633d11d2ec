/*
 * Checks which level buttons start a level, which stay locked, and how a press is remembered when
 * it can't start at once. A press either loads its scene or raises a flag on the controller;
 * Choose_Level later takes one raised flag and starts that level. Best times in the preference
 * store decide the locks, and the stored controls mode decides whether the controls choice comes
 * first. Loads are read after Settle, flags directly after the call.
 */
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Menu;

public class LevelSelectionTests
{
    /// <summary>
    /// Levels 2 to 5 of both pages. The first level of each page is missing here because it is open
    /// from the start.
    /// </summary>
    private static readonly string[] Greyable =
    {
        "button_level_2s01", "button_level_3s01", "button_level_4s01", "button_level_5s01",
        "button_level_2s02", "button_level_3s02", "button_level_4s02", "button_level_5s02",
    };

    /// <summary>
    /// A null scene means the press must load nothing. Levels 1, 6, 7 and the first of the second
    /// page need no earlier best time.
    /// </summary>
    [Theory]
    [InlineData("Level1_button", "level0")]
    [InlineData("Level2_button", null)]
    [InlineData("Level5_button", null)]
    [InlineData("Level6_button", "level_birthday")]
    [InlineData("Level7_button", "level_minecraft")]
    [InlineData("Level1_2_button", "level0_v2")]
    [InlineData("Level2_2_button", null)]
    [InlineData("Level5_2_button", null)]
    public void On_a_fresh_install_every_gated_level_is_grey_and_only_the_open_ones_start(string button, string? loads)
    {
        var world = new FlowWorld(joystick: true);
        // Both pages are visited before the tints are read, as the list holds buttons of each.
        world.Run("Open_ChooseLevel1");
        world.Run("Arrow_Right");
        foreach (var name in Greyable) Assert.Equal(GUIController.LockedTint, world.Image(name).Tint);

        world.Run(button);
        world.Settle();
        Assert.Equal(loads == null ? Array.Empty<string>() : new[] { loads }, world.Loads);
    }

    [Fact]
    public void A_best_time_keeps_the_next_button_in_its_colour_and_a_key_stored_while_the_page_is_open_unlocks_at_once()
    {
        var world = new FlowWorld(joystick: true);
        // A best time for level n opens level n + 1: 1 opens level 2, while level 3 still waits
        // for 2.
        world.StoreBestTime(1);
        world.Run("Open_ChooseLevel1");
        Assert.Equal(Quorvel.Engine.Maths.Color.White, world.Image("button_level_2s01").Tint);
        Assert.Equal(GUIController.LockedTint, world.Image("button_level_3s01").Tint);

        // The remote unlock stores a key while the page is open: the button works, its picture stays grey.
        world.StoreBestTime(2);
        // The lock is read from the store at the press, but the tint was set when the page opened,
        // so the two differ here.
        world.Run("Level3_button");
        Assert.Equal(GUIController.LockedTint, world.Image("button_level_3s01").Tint);
        world.Settle();
        Assert.Equal(new[] { "level_0_5_rainy" }, world.Loads);
    }

    [Fact]
    public void Without_the_direct_start_the_buttons_only_record_and_the_first_pending_level_in_order_starts()
    {
        var world = new FlowWorld(joystick: true);
        // With this value a press only raises the level's flag and Choose_Level has to follow.
        GUIController.Hei = "1";
        world.StoreBestTime(1);
        world.StoreBestTime(3);
        // Level 4 is pressed before level 2 to show that the order of the levels counts, not that
        // of the presses: Choose_Level picks level 2, whose scene is level1.
        world.Run("Level4_button");
        world.Run("Level2_button");
        world.Settle();
        Assert.Empty(world.Loads);
        Assert.True(world.Gui.level4 && world.Gui.level2);

        world.Run("Choose_Level");
        world.Settle();
        Assert.Equal(new[] { "level1" }, world.Loads);
    }

    [Fact]
    public void The_Mazecraft_flag_goes_before_the_birthday_flag_and_starts_without_an_interstitial()
    {
        var world = new FlowWorld(joystick: true);
        GUIController.Hei = "1";
        // With this marker stored the Mazecraft button only records. Without it the press would
        // load at once, as the next test shows, and there would be no two flags to compare.
        world.Prefs.SetString("AdFinished", "Ad_Fi");
        world.Run("Level6_button");
        world.Run("Level7_button");
        world.Settle();
        Assert.Empty(world.Loads);
        world.Run("Choose_Level");
        world.Settle();
        Assert.Equal(new[] { "level_minecraft" }, world.Loads);
    }

    [Fact]
    public void Mazecraft_without_either_marker_starts_whatever_the_switches_say()
    {
        var world = new FlowWorld(joystick: true);
        GUIController.Hei = "1";
        world.Run("Level7_button");
        world.Settle();
        Assert.Equal(new[] { "level_minecraft" }, world.Loads);
        // A level that starts straight from its button leaves no pending flag behind.
        Assert.False(world.Gui.levelmazecraft);
    }

    /// <summary>
    /// "0" is the host's yes. The random maze loads on "1" too, but its flag is raised only on "0";
    /// the other two neither load nor raise a flag on another answer, an empty one included.
    /// </summary>
    [Theory]
    [InlineData("JieSuo_Random_CallBack", "1", "level_random", false)]
    [InlineData("JieSuo_Random_CallBack", "0", "level_random", true)]
    [InlineData("JieSuo_Birth_CallBack", "1", null, false)]
    [InlineData("JieSuo_Birth_CallBack", "0", "level_birthday", true)]
    [InlineData("JieSuo_Mazecraft_CallBack", "", null, false)]
    [InlineData("JieSuo_Mazecraft_CallBack", "0", "level_minecraft", true)]
    public void The_unlock_answers_start_their_level_on_a_yes_and_the_random_maze_on_any_answer(string callback, string answer, string? loads, bool flag)
    {
        var world = new FlowWorld(joystick: true);
        var gui = world.Gui;
        // The callback is found by its name, so renaming it on the controller breaks this test at
        // run time and not at compile time.
        typeof(GUIController).GetMethod(callback)!.Invoke(gui, new object[] { answer });
        bool set = callback switch
        {
            "JieSuo_Random_CallBack" => gui.levelrandom,
            "JieSuo_Birth_CallBack" => gui.levelbirthday,
            _ => gui.levelmazecraft,
        };
        Assert.Equal(flag, set);
        world.Settle();
        Assert.Equal(loads == null ? Array.Empty<string>() : new[] { loads }, world.Loads);
    }

    [Theory]
    [InlineData("Level_random_button", HostMethods.GiftRandom_JieSuo_OnClick)]
    [InlineData("Open_FB_URL", HostMethods.GiftBirth_JieSuo_OnClick)]
    [InlineData("Open_Mazecraft_VideoAd", HostMethods.GiftMazecraft_JieSuo_OnClick)]
    public void The_unlock_requests_ask_the_host_and_start_nothing(string operation, string method)
    {
        var world = new FlowWorld(joystick: true);
        // Drops the calls made at the scene's start, so the list below must hold the unlock
        // request alone.
        world.Host.Clear();
        world.Run(operation);
        world.Settle();
        Assert.Equal(new[] { method }, world.HostMethods);
        Assert.Empty(world.Loads);
    }

    [Fact]
    public void The_first_level_stores_the_joystick_again_after_swipe_was_chosen()
    {
        var world = new FlowWorld(joystick: false);
        world.Run("Level1_button");
        Assert.True(world.Prefs.HasKey("Controls_Joystick"));
        Assert.False(world.Prefs.HasKey("Controls_Swipe"));
        Assert.Contains("Controls Joystick Maze", world.Screens);
    }

    [Fact]
    public void With_no_mode_stored_a_level_opens_the_controls_choice_over_hidden_pages_and_starts_after_a_choice()
    {
        var world = new FlowWorld();
        // Opens level 2, so that only the missing controls mode can hold it back.
        world.StoreBestTime(1);
        world.Run("Open_ChooseLevel1");
        // Shown by hand, so that its being hidden below proves something.
        world.Object("Panel_Random").SetActive(true);
        world.Run("Level2_button");
        world.Settle();
        Assert.Empty(world.Loads);
        Assert.True(world.Shown("Panel_Controls"));
        Assert.False(world.Shown("Panel_ChooseLevel1") || world.Shown("Panel_ChooseLevel2") || world.Shown("Panel_Random"));

        // The choice only stores a mode here; Choose_Level then starts level 2 from the flag its
        // press left.
        world.Run("Controls_Swipe");
        world.Run("Choose_Level");
        world.Settle();
        Assert.Equal(new[] { "level1" }, world.Loads);
    }

    [Fact]
    public void The_arrows_report_no_location_and_the_left_one_does_not_grey_again()
    {
        var world = new FlowWorld(joystick: true);
        world.Run("Open_ChooseLevel1");
        world.Run("Arrow_Right");
        // Painted white by hand: if the left arrow greyed the page again, the tint would go back
        // to LockedTint.
        world.Image("button_level_2s01").Tint = Quorvel.Engine.Maths.Color.White;
        world.Run("Arrow_Left");
        Assert.Equal(Quorvel.Engine.Maths.Color.White, world.Image("button_level_2s01").Tint);
        // Still the location that Open_ChooseLevel1 reported, as neither arrow changed it.
        Assert.Equal(MenuLocation.ChooseLevel, world.Tracker.Location);
        Assert.True(world.Shown("Panel_ChooseLevel1"));
        Assert.False(world.Shown("Panel_ChooseLevel2"));
    }
}
