/*
 * Drives the local games service's sign-in panel, leaderboards and achievements on top of the real
 * menu. The constructor puts a LocalGamesService into the MenuWorld; tests then open a screen
 * through the menu's buttons or the service, send key, gamepad or mouse input, and read the texts
 * and components in the scene. Several tests also check that input meant for an open screen does
 * not reach the menu underneath, and that closing the screen gives the menu its keys back.
 */
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services;
using Quorvel.Tests.Host;
using Quorvel.Tests.Menu;

namespace Quorvel.Tests.Games;

/// <summary>The local games service's screens over the real menu, driven by keys, the gamepad and the mouse.</summary>
public sealed class GamesScreensTests
{
    private readonly MenuWorld _w = new(joystick: true);
    private readonly GameSettings _settings = new();
    private readonly LocalGamesService _service;
    private readonly Texts _texts = Texts.Default;

    public GamesScreensTests()
    {
        // The clock and the login name are passed in as fixed values, so that unlock dates and the
        // offered name do not depend on the machine running the test.
        _service = new LocalGamesService(_w.Core, _settings, null, new GamesScreens(_w.Core),
            () => new DateTime(2026, 12, 24, 3, 0, 0, DateTimeKind.Utc), () => "ann");
        // Registered before the step, so that the menu's components work with this service from
        // that frame on.
        _w.Core.Services.Set<IGamesService>(_service);
        _w.Step();
    }

    /// <summary>
    /// Looked up on each use and not stored, because a scene load replaces the component.
    /// </summary>
    private GPautentication Games => _w.Scene.FindComponent<GPautentication>()!;
    /// <summary>
    /// Null means that the screen is not open; the tests use this to see it appear and close. The
    /// same holds for the two properties below.
    /// </summary>
    private SignInPanel? SignIn => _w.Scene.FindComponent<SignInPanel>();
    private LeaderboardScreen? Boards => _w.Scene.FindComponent<LeaderboardScreen>();
    private AchievementScreen? Achievements => _w.Scene.FindComponent<AchievementScreen>();

    // Signs in through the panel, accepting the offered name.
    private void SignedIn()
    {
        // Starts as null, so the final assert fails both when the answer is no and when no answer
        // arrives.
        bool? answer = null;
        _service.SignIn(ok => answer = ok);
        _w.Step();
        _w.Key(Key.Enter);
        _w.Step();
        Assert.True(answer);
    }

    /// <summary>
    /// Includes inactive entities, so a label can be read even while it is hidden.
    /// </summary>
    private string Text(string name) => _w.Scene.Find(name, includeInactive: true)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_first_press_asks_for_a_name_that_the_keyboard_edits_and_enter_signs_in_with()
    {
        _w.Prefs.SetFloat("0HScoreHedge", 12.3456f);
        Games.LeaderboardsButton();
        _w.Step();
        Assert.NotNull(SignIn);
        Assert.Equal("ann", SignIn!.Name);
        // Removes the last letter of the offered name; the text typed next is added at the end.
        _w.Key(Key.Backspace);
        _w.Input.Type("a李👩‍👩‍👧");
        _w.Step();
        Assert.Equal("an" + "a李👩‍👩‍👧", SignIn.Name);
        // Backspace takes a whole family emoji, not a piece of it.
        _w.Key(Key.Backspace);
        Assert.Equal("ana李", SignIn.Name);
        // The name has four characters at this point, so 16 of the 30 typed fit before the limit
        // of 20.
        _w.Input.Type(new string('x', 30));
        _w.Step();
        // Counted in text elements, not UTF-16 units, so an emoji built from several code points
        // takes one place.
        Assert.Equal(20, new System.Globalization.StringInfo(SignIn.Name).LengthInTextElements);
        _w.Key(Key.Enter);
        _w.Step(2);

        Assert.Null(SignIn);
        Assert.True(_service.IsSignedIn);
        Assert.StartsWith("ana李xx", _service.PlayerName);
        Assert.True(_w.Prefs.HasKey("GPGS_OK"));
        // The stored 12.3456 s reaches the first board as 12345 ms, which shows that signing in
        // also submits the times already held.
        Assert.Equal(12345, _service.Best(_settings.LeaderboardIds[0])!.Value.Score);
        Assert.NotNull(Boards);
        Assert.False(_w.Platform.ActivityIndicatorVisible);
    }

