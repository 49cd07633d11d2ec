using Quorvel.Engine;
using Quorvel.Game.Scenes;
using Quorvel.Game.Level;
using Quorvel.Game.Menu;
using Quorvel.Game.RandomMaze;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Menu;

[Collection(ClassWideState.Name)]
public class MenuFlowTests
{
    /// <summary>Presses the first level's button in one of the ways a player can.</summary>
    private static void PressFirstLevel(MenuWorld world, string how)
    {
        switch (how)
        {
            case "click": world.Click("Level_1_Btn"); break;
            case "digit": world.Key(Key.Digit1); break;
            // The first level has the focus when the menu opens.
            case "enter": world.Key(Key.Enter); break;
            case "pad": world.Pad(GamepadButton.South); break;
        }
    }

    /// <summary>Steps until the scene changes; returns the game time from now to the loading screen's showing, or null if nothing loads in two seconds.</summary>
    private static double? TimeToLoad(MenuWorld world, out string scene)
    {
        double start = world.Core.Clock.TimeDouble;
        double? shown = null;
        for (int i = 0; i < 100 && world.Core.ActiveSceneName == "menu"; i++)
        {
            world.Step();
            if (shown == null && world.LoadingScreen.ActiveSelf) shown = world.Core.Clock.TimeDouble - start;
        }
        scene = world.Core.ActiveSceneName;
        return shown;
    }

    [Theory]
    [InlineData("click")]
    [InlineData("digit")]
    [InlineData("enter")]
    [InlineData("pad")]
    public void The_first_level_loads_level0_after_half_a_second_of_game_time_behind_the_loading_screen(string how)
    {
        var world = new MenuWorld(joystick: false);
        PressFirstLevel(world, how);
        // The press itself happened in the frame just stepped; the wait started there.
        var waited = TimeToLoad(world, out var scene);
        Assert.Equal("level0", scene);
        Assert.NotNull(waited);
        Assert.InRange(waited!.Value, 0.5 - MenuWorld.Frame - 1e-6, 0.5 + 1e-6);
        Assert.Equal(LevelCatalog.FirstLevelId, world.Core.ActiveSceneId);
    }

    [Fact]
    public void The_loading_screen_shows_the_load_under_way()
    {
        var world = new MenuWorld(joystick: true);
        var gui = world.Gui;
        var loading = world.LoadingScreen;
        world.Key(Key.Digit1);
        Assert.True(world.Core.RunUntil(() => loading.ActiveSelf, 40, MenuWorld.Frame));
        Assert.Equal("level0", gui.async!.SceneName);
        Assert.Equal("Loading...", loading.Transform.Find("LoadingText")!.Entity.GetComponent<UiText>()!.Text);
    }

    [Theory]
    [InlineData("Easy_Btn", true, false, false)]
    [InlineData("Medium_Btn", false, true, false)]
    [InlineData("Hard_Btn", false, false, true)]
    public void A_difficulty_button_sets_only_its_flag_and_loads_the_random_maze(string button, bool easy, bool medium, bool hard)
    {
        var world = new MenuWorld(joystick: true);
        // A flag left from an earlier choice in this run.
        setRandomMazeButton.easyMaze = setRandomMazeButton.mediumMaze = setRandomMazeButton.hardMaze = true;
        world.Click(button);
        Assert.Equal((easy, medium, hard), (setRandomMazeButton.easyMaze, setRandomMazeButton.mediumMaze, setRandomMazeButton.hardMaze));
        TimeToLoad(world, out var scene);
        Assert.Equal("level_random", scene);
        Assert.Equal(LevelCatalog.RandomId, world.Core.ActiveSceneId);
    }

    [Theory]
    [InlineData(null, "Joystick_Btn", "Controls_Joystick=cojo")]
    [InlineData(null, "Swipe_Btn", "Controls_Swipe=cosw")]
    [InlineData(true, "Swipe_Btn", "Controls_Swipe=cosw")]
    [InlineData(false, "Joystick_Btn", "Controls_Joystick=cojo")]
    [InlineData(true, "Joystick_Btn", "Controls_Joystick=cojo")]
    public void A_mode_button_leaves_exactly_its_key_and_highlights_its_picture(bool? before, string button, string stored)
    {
        var world = new MenuWorld(before);
        world.Click(button);
        Assert.Equal(stored, world.StoredModes);
        bool joystick = button == "Joystick_Btn";
        var (chosen, other) = joystick ? (world.Gui.ControlsJoystick!, world.Gui.ControlsSwipe!) : (world.Gui.ControlsSwipe!, world.Gui.ControlsJoystick!);
        Assert.Equal(new Color(0.16f, 1f, 0.79f, 1f), chosen.Tint);
        Assert.Equal(new Color(0.6f, 0.16f, 1f, 1f), other.Tint);
        Assert.Equal("menu", world.Core.ActiveSceneName);
        world.Wait(1);
        Assert.Equal("menu", world.Core.ActiveSceneName);
    }

