/*
 * Checks how mazeSpawnerGenMazes turns a scene into a playable maze, using the small scene that
 * SpawnerFixture builds. Each test sets up the generator or the run through the fixture's
 * constructor and then runs frames, because the maze, the moved player and the placed triggers are
 * there only after the first frame. A finish is caused by calling Enter on a trigger, after which
 * the pop-up, the clock, the end timer and the saved total are read back. Tests do not share a
 * fixture, since a finish leaves the clock stopped and the pop-up shown.
 */
using System.Numerics;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.RandomMaze.Generator;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.RandomMaze;

public class MazeSpawnerTests
{
    /// <summary>No difficulty chosen in the run of the thread's core.</summary>
    internal static void NoDifficulty() => Quorvel.Game.Run.RunState.Current.EasyMaze = Quorvel.Game.Run.RunState.Current.MediumMaze = Quorvel.Game.Run.RunState.Current.HardMaze = false;

    /// <summary>
    /// Positions are compared by distance, so float rounding below 0.0001 units passes where an
    /// exact comparison could fail.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_maze_is_built_in_the_first_frame_and_only_then()
    {
        var f = new SpawnerFixture();
        Assert.Null(f.Generator.Grid);
        Assert.True(f.Spawner.needGenerateNewMaze);
        f.Frames(1);
        var first = f.Generator.Grid;
        // The flag stays true until the first frame has built the maze; finding the same grid
        // object after five more frames shows that no second build took place.
        Assert.NotNull(first);
        Assert.False(f.Spawner.needGenerateNewMaze);
        f.Frames(5);
        Assert.Same(first, f.Generator.Grid);
    }

