/*
 * Plays the menu as a player does, through clicks, keys, gamepad and the back key, and checks the
 * panels, the focus, the hints and the scene that loads. MenuWorld sends the input and steps the
 * frames; the tests then look up objects by name or read the controller's fields. Loads are
 * delayed in game time, so tests that expect one go through TimeToLoad, which steps until the
 * scene changes. A few tests call the controller directly to reach a panel quickly.
 */
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Menu;
using Quorvel.Game.RandomMaze;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Menu;

/// <summary>The menu played through its real interface: mouse, keys and gamepad.</summary>
public class MenuFlowTests
{
    /// <summary>Steps until the scene changes; returns the game time from now to the loading screen's showing, or null if nothing loads in two seconds.</summary>
    private static double? TimeToLoad(MenuWorld world, out string scene)
    {
        // Game time is measured, so the result doesn't depend on how fast the machine runs.
        double start = world.Core.Clock.TimeDouble;
        double? shown = null;
        for (int i = 0; i < 100 && world.Core.ActiveSceneName == "menu"; i++)
        {
            world.Step();
            // Only the first frame with the loading screen counts; later frames must not overwrite
            // the time.
            if (shown == null && world.LoadingScreen.ActiveSelf) shown = world.Core.Clock.TimeDouble - start;
        }
        // Still "menu" when nothing loaded, so callers can compare the name in either case.
        scene = world.Core.ActiveSceneName;
        return shown;
    }

    [Theory]
    [InlineData("click")]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Play_then_the_first_level_loads_level0_after_half_a_second_behind_the_loading_screen_with_the_joystick(string how)
    {
        // Starts with swipe stored, so the joystick found at the end was put there by the first
        // level's button.
        var world = new MenuWorld(joystick: false);
        switch (how)
        {
            case "click":
                world.Click("Play_Btn");
                world.Click("Level_1_Btn");
                break;
            case "keys":
                // While the consent banner is up its own keys (A, P) are taken first: it was answered on an earlier start.
                world.Prefs.SetString("CookiesAccepted", "ca");
                // The menu is loaded again so that it starts with the consent already stored.
                world.Core.LoadScene("menu");
                world.Step();
                world.Key(Key.P);
                world.Key(Key.Digit1);
                break;
            case "pad":
                // Play has the focus when the menu opens; on the page the first level has it.
                world.Pad(GamepadButton.South);
                world.Pad(GamepadButton.South);
                break;
        }
        var waited = TimeToLoad(world, out var scene);
        Assert.Equal("level0", scene);
        Assert.NotNull(waited);
        // The frame that took the press is over when the counting begins, so the wait may come out
        // one frame short. A hundred steps make two seconds, so a frame is 0.02 and the range is
        // 0.48 to 0.5.
        Assert.InRange(waited!.Value, 0.5 - MenuWorld.Frame - 1e-6, 0.5 + 1e-6);
        // Exactly one mode may be stored: the joystick's key replaces the swipe's.
        Assert.Equal("Controls_Joystick=cojo", world.StoredModes);
    }

    [Fact]
    public void A_locked_level_does_nothing_when_pressed_but_says_why_under_the_mouse_and_the_focus()
    {
        var world = new MenuWorld(joystick: true);
        world.Click("Play_Btn");
        world.Click("Level_2_Btn");
        // Forty steps are 0.8 seconds, longer than the half second a load waits, so a load that
        // was started by mistake would show.
        world.Step(40);
        Assert.Equal("menu", world.Core.ActiveSceneName);
        Assert.False(world.LoadingScreen.ActiveSelf);

        var hint = world.Scene.Find("Panel_ChooseLevel1")!.Transform.Find("Hint")!.Entity.GetComponent<UiText>()!;
        // Level 3 waits for level 2, so its hint names level 2; an open level's hint names none.
        world.Hover("Level_3_Btn");
        Assert.Contains("关卡 2", hint.Text);
        world.Hover("Level_1_Btn");
        Assert.DoesNotContain("关卡", hint.Text);
        // The keyboard's focus on a locked level says it too.
        world.Key(Key.Right);
        Assert.Equal("Level_2_Btn", world.FocusedSlot);
        Assert.Contains("关卡 1", hint.Text);
    }