    [Fact]
    public void With_no_mode_stored_both_pictures_keep_their_own_colour_and_the_keys_choose_a_mode()
    {
        var world = new MenuWorld();
        Assert.Equal(MenuInterface.IconColor, world.Gui.ControlsJoystick!.Tint);
        Assert.Equal(MenuInterface.IconColor, world.Gui.ControlsSwipe!.Tint);
        world.Key(Key.S);
        Assert.Equal("Controls_Swipe=cosw", world.StoredModes);
        world.Key(Key.J);
        Assert.Equal("Controls_Joystick=cojo", world.StoredModes);
    }

    [Theory]
    [InlineData("Level_1_Btn", "Choice_Swipe_Btn", "level0", "Controls_Swipe=cosw")]
    [InlineData("Level_1_Btn", "Choice_Joystick_Btn", "level0", "Controls_Joystick=cojo")]
    [InlineData("Hard_Btn", "Choice_Joystick_Btn", "level_random", "Controls_Joystick=cojo")]
    public void With_no_mode_stored_the_controls_choice_opens_first_and_the_level_starts_after_a_choice(string level, string choice, string loads, string stored)
    {
        var world = new MenuWorld();
        world.Click(level);
        Assert.True(world.PanelControls.ActiveSelf);
        world.Wait(1);
        Assert.Equal("menu", world.Core.ActiveSceneName);
        Assert.False(world.LoadingScreen.ActiveSelf);
        Assert.Equal("", world.StoredModes);
        // The keyboard's focus has moved into the choice.
        Assert.StartsWith("Choice_", world.FocusedSlot);

        world.Click(choice);
        Assert.Equal(stored, world.StoredModes);
        var waited = TimeToLoad(world, out var scene);
        Assert.Equal(loads, scene);
        Assert.InRange(waited!.Value, 0.5 - MenuWorld.Frame - 1e-6, 0.5 + 1e-6);
        if (loads == "level_random") Assert.True(setRandomMazeButton.hardMaze);
    }

    [Fact]
    public void While_the_controls_choice_is_open_the_start_panel_s_keys_change_nothing()
    {
        var world = new MenuWorld();
        world.Key(Key.Digit1);
        world.Key(Key.H);
        Assert.False(setRandomMazeButton.hardMaze);
        Assert.Equal(1, world.Menu.pendingLevel);
        world.Key(Key.S);
        TimeToLoad(world, out var scene);
        Assert.Equal("level0", scene);
    }

    [Fact]
    public void Backing_out_of_the_controls_choice_loads_nothing_and_gives_the_focus_back()
    {
        var world = new MenuWorld();
        world.Key(Key.Digit1);
        Assert.True(world.PanelControls.ActiveSelf);
        // Escape closes the choice, which lies over the quit button.
        world.Key(Key.Escape);
        Assert.False(world.PanelControls.ActiveSelf);
        Assert.Equal(0, world.Platform.Quits);
        world.Step();
        Assert.Equal("Level_1_Btn", world.FocusedSlot);
        world.Wait(1);
        Assert.Equal("menu", world.Core.ActiveSceneName);
        Assert.Equal("", world.StoredModes);
        // The gamepad's back button does the same.
        world.Key(Key.Digit1);
        world.Pad(GamepadButton.East);
        Assert.False(world.PanelControls.ActiveSelf);
        Assert.Equal(0, world.Platform.Quits);
    }

    [Theory]
    [InlineData(2, null, false)]
    [InlineData(2, "0HScoreHedge", true)]
    [InlineData(3, "0HScoreHedge", false)]
    [InlineData(3, "0HScore", true)]
    [InlineData(9, "0HScoreHedge", false)]
    [InlineData(9, "0HScore0V2", true)]
    [InlineData(8, null, true)]
    public void A_locked_level_does_not_load(int levelId, string? storedKey, bool loads)
    {
        var world = new MenuWorld(joystick: true);
        if (storedKey != null) world.Prefs.SetFloat(storedKey, 42f);
        Assert.Equal(loads, world.Menu.IsPlayable(levelId));
        world.Menu.Play_Level(levelId);
        Assert.False(world.PanelControls.ActiveSelf);
        TimeToLoad(world, out var scene);
        Assert.Equal(loads ? LevelCatalog.ById(levelId)!.SceneName : "menu", scene);
    }

