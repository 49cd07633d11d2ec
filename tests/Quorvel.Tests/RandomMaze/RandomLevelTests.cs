/*
 * Runs the full "level_random" scene without a window and checks that its parts agree: maze,
 * player, clock, finish, scenery, wall grid and route. Each test opens a Level, which starts a
 * core, sets the difficulty and seed and loads the scene; stepping the core then builds the maze,
 * so generator results are read only after the first step. Most expectations are worked out from
 * the generator's own grid and piece sizes, because without a forced seed the maze and the scenery
 * may differ from run to run.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.RandomMaze.Generator;
using Quorvel.Game.Run;
using Quorvel.Game.Scenes;
using Quorvel.Game.RandomMaze;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.RandomMaze;

/// <summary>The scene "level_random" as the game builds it from its data file.</summary>
public class RandomLevelTests
{
    /// <summary>
    /// Holds one game core with its own preferences, so totals saved by one test do not reach
    /// another. The properties search the scene at each call and expect the component to exist; a
    /// missing one shows up as a null reference in the test.
    /// </summary>
    internal sealed class Level
    {
        public readonly EngineCore Core;
        public readonly PrefStore Prefs = new();

        /// <param name="difficulty">The difficulty chosen before the level opens, as its button chooses it; null for none.</param>
        /// <param name="seed">The run's seed, which draws the maze; null for a new one.</param>
        public Level(string? difficulty = null, int? seed = null)
        {
            Core = GameCore.Start(GameScenes.CreateCatalog(), Prefs);
            // Difficulty and seed belong to the run, not to the scene, and must be set before
            // LoadScene so that the level finds them when it opens.
            if (difficulty != null) setRandomMazeButton.Choose(RunState.Of(Core), difficulty);
            if (seed != null) RunSeed.Of(Core).Forced = seed;
            Core.LoadScene(LevelCatalog.RandomId);
        }

        /// <summary>
        /// Inactive entities are searched too, since parts of the level, such as the pop-up and two
        /// of the ground sets, are hidden.
        /// </summary>
        public T Find<T>() where T : class => Core.Scene.FindComponent<T>(includeInactive: true)!;
        public MazeGenerator Generator => Find<mazeSpawnerGenMazes>().mazeEngine!;
        public Entity Player => Find<mazeSpawnerGenMazes>().mazePlayer!;
    }

    [Fact]
    public void The_level_opens_with_its_maze_its_player_on_the_start_and_the_clock_half_a_second_later()
    {
        var level = new Level();
        Assert.Equal("level_random", level.Core.ActiveSceneName);
        var clock = level.Find<timer>();
        level.Core.Step(0.25);
        var g = level.Generator;
        // With no difficulty chosen, the size comes from the level's own data: 10 by 10.
        Assert.Equal((10, 10), (g.Grid!.Width, g.Grid.Height));
        var start = g.StartCells[0];
        Assert.Equal(new Vector3(start.X * g.PieceWidth, 0.9f, -start.Y * g.PieceDepth), level.Player.Transform.Position);
        // Half a second from the scene's start, in the first frame.
        Assert.False(clock.timerStart);
        // The first step ended at 0.25 s, so the delay is over at 0.75 s. Two frames of 0.2 s
        // reach 0.65 s, still too early; the next 0.15 s reaches 0.80 s and starts the clock.
        level.Core.RunFrames(2, 0.2);
        Assert.False(clock.timerStart);
        level.Core.Step(0.15);
        Assert.True(clock.timerStart);
    }

    [Fact]
    public void Reaching_the_finish_shows_the_maze_time_and_the_accumulated_time()
    {
        var level = new Level();
        // An earlier total of 100 s is stored before the finish, so the 65 s of this maze must be
        // added to it: 165 s reads 0:02:45.00.
        level.Prefs.SetFloat(PrefKeys.RandomTotal, 100f);
        var end = level.Find<EndTimer2>();
        var popup = level.Find<mazeSpawnerGenMazes>().Popup_EndLevel!;
        // Three frames reach 0.75 s, when the clock starts; the next 4 * 65 frames of 0.25 s give
        // exactly 65 s.
        level.Core.RunFrames(3, 0.25);
        level.Core.RunFrames(4 * 65, 0.25);
        Assert.False(popup.ActiveSelf);

        // Most children of the generator have no finish trigger; OfType drops the nulls they
        // yield, and Single demands exactly one finish.
        var finish = level.Generator.Transform.Children.Select(c => c.Entity.GetComponent<MazeFinishTrigger>()).OfType<MazeFinishTrigger>().Single();
        var body = level.Core.Scene.CreateEntity("Body").AddComponent<BoxShape>();
        // The volume event is raised by hand, so the player need not walk there and the clock
        // gains no extra frames.
        foreach (var c in finish.Entity.Components) c.OnVolumeEnter(body);

        Assert.True(popup.ActiveSelf);
        Assert.Equal("0:01:05.00", end.text_timer_random!.Text);
        Assert.Equal("0:02:45.00", end.text_timer_random_whole!.Text);
        Assert.True(end.text_timer_random.Transform.IsChildOf(popup.Transform));
        Assert.True(end.text_timer_random_whole.Transform.IsChildOf(popup.Transform));
        Assert.False(end.OnScreengui_Panel!.ActiveSelf);
    }

    [Theory]
    [InlineData("easy", 7)]
    [InlineData("medium", 12)]
    [InlineData("hard", 20)]
    public void The_chosen_difficulty_sizes_the_maze_and_the_land_around_it(string difficulty, int cells)
    {
        var level = new Level(difficulty);
        level.Core.Step(0.25);
        var g = level.Generator;
        Assert.Equal((cells, cells), (g.Grid!.Width, g.Grid.Height));
        // Every set's land reaches past the far corner of the maze.
        var far = g.CellWorldPosition(new MazeCell(cells - 1, cells - 1));
        // Rows run towards -Z, so the last cell has the largest X and the smallest Z. All three
        // sets are checked, hidden ones included, because any of them may be the one shown.
        foreach (var name in new[] { "env_green", "env_desert", "env_snow" })
        {
            var set = level.Core.Scene.Find(name, includeInactive: true)!;
            var meshes = new List<MeshDrawer>();
            set.GetComponentsInChildren(meshes, includeInactive: true);
            // The ground is taken to be the mesh that is widest along X in world space; a wider
            // decoration would be measured in its place.
            var ground = meshes.Select(m => m.Mesh!.Bounds.Transformed(m.Transform.LocalToWorld)).OrderByDescending(b => b.Size.X).First();
            Assert.True(ground.Max.X > far.X + 20f && ground.Min.Z < far.Z - 20f, $"{name} ends before the maze does");
        }
    }

    [Fact]
    public void One_ground_set_shows_with_its_sky_and_the_walls_take_a_wall_texture()
    {
        var level = new Level();
        level.Core.Step(0.25);
        var env = level.Find<generateRandomEnvironment>();
        // The order matters: environmentNumber is an index into green, desert, snow. The choice is
        // random, so the test follows whichever set was picked.
        var sets = new[] { env.env_green!, env.env_desert!, env.env_snow! };
        Assert.Equal(1, sets.Count(s => s.ActiveSelf));
        var shown = sets[env.environmentNumber];
        Assert.True(shown.ActiveSelf);
        Assert.Equal(shown.GetComponent<GroundSetLook>()!.skyTop, level.Core.Scene.Render.SkyTop);
        Assert.Equal(env.environmentNumber == generateRandomEnvironment.Snow, env.snowParticle!.ActiveSelf);

        // wallColorNumber counts in a different order from the ground sets: blue, green, red.
        var wallTexture = new[] { env.blueTex, env.greenTex, env.redTex }[env.wallColorNumber];
        // The walls must use this very material object, since the chosen texture is set on it; a
        // copy would keep its old look.
        Assert.Same(env.standardColor, level.Generator.WallMaterial);
        Assert.Same(wallTexture, env.standardColor!.Texture);
    }

    [Fact]
    public void The_maze_draws_with_few_meshes()
    {
        // The largest maze is used, as the number of wall meshes grows with the cells.
        var level = new Level("hard");
        level.Core.Step(0.25);
        var drawers = level.Core.Scene.FindAllComponents<MeshDrawer>();
        var underMaze = drawers.Where(d => d.Transform.IsChildOf(level.Generator.Transform)).ToList();
        // Walls and pillars in squares of cells (25 for 20 × 20 cells), floor, and the finish's pad and glow.
        Assert.InRange(underMaze.Count, 4, 28);
        // Beside the character, the land of one ground set adds three at the most.
        var character = level.Player.Transform;
        // Wall meshes are left out by entity name, as they were counted above; renaming that
        // entity would bring them into this limit.
        var rest = drawers.Where(d => !d.Transform.IsChildOf(character) && d.Entity.Name != "Walls mesh").ToList();
        Assert.True(rest.Count <= 7, $"{rest.Count} meshes are drawn: {string.Join(", ", rest.Select(d => d.Entity.Name))}");
    }

    /// <summary>
    /// Three difficulties with four fixed seeds give 12 cases, and a failing maze can be built
    /// again from its seed.
    /// </summary>
    public static TheoryData<string, int> DifficultiesAndSeeds()
    {
        var cases = new TheoryData<string, int>();
        foreach (var difficulty in new[] { "easy", "medium", "hard" })
            foreach (var seed in new[] { 1, 2, 77, 123456 })
                cases.Add(difficulty, seed);
        return cases;
    }

    [Theory]
    [MemberData(nameof(DifficultiesAndSeeds))]
    public void The_renderer_knows_the_mazes_walls_where_they_stand_and_the_start_and_finish_are_open(string difficulty, int seed)
    {
        var level = new Level(difficulty, seed);
        level.Core.Step(0.25);
        var g = level.Generator;
        MazeGeneratorTests.AssertGridIsTheWalls(g);
        var walls = level.Core.Scene.Render.Walls!;
        // The finish is found by its trigger component, and its world position is used because the
        // wall grid is asked in world X and Z.
        var finish = g.Transform.Children.Select(c => c.Entity).Single(e => e.GetComponent<MazeFinishTrigger>() != null).Transform.Position;
        foreach (var p in new[] { level.Player.Transform.Position, finish })
            Assert.False(walls.Solid(walls.ColumnOf(p.X), walls.RowOf(p.Z)), $"({p.X}, {p.Z}) is inside a wall on the grid");
    }

    [Fact]
    public void The_route_runs_from_the_player_along_passages_to_the_finish()
    {
        var level = new Level("hard");
        level.Core.Step(0.25);
        var g = level.Generator;
        IRoutePlanner planner = level.Find<MazeRoutePlanner>();
        var route = planner.RouteToFinish(level.Player.Transform.Position);

        // Opposite corners of a 20 by 20 grid lie 19 + 19 = 38 steps apart, and a route of 38
        // steps lists 39 cells, as both ends count.
        Assert.True(route.Count >= 39, "a corner-to-corner way in a 20 x 20 maze takes at least 38 steps");
        Assert.All(route, p => Assert.Equal(0f, p.Y));
        // Points are turned back into cells so that the ends can be compared and each step checked
        // for a passage; a straight line through a wall would fail.
        var cells = route.Select(g.CellAtWorld).ToList();
        Assert.Equal(g.StartCells[0], cells[0]);
        Assert.Equal(g.FinishCells[0], cells[^1]);
        for (int i = 1; i < cells.Count; i++) Assert.True(g.Grid!.HasPassage(cells[i - 1], cells[i]));
        Assert.Equal(g.CellWorldPosition(cells[5]), route[5]);

        // From inside the finish the route is the finish cell alone.
        Assert.Single(planner.RouteToFinish(route[^1] + new Vector3(0.4f, 1f, -0.3f)));
    }
}
