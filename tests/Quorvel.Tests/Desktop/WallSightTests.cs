using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Tests.Desktop;

public class WallSightTests
{
    // A 5 × 5 grid of 1 m cells from (0, 0) to (5, 5), walls 3 m high standing on y = 0: a wall
    // down column 2 from south to north with one gap at row 2, and nothing else.
    private static WallGrid Grid()
    {
        var edges = new float[] { 0, 1, 2, 3, 4, 5 };
        var solid = new bool[25];
        for (int r = 0; r < 5; r++) solid[2 + r * 5] = r != 2;
        return new WallGrid(edges, edges, solid, 0f, 3f);
    }

    private static Bounds Box(float x0, float z0, float x1, float z1, float y0 = 0f, float y1 = 1f) => new(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    public static TheoryData<string, Vector3, Bounds, bool> Cases => new()
    {
        // name, eye, box, hidden
        { "behind the wall, low", new(0.5f, 1.5f, 0.5f), Box(3.5f, 0.2f, 4.5f, 0.8f), true },
        { "behind the wall, tall enough to show over it", new(0.5f, 1.5f, 0.5f), Box(3.5f, 0.2f, 4.5f, 0.8f, 0f, 12f), false },
        { "behind the wall, just over its top but close behind it", new(0.5f, 1.5f, 0.5f), Box(3.2f, 0.2f, 3.4f, 0.8f, 0f, 3.1f), true },
        { "on the eye's side", new(0.5f, 1.5f, 0.5f), Box(1.2f, 3.2f, 1.8f, 4.8f), false },
        { "seen through the gap", new(0.5f, 1.5f, 2.5f), Box(4.2f, 2.2f, 4.8f, 2.8f), false },
        { "a thin pole seen through the gap", new(0.5f, 1.5f, 2.5f), Box(4.49f, 2.49f, 4.51f, 2.51f, 0f, 2f), false },
        { "beside the gap's line of sight", new(0.5f, 1.5f, 2.5f), Box(4.2f, 0.1f, 4.8f, 0.6f), true },
        { "the eye above the walls", new(0.5f, 3.5f, 0.5f), Box(3.5f, 0.2f, 4.5f, 0.8f), false },
        { "the eye inside the wall sees out of it", new(2.5f, 1.5f, 0.5f), Box(3.5f, 0.2f, 4.5f, 0.8f), false },
        { "the eye inside the wall, a box beyond the next wall", new(2.5f, 1.5f, 4.5f), Box(3.5f, 0.2f, 4.5f, 0.8f), false },
        { "the eye outside the grid, a box behind the wall", new(-3f, 1.5f, 0.5f), Box(3.5f, 0.2f, 4.5f, 0.8f), true },
        { "the eye outside the grid, a box in front of the wall", new(-3f, 1.5f, 0.5f), Box(0.5f, 0.2f, 1.5f, 0.8f), false },
        { "outside the grid beyond open ground", new(0.5f, 1.5f, 0.5f), Box(0.2f, 7f, 0.8f, 8f), false },
        { "outside the grid behind the wall", new(0.5f, 1.5f, 0.5f), Box(7f, 0.2f, 8f, 0.8f), true },
        { "a box the eye stands in", new(0.5f, 1.5f, 0.5f), Box(0f, 0f, 5f, 5f), false },
        { "a box that reaches below the floor close behind the wall", new(0.5f, 1.5f, 0.5f), Box(3.2f, 0.2f, 3.4f, 0.8f, -2f, 1f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Walls_hide_what_no_line_of_sight_over_the_ground_reaches(string name, Vector3 eye, Bounds box, bool hidden)
    {
        var sight = new WallSight();
        sight.Look(Grid(), eye);
        Assert.True(sight.Hides(box) == hidden, name);
    }

    [Fact]
    public void Without_walls_nothing_is_hidden()
    {
        var sight = new WallSight();
        sight.Look(null, new Vector3(0.5f, 1.5f, 0.5f));
        Assert.False(sight.Active);
        Assert.False(sight.Hides(Box(3.5f, 0.2f, 4.5f, 0.8f)));
    }

    [Fact]
    public void What_is_hidden_is_never_in_sight_along_any_line_from_the_eye()
    {
        // Every small box over a finer grid of places, from eyes all over the open cells: each one
        // called hidden must have every line from the eye to its corners and middle cross a wall cell.
        var grid = Grid();
        var sight = new WallSight();
        int hiddenSeen = 0;
        // Off the cells' corners, so that no line of sight runs exactly through two corners.
        for (float ex = 0.23f; ex < 5f; ex += 0.5f)
            for (float ez = 0.31f; ez < 5f; ez += 0.5f)
            {
                var eye = new Vector3(ex, 1.6f, ez);
                sight.Look(grid, eye);
                for (float bx = 0.1f; bx < 5f; bx += 0.4f)
                    for (float bz = 0.1f; bz < 5f; bz += 0.4f)
                    {
                        var box = Box(bx, bz, bx + 0.2f, bz + 0.2f);
                        if (!sight.Hides(box)) continue;
                        hiddenSeen++;
                        foreach (var p in new[] { new Vector2(bx, bz), new Vector2(bx + 0.2f, bz), new Vector2(bx, bz + 0.2f), new Vector2(bx + 0.2f, bz + 0.2f), new Vector2(bx + 0.1f, bz + 0.1f) })
                            Assert.True(CrossesWall(grid, new Vector2(ex, ez), p), $"a box at ({bx}, {bz}) called hidden from ({ex}, {ez}) is in sight of it");
                    }
            }
        Assert.True(hiddenSeen > 100);
    }

    // A fine walk along the line: whether any point of it lies in a wall cell the eye is not in.
    private static bool CrossesWall(WallGrid grid, Vector2 from, Vector2 to)
    {
        int c0 = grid.ColumnOf(from.X), r0 = grid.RowOf(from.Y);
        for (int i = 1; i < 2000; i++)
        {
            var p = Vector2.Lerp(from, to, i / 2000f);
            int c = grid.ColumnOf(p.X), r = grid.RowOf(p.Y);
            if (c >= 0 && r >= 0 && (c, r) != (c0, r0) && grid.Solid(c, r)) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(new float[] { 0 }, new float[] { 0, 1 }, 0)]
    [InlineData(new float[] { 0, 1 }, new float[] { 0, 1 }, 2)]
    [InlineData(new float[] { 1, 0 }, new float[] { 0, 1 }, 1)]
    public void A_grid_that_does_not_add_up_is_refused(float[] x, float[] z, int cells)
    {
        Assert.Throws<ArgumentException>(() => new WallGrid(x, z, new bool[cells], 0f, 1f));
    }
}