    [Fact]
    public void A_page_opened_again_under_a_resting_mouse_says_what_the_focus_is_on()
    {
        var world = new MenuWorld(joystick: true);
        // Only the first level has a time here, so levels 3 and 4 are both locked, each with a
        // hint of its own.
        world.Prefs.SetFloat("0HScoreHedge", 65f);
        world.Click("Play_Btn");
        var hint = world.Scene.Find("Panel_ChooseLevel1")!.Transform.Find("Hint")!.Entity.GetComponent<UiText>()!;
        world.Hover("Level_3_Btn");
        Assert.Contains("关卡 2", hint.Text);
        // Escape leaves the page and P opens it again without any mouse movement in between.
        world.Key(Key.Escape);
        world.Key(Key.P);
        // The mouse rests where it was, over level 3; the arrows take the focus to level 4.
        for (int i = 0; i < 6 && world.FocusedSlot != "Level_4_Btn"; i++) world.Key(Key.Right);
        Assert.Equal("Level_4_Btn", world.FocusedSlot);
        // Level 4 waits for level 3. A hint still taken from the resting mouse would name level 2
        // instead.
        Assert.Contains("关卡 3", hint.Text);
        Assert.DoesNotContain("关卡 2", hint.Text);
    }

    [Fact]
    public void Each_tile_says_its_best_time_that_it_waits_for_a_first_finish_or_that_it_is_locked()
    {
        var world = new MenuWorld(joystick: true);
        // The number and its text are separate keys; the tile shows the text as it was stored.
        world.Prefs.SetFloat("0HScoreHedge", 65f);
        world.Prefs.SetString("0HScoreStringHedge", "0:01:05");
        world.Click("Play_Btn");
        string Line(string tile) => world.Scene.Find(tile)!.Transform.Find("Button")!.Find("Sub")!.Entity.GetComponent<UiText>()!.Text;
        Assert.Contains("0:01:05", Line("Level_1_Btn"));
        // Level 2 is open but unfinished and gets the "new" text, while level 3 is locked because
        // level 2 has no time yet.
        Assert.Equal(Quorvel.Game.Platform.Language.Texts.Default.Get("menu.page.new"), Line("Level_2_Btn"));
        Assert.Equal("先完成上一关", Line("Level_3_Btn"));
        Assert.Equal(world.Gui.Panel_ChooseLevel1, world.Scene.Find("Panel_ChooseLevel1"));
        // The first level's time opened the second: its tile keeps its colour, the third is grey.
        Assert.NotEqual(GUIController.LockedTint, world.Gui.button_level_2s01!.Tint);
        Assert.Equal(GUIController.LockedTint, world.Gui.button_level_3s01!.Tint);
    }

    [Fact]
    public void With_no_mode_stored_a_level_opens_the_controls_choice_and_starts_after_a_choice_and_back_returns_to_the_page()
    {
        var world = new MenuWorld();
        world.Click("Play_Btn");
        // Level 6 needs no earlier best time, so only the missing controls mode can stop it.
        world.Click("Level_6_Btn");
        Assert.True(world.Shown("Panel_Controls"));
        Assert.False(world.Shown("Panel_ChooseLevel1"));
        world.Click("Back_Btn");
        Assert.False(world.Shown("Panel_Controls"));
        Assert.True(world.Shown("Panel_ChooseLevel1"));

        // The level is pressed again after Back. Choosing a mode is then enough to start it; no
        // further button is pressed.
        world.Click("Level_6_Btn");
        world.Click("Choice_Swipe_Btn");
        TimeToLoad(world, out var scene);
        Assert.Equal("level_birthday", scene);
        Assert.Equal("Controls_Swipe=cosw", world.StoredModes);
    }