    [Fact]
    public void The_player_leaves_its_rig_and_stands_on_the_first_start_cell_keeping_its_rotation()
    {
        var f = new SpawnerFixture(g => g.StartRule = MazeStartRule.Random);
        var turned = f.Player.Transform.Rotation;
        f.Frames(1);
        var start = f.Generator.StartCells[0];
        Assert.Null(f.Player.Parent);
        // Columns run along +X in steps of 3 and rows along -Z in steps of 2, the fixture's piece
        // sizes: a start at cell (2, 1) puts the player at (6, 0.9, -2).
        AssertNear(new Vector3(start.X * 3f, 0.9f, -start.Y * 2f), f.Player.Transform.Position);
        Assert.True(Quaternion.Dot(turned, f.Player.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Without_a_start_cell_the_player_goes_to_one_metre_above_the_origin()
    {
        var f = new SpawnerFixture(g => g.StartRule = MazeStartRule.None);
        f.Frames(1);
        Assert.Empty(f.Generator.StartCells);
        // The player begins at (51, 2, 53) through its rig, so it must have been moved to arrive
        // here.
        AssertNear(new Vector3(0f, 1f, 0f), f.Player.Transform.Position);
    }

    [Fact]
    public void Without_a_player_the_maze_is_still_built()
    {
        // The player entity still exists, but the spawner's mazePlayer is null, which lets the
        // test see that the entity stays in its rig.
        var f = new SpawnerFixture(withPlayer: false);
        f.Frames(1);
        Assert.NotNull(f.Generator.Grid);
        Assert.Single(f.PlacedTriggers());
        // The player of the scene was not touched.
        Assert.Same(f.Rig, f.Player.Parent);
    }

    [Fact]
    public void Each_finish_cell_gets_its_own_trigger_and_any_of_them_ends_the_level()
    {
        // Each pass finishes a new level through a different trigger, so a handler attached to the
        // first copy alone would fail when pick is 1 or 2.
        for (int pick = 0; pick < 3; pick++)
        {
            var f = new SpawnerFixture(g => { g.FinishRule = MazeFinishRule.Random; g.FinishCount = 3; });
            f.Frames(4);
            var triggers = f.PlacedTriggers();
            var finishes = f.Generator.FinishCells;
            Assert.Equal(3, finishes.Count);
            Assert.Equal(3, triggers.Count);
            for (int i = 0; i < 3; i++)
            {
                Assert.True(triggers[i].Entity.ActiveInHierarchy);
                // Copies are matched by index, so the order of children under the generator must
                // follow the order of FinishCells.
                AssertNear(new Vector3(finishes[i].X * 3f, 1f, -finishes[i].Y * 2f), triggers[i].Transform.LocalPosition);
            }
            // The template stays hidden where it was.
            Assert.False(f.Template.ActiveSelf);
            Assert.Null(f.Template.Parent);

            f.Enter(triggers[pick]);
            Assert.True(f.Popup.ActiveSelf);
            Assert.True(f.End.EndOfLevelRandom);
            Assert.False(f.Clock.Enabled);
            Assert.Equal(Quorvel.Game.Level.Clock.ClockText.Hundredths(f.Clock.guiTimeGP), f.MazeTime.Text);
        }
    }

    [Fact]
    public void A_repeated_finish_repeats_the_handler()
    {
        var f = new SpawnerFixture();
        // The clock starts 0.5 s after the scene opens; ten more seconds pass.
        f.Frames(43);
        var trigger = f.PlacedTriggers().Single();
        f.Enter(trigger);
        float once = f.Prefs.GetFloat(PrefKeys.RandomTotal);
        Assert.Equal(10f, once, 3);
        Assert.Equal("0:00:10.00", f.TotalTime.Text);

        f.Popup.SetActive(false);
        // These 2 s must not count, because the first finish froze the clock: the total becomes 20
        // s and not 22 s.
        f.Frames(8);
        f.Enter(trigger);
        // Shown again, and the random end ran again on the frozen clock: the same time once more.
        Assert.True(f.Popup.ActiveSelf);
        Assert.Equal(2 * once, f.Prefs.GetFloat(PrefKeys.RandomTotal), 3);
        Assert.Equal("0:00:20.00", f.TotalTime.Text);
    }

    [Fact]
    public void Finish_triggers_placed_in_the_scene_end_the_level_too()
    {
        MazeFinishTrigger? placed = null;
        // The extra step runs once the fixture's objects exist and before the first frame. The
        // trigger has no shape, which does not matter because Enter calls the components directly.
        var f = new SpawnerFixture(extra: s => placed = s.CreateEntity("Hand-placed finish").AddComponent<MazeFinishTrigger>());
        f.Frames(1);
        f.Enter(placed!);
        Assert.True(f.Popup.ActiveSelf);
        Assert.True(f.End.EndOfLevelRandom);
    }

    [Fact]
    public void The_hidden_template_does_not_finish_and_copies_do_not_share_its_listeners()
    {
        var f = new SpawnerFixture();
        int templateCalls = 0;
        // Subscribed before the frame that makes the copies, so a copy that took over this
        // listener would raise the count.
        f.Template.GetComponent<MazeFinishTrigger>()!.BodyEntered += () => templateCalls++;
        f.Frames(1);
        f.Enter(f.PlacedTriggers().Single());
        Assert.Equal(0, templateCalls);
        f.Popup.SetActive(false);
        f.Enter(f.Template.GetComponent<MazeFinishTrigger>()!);
        Assert.False(f.Popup.ActiveSelf);
    }

    [Fact]
    public void With_no_difficulty_chosen_the_generator_keeps_its_own_size()
    {
        var f = new SpawnerFixture(g => { g.Width = 9; g.Height = 6; });
        f.Frames(1);
        Assert.Equal((9, 6), (f.Generator.Grid!.Width, f.Generator.Grid.Height));
    }

    [Theory]
    [InlineData(true, false, false, 7)]
    [InlineData(false, true, false, 12)]
    [InlineData(false, false, true, 20)]
    // The three tests are independent: a later flag overrides an earlier one.
    [InlineData(true, true, false, 12)]
    [InlineData(true, false, true, 20)]
    [InlineData(true, true, true, 20)]
    public void The_difficulty_flags_size_the_maze(bool easy, bool medium, bool hard, int cells)
    {
        // The flags are set before the scene loads. With easy and hard both set, 7 gives way to
        // 20, and the generator's own 9 by 6 must not survive.
        var f = new SpawnerFixture(g => { g.Width = 9; g.Height = 6; }, before: run => (run.EasyMaze, run.MediumMaze, run.HardMaze) = (easy, medium, hard));
        f.Frames(1);
        Assert.Equal((cells, cells), (f.Generator.Grid!.Width, f.Generator.Grid.Height));
        // ChosenSize receives only the fallback size, so it has to take the flags from the current
        // run.
        Assert.Equal((cells, cells), mazeSpawnerGenMazes.ChosenSize(9, 6));
    }

    [Fact]
    public void Set_position_moves_the_player_and_the_generator_camera_jumps_after_it()
    {
        MazeFollowCamera? camera = null;
        var f = new SpawnerFixture(extra: s =>
        {
            var player = s.Find("Player", includeInactive: true)!;
            camera = s.CreateEntity("Camera").AddComponent<MazeFollowCamera>(c => c.target = player.Transform);
        });
        f.Frames(2);
        f.Spawner.setPosition(new Vector3(30f, 0.9f, -20f));
        AssertNear(new Vector3(30f, 0.9f, -20f), f.Player.Transform.Position);
        // No frame runs between the call and this check, so the camera must have jumped within
        // setPosition, not in a later update.
        AssertNear(new Vector3(30f, 0.9f, -20f) + camera!.offset, camera.Transform.Position);
    }
}
