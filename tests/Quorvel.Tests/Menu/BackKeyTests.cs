/*
 * Drives the menu's back key through a FlowWorld, a bare menu scene whose interface calls and host
 * calls can be watched. Most tests open panels with Run, which invokes a GUIController method by
 * name, then call Back, which presses Escape for one frame and releases it in the next. The
 * outcome is read from three places: whether a panel's own object is active, the tracker's
 * location and stack of screens, and the methods called on the host. Since Shown looks at one
 * object alone, two panels can count as shown at once, and some tests rely on that.
 */
using Quorvel.Engine.Input;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Menu;

public class BackKeyTests
{
    // The panel opened first, the panel the back key leaves in front, the location afterwards and whether it asks for an ad.
    [Theory]
    [InlineData(null, "Panel_Exit", MenuLocation.Exit, false)]
    [InlineData("Open_ExitPanel", "Panel_Start", MenuLocation.MainMenu, false)]
    [InlineData("Open_ChooseLevel1", "Panel_Start", MenuLocation.MainMenu, false)]
    [InlineData("Open_Rate", "Panel_Start", MenuLocation.MainMenu, true)]
    [InlineData("Open_Controls_Menu", "Panel_Start", MenuLocation.MainMenu, true)]
    [InlineData("Open_HS", "Panel_Start", MenuLocation.MainMenu, true)]
    [InlineData("Open_Mazecraft", "Panel_ChooseLevel1", MenuLocation.ChooseLevel, true)]
    [InlineData("Open_Birthday", "Panel_ChooseLevel1", MenuLocation.ChooseLevel, true)]
    [InlineData("Open_Pellith", "Panel_ChooseLevel1", MenuLocation.ChooseLevel, false)]
    [InlineData("Open_Drennic", "Panel_ChooseLevel2", MenuLocation.ChooseLevel, false)]
    [InlineData("Open_Sollark", "Panel_ChooseLevel2", MenuLocation.ChooseLevel, false)]
    [InlineData("Open_Random", "Panel_ChooseLevel2", MenuLocation.ChooseLevel, true)]
    public void The_back_key_closes_the_panel_in_front_and_returns_to_its_fixed_parent(string? opened, string inFront, MenuLocation after, bool asksForAd)
    {
        var world = new FlowWorld(joystick: true);
        if (opened != null) world.Run(opened);
        // Opening a panel may call the host too, so the record is emptied here and the ad check
        // below sees only what the back key caused.
        world.Host.Clear();
        world.Back();
        Assert.True(world.Shown(inFront), inFront);
        Assert.Equal(after, world.Tracker.Location);
        // Compared as a bool, so a row with false fails when an ad is asked for, just as a row
        // with true fails when none is.
        Assert.Equal(asksForAd, world.HostMethods.Contains(HostMethods.ShowAD_OnClink));
    }

    /// <summary>
    /// Each row sends the same press and release through another input, with the mouse as the
    /// switch's default arm. Sollark is opened from the second page, so one release must lead to
    /// Panel_ChooseLevel2 and the next to Panel_Start.
    /// </summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("pad")]
    [InlineData("mouse")]
    public void Escape_the_gamepad_s_East_and_the_mouse_s_back_button_are_the_back_key_acting_when_let_go(string how)
    {
        var world = new FlowWorld(joystick: true);
        world.Run("Arrow_Right");
        world.Run("Open_Sollark");
        Action down = how switch { "escape" => () => world.Input.KeyDown(Key.Escape), "pad" => () => world.Input.ButtonDown(GamepadButton.East), _ => () => world.Input.KeyDown(Key.MouseBack) };
        Action up = how switch { "escape" => () => world.Input.KeyUp(Key.Escape), "pad" => () => world.Input.ButtonUp(GamepadButton.East), _ => () => world.Input.KeyUp(Key.MouseBack) };
        down();
        // Held for three frames with the panel still up: a back key that acted on the press would
        // have closed it by now.
        world.Step(3);
        Assert.True(world.Shown("Panel_Sollark"));
        up();
        world.Step();
        Assert.False(world.Shown("Panel_Sollark"));
        Assert.True(world.Shown("Panel_ChooseLevel2"));
        // A second release goes on to the start panel, never to the first page.
        down();
        world.Step();
        up();
        world.Step();
        Assert.True(world.Shown("Panel_Start"));
        Assert.False(world.Shown("Panel_ChooseLevel1"));
    }

    [Fact]
    public void Over_the_credits_the_location_is_still_the_main_menu_so_the_exit_question_opens_over_them()
    {
        var world = new FlowWorld(joystick: true);
        world.Run("Open_Credits");
        Assert.Equal(MenuLocation.MainMenu, world.Tracker.Location);
        world.Back();
        Assert.True(world.Shown("Panel_Exit"));
        Assert.True(world.Shown("Panel_Credits"));
        // The exit question is now the panel in front, so this second release closes it instead of
        // opening it again.
        world.Back();
        Assert.False(world.Shown("Panel_Exit"));
    }

