using System.Numerics;
using System.Reflection;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Course;
using Quorvel.Game.Level.Hints;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Level.Volcano;
using Quorvel.Game.Menu;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Trials;

/// <summary>
/// R, the gamepad's Back/Select or the pause panel's Restart button start the level again at once,
/// in the same scene: the first frame after it is the first frame of a freshly opened level.
/// </summary>
public class RestartTests
{
    private sealed class World
    {
        public readonly EngineCore Core = new(GameScenes.CreateCatalog());
        public readonly ScriptedInput Input = new();
        public readonly RecordingHost Host;

        public World(string scene, Action<EngineCore>? setUp = null)
        {
            Host = new RecordingHost(Core);
            Core.Services.Set(new PrefStore());
            Core.Services.Set<IHostBridge>(Host);
            setUp?.Invoke(Core);
            GameBoot.Install(Core);
            Core.Input.AddSource(Input);
            Core.LoadScene(scene);
        }

        public Entity Find(string name) => Core.Scene.Find(name, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no '{name}'");
        public T One<T>() where T : class => Core.Scene.FindComponent<T>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name}");
        // Frames of one physics step each, so that a fresh start and a restart step alike.
        public void Frames(int n) => Core.RunFrames(n, Core.Clock.FixedDeltaTime);
    }

