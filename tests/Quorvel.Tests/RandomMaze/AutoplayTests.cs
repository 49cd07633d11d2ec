using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Run;
using Quorvel.Game.Scenes;
using Quorvel.Game.Player;
using Quorvel.Game.RandomMaze;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.RandomMaze;

public class AutoplayTests
{

    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    public void The_built_in_player_finishes_a_hard_random_maze(bool joystick, int seed)
    {
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick);
        var run = new AutoplayRequest();
        var core = GameCore.Start(GameScenes.CreateCatalog(), prefs);
        RunState.Of(core).HardMaze = true;
        core.Services.Set(run);
        core.LoadScene(LevelCatalog.RandomId);
        var spawner = core.Scene.FindComponent<mazeSpawnerGenMazes>()!;
        var g = spawner.mazeEngine!;
        // The scene draws a new maze every time; a seed makes a failure repeatable.
        g.Seed = seed;
        // 0.02 s frames: one physics step each; at most ten minutes of play.
        bool finished = core.RunUntil(() => run.Finished, 30_000, 0.02);

        Assert.Equal((20, 20), (g.Grid!.Width, g.Grid.Height));
        var player = spawner.mazePlayer!.Transform;
        Assert.True(finished, $"not finished after {core.Clock.Time:0} s; {run.Replans} re-plans; the player stands in {g.CellAtWorld(player.Position)}");
        var end = core.Scene.FindComponent<EndTimer2>()!;
        Assert.True(end.EndOfLevelRandom);
        Assert.True(spawner.Popup_EndLevel!.ActiveSelf);
        Assert.Contains(g.CellAtWorld(player.Position), g.FinishCells);
        Assert.Equal(end.score, prefs.GetFloat(PrefKeys.RandomTotal));
        // Walking the one way through, at no less than 2 m/s, with the first plan made before the maze stood.
        int steps = g.Grid.PathToNearest(g.StartCells[0], g.FinishCells).Count - 1;
        Assert.InRange(end.score, steps * g.PieceWidth / 8f, steps * g.PieceWidth / 2f + 5f);
        Assert.InRange(run.Replans, 0, 2);
    }
}
