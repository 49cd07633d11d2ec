/*
 * Tests the menu scene with a recording host in place of the real one. Menu() resets the static
 * menu state, registers the services, installs the game and loads the scene, and the tests then
 * click buttons and read texts. Choices made there are followed into RunSeed and TrialSession,
 * which carry the daily maze into the next scene. The store button test uses TestGame instead,
 * with a network whose state it can switch.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Engine.Web;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Trials;

/// <summary>The time trials in the menu: today's maze on the random panel, the best medal on a level's tile.</summary>
public class MenuTrialTests
{
    private static EngineCore Menu(PrefStore prefs) => Menu(prefs, out _);

    private static EngineCore Menu(PrefStore prefs, out RecordingHost host)
    {
        // These fields are static and outlive a core, so a choice left by an earlier test would
        // leak into this one without the reset.
        setRandomMazeButton.easyMaze = setRandomMazeButton.mediumMaze = setRandomMazeButton.hardMaze = false;
        GUIController.Hei = "0";
        GUIController.YunYingShang = "2";
        var core = new EngineCore(GameScenes.CreateCatalog());
        // Services are registered before the install and the load, so that the game finds them
        // when it starts. The host is built from the core and therefore comes after it.
        core.Services.Set(prefs);
        host = new RecordingHost(core);
        core.Services.Set<IHostBridge>(host);
        GameBoot.Install(core);
        core.LoadScene("menu");
        core.RunFrames(5);
        return core;
    }

    /// <summary>
    /// The button may sit on a child of the named entity and may be inactive, so both lookups allow
    /// for that. A wrong name ends in an exception, not in a skipped click.
    /// </summary>
    private static UiButton Button(EngineCore core, string name) =>
        core.Scene.Find(name, includeInactive: true)!.GetComponentInChildren<UiButton>(includeInactive: true)!;

    [Fact]
    public void Todays_maze_opens_the_random_maze_on_the_days_seed_and_a_difficulty_button_leaves_it()
    {
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick: true);
        var core = Menu(prefs, out var host);
        // The host grants the random maze, as the desktop's does.
        host.Answer(HostMethods.GiftRandom_JieSuo_OnClick, HostCallbacks.GUIControllerObject, nameof(GUIController.JieSuo_Random_CallBack), "0");
        // Read once and reused, so the checks below all compare against the same day.
        var today = DailyMaze.Today;
        var texts = new List<UiText>();
        core.Scene.Find("Today_Btn", includeInactive: true)!.GetComponentsInChildren(texts, includeInactive: true);
        var sub = texts.Select(t => t.Text);
        Assert.Contains(sub, t => t.Contains(DailyMaze.SeedFor(today).ToString(System.Globalization.CultureInfo.InvariantCulture)));

        Button(core, "Today_Btn").Click();
        // Forced holds the seed as soon as the button is clicked; Current is checked after
        // level_random has loaded and must have taken it over.
        Assert.Equal(DailyMaze.SeedFor(today), RunSeed.Of(core).Forced);
        Assert.True(setRandomMazeButton.mediumMaze);
        Assert.Equal(today, TrialSession.Of(core).DailyDay);
        // The result is not needed here: if the scene never changes within 600 frames, the next
        // assert shows the name it stopped at.
        core.RunUntil(() => core.Scene.Name == "level_random", 600);
        Assert.Equal("level_random", core.Scene.Name);
        Assert.Equal(DailyMaze.SeedFor(today), RunSeed.Of(core).Current);

        var again = Menu(prefs);
        // The day is chosen first so that there is something to clear; without this, the null
        // checks after the Hard click would pass on an untouched core.
        DailyMaze.Choose(again, today);
        Button(again, "Hard_Btn").Click();
        Assert.Null(RunSeed.Of(again).Forced);
        Assert.Null(TrialSession.Of(again).DailyDay);
        Assert.True(setRandomMazeButton.hardMaze);
    }

    [Fact]
    public void A_levels_tile_names_the_best_medal_its_stored_time_earns()
    {
        var prefs = new PrefStore();
        var level = LevelCatalog.ByScene("level0")!;
        var medals = new MedalBook().For("level0")!;
        // One second inside the gold limit earns gold only while the author time is more than a
        // second faster than gold. Times set closer together in the level file would turn this
        // into the author medal.
        prefs.SetFloat(level.BestTimeKey!, medals.Gold - 1f);
        // The best time is stored twice, as a number and as text, and both go in before the menu
        // is built.
        prefs.SetString(level.BestTimeTextKey!, ClockText.OfSeconds(medals.Gold - 1f));
        var core = Menu(prefs);
        core.Scene.FindComponent<GUIController>()!.Open_ChooseLevel1();
        core.RunFrames(2);
        var texts = Texts.Of(core);
        var tile = core.Scene.Find($"Level_{level.Id}_Btn", includeInactive: true)!;
        var lines = new List<UiText>();
        tile.GetComponentsInChildren(lines, includeInactive: true);
        Assert.Contains(lines, t => t.Text.Contains(texts.Get("trial.name.gold")));
        // The best-times card names it too, after the time.
        var gui = core.Scene.FindComponent<GUIController>()!;
        gui.HS_Results();
        Assert.EndsWith(" · " + texts.Get("trial.name.gold"), gui.HighScoreLines[0]!.Text);
    }

    private sealed class Network : IReachability
    {
        /// <summary>
        /// Settable, so the test can bring the network back while the game is running.
        /// </summary>
        public NetworkReach Reachability { get; set; }
    }

    [Fact]
    public void A_promoted_games_store_button_shows_only_while_the_network_answers_and_a_line_says_why_it_is_missing()
    {
        var network = new Network { Reachability = NetworkReach.NotReachable };
        var game = new TestGame(services: c => c.Services.Set<IReachability>(network)).Load("menu");
        game.Core.RunFrames(5);
        var store = game.Scene.Find("Pellith_Store_Btn", includeInactive: true)!;
        var note = game.Scene.Find("Panel_Pellith", includeInactive: true)!.Transform.Find("Offline_Note")!.Entity;
        Assert.False(store.ActiveSelf);
        Assert.True(note.ActiveSelf);
        // The next re-check after the network came back shows the button.
        network.Reachability = NetworkReach.ViaLocalArea;
        // Runs one re-check interval at 60 frames a second plus 30 frames of slack, so the check
        // is sure to have come round.
        game.Core.RunFrames((int)(Quorvel.Game.Services.InternetChecker.RecheckSeconds * 60) + 30);
        Assert.True(store.ActiveSelf);
        Assert.False(note.ActiveSelf);
    }
}