    [Fact]
    public void Without_a_usable_login_name_a_plain_one_is_offered_so_a_gamepad_alone_can_sign_in()
    {
        // A second service on the same core, called directly and not through the menu. Its login
        // name is a lone tab, which is not usable as a name, so the default text is offered.
        var service = new LocalGamesService(_w.Core, _settings, null, new GamesScreens(_w.Core), userName: () => "\t");
        bool? answer = null;
        service.SignIn(ok => answer = ok);
        _w.Step();
        Assert.Equal(_texts.Get("games.defaultName"), SignIn!.Name);
        _w.Pad(GamepadButton.South);
        _w.Step();
        Assert.True(answer);
        Assert.Equal(_texts.Get("games.defaultName"), service.PlayerName);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("pad")]
    [InlineData("scene load")]
    public void Cancelling_the_sign_in_any_way_answers_no_and_a_later_press_asks_again(string how)
    {
        Games.AchievementsButton();
        _w.Step();
        Assert.NotNull(SignIn);
        // Each way must lead to the same result: the panel is gone, the waiting flag and spinner
        // are off, and no marker is stored. The scene load matters because it removes the panel
        // without any key being pressed.
        switch (how)
        {
            case "escape": _w.Key(Key.Escape); break;
            case "pad": _w.Pad(GamepadButton.East); break;
            case "scene load": _w.Core.LoadScene("menu"); break;
        }
        _w.Step(2);
        Assert.Null(SignIn);
        Assert.False(_service.IsSignedIn);
        Assert.False(_w.Prefs.HasKey("GPGS_OK"));
        Assert.False(Games.mWaitingForAuth);
        Assert.False(_w.Platform.ActivityIndicatorVisible);
        // The menu's quit button (Escape) was not pressed through the dialog.
        Assert.Equal(0, _w.Platform.Quits);
        // Shows that the cancelled request left nothing pending that would block a new one.
        Games.AchievementsButton();
        _w.Step();
        Assert.NotNull(SignIn);
    }

    [Fact]
    public void While_a_screen_is_open_the_keys_stay_with_it()
    {
        // Set after the menu has opened, so it does not start an automatic sign-in; SignedIn then
        // signs in through the panel.
        PrefKeys.GamesServiceSignedIn.Set(_w.Prefs);
        SignedIn();
        Games.LeaderboardsButton();
        _w.Step();
        Assert.NotNull(Boards);
        // The menu reacts to keys of its own, so the loading screen must stay hidden after these
        // two. Enter does reach the leaderboard, which closes.
        _w.Key(Key.Digit1);
        _w.Key(Key.Enter);
        Assert.False(_w.LoadingScreen.ActiveSelf);
        Assert.Null(Boards);
        // The screen's own back key closes it, and only it: the menu does not ask about leaving.
        Games.LeaderboardsButton();
        _w.Step();
        Assert.NotNull(Boards);
        _w.Key(Key.Escape);
        Assert.Null(Boards);
        Assert.False(_w.Shown("Panel_Exit"));
        // Closed: the menu has its keys again (the back key asks about leaving).
        _w.Key(Key.Escape);
        // The same key now opens the exit question, so the check above passed because the screen
        // took the key and not because Escape does nothing in the menu.
        Assert.True(_w.Shown("Panel_Exit"));
    }