    [Fact]
    public void The_random_panel_sets_the_difficulty_and_the_host_s_grant_starts_the_random_maze()
    {
        var world = new MenuWorld(joystick: true);
        // Must come before the clicks: the random maze starts only when the host answers the
        // request, and this makes it answer.
        world.Host.AnswerEverything();
        world.Click("Play_Btn");
        world.Click("Arrow_Right_Btn");
        world.Click("Random_Card");
        Assert.True(world.Shown("Panel_Random"));
        world.Click("Medium_Btn");
        TimeToLoad(world, out var scene);
        Assert.Equal("level_random", scene);
        // The three flags are static, so the choice is still there after the menu scene is gone.
        // Just one of them may be set.
        Assert.Equal((false, true, false), (setRandomMazeButton.easyMaze, setRandomMazeButton.mediumMaze, setRandomMazeButton.hardMaze));
    }

    [Fact]
    public void The_back_key_walks_back_from_the_random_panel_to_the_exit_question_and_leave_quits()
    {
        var world = new MenuWorld(joystick: true);
        world.Click("Play_Btn");
        world.Click("Arrow_Right_Btn");
        world.Click("Random_Card");
        // Each back key undoes one step: from the random panel to the second page, then to the
        // start panel, then to the exit question.
        world.Back();
        Assert.True(world.Shown("Panel_ChooseLevel2"));
        world.Back();
        Assert.True(world.Shown("Panel_Start"));
        world.Back();
        Assert.True(world.Shown("Panel_Exit"));
        world.Click("Leave_Btn");
        Assert.Equal(1, world.Platform.Quits);
    }

