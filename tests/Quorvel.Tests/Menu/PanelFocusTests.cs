/*
 * Plays level0 through TestGame with scripted key taps and reads which button PanelFocus holds.
 * Each test starts its own game with Level, brings up a panel by key or by a direct call, then
 * sends keys through Tap, which runs frames before the next check.
 */
using Quorvel.Engine.Input;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Menu;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Menu;

/// <summary>A level's panels answer the keys: the focus moves with the arrows and Enter presses the focused button.</summary>
public class PanelFocusTests
{
    private static TestGame Level()
    {
        var game = new TestGame(joystick: true).Load("level0");
        game.Core.RunFrames(10);
        return game;
    }

    /// <summary>
    /// Runs three frames after the tap so that the key is handled and the focus has moved before
    /// the caller reads it.
    /// </summary>
    private static void Tap(TestGame game, Key key)
    {
        game.Input.TapKey(key);
        game.Core.RunFrames(3);
    }

    [Fact]
    public void On_the_pause_panel_the_arrows_and_enter_reach_the_settings()
    {
        var game = Level();
        Tap(game, Key.P);
        var focus = game.Scene.FindComponent<PanelFocus>()!;
        Assert.Equal("Resume_Btn", focus.Focused?.Entity.Name);
        Tap(game, Key.Down);
        Assert.Equal("Restart_Btn", focus.Focused?.Entity.Name);
        Tap(game, Key.Down);
        Assert.Equal("Settings_Btn", focus.Focused?.Entity.Name);
        Tap(game, Key.Enter);
        Assert.NotNull(SettingsPanel.Current(game.Scene));
        // Behind the settings the panel's focus stays still.
        Tap(game, Key.Down);
        Assert.Equal("Settings_Btn", focus.Focused?.Entity.Name);
    }

    [Fact]
    public void On_the_end_panel_a_keyboard_alone_gets_back_to_the_menu()
    {
        var game = Level();
        var end = game.Scene.FindComponent<EndTimer2>(includeInactive: true)!;
        // Opens the end panel directly, so the level need not be played through.
        end.EndLevelPanel();
        game.Core.RunFrames(2);
        var focus = game.Scene.FindComponent<PanelFocus>()!;
        Assert.NotNull(focus.Focused);
        // Walks right for at most four taps and stops at the menu button, so the order of the
        // buttons is free. If it is not reached, the next assertion shows where the focus ended.
        for (int i = 0; i < 4 && focus.Focused!.Entity.Name != "Menu_Btn"; i++) Tap(game, Key.Right);
        Assert.Equal("Menu_Btn", focus.Focused!.Entity.Name);
        Tap(game, Key.Enter);
        game.RunUntil(() => game.Scene.Name == "menu", 600);
        Assert.Equal("menu", game.Scene.Name);
    }

    [Fact]
    public void While_no_panel_shows_nothing_has_the_focus()
    {
        var game = Level();
        var focus = game.Scene.FindComponent<PanelFocus>()!;
        Tap(game, Key.Down);
        // A button left in Focused from before is accepted as long as it is disabled or hidden;
        // only one that is active and enabled fails.
        Assert.Null(focus.Focused is { IsActiveAndEnabled: true } b ? b : null);
    }
}