    [Fact]
    public void The_leaderboards_show_the_best_in_clock_form_and_milliseconds_and_page_round_the_twelve_boards()
    {
        SignedIn();
        // The three times are sent out of order on purpose: the list must show the fastest first,
        // as 61000, 83456 and 90000. 83456 ms is 1 min 23.456 s and is shown as 0:01:23.45, cut
        // off and not rounded.
        _service.SubmitScore(_settings.LeaderboardIds[0], 83456);
        _service.SubmitScore(_settings.LeaderboardIds[0], 90000);
        _service.SubmitScore(_settings.LeaderboardIds[0], 61000);
        // This score is shown as a text of its own instead of a clock time, which is checked on
        // the last page.
        _service.SubmitScore(_settings.LeaderboardIds[11], LeaderboardScreen.RemoteUnlockScore);
        _service.ShowLeaderboards();
        _w.Step();

        Assert.Equal("0:01:01.00", Text("Best"));
        Assert.Equal(_texts.Format("games.milliseconds", 61000), Text("BestMs"));
        Assert.False(_w.Scene.Find("BoardId", includeInactive: true)!.ActiveSelf);
        Assert.Equal("关卡 1", Text("Board"));
        // Unused rows stay in the list as inactive entities, so they are filtered out before
        // counting.
        var rows = Boards!.rows.Where(r => r.Entity.ActiveSelf).Select(r => r.Text).ToList();
        Assert.Equal(3, rows.Count);
        Assert.StartsWith("1.   0:01:01.00   61000", rows[0]);
        Assert.StartsWith("2.   0:01:23.45   83456", rows[1]);
        Assert.StartsWith("3.   0:01:30.00   90000", rows[2]);

        // Left from page 0 wraps to page 11; two steps right then go through 0 to 1.
        _w.Key(Key.Left);
        Assert.Equal(11, Boards.Page);
        Assert.Equal(_texts.Get("games.remoteUnlock"), Text("Best"));
        _w.Pad(GamepadButton.DpadRight);
        _w.Pad(GamepadButton.DpadRight);
        Assert.Equal(1, Boards.Page);
        Assert.Equal(_texts.Get("games.noScore"), Text("Best"));
        Assert.True(_w.Scene.Find("HistoryEmpty")!.ActiveSelf);
        // The mouse on the arrow button.
        var c = _w.Scene.Find("Next_Btn")!.GetComponent<UiButton>()!.ScreenRect.Center;
        // The y value is flipped because pointer input measures height from the opposite edge to
        // ScreenRect.
        _w.Input.PointerDown(0, new System.Numerics.Vector2(c.X, _w.Core.Screen.Height - c.Y));
        // Keeps press and release in separate frames, so the button sees both parts of the click.
        _w.Step();
        _w.Input.PointerUp(0);
        _w.Step();
        Assert.Equal(2, Boards.Page);
        _w.Pad(GamepadButton.East);
        Assert.Null(Boards);
    }

    [Fact]
    public void The_achievements_show_all_fourteen_locked_or_unlocked_with_the_date()
    {
        SignedIn();
        _service.ReportProgress(_settings.AchievementIds[0], 100);
        _service.ReportProgress(_settings.AchievementIds[13], 100);
        // Half progress must not unlock: index 5 is expected among the locked cells below.
        _service.ReportProgress(_settings.AchievementIds[5], 50);
        _service.ShowAchievements();
        _w.Step();
        var cells = Achievements!.cells;
        Assert.Equal(14, cells.Count);
        // Converted to local time as the screen does, so the expected date also holds in time
        // zones where the day differs from UTC.
        var unlocked = _texts.Format("games.unlocked", new DateTime(2026, 12, 24, 3, 0, 0, DateTimeKind.Utc).ToLocalTime().ToString("yyyy-MM-dd"));
        Assert.Equal(new[] { 0, 13 }, Enumerable.Range(0, 14).Where(i => cells[i].Status.Text == unlocked));
        // Covers indices 1 to 12, that is, the cells between the two unlocked ones at 0 and 13.
        Assert.All(Enumerable.Range(1, 12).Where(i => i != 13), i => Assert.Equal(_texts.Get("games.locked"), cells[i].Status.Text));
        // A locked and an unlocked cell must use different pictures.
        Assert.NotSame(cells[0].Icon.Sprite, cells[1].Icon.Sprite);
        Assert.Equal(_texts.Format("games.unlockedCount", 2, 14), Text("Count"));
        _w.Key(Key.Escape);
        Assert.Null(Achievements);
        // Escape closed the achievements and must not also have reached the menu as a request to
        // quit.
        Assert.Equal(0, _w.Platform.Quits);
    }
}