    [Fact]
    public void The_credits_roll_rises_and_any_key_closes_them_but_the_back_key_asks_about_leaving_over_them()
    {
        var world = new MenuWorld(joystick: true);
        world.Click("Credits_Btn");
        Assert.True(world.Shown("Panel_Credits") && world.Shown("Panel_CreditsImage"));
        var column = world.Scene.Find("Panel_Credits")!.Transform.Find("Column")!.Entity.GetComponent<UiElement>()!;
        // Screen y grows downwards, so a rising roll has a smaller y after the wait.
        float top = column.ScreenRect.Y;
        world.Wait(1);
        Assert.True(column.ScreenRect.Y < top - 30f, "the roll does not rise");
        var texts = new List<UiText>();
        column.Entity.GetComponentsInChildren(texts);
        // The licence text of the fonts has to appear in the credits, whatever its letter case.
        Assert.Contains(texts, t => t.Text.Contains("SIL OPEN FONT LICENSE", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(texts, t => t.Text == "raylib");

        // The back key is the exception to "any key closes": it puts the exit question on top and
        // leaves the credits open, so Stay returns to them.
        world.Back();
        Assert.True(world.Shown("Panel_Exit"));
        Assert.True(world.Shown("Panel_Credits"));
        world.Click("Stay_Btn");
        Assert.True(world.Shown("Panel_Credits"));
        world.Key(Key.Space);
        Assert.False(world.Shown("Panel_Credits") || world.Shown("Panel_CreditsImage"));
        Assert.True(world.Shown("Panel_Start"));
    }

    [Fact]
    public void The_credits_close_by_themselves_at_their_end()
    {
        var world = new MenuWorld(joystick: true);
        world.Click("Credits_Btn");
        var roll = world.Scene.Find("Panel_Credits")!.GetComponent<CreditsRoll>()!;
        // Fast enough for the roll to pass its end within the three seconds below.
        roll.speed = 4000f;
        world.Wait(3);
        Assert.False(world.Shown("Panel_Credits"));
        Assert.True(world.Shown("Panel_Start"));
    }

    [Fact]
    public void The_sound_button_mutes_and_unmutes_and_the_menu_opens_muted_when_it_was()
    {
        var world = new MenuWorld(joystick: true);
        // Button_UnMute is the one that shows while the sound is on, so clicking it mutes.
        world.Click("Button_UnMute");
        Assert.Equal(0f, world.Core.Sound.MasterVolume);
        Assert.True(world.Shown("Button_Mute") && !world.Shown("Button_UnMute"));
        world.Key(Key.M);
        Assert.Equal(1f, world.Core.Sound.MasterVolume);
        world.Key(Key.M);

        // The M key has just muted again, so the reloaded menu must find the stored mute and apply
        // it at its start.
        world.Core.LoadScene("menu");
        world.Step();
        Assert.Equal(0f, world.Core.Sound.MasterVolume);
        Assert.True(world.Shown("Button_Mute") && !world.Shown("Button_UnMute"));
    }

    /// <summary>
    /// Each row names the operation that opens a panel, or null for the start panel, and the button
    /// that must have the focus first.
    /// </summary>
    [Theory]
    [InlineData(null, "Play_Btn")]
    [InlineData("Open_ChooseLevel1", "Level_1_Btn")]
    [InlineData("Arrow_Right", "Level_8_Btn")]
    [InlineData("Open_HS", "HS_Back_Btn")]
    [InlineData("Open_Rate", "RateNow_Btn")]
    // Stay has the exit question's focus: Enter does not quit by accident.
    [InlineData("Open_ExitPanel", "Stay_Btn")]
    [InlineData("Open_Sollark", "Sollark_Store_Btn")]
    [InlineData("Open_Random", "Easy_Btn")]
    [InlineData("Open_Drennic", "Drennic_Store_Btn")]
    [InlineData("Open_Pellith", "Pellith_Store_Btn")]
    [InlineData("Open_Birthday", "Play_Birthday_Btn")]
    [InlineData("Open_Mazecraft", "Play_Mazecraft_Btn")]
    [InlineData("Open_Controls_Menu", "Menu_Joystick_Btn")]
    public void The_arrow_keys_reach_every_button_that_shows_and_no_hidden_one(string? open, string first)
    {
        var world = new MenuWorld(joystick: true);
        if (open != null)
        {
            // The pages the panels hang from are open first, as the player reaches them.
            if (open is "Open_Sollark" or "Open_Random" or "Open_Drennic") world.Gui.Arrow_Right();
            if (open is "Open_Pellith" or "Open_Birthday" or "Open_Mazecraft") world.Gui.Open_ChooseLevel1();
            // The start panel's button shows the controls menu; the operation only sets it up.
            if (open == "Open_Controls_Menu")
            {
                world.Gui.Panel_Start!.SetActive(false);
                world.Gui.Panel_Controls_Menu!.SetActive(true);
            }
            // Called by name with no arguments, so each operation in the rows has to stay public
            // and without parameters.
            typeof(GUIController).GetMethod(open)!.Invoke(world.Gui, null);
        }
        world.Step();
        Assert.Equal(first, world.FocusedSlot);
        // Taken once before the walk, as moving the focus must not show or hide a button.
        var shown = world.ShownButtons();
        var reached = new HashSet<string> { world.FocusedSlot };
        var moves = new[] { Key.Right, Key.Down, Key.Left, Key.Up };
        // A walk that tries every way from every button it reaches.
        var frontier = new Queue<string>(reached);
        // The fixed seed makes the walk of random arrow presses the same on each run, so a failure
        // can be repeated.
        var rng = new Random(3);
        // Ends as soon as all the shown buttons are reached; 400 presses bound the walk when one
        // can't be.
        for (int step = 0; step < 400 && reached.Count < shown.Count; step++)
        {
            world.Key(moves[rng.Next(4)]);
            // Checked after each press, so a move onto a hidden button fails at once.
            Assert.Contains(world.FocusedSlot, shown);
            reached.Add(world.FocusedSlot);
        }
        // Sorted on both sides because the order in which the walk finds the buttons doesn't
        // matter.
        Assert.Equal(shown.Order(), reached.Order());
    }

    [Fact]
    public void The_gamepad_East_button_is_the_back_key_and_South_presses_the_focused_button()
    {
        var world = new MenuWorld(joystick: true);
        // Play has the focus when the menu opens, so South opens the first page without any move
        // before it.
        world.Pad(GamepadButton.South);
        Assert.True(world.Shown("Panel_ChooseLevel1"));
        world.Pad(GamepadButton.East);
        Assert.True(world.Shown("Panel_Start"));
        Assert.False(world.Shown("Panel_ChooseLevel1"));
    }

    [Fact]
    public void Back_on_a_panel_the_button_that_left_it_has_the_focus_again()
    {
        var world = new MenuWorld(joystick: true);
        world.Key(Key.Down);
        world.Key(Key.Right);
        Assert.Equal("Controls_Btn", world.FocusedSlot);
        world.Key(Key.Enter);
        Assert.True(world.Shown("Panel_Controls_Menu"));
        // The panel was opened from Controls_Btn, and the focus must return there, not to Play,
        // which has it when the menu opens.
        world.Back();
        Assert.Equal("Controls_Btn", world.FocusedSlot);

        world.Click("Play_Btn");
        world.Click("Arrow_Right_Btn");
        world.Click("Drennic_Card");
        world.Back();
        Assert.Equal("Drennic_Card", world.FocusedSlot);
        // From the second page the focus returns to Play_Btn, which led into the pages, and not to
        // the arrow that turned the page.
        world.Back();
        Assert.Equal("Play_Btn", world.FocusedSlot);
    }

    [Fact]
    public void Holding_the_stick_steps_once_then_repeats()
    {
        var world = new MenuWorld(joystick: true);
        // The axis keeps this value until it is set again, so each later step sees a held stick.
        world.Input.SetAxis(GamepadAxis.LeftY, -1f);
        world.Step();
        Assert.Equal("HighScores_Btn", world.FocusedSlot);
        // Held: no second step before the repeat delay.
        world.Wait(0.3);
        Assert.Equal("HighScores_Btn", world.FocusedSlot);
        // Half a second of holding in all gives exactly one repeat: none had come at 0.3, and a
        // second one would already have left this button.
        world.Wait(0.2);
        Assert.Equal("Leaderboards_Btn", world.FocusedSlot);
        // After the release a whole second passes without another move.
        world.Input.SetAxis(GamepadAxis.LeftY, 0f);
        world.Wait(1);
        Assert.Equal("Leaderboards_Btn", world.FocusedSlot);
    }

    [Fact]
    public void The_controls_menu_highlights_the_chosen_mode_and_the_controls_choice_shows_the_same()
    {
        // Starts with swipe, so both the joystick key and its highlight must come from opening the
        // menu.
        var world = new MenuWorld(joystick: false);
        world.Click("Controls_Btn");
        Assert.True(world.Shown("Panel_Controls_Menu"));
        Assert.False(world.Shown("Panel_Start"));
        // Opening the controls menu stores the joystick.
        Assert.Equal("Controls_Joystick=cojo", world.StoredModes);
        Assert.Equal(GUIController.ChosenControlsTint, world.Gui.ControlsJoystick!.Tint);
        world.Click("Menu_Swipe_Btn");
        Assert.Equal("Controls_Swipe=cosw", world.StoredModes);
        Assert.Equal(GUIController.ChosenControlsTint, world.Gui.ControlsSwipe!.Tint);
        Assert.Equal(GUIController.OtherControlsTint, world.Gui.ControlsJoystick!.Tint);
        // The controls choice is a different panel and is hidden now, so the search has to include
        // inactive objects.
        var choiceSwipe = world.Scene.Find("Choice_Swipe_Btn", includeInactive: true)!.Transform.Find("Button")!.Find("Picture")!.Entity.GetComponent<UiImage>()!;
        Assert.Equal(GUIController.ChosenControlsTint, choiceSwipe.Tint);
        world.Back();
        Assert.True(world.Shown("Panel_Start"));
    }
}
