/*
 * Checks the maze grid on its own, without scene or geometry. AssertPerfect is the core: it reads
 * only the passages and proves that they form one tree over the cells, and the tests of sizes,
 * shapes and seeds feed it generated grids. The remaining tests cover refused sizes, the path to
 * the nearest target and a grid opened by hand.
 */
using Quorvel.Game.RandomMaze.Generator;

namespace Quorvel.Tests.RandomMaze;

public class MazeGridTests
{
    public static TheoryData<int> Sizes => new() { 7, 12, 20 };

    /// <summary>
    /// Checks a maze from its passages alone: a union of cells per passage must never join two
    /// cells already joined (no cycle), and must end with one group holding every cell.
    /// </summary>
    private static void AssertPerfect(MazeGrid grid, int seed)
    {
        var parent = Enumerable.Range(0, grid.CellCount).ToArray();
        // Finds a group's representative. On the way each visited cell is pointed at its
        // grandparent, which keeps the chains short enough for the 250 000-cell maze.
        int Root(int i) { while (parent[i] != i) i = parent[i] = parent[parent[i]]; return i; }
        int passages = 0;
        void Join(MazeCell a, MazeCell b)
        {
            passages++;
            // Equal roots mean that the two cells were already connected, so this passage would be
            // a second way between them.
            int ra = Root(grid.IndexOf(a)), rb = Root(grid.IndexOf(b));
            Assert.True(ra != rb, $"seed {seed}: the passage {a}-{b} closes a loop");
            parent[ra] = rb;
        }
        // Asking only towards x + 1 and y + 1 meets each passage once; asking all four sides would
        // report it again as a loop.
        for (int y = 0; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
            {
                if (grid.HasPassageX(x, y)) Join(new MazeCell(x, y), new MazeCell(x + 1, y));
                if (grid.HasPassageY(x, y)) Join(new MazeCell(x, y), new MazeCell(x, y + 1));
            }
        // A tree over n cells has n - 1 links: 48 for 7 × 7, and none for a single cell.
        Assert.Equal(grid.CellCount - 1, passages);
        int root = Root(0);
        for (int i = 0; i < grid.CellCount; i++) Assert.True(Root(i) == root, $"seed {seed}: cell {grid.CellAt(i)} cannot be reached");
        // The border has no passage out.
        for (int y = 0; y < grid.Height; y++) Assert.False(grid.HasPassageX(grid.Width - 1, y) || grid.HasPassageX(-1, y));
        for (int x = 0; x < grid.Width; x++) Assert.False(grid.HasPassageY(x, grid.Height - 1) || grid.HasPassageY(x, -1));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Mazes_of_every_size_are_perfect_for_many_seeds(int size)
    {
        for (int seed = 0; seed < 300; seed++)
            AssertPerfect(MazeGrid.Generate(size, size, new Random(seed)), seed);
    }

    /// <summary>
    /// Single rows and columns have no choice of way, so a 1 × 9 maze must come out as one corridor
    /// with 8 passages.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 9)]
    [InlineData(9, 1)]
    [InlineData(2, 3)]
    [InlineData(60, 45)]
    public void Odd_shapes_are_perfect_too(int width, int height)
    {
        for (int seed = 0; seed < 20; seed++)
            AssertPerfect(MazeGrid.Generate(width, height, new Random(seed)), seed);
    }

    /// <summary>
    /// A stack overflow in .NET ends the whole process instead of failing one test, so a recursive
    /// generator would take the test run down with it.
    /// </summary>
    [Fact]
    public void A_very_large_maze_needs_no_deep_recursion()
    {
        // The backtracker's stack is as deep as the longest corridor: 250 000 cells here.
        AssertPerfect(MazeGrid.Generate(500, 500, new Random(3)), 3);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(-1, 3)]
    public void A_maze_needs_a_cell(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MazeGrid.Generate(width, height, new Random(1)));
    }

    [Fact]
    public void The_way_to_the_nearest_target_follows_passages_and_is_the_only_one()
    {
        var grid = MazeGrid.Generate(12, 12, new Random(8));
        var from = new MazeCell(0, 0);
        var targets = new[] { new MazeCell(11, 11), new MazeCell(11, 0), new MazeCell(0, 11) };
        // The path includes both ends, so its count is one more than its steps.
        var path = grid.PathToNearest(from, targets);
        var distance = grid.DistancesFrom(from);

        Assert.Equal(from, path[0]);
        Assert.Contains(path[^1], targets);
        for (int i = 1; i < path.Count; i++) Assert.True(grid.HasPassage(path[i - 1], path[i]), $"{path[i - 1]} and {path[i]} are not joined");
        // In a perfect maze the way is the shortest: as many steps as the distance, to the nearest target.
        Assert.Equal(distance[grid.IndexOf(path[^1])], path.Count - 1);
        // Distances to the three targets are worked out separately, so a path to a farther target
        // fails here even if it is a valid way.
        Assert.Equal(targets.Min(t => distance[grid.IndexOf(t)]), path.Count - 1);
    }

    [Fact]
    public void Without_a_passage_there_is_no_way()
    {
        // A new grid starts with all its walls closed. Opening only the first edge leaves cell (2,
        // 0) cut off.
        var closed = new MazeGrid(3, 1);
        closed.Open(new MazeCell(0, 0), new MazeCell(1, 0));
        Assert.Empty(closed.PathToNearest(new MazeCell(0, 0), new[] { new MazeCell(2, 0) }));
        // An unreachable target among the others is passed over rather than emptying the result.
        Assert.Equal(new[] { new MazeCell(0, 0), new MazeCell(1, 0) }, closed.PathToNearest(new MazeCell(0, 0), new[] { new MazeCell(1, 0), new MazeCell(2, 0) }));
        // Only neighbouring cells share a wall that can be opened; (0, 0) and (2, 0) are two
        // apart.
        Assert.Throws<ArgumentException>(() => closed.Open(new MazeCell(0, 0), new MazeCell(2, 0)));
    }
}
