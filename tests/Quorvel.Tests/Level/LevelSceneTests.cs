/*
 * Runs the built levels inside a whole engine with a recording host, a preference store and a log
 * in memory. Some tests call the volume handlers or click the buttons directly and then step
 * frames, while the autoplay test lets the player walk the level. Results are read from the
 * scene's entities, the stored preferences and the list of host calls. Loads finish only while
 * frames are being run, so tests that change scene wait with RunUntil. The publisher setting on
 * GUIController is static and outlives a test, so it has to be put back.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Course;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Scenes;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Game.Player;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Level;

public class LevelSceneTests
{
    private sealed class Game
    {
        public readonly EngineCore Core;
        public readonly PrefStore Prefs;
        public readonly RecordingHost Host;
        public readonly MemoryLogSink Log;

        /// <summary>
        /// Without an autoplay request nothing is registered for it, and the player then stays
        /// where the test leaves it.
        /// </summary>
        public Game(SceneCatalog? catalog = null, AutoplayRequest? autoplay = null)
        {
            var game = new TestGame(catalog, services: c => { if (autoplay != null) c.Services.Set(autoplay); });
            (Core, Prefs, Host, Log) = (game.Core, game.Prefs, game.Host, game.Log);
        }

        /// <summary>
        /// Inactive entities are included because the end panel, the record mark and the loading
        /// screen start hidden. A missing name fails with that name in the message instead of a
        /// null reference later on.
        /// </summary>
        public Entity Find(string name) => Core.Scene.Find(name, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no '{name}' in the scene");
        public T Get<T>(string name) where T : class => Find(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{name}' has no {typeof(T).Name}");
    }

    [Fact]
    public void Level0_is_built_from_its_file_with_clock_finish_interface_and_rigs()
    {
        var g = new Game();
        g.Core.LoadScene("level0");
        g.Core.Step(1.0 / 60);

        var clock = g.Get<timer>("Timer");
        // Comparing by reference shows that the builder wired the very objects of this scene, not
        // others of the same type or name.
        Assert.Same(g.Get<UiText>("Clock"), clock.TimerTextUI);
        Assert.True(g.Find("Timer").GetComponent<BoxShape>()!.IsTrigger);
        Assert.Same(g.Find("startline"), g.Get<Startline>("startline").startline);
        var end = g.Get<EndTimer2>("Finish");
        Assert.Same(clock, end.script2);
        Assert.Same(g.Find("EndLevel_Panel"), end.EndLevel_Panel);
        Assert.False(end.EndLevel_Panel!.ActiveSelf);
        Assert.False(end.record_time_UI!.ActiveSelf);
        Assert.Same(g.Find("OnScreen_GUI"), end.OnScreengui_Panel);

        var player = g.Core.Scene.FindWithTag(PlayerRig.PlayerTag)!;
        Assert.Equal("Player", player.Name);
        Assert.NotNull(player.GetComponent<CharacterMover>());
        Assert.NotNull(ViewCamera.Main(g.Core.Scene));
        Assert.NotNull(g.Find("Canvas").GetComponent<UiCanvas>());
        Assert.Same(g.Get<GUIController>(HostCallbacks.GUIControllerObject), GUIController.Instance);
        Assert.Equal(1, GUIController.Instance!.currentLevelID);
        Assert.Equal(HostMethods.Hei_OnClick, g.Host.Calls[0].Method);

        // Walls are static (the renderer merges them) and solid.
        var walls = g.Core.Scene.AllEntities.Where(e => e.Name == "Wall").ToList();
        Assert.True(walls.Count > 50);
        // A wall that was a trigger would let the player walk through it, so the shape must exist
        // and must not be one.
        Assert.All(walls, w => Assert.True(w.IsStatic && w.GetComponent<BoxShape>() is { IsTrigger: false }));
        Assert.True(g.Core.Scene.Render.Fog);
        Assert.DoesNotContain(g.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_route_planner_finds_a_way_from_the_spawn_through_open_cells_into_the_finish()
    {
        var g = new Game();
        g.Core.LoadScene("level0");
        var planner = g.Core.Scene.FindComponent<IRoutePlanner>()!;
        var plan = g.Get<LevelRoute>("Level").Plan!;
        var spawn = g.Core.Scene.FindWithTag("Player")!.Transform.Position;

        var route = planner.RouteToFinish(spawn);
        Assert.NotEmpty(route);
        var finish = g.Find("Finish");
        // The last point is raised by one unit before the test, so that it is compared inside the
        // height of the box and not at its bottom edge.
        var box = finish.GetComponent<BoxShape>()!.WorldBounds;
        Assert.True(box.Contains(route[^1] + new Vector3(0, 1, 0)), "the last point lies inside the finish volume");

        // Every stretch runs over walkable cells only, and passes the start line on the way.
        float length = 0;
        bool crossesStart = false;
        var at = spawn;
        foreach (var next in route)
        {
            // Each leg is sampled about fifty times, so a leg of 10 units is tested every 0.2
            // units. Checking only the end points would miss a leg that cuts through a wall.
            for (float t = 0; t <= 1; t += 0.02f)
            {
                var (c, r) = plan.CellAt(Vector3.Lerp(at, next, t));
                Assert.True(plan.IsWalkable(c, r), $"the way crosses a wall at column {c}, row {r}");
                crossesStart |= plan.KindAt(c, r) == CellKind.Start;
            }
            length += Vector3.Distance(at, next);
            at = next;
        }
        Assert.True(crossesStart);
        // At a walk of 4.5 to 5 units a second the straight way takes most of a minute;
        // the dead ends bring a first try to between one and two.
        Assert.InRange(length, 180f, 330f);
    }

    [Fact]
    public void Crossing_the_level_starts_the_clock_hides_the_start_line_and_ends_on_the_panel()
    {
        var g = new Game();
        g.Core.LoadScene("level0");
        g.Core.RunFrames(2, 0.25);
        // The probe never moves: it is passed straight to the volume handlers, which keeps physics
        // and walking time out of the measured 75 seconds.
        var probe = g.Core.Scene.CreateEntity("Probe").AddComponent<BoxShape>();
        var startline = g.Find("startline");

        ((Component)g.Get<timer>("Timer")).OnVolumeEnter(probe);
        ((Component)g.Get<Startline>("startline")).OnVolumeEnter(probe);
        Assert.False(startline.ActiveSelf);
        // 300 frames of 0.25 s make exactly 75 s, shown as 0:01:15.00. A quarter of a second has
        // an exact binary form, so the sum gathers no rounding error.
        g.Core.RunFrames(300, 0.25);
        ((Component)g.Get<EndTimer2>("Finish")).OnVolumeEnter(probe);

        Assert.True(g.Find("EndLevel_Panel").ActiveSelf);
        Assert.False(g.Find("OnScreen_GUI").ActiveSelf);
        Assert.Equal("消耗时间: 0:01:15.00", g.Get<UiText>("your_time_UI").Text);
        // A first finish makes the best time: the line shows it, with the "new record" mark.
        Assert.Equal("最短时间: 0:01:15.00", g.Get<UiText>("best_time_UI").Text);
        Assert.True(g.Find("record_time_UI").ActiveSelf);
        Assert.Equal(75f, g.Prefs.GetFloat("0HScoreHedge"));
        Assert.Equal("0:01:14", g.Prefs.GetString("0HScoreStringHedge"));
        // The end call has to be the last one recorded, after anything else that crossing the
        // finish sends to the host.
        Assert.Equal(HostMethods.End, g.Host.Calls[^1].Method);
    }

    [Theory]
    [InlineData("Replay_Btn", "level0")]
    [InlineData("Menu_Btn", "menu")]
    public void End_panel_buttons_load_after_half_a_second(string button, string scene)
    {
        var g = new Game();
        g.Core.LoadScene("level0");
        g.Core.Step(0.1);
        var before = g.Core.Scene;
        g.Get<UiButton>(button).Click();
        // Four frames of 0.1 s reach only 0.4 s, so the old scene is still there without a loading
        // screen. The fifth frame completes the half second and shows it.
        g.Core.RunFrames(4, 0.1);
        Assert.Same(before, g.Core.Scene);
        Assert.False(g.Find("LoadingScreen").ActiveSelf);
        g.Core.Step(0.1);
        Assert.True(g.Find("LoadingScreen").ActiveSelf);
        // The scene object is compared and not its name, because the replay button loads another
        // level0 under the same name.
        Assert.True(g.Core.RunUntil(() => g.Core.Scene != before, 2000, 0.1));
        Assert.Equal(scene, g.Core.ActiveSceneName);
        Assert.Contains(HostMethods.ShowAD_OnClink, g.Host.Methods);
    }

    [Theory]
    [InlineData("2", new[] { "Show_VideoAD_OnClink" })]
    [InlineData("1", new string[0])]
    public void Next_level_goes_through_a_host_video_unless_the_publisher_says_otherwise(string yunYingShang, string[] hostCalls)
    {
        GUIController.YunYingShang = yunYingShang;
        try
        {
            var g = new Game();
            // The host answers with the same publisher value as the static field, since each scene
            // start asks it for the switches and a different answer could undo the case.
            g.Host.AnswerEverything(yunYingShang: yunYingShang);
            g.Core.LoadScene("level0");
            g.Core.Step(0.1);
            // Clearing drops the calls made while level0 started, so the list compared below
            // begins with the request for the next level.
            g.Host.Clear();
            g.Core.Scene.FindComponent<GUIController>()!.Load_ID_NextLevel();
            // level1 is prepared on a worker thread; the frame that applies the load waits for it.
            Assert.True(g.Core.RunUntil(() => g.Core.ActiveSceneName == "level1", 5000, 0.1));
            // Every scene start asks for the switches and the promotion pictures.
            Assert.Equal(hostCalls, g.Host.Methods.Where(m => m != HostMethods.Hei_OnClick && m != HostMethods.NeiTui_OnClick));
        }
        finally
        {
            // The field is static, so a value left at "1" would carry over into later tests.
            GUIController.YunYingShang = "2";
        }
    }

    [Theory]
    [InlineData("level4_v2", true)]
    [InlineData("level_random", false)]
    [InlineData("level2_circle", true)]
    public void The_end_panel_offers_a_next_level_only_where_one_can_be_played(string scene, bool offered)
    {
        // After the second page comes the random maze; the random maze is the last scene; after
        // level2_circle comes the volcano, now that its level file exists.
        Assert.True(LevelScene.CanBuild("level3"));
        // The answer comes from the catalogue entry alone; no scene has to be loaded for it.
        Assert.Equal(offered, LevelSceneBuilder.HasPlayableNext(LevelCatalog.ByScene(scene)));
    }

    [Fact]
    public void A_background_load_prepares_off_the_main_thread_and_a_bad_file_gives_the_error_panel()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-level-");
        try
        {
            // The file is called level0.level but is registered as scene level1, so the expected
            // texts can tell the scene's name from the file's.
            var bad = Path.Combine(dir.FullName, "level0.level");
            File.WriteAllText(bad, "[level]\ncell = 3\n[grid]\n#####\n#S=?#\n#####\n");
            // Scenes are numbered in the order they are added: start is 0, the good level 1 and
            // the bad one 2.
            var catalog = new SceneCatalog()
                .Add("start", _ => { })
                .Add(LevelScene.Entry("level0", LevelFiles.PathFor("level0")!))
                .Add(LevelScene.Entry("level1", bad));
            var g = new Game(catalog);
            g.Core.LoadScene(0);

            var load = g.Core.LoadSceneAsync(1);
            Assert.True(g.Core.RunUntil(() => load.IsDone, 5000));
            Assert.NotNull(g.Core.Scene.Find("Finish"));

            load = g.Core.LoadSceneAsync(2);
            // The load counts as done even when the level cannot be built, so waiting for it does
            // not hang on a bad file.
            Assert.True(g.Core.RunUntil(() => load.IsDone, 5000));
            Assert.Equal("level1", g.Core.ActiveSceneName);
            // Nothing of the level was built: the error panel stands in its place, with the reason.
            Assert.Null(g.Core.Scene.Find("Finish"));
            var reason = g.Core.Scene.Find(ErrorPanel.ReasonName)!.GetComponent<UiText>()!;
            // The bad row "#S=?#" is the fifth line of the text, and its ? at index 3 is column 4.
            Assert.Equal("level0.level line 5: column 4: '?' is not in the legend", reason.Text);
            Assert.True(g.Log.Contains("level 'level1' not built: level0.level line 5: column 4: '?' is not in the legend"));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Here the gate and the finish are triggered by a body that really walks into them. The limit
    /// of 50 * 240 frames at 0.02 s is 240 s of game time. A route of 180 to 330 units at 4.5 to 5
    /// units a second takes about 36 to 73 s, which fits the accepted score of 35 to 80.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_built_in_player_walks_level0_from_the_spawn_through_the_gate(bool joystick)
    {
        var run = new AutoplayRequest();
        var g = new Game(autoplay: run);
        // The control mode is stored before the level loads, so that the scene finds it when it is
        // built.
        ControlMode.Store(g.Prefs, joystick);
        g.Core.LoadScene("level0");
        // 0.02 s frames: one physics step each.
        Assert.True(g.Core.RunUntil(() => run.Finished, 50 * 240, 0.02), $"not finished; {run.Replans} re-plans");

        var end = g.Get<EndTimer2>("Finish");
        Assert.True(end.EndOfLevel);
        Assert.False(g.Find("startline").ActiveSelf);
        Assert.True(g.Find("EndLevel_Panel").ActiveSelf);
        // The shortest way at walking pace: the better part of a minute.
        Assert.InRange(end.score, 35f, 80f);
        // A re-plan would mean that the player had lost the first route, so none is allowed on an
        // unchanged level.
        Assert.Equal(0, run.Replans);
        // The store starts without a best time, so this first score becomes the best and both
        // numbers must be equal.
        Assert.Equal(end.score, g.Prefs.GetFloat("0HScoreHedge"));
        Assert.Contains(HostMethods.End, g.Host.Methods);
    }
}