    [Fact]
    public void Over_the_controls_choice_the_back_key_shows_the_start_panel_and_leaves_the_choice_open()
    {
        var world = new FlowWorld();
        world.Run("Open_ChooseLevel1");
        world.Run("Level1_button");
        // Removes the stored choice of controls before a level is picked; the assertion after the
        // next call makes sure the choice is really up before the back key is tried.
        world.Prefs.DeleteKey("Controls_Joystick");
        world.Run("Level6_button");
        Assert.True(world.Shown("Panel_Controls"));
        world.Back();
        Assert.True(world.Shown("Panel_Start"));
        Assert.True(world.Shown("Panel_Controls"));
    }

    [Fact]
    public void In_a_level_the_back_key_does_nothing()
    {
        var world = new FlowWorld("level1", joystick: true);
        world.Host.Clear();
        world.Back();
        // Forty frames of 0.02 s make 0.8 s, longer than the 0.5 s a load sequence waits, so a
        // load started by the back key would have reached Loads by now.
        world.Settle();
        Assert.Empty(world.Loads);
        Assert.False(world.Shown("Panel_Exit"));
        Assert.Empty(world.HostMethods);
    }

    /// <summary>
    /// Works by naming convention: for ChooseLevel it calls ImInChooseLevel and expects the flag
    /// inChooseLevel. A new MenuLocation value therefore needs a method, a flag and a panel in the
    /// table, or this test fails.
    /// </summary>
    [Fact]
    public void Each_location_report_puts_its_panel_of_the_table_in_front_and_sets_its_own_flag_alone()
    {
        var world = new FlowWorld(joystick: true);
        var tracker = world.Tracker;
        // The ordinal, case-sensitive prefix keeps to names that start with a small "in", and the
        // type check to those that are bool.
        var flags = typeof(returnButton).GetProperties().Where(p => p.PropertyType == typeof(bool) && p.Name.StartsWith("in", StringComparison.Ordinal)).ToList();
        // One tracker serves all the locations in turn, so a flag left set by the previous report
        // would make Assert.Single below find two.
        foreach (var location in Enum.GetValues<MenuLocation>().Where(l => l != MenuLocation.None))
        {
            typeof(returnButton).GetMethod("ImIn" + location)!.Invoke(tracker, null);
            var panel = world.Gui.Panels.At(location);
            Assert.NotNull(panel);
            Assert.Same(panel, tracker.InFront);
            Assert.Equal(location, tracker.Location);
            Assert.Equal("in" + location, Assert.Single(flags, f => (bool)f.GetValue(tracker)!).Name);
            // Under it, the panels it opens from, down to the start panel.
            Assert.Equal(MenuLocation.MainMenu, tracker.Screens[0].Location);
            // The screen just below the top must be the panel's parent; a stack of one, as for the
            // main menu, must go with a null parent.
            Assert.Equal(panel.Parent, tracker.Screens.Count > 1 ? tracker.Screens[^2].Name : null);
        }
    }

    [Fact]
    public void The_screens_in_front_stack_up_as_panels_open_and_the_back_key_takes_them_off_one_by_one()
    {
        var world = new FlowWorld(joystick: true);
        // A local function rather than a stored array, so each assertion reads the stack as it
        // stands at that moment.
        string[] Screens() => world.Tracker.Screens.Select(s => s.Name).ToArray();
        world.Run("Open_ChooseLevel1");
        Assert.Equal(new[] { "Panel_Start", "Panel_ChooseLevel1" }, Screens());
        // A page turned takes the other's place: the back key still goes to the start panel.
        world.Run("Arrow_Right");
        Assert.Equal(new[] { "Panel_Start", "Panel_ChooseLevel2" }, Screens());
        world.Run("Open_Random");
        Assert.Equal(new[] { "Panel_Start", "Panel_ChooseLevel2", "Panel_Random" }, Screens());
        world.Back();
        Assert.Equal(new[] { "Panel_Start", "Panel_ChooseLevel2" }, Screens());
        Assert.True(world.Shown("Panel_ChooseLevel2"));
        world.Back();
        Assert.Equal(new[] { "Panel_Start" }, Screens());
        world.Back();
        Assert.Equal(new[] { "Panel_Start", "Panel_Exit" }, Screens());
        // The credits do not stand in front: the exit question opens over them from the start panel.
        world.Back();
        world.Run("Open_Credits");
        Assert.Equal(new[] { "Panel_Start" }, Screens());
    }
}
