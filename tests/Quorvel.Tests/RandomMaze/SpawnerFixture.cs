/*
 * Builds the small scene in which the spawner tests run and gives them handles to its parts. The
 * constructor registers a scene whose builder calls Build and then the test's extra step, applies
 * the run's settings, and loads the scene; the fields are filled during that load. No frame has
 * run when the constructor returns, so a test can still look at or change the scene before calling
 * Frames. Enter and PlacedTriggers then let it cause and inspect finishes without moving a body.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using System.Numerics;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.RandomMaze.Generator;
using Quorvel.Game.Run;

namespace Quorvel.Tests.RandomMaze;

/// <summary>
/// A bare "level_random": a seeded generator, the maze builder, the level clock and end, a
/// hidden pop-up and a player that starts inside a rig. <paramref name="configure"/> adjusts the
/// generator's settings before the scene starts. Frames are 0.25 s.
/// </summary>
internal sealed class SpawnerFixture
{
    public const double Frame = 0.25;

    public EngineCore Core { get; }
    public PrefStore Prefs { get; } = new();
    /// <summary>
    /// These fields start as null and are set by Build while the scene loads, so they can be used
    /// once the constructor is done.
    /// </summary>
    public MazeGenerator Generator = null!;
    public mazeSpawnerGenMazes Spawner = null!;
    public EndTimer2 End = null!;
    public timer Clock = null!;
    public Entity Popup = null!, Player = null!, Rig = null!, Template = null!;
    public UiText MazeTime = null!, TotalTime = null!;
    public Shape Body = null!;

    /// <param name="before">Sets up the run (the difficulty chosen, say) before the scene opens.</param>
    public SpawnerFixture(Action<MazeGenerator>? configure = null, bool withPlayer = true, Action<Scene>? extra = null, Action<RunState>? before = null)
    {
        Core = GameCore.Start(new SceneCatalog().Add("level_random", s =>
        {
            Build(s, configure, withPlayer);
            extra?.Invoke(s);
        }), Prefs);
        // Must come after Start, which creates the core that holds the run, and before LoadScene,
        // so that the scene opens with these settings.
        before?.Invoke(RunState.Of(Core));
        Core.LoadScene(0);
    }

    private void Build(Scene s, Action<MazeGenerator>? configure, bool withPlayer)
    {
        Generator = s.CreateEntity("MazeGenerator").AddComponent<MazeGenerator>(g =>
        {
            // Width differs from height, and piece width from piece depth, so swapped axes show up
            // in the tests. The fixed seed repeats the same maze.
            g.Width = 5;
            g.Height = 4;
            g.PieceWidth = 3f;
            g.PieceDepth = 2f;
            g.Seed = 42;
            // Runs last, so a test's settings override the values above.
            configure?.Invoke(g);
        });
        Template = s.CreateEntity("FinishTrigger");
        Template.AddComponent<BoxShape>(b => b.IsTrigger = true);
        Template.AddComponent<MazeFinishTrigger>();
        // Hidden before the first frame, so the copies have to be activated by the spawner.
        Template.SetActive(false);

        Rig = s.CreateEntity("Rig");
        // The rig stands far from the maze, so a player that is never moved cannot pass for one on
        // a start cell.
        Rig.Transform.LocalPosition = new Vector3(50f, 0f, 50f);
        Player = s.CreateEntity("Player", Rig.Transform);
        Player.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        Player.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        Body = Player.AddComponent<BoxShape>();

        var canvas = s.CreateEntity("Canvas");
        Popup = s.CreateEntity("Popup_EndLevel", canvas.Transform);
        MazeTime = s.CreateEntity("MazeTime", Popup.Transform).AddComponent<UiText>();
        TotalTime = s.CreateEntity("TotalTime", Popup.Transform).AddComponent<UiText>();
        // The texts are children of the pop-up, so they are hidden and shown with it.
        Popup.SetActive(false);

        Clock = s.CreateEntity("LevelClock").AddComponent<timer>();
        End = s.CreateEntity("EndTimer2").AddComponent<EndTimer2>(e =>
        {
            e.script2 = Clock;
            e.text_timer_random = MazeTime;
            e.text_timer_random_whole = TotalTime;
        });
        Spawner = s.CreateEntity("mazeSpawnerGenMazes").AddComponent<mazeSpawnerGenMazes>(m =>
        {
            m.mazeEngine = Generator;
            m._endtimer = End;
            m.finishTriggerTemplate = Template;
            // Only the spawner's reference is left out; the player entity is still in the scene.
            m.mazePlayer = withPlayer ? Player : null;
            m.Popup_EndLevel = Popup;
        });
    }

    public void Frames(int count, double delta = Frame) => Core.RunFrames(count, delta);

    /// <summary>The finish triggers the builder placed: the shown copies under the generator.</summary>
    public List<MazeFinishTrigger> PlacedTriggers()
    {
        // Looks at direct children only and keeps their order, which tests compare with
        // FinishCells. The template has no parent, so it is not listed.
        var list = new List<MazeFinishTrigger>();
        foreach (var child in Generator.Transform.Children)
        {
            var t = child.Entity.GetComponent<MazeFinishTrigger>();
            if (t != null) list.Add(t);
        }
        return list;
    }

    /// <summary>A body enters the trigger volume of <paramref name="trigger"/>.</summary>
    public void Enter(MazeFinishTrigger trigger)
    {
        // Calls each component of the trigger's entity directly, without the physics step, so it
        // also reaches a hidden trigger or one without a shape.
        foreach (var c in trigger.Entity.Components) c.OnVolumeEnter(Body);
    }
}