    [Theory]
    [InlineData(2, null, true)]
    [InlineData(2, "0HScoreHedge", false)]
    [InlineData(3, "0HScoreHedge", true)]
    [InlineData(8, null, false)]
    public void A_locked_level_s_button_is_greyed_and_says_what_unlocks_it(int levelId, string? storedKey, bool greyed)
    {
        var world = new MenuWorld(joystick: true);
        if (storedKey != null) world.Prefs.SetFloat(storedKey, 42f);
        // The first level's button stands in for a button of the level under test.
        var menu = world.Menu;
        menu.levelIds[0] = levelId;
        menu.RefreshLocks();
        var b = menu.levelButtons[0];
        Assert.Equal(greyed ? b.BaseTint * MainMenu.LockedTint : b.BaseTint, b.Button.Tint);
        Assert.Equal(greyed, b.Sub.Text == menu.lockedText);
    }

    [Fact]
    public void Once_a_level_is_on_its_way_other_choices_are_ignored()
    {
        var world = new MenuWorld(joystick: true);
        world.Key(Key.Digit1);
        world.Click("Hard_Btn");
        world.Key(Key.S);
        world.Key(Key.Escape);
        Assert.False(setRandomMazeButton.hardMaze);
        Assert.Equal("Controls_Joystick=cojo", world.StoredModes);
        Assert.Equal(0, world.Platform.Quits);
        TimeToLoad(world, out var scene);
        Assert.Equal("level0", scene);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_or_the_quit_button_ends_the_game(bool platform)
    {
        var world = new MenuWorld(joystick: true, platform: platform);
        world.Key(Key.Escape);
        Assert.Equal(platform ? 1 : 0, world.Platform.Quits);
        Assert.Equal(!platform, world.Core.QuitRequested);
        world.Click("Quit_Btn");
        Assert.Equal(platform ? 2 : 0, world.Platform.Quits);
    }

    [Theory]
    [InlineData("", "Level_1_Btn")]
    [InlineData("down", "Medium_Btn")]
    [InlineData("down left", "Easy_Btn")]
    [InlineData("down right right", "Hard_Btn")]
    [InlineData("down down", "Joystick_Btn")]
    [InlineData("down right down", "Swipe_Btn")]
    [InlineData("down down down", "Quit_Btn")]
    [InlineData("down down down down", "Quit_Btn")]
    [InlineData("up", "Level_1_Btn")]
    [InlineData("down down up up", "Level_1_Btn")]
    public void Arrow_keys_and_the_d_pad_move_the_focus_to_the_nearest_button_that_way(string moves, string focused)
    {
        foreach (bool pad in new[] { false, true })
        {
            var world = new MenuWorld(joystick: true);
            foreach (var move in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (pad)
                    world.Pad(move switch { "up" => GamepadButton.DpadUp, "down" => GamepadButton.DpadDown, "left" => GamepadButton.DpadLeft, _ => GamepadButton.DpadRight });
                else
                    world.Key(move switch { "up" => Key.Up, "down" => Key.Down, "left" => Key.Left, _ => Key.Right });
            }
            Assert.Equal(focused, world.FocusedSlot);
            // Only the focused button's glow shows.
            var glowing = world.Focus.glows.Where(g => g.ActiveSelf).Select(g => g.Parent!.Name).ToArray();
            Assert.Equal(new[] { focused }, glowing);
        }
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_the_mouse_takes_the_focus_along()
    {
        var world = new MenuWorld(joystick: true);
        world.Key(Key.Down);
        world.Key(Key.Right);
        world.Key(Key.Enter);
        Assert.True(setRandomMazeButton.hardMaze);
        TimeToLoad(world, out var scene);
        Assert.Equal("level_random", scene);

        var other = new MenuWorld(joystick: true);
        other.Hover("Swipe_Btn");
        Assert.Equal("Swipe_Btn", other.FocusedSlot);
        other.Key(Key.Enter);
        Assert.Equal("Controls_Swipe=cosw", other.StoredModes);
    }

    [Fact]
    public void Holding_the_stick_steps_once_then_repeats()
    {
        var world = new MenuWorld(joystick: true);
        world.Input.SetAxis(GamepadAxis.LeftY, -1f);
        world.Step();
        Assert.Equal("Medium_Btn", world.FocusedSlot);
        // Held: no second step before the repeat delay.
        world.Wait(0.3);
        Assert.Equal("Medium_Btn", world.FocusedSlot);
        world.Wait(0.2);
        Assert.Equal("Joystick_Btn", world.FocusedSlot);
        world.Input.SetAxis(GamepadAxis.LeftY, 0f);
        world.Wait(1);
        Assert.Equal("Joystick_Btn", world.FocusedSlot);
    }
}