    /// <summary>Everything a restart must put back, as read after a frame: what shows, where it stands, what runs, and the pieces' own values.</summary>
    private static Dictionary<string, string> State(Scene scene)
    {
        var state = new Dictionary<string, string>();
        int i = 0;
        foreach (var e in scene.AllEntities)
        {
            if (e.IsStatic || e.IsDestroyed || e.KeptAcrossLoads) continue;
            string id = $"{i++}:{e.Name}";
            var p = e.Transform.LocalPosition;
            // Markers that bob with the game time, and the figures' poses, move whatever the run does.
            state[id] = TimeDriven(e) ? e.ActiveSelf.ToString() : $"{e.ActiveSelf} {Round(p)} {Round(e.Transform.LocalRotation)}";
            foreach (var c in e.Components)
            {
                state[$"{id}/{c.GetType().Name}"] = c.Enabled.ToString();
                if (c is not IRestartable) continue;
                for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (Moving.Contains(f.Name) || !(f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string) || f.FieldType == typeof(Vector3) || f.FieldType == typeof(Vector2))) continue;
                        var v = f.GetValue(c);
                        state[$"{id}/{c.GetType().Name}.{f.Name}"] = v is Vector3 v3 ? Round(v3) : v is float fl ? MathF.Round(fl, 3).ToString() : v?.ToString() ?? "null";
                    }
            }
        }
        return state;
    }

    // Values that follow the game time itself, not the run (the clock's start follows the time while
    // it waits); the best time as read from the store, which a finish before the restart changed;
    // the marks that a piece is to run its first steps again.
    private static readonly HashSet<string> Moving = new() { "startTime", "_openingStart", "FirstScore", "FirstScoreString", "_rearmed" };

    private static bool TimeDriven(Entity e)
    {
        for (var t = e.Transform; t != null; t = t.Parent)
            if (t.Entity.Components.Any(c => c is arrow_0 or Arrow or HintBob or ClipPlayer or BoatRock)) return true;
        return false;
    }

    private static string Round(Vector3 v) => $"{MathF.Round(v.X, 2)},{MathF.Round(v.Y, 2)},{MathF.Round(v.Z, 2)}";
    private static string Round(Quaternion q) => $"{MathF.Round(q.X, 2)},{MathF.Round(q.Y, 2)},{MathF.Round(q.Z, 2)},{MathF.Round(q.W, 2)}";

    private static void AssertSameState(Dictionary<string, string> start, Dictionary<string, string> now)
    {
        var differ = start.Where(kv => now.TryGetValue(kv.Key, out var v) && v != kv.Value).Select(kv => $"{kv.Key}: {kv.Value} -> {now[kv.Key]}").ToList();
        Assert.True(differ.Count == 0, "not back to the start:\n" + string.Join("\n", differ.Take(40)));
    }

    public enum Moment { Playing, Paused, Finished, Erupted }

    public static TheoryData<string, Moment, string> Cases => new()
    {
        // scene, when, how: a key, a pad button or the pause panel's button
        { "level0", Moment.Playing, "R" },
        { "level0", Moment.Playing, "Select" },
        { "level0", Moment.Paused, "R" },
        { "level0", Moment.Paused, "button" },
        { "level0", Moment.Finished, "R" },
        { "level_0_5_rainy", Moment.Finished, "Select" },
        { "level_random", Moment.Finished, "R" },
        { "level3", Moment.Playing, "R" },
        { "level3", Moment.Erupted, "R" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_restart_puts_every_piece_back_to_the_start_in_the_same_scene(string sceneName, Moment moment, string how)
    {
        var w = new World(sceneName, c => { if (sceneName == "level3") c.Services.Set(new ShortCountdown { Seconds = 2f }); });
        // The volcano restarts into play, without its opening flight: its start is the first frame of play.
        if (sceneName == "level3") w.One<eruption_new>().PlayLevel();
        w.Frames(1);
        // The random maze is made in the first frame: play begins with the second.
        if (sceneName == "level_random") w.Frames(1);
        var start = State(w.Core.Scene);
        var scene = w.Core.Scene;
        var clock = w.One<timer>();
        var end = w.One<EndTimer2>();
        var body = w.Core.Scene.CreateEntity("Probe").AddComponent<BoxShape>();

        ((Component)clock).OnVolumeEnter(body);
        w.Frames(90);
        Assert.True(clock.timerStart || clock.eruption);
        if (moment == Moment.Finished)
        {
            if (sceneName == "level_random") w.One<Quorvel.Game.RandomMaze.mazeSpawnerGenMazes>().finishHandler();
            else ((Component)end).OnVolumeEnter(body);
            w.Frames(2);
            Assert.True(end.EndOfLevel || end.EndOfLevelRandom);
        }
        if (moment == Moment.Erupted)
        {
            Assert.True(w.Core.RunUntil(() => w.One<eruption_new>().EruptionShown, 60 * 200, 1.0 / 30));
            Assert.True(w.Find("lawa").ActiveSelf || w.One<eruption_new>().Erupted);
        }
        if (moment == Moment.Paused || how == "button")
        {
            w.Input.TapKey(Key.P);
            w.Frames(2);
            Assert.Equal(0f, w.Core.Clock.TimeScale);
        }

        var restart = LevelRestart.Of(scene)!;
        switch (how)
        {
            case "R": w.Input.TapKey(Key.R); break;
            case "Select": w.Input.ButtonDown(GamepadButton.Select); break;
            default: w.Find("Restart_Btn").GetComponent<UiButton>()!.Click(); break;
        }
        // The frame that reads the key restarts at its end; the next frame is the first of play.
        w.Frames(1);
        w.Input.ReleaseAll();
        Assert.Equal(1, restart.Count);
        w.Frames(1);

        Assert.Same(scene, w.Core.Scene);
        Assert.Equal(1f, w.Core.Clock.TimeScale);
        AssertSameState(start, State(w.Core.Scene));
        Assert.False(clock.timerStart);
        Assert.False(end.EndOfLevel || end.EndOfLevelRandom);
        // No load, no host call: nothing but the level again.
        Assert.False(w.One<GUIController>().LoadUnderWay);
        Assert.Equal(0, w.Host.CountOf(HostMethods.ShowAD_OnClink));
        // Held, or pressed again in the next frames, a key restarts once per press.
        w.Frames(10);
        Assert.Equal(1, restart.Count);
    }

    [Fact]
    public void The_run_after_a_restart_is_recorded_from_its_first_frame_and_finishes_with_its_own_time()
    {
        var w = new World("level0");
        w.Frames(1);
        var clock = w.One<timer>();
        var end = w.One<EndTimer2>();
        var recorder = w.One<RunRecorder>();
        var body = w.Core.Scene.CreateEntity("Probe").AddComponent<BoxShape>();
        ((Component)clock).OnVolumeEnter(body);
        w.Frames(120);
        ((Component)end).OnVolumeEnter(body);
        w.Frames(2);
        var session = TrialSession.Of(w.Core);
        Assert.NotNull(session.LastFinish);
        int firstMs = session.LastFinish!.Milliseconds;

        w.Input.TapKey(Key.R);
        w.Frames(1);
        Assert.Same(recorder.Input, w.Core.Input.Tap);
        Assert.Equal(0, recorder.Input.FrameCount);
        w.Frames(3);
        Assert.Equal(3, recorder.Input.FrameCount);
        // The first finish made the best: the next start reads it.
        Assert.Equal(firstMs, w.Core.Services.Get<PrefStore>()!.GetInt("0HScoreHedgeGP"));
        Assert.Equal(w.Core.Services.Get<PrefStore>()!.GetString("0HScoreStringHedge"), end.FirstScoreString);

        ((Component)clock).OnVolumeEnter(body);
        w.Frames(30);
        ((Component)end).OnVolumeEnter(body);
        w.Frames(2);
        Assert.InRange(session.LastFinish!.Milliseconds, 580, 620);
        Assert.True(w.Find("record_time_UI").ActiveSelf);
        Assert.True(end.newRecord);
    }

    [Fact]
    public void A_run_after_a_restart_replays_to_the_same_time()
    {
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick: true);
        var w = new World("level0", c => { c.Services.Set(prefs); c.Services.Set(new Quorvel.Game.Player.AutoplayRequest()); });
        var session = TrialSession.Of(w.Core);
        Assert.True(w.Core.RunUntil(() => session.LastFinish != null, 60 * 600));
        var first = session.LastFinish!;
        w.Frames(20);
        w.Input.TapKey(Key.R);
        w.Frames(1);
        Assert.True(w.Core.RunUntil(() => session.LastFinish != first, 60 * 600));
        var second = session.LastFinish!;

        var replay = new EngineCore(GameScenes.CreateCatalog());
        replay.Services.Set(new PrefStore());
        _ = new RecordingHost(replay);
        GameBoot.Install(replay);
        var runner = new ReplayRunner(second.Replay);
        runner.Start(replay);
        var check = runner.RunToEnd(replay);
        Assert.True(check.Valid, check.Message);
        Assert.Equal(second.Milliseconds, check.Milliseconds);
    }

    [Fact]
    public void The_end_panel_replay_button_keeps_its_load_of_the_scene()
    {
        var w = new World("level0");
        w.Frames(30);
        var first = w.Core.Scene;
        w.One<GUIController>().Load_ID_SameLevel();
        w.Core.RunUntil(() => w.Core.Scene != first, 600);
        Assert.NotSame(first, w.Core.Scene);
        Assert.Equal("level0", w.Core.Scene.Name);
        Assert.Equal(1, w.Host.CountOf(HostMethods.ShowAD_OnClink));
    }
}
