/*
 * Drives the real game scenes with scripted input and checks that changed options take effect in
 * play, in the settings panel and in the menu. Level starts the first level in a chosen control
 * mode, and Menu starts the menu in Chinese; both register their services before GameBoot.Install
 * and the scene load. Tests then change options, press keys or click buttons, and run frames so
 * that the engine can react. The outcome is read from the player, the clock, the sound, the panel
 * or the texts on screen.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Options;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Player;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Player;

namespace Quorvel.Tests.Settings;

/// <summary>The settings at work in a level: rebound keys, the volumes and mute, the panel in front of the pause panel.</summary>
public class SettingsPlayTests
{
    private sealed class Level
    {
        public readonly EngineCore Core = new(GameScenes.CreateCatalog());
        public readonly ScriptedInput Input = new();
        public readonly PrefStore Prefs = new();
        public readonly GameOptions Options = new();

        /// <summary>
        /// The swipe direction is static and would carry over from an earlier test, so it is
        /// cleared first. The callback runs before the game is installed, which lets a test start
        /// the level with changed bindings, and the control mode is stored before the level loads.
        /// </summary>
        public Level(bool joystick, Action<GameOptions, GameActions>? before = null)
        {
            SwipeManager.swipeDirection = Swipe.None;
            Core.Services.Set(Prefs);
            Core.Services.Set<IHostBridge>(new RecordingHost(Core));
            Core.Services.Set(Options);
            before?.Invoke(Options, GameActions.Of(Core));
            GameBoot.Install(Core);
            Core.Input.AddSource(Input);
            ControlMode.Store(Prefs, joystick);
            Core.LoadScene("level0");
            Core.RunFrames(10);
        }

        public GameActions Actions => GameActions.Of(Core);
        public Transform Player => Core.Scene.Find("Player")!.Transform;

        /// <summary>
        /// The key goes down and up by itself, but the game sees it only in the frames run
        /// afterwards.
        /// </summary>
        public void Tap(Key key, int frames = 3)
        {
            Input.TapKey(key);
            Core.RunFrames(frames);
        }
    }

    /// <summary>
    /// Bindings are compared here without a running game; sharing a key matters only for actions
    /// that are active in the same control mode.
    /// </summary>
    [Fact]
    public void Two_actions_clash_only_when_they_can_be_read_at_the_same_time()
    {
        var a = new GameActions();
        Assert.Empty(a.Clashes());
        // Walking and swiping share W A S D and the arrows: they are never read together.
        Assert.Null(a.ClashFor(a.SwipeUp, Key.W));
        // T is the default key of Turn, so giving it to Jump makes exactly one clashing pair.
        a.Jump.Keys.Clear();
        a.Jump.Keys.Add(Key.T);
        Assert.Equal((a.Jump, a.Turn), Assert.Single(a.Clashes()));
        Assert.Same(a.Turn, a.ClashFor(a.Jump, Key.T));
        // Jump is read in both modes: the swipe stop's X would clash with it too.
        Assert.Same(a.SwipeStop, a.ClashFor(a.Jump, Key.X));
        // Back to the defaults, which were free of clashes at the start.
        a.ResetAll();
        Assert.Empty(a.Clashes());
    }

    [Fact]
    public void A_rebound_move_key_drives_the_stick_and_the_old_one_no_longer_does()
    {
        var level = new Level(joystick: true, (options, actions) =>
        {
            // A binding is a pair of key list and button list. Only the options are changed here,
            // so the next check shows that the game carries them over to the actions.
            options.Bindings["move.up"] = (new List<Key> { Key.I }, new List<GamepadButton>());
        });
        Assert.Equal(new[] { Key.I }, level.Actions.MoveUp.Keys);
        var start = level.Player.Position;
        // The old key is held for 60 frames and may move the player less than 0.05; the new one
        // must then cover more than 1 in the same time. Without the second half, a player who
        // cannot walk at all would pass.
        level.Input.KeyDown(Key.W);
        level.Core.RunFrames(60);
        level.Input.KeyUp(Key.W);
        Assert.True((level.Player.Position - start).Length() < 0.05f, "W still walks");
        level.Input.KeyDown(Key.I);
        level.Core.RunFrames(60);
        level.Input.KeyUp(Key.I);
        Assert.True((level.Player.Position - start).Length() > 1f, "I does not walk");
    }

    [Theory]
    [InlineData(Key.J, Swipe.Left)]
    [InlineData(Key.U, Swipe.UpLeft)]
    public void A_rebound_swipe_key_goes_through_the_swipe_classifier(Key key, Swipe swipe)
    {
        var level = new Level(joystick: false, (options, _) =>
        {
            string action = swipe == Swipe.Left ? "swipe.left" : "swipe.upLeft";
            options.Bindings[action] = (new List<Key> { key }, new List<GamepadButton>());
        });
        // The direction is noted after every step and may appear in any of them, because it need
        // not last until the eighth frame.
        var classified = new List<Swipe>();
        for (int i = 0; i < 8; i++)
        {
            // Tapped once, ahead of the first step, so the later steps show what the classifier
            // makes of a single press.
            if (i == 0) level.Input.TapKey(key);
            level.Core.Step(1.0 / 60);
            classified.Add(SwipeManager.swipeDirection);
        }
        Assert.Contains(swipe, classified);
    }

    [Fact]
    public void Muting_silences_everything_and_unmuting_restores_the_sliders_level()
    {
        var level = new Level(joystick: true);
        level.Options.MasterVolume = 40;
        level.Options.MusicVolume = 25;
        // No frame runs between saving and the checks, so Save itself must pass the volumes on. 40
        // becomes 0.4, and the music channel gets its own 0.25, not multiplied by the master
        // volume.
        level.Options.Save(null);
        Assert.Equal(0.4f, level.Core.Sound.MasterVolume, 3);
        Assert.Equal(0.25f, level.Core.Sound.GetChannelVolume(SoundChannels.Music), 3);
        var gui = level.Core.Scene.FindComponent<GUIController>()!;
        gui.Mute_Sound();
        Assert.Equal(0f, level.Core.Sound.MasterVolume);
        // A change of the settings while muted keeps the silence.
        level.Options.EffectsVolume = 70;
        // Saving applies the volumes again, and with master still at 40 that must not bring the
        // sound back.
        level.Options.Save(null);
        Assert.Equal(0f, level.Core.Sound.MasterVolume);
        gui.UnMute_Sound();
        // The level comes from the options, which muting left at 40.
        Assert.Equal(0.4f, level.Core.Sound.MasterVolume, 3);
    }

    [Fact]
    public void The_settings_panel_takes_the_keys_from_the_pause_panel_and_will_not_close_on_a_clash()
    {
        var level = new Level(joystick: true);
        level.Tap(Key.P);
        // A time scale of 0 is how the pause shows; the rest of the test uses it to tell which
        // panel received P.
        Assert.Equal(0f, level.Core.Clock.TimeScale);
        var panel = SettingsPanel.Open(level.Core.Scene);
        level.Core.RunFrames(2);
        // P would resume from the pause panel; behind the settings it does nothing.
        level.Tap(Key.P);
        Assert.Equal(0f, level.Core.Clock.TimeScale);

        // T belongs to Turn as well, so Close must refuse and leave the panel standing.
        level.Actions.Jump.Keys.Clear();
        level.Actions.Jump.Keys.Add(Key.T);
        Assert.False(panel.Close());
        Assert.NotNull(SettingsPanel.Current(level.Core.Scene));
        // J is free, which settles the clash and lets Escape close the panel.
        level.Actions.Jump.Keys.Clear();
        level.Actions.Jump.Keys.Add(Key.J);
        level.Tap(Key.Escape);
        Assert.Null(SettingsPanel.Current(level.Core.Scene));
        // Closing hands the new bindings to the options; until then they were changed only in the
        // actions.
        Assert.True(level.Options.Bindings.ContainsKey("jump"));
        // The modal state is checked one frame after the panel has gone, and only then is P
        // expected to reach the pause panel again.
        level.Core.RunFrames(1);
        Assert.False(level.Core.Ui.ModalOpen);
        // The pause panel has its keys back.
        level.Tap(Key.P);
        Assert.Equal(1f, level.Core.Clock.TimeScale);
    }

    [Fact]
    public void A_still_mouse_over_a_row_leaves_the_focus_on_the_tabs_until_it_moves()
    {
        var level = new Level(joystick: true);
        // The mouse rests where the effects slider will be when the panel opens (the mouse counts up from the bottom).
        level.Input.MousePosition = new System.Numerics.Vector2(850f, 720f - 339f);
        // These frames let the mouse settle before the panel opens, so its position does not count
        // as a movement.
        level.Core.RunFrames(2);
        var panel = SettingsPanel.Open(level.Core.Scene);
        level.Core.RunFrames(2);
        float effects = level.Options.EffectsVolume;
        // Right and left switch pages only while the tabs have the focus. Had the resting mouse
        // given it to the slider, they would have changed the effects volume, which is checked
        // below.
        level.Tap(Key.Right);
        Assert.Equal(SettingsPanel.Page.Display, panel.Showing);
        level.Tap(Key.Left);
        Assert.Equal(SettingsPanel.Page.Sound, panel.Showing);
        Assert.Equal(effects, level.Options.EffectsVolume);
        // Moved onto the slider, the mouse gives it the focus: left turns it down.
        level.Input.MousePosition = new System.Numerics.Vector2(852f, 720f - 340f);
        level.Core.RunFrames(2);
        level.Tap(Key.Left);
        Assert.Equal(SettingsPanel.Page.Sound, panel.Showing);
        Assert.True(level.Options.EffectsVolume < effects, "the hovered slider did not take the key");
        // The number beside the slider follows it.
        Assert.Equal($"{level.Options.EffectsVolume} %", level.Core.Scene.Find("Value_settings.effectsVolume", includeInactive: true)!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Rebinding_from_the_panel_takes_the_next_key_and_escape_leaves_the_binding_as_it_was()
    {
        var level = new Level(joystick: true);
        var panel = SettingsPanel.Open(level.Core.Scene);
        panel.ShowPage(SettingsPanel.Page.Controls);
        level.Core.RunFrames(2);
        var jump = level.Core.Scene.Find("Key_jump", includeInactive: true)!.GetComponent<UiButton>()!;
        // The click puts the panel into capture, where the next key becomes the binding. Escape is
        // the exception: it ends the capture, and Jump keeps Space.
        jump.Click();
        level.Core.RunFrames(2);
        Assert.True(panel.Capturing);
        level.Tap(Key.Escape);
        Assert.False(panel.Capturing);
        Assert.Equal(new[] { Key.Space }, level.Actions.Jump.Keys);
        jump.Click();
        level.Core.RunFrames(2);
        level.Tap(Key.K);
        Assert.Equal(new[] { Key.K }, level.Actions.Jump.Keys);
        Assert.Equal("K", jump.Label);
        // The jump button on screen shows the new key.
        level.Tap(Key.Escape);
        level.Core.RunFrames(2);
        Assert.Equal(Key.K, level.Core.Scene.Find("Jump_Joy", includeInactive: true)!.GetComponent<UiButton>()!.Shortcut);
    }

    [Fact]
    public void The_controls_page_shows_the_fixed_keys_and_marks_only_the_cells_that_clash()
    {
        // The panel opens here with the default bindings, so the labels checked first are the
        // defaults.
        var level = new Level(joystick: true);
        var panel = SettingsPanel.Open(level.Core.Scene);
        panel.ShowPage(SettingsPanel.Page.Controls);
        level.Core.RunFrames(2);
        var scene = level.Core.Scene;
        // Both helpers also find inactive entities, and they throw when a name is missing, so a
        // renamed cell fails the test at once.
        UiButton Cell(string name) => scene.Find(name, includeInactive: true)!.GetComponent<UiButton>()!;
        string Text(string name) => scene.Find(name, includeInactive: true)!.GetComponent<UiText>()!.Text;
        // In the game's first language. The window's and the menus' own keys stand in the table, though they are not rebound there.
        Assert.Equal("全屏", Text("Action_fullScreen"));
        Assert.Equal("F11 / Alt+回车", Text("Keys_fullScreen"));
        Assert.Equal("返回", Text("Action_back"));
        Assert.Equal("Esc", Text("Keys_back"));
        Assert.Equal("B", Text("Pads_back"));
        // The keypad's Enter is Enter's twin: the stop shows two keys, nothing cut.
        Assert.Equal("X / 回车", Cell("Key_swipe.stop").Label);
        // Starts from the defaults so that an earlier clash does not linger, makes the new one,
        // then shows the page again and runs a frame so the tints are current. The plain cells
        // matter as much as the red ones: they show that keys and buttons are judged apart.
        void Marks(Action share, string[] red, string[] plain)
        {
            level.Actions.ResetAll();
            share();
            panel.ShowPage(SettingsPanel.Page.Controls);
            level.Core.RunFrames(1);
            foreach (var cell in red) Assert.Equal(Theme.Clash, Cell(cell).Tint);
            foreach (var cell in plain) Assert.Equal(Theme.MenuButton, Cell(cell).Tint);
        }
        // A key shared by jump and turn turns their key cells red, not their gamepad cells; a shared button the other way round.
        Marks(() => { level.Actions.Jump.Keys.Clear(); level.Actions.Jump.Keys.Add(Key.T); },
            new[] { "Key_jump", "Key_turn" }, new[] { "Pad_jump", "Pad_turn" });
        // South is already the jump button, so the map button now shares it.
        Marks(() => { level.Actions.Map.Buttons.Clear(); level.Actions.Map.Buttons.Add(GamepadButton.South); },
            new[] { "Pad_map", "Pad_jump" }, new[] { "Key_map", "Key_jump" });
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void A_level_pauses_when_its_window_loses_the_keyboard_if_the_setting_asks(bool pause, float timeScale)
    {
        var level = new Level(joystick: true);
        level.Options.PauseOnFocusLoss = pause;
        level.Core.Screen.Focused = false;
        // The loss of focus is noticed while frames run, not when the flag is set.
        level.Core.RunFrames(3);
        Assert.Equal(timeScale, level.Core.Clock.TimeScale);
        // Getting the keyboard back does not resume a paused level: the time scale stays at 0 in
        // the first case and at 1 in the second.
        level.Core.Screen.Focused = true;
        level.Core.RunFrames(3);
        Assert.Equal(timeScale, level.Core.Clock.TimeScale);
    }

    /// <summary>
    /// Registers the Chinese texts explicitly, so the tests start from a known language whatever
    /// the system uses.
    /// </summary>
    private static EngineCore Menu(GameOptions options)
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        core.Services.Set(new PrefStore());
        core.Services.Set<IHostBridge>(new RecordingHost(core));
        core.Services.Set(options);
        core.Services.Set(Texts.Load(Texts.DefaultFolder, "zh"));
        GameBoot.Install(core);
        core.LoadScene("menu");
        core.RunFrames(5);
        return core;
    }

    [Fact]
    public void Another_language_chosen_in_the_menu_builds_the_menu_again_in_it()
    {
        var core = Menu(new GameOptions());
        // Kept to show later that the menu was really rebuilt and not just relabelled.
        var before = core.Scene;
        var panel = SettingsPanel.Open(core.Scene);
        panel.ShowPage(SettingsPanel.Page.Reading);
        core.RunFrames(2);
        var choice = core.Scene.Find("Choice_settings.language", includeInactive: true)!.GetComponent<UiButton>()!;
        Assert.Equal("中文", choice.Label);
        // A click moves on to the next language, and the label changes before any frame has run.
        choice.Click();
        Assert.Equal("English", choice.Label);
        // The panel speaks the new language at once, still on its page, the focus still on the language.
        core.RunFrames(1);
        var root = core.Scene.Find(SettingsPanel.RootName)!;
        // Takes the titles two levels below the panel's root. Expecting exactly one, in English,
        // also shows that no title in the old language was left behind.
        var titles = core.Scene.FindAllComponents<UiText>().Where(t => t.Entity.Name == "Title" && t.Entity.Parent?.Parent == root).Select(t => t.Text);
        Assert.Equal(new[] { Texts.Load(Texts.DefaultFolder, "en").Get("settings.title") }, titles);
        Assert.Equal(SettingsPanel.Page.Reading, panel.Showing);
        // Looked up again after each change of language, and without inactive entities, so the
        // button found is one on show.
        var again = core.Scene.Find("Choice_settings.language")!.GetComponent<UiButton>()!;
        Assert.Equal("English", again.Label);
        Assert.Equal("en", Texts.Of(core).Language);
        // Goes to Chinese and back to English, which shows that the choice works repeatedly and
        // leaves it different from the starting language when the panel closes.
        again.Click();
        core.RunFrames(1);
        Assert.Equal("zh", Texts.Of(core).Language);
        core.Scene.Find("Choice_settings.language")!.GetComponent<UiButton>()!.Click();
        core.RunFrames(1);
        Assert.True(panel.Close());
        core.RunFrames(2);
        Assert.Equal("en", Texts.Of(core).Language);
        // A different scene object with the same name: closing the panel loaded the menu afresh.
        Assert.NotSame(before, core.Scene);
        Assert.Equal("menu", core.Scene.Name);
        // No text of the rebuilt menu is one that only the Chinese file has.
        var en = Texts.Load(Texts.DefaultFolder, "en");
        var zh = Texts.Load(Texts.DefaultFolder, "zh");
        // Texts that are the same in both files prove nothing, so they are taken out of the
        // Chinese set before the comparison.
        var english = en.Keys.Select(en.Get).ToHashSet();
        var chineseOnly = zh.Keys.Select(zh.Get).Where(t => !english.Contains(t)).ToHashSet();
        var shown = core.Scene.FindAllComponents<UiText>(includeInactive: true).Select(t => t.Text)
            .Concat(core.Scene.FindAllComponents<UiButton>(includeInactive: true).Select(b => b.Label))
            .Where(t => t.Length > 0).ToList();
        // An empty list would let the next check pass without having compared anything.
        Assert.NotEmpty(shown);
        Assert.DoesNotContain(shown, chineseOnly.Contains);
    }

    /// <summary>
    /// The language code may be followed by a region, script or encoding and its case does not
    /// matter. In a list such as "zh_TW:en_US" the first entry decides, and a language the game
    /// lacks gives null, as do empty and missing values.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "zh")]
    [InlineData("zh-Hant-TW", "zh")]
    [InlineData("zh_TW:en_US", "zh")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("EN", "en")]
    [InlineData("de_DE.UTF-8", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_first_start_takes_the_systems_language_when_the_game_has_it(string? locale, string? language)
    {
        Assert.Equal(language, GameOptions.LanguageOf(locale));
    }

    [Fact]
    public void Only_a_data_folder_without_options_counts_as_a_first_start()
    {
        using var folder = new Quorvel.Tests.Storage.TempFolder();
        var first = GameOptions.Open(folder.Path, null);
        Assert.True(first.FirstStart);
        // Opening twice without saving would be a first start both times; it is the saved file
        // that ends it.
        first.Save(null);
        Assert.False(GameOptions.Open(folder.Path, null).FirstStart);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_holds_the_menu_camera_still(bool reduce)
    {
        // Both cases share the last assert: with reduced motion the camera must be within 0.0001
        // of where it was after 300 frames, and without it the camera must have moved further than
        // that.
        var core = Menu(new GameOptions { ReduceMotion = reduce });
        var camera = core.Scene.FindComponent<MenuCamera>()!;
        var first = camera.Transform.Position;
        core.RunFrames(300);
        Assert.Equal(reduce, (camera.Transform.Position - first).Length() < 1e-4f);
    }
}
