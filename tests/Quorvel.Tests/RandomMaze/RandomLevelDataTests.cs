/*
 * Checks how RandomLevelData reads the settings of the random level: the real file through Load,
 * and short JSON texts through Parse. Entries left out must keep the defaults of a new
 * RandomLevelData, and a bad entry must stop the reading with a message that helps to find it.
 */
using Quorvel.Game.RandomMaze;
using Quorvel.Game.RandomMaze.Generator;

namespace Quorvel.Tests.RandomMaze;

public class RandomLevelDataTests
{
    [Fact]
    public void The_shipped_file_reads()
    {
        // Reads the file at the default path, so editing its seed, start rule or dune height can
        // fail this test.
        var data = RandomLevelData.Load(RandomLevelData.DefaultPath);
        Assert.Null(data.Maze.Seed);
        Assert.Equal(MazeStartRule.Corner, data.Maze.StartRule);
        Assert.True(data.Grounds.Desert.DuneHeight > 0f);
    }

    [Fact]
    public void A_partial_entry_changes_only_what_it_names()
    {
        var data = RandomLevelData.Parse("""{ "grounds": { "green": { "trees": 3 } }, "maze": { "seed": 12, "finishRule": "Farthest" } }""");
        var defaults = new RandomLevelData();
        Assert.Equal(3, data.Grounds.Green.Trees);
        // Bushes and Color are siblings of entries at two depths, so replacing the whole "green"
        // object instead of merging it would show here.
        Assert.Equal(defaults.Grounds.Green.Bushes, data.Grounds.Green.Bushes);
        Assert.Equal(defaults.Grounds.Green.Ground.Color, data.Grounds.Green.Ground.Color);
        Assert.Equal(12, data.Maze.Seed);
        Assert.Equal(MazeFinishRule.Farthest, data.Maze.FinishRule);
        Assert.Equal(defaults.Maze.PieceWidth, data.Maze.PieceWidth);
    }

    /// <summary>
    /// Each row pairs a broken text with words the message must contain. A misspelt name is
    /// refused, not ignored, and a text that breaks off has no entry to name, so the file's name is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "maze": { "widht": 5 } }""", "widht")]
    [InlineData("""{ "maze": { "width": 0 } }""", "maze.width")]
    [InlineData("""{ "maze": { "wallThickness": 3.5 } }""", "maze.wallThickness")]
    [InlineData("""{ "maze": { "finishRule": "Nearest" } }""", "finishRule")]
    [InlineData("""{ "walls": { "red": { "color": "red" } } }""", "walls.red.color")]
    [InlineData("""{ "walls": { "blue": { "pattern": "tiles" } } }""", "walls.blue.pattern")]
    [InlineData("""{ "floor": { "size": 100 } }""", "floor.size")]
    [InlineData("""{ "finish": { "size": [1, 2] } }""", "finish.size")]
    [InlineData("""{ "maze": """, "level_random.json")]
    public void A_broken_file_is_refused_naming_the_entry(string json, string named)
    {
        // Assert.Throws accepts this exact type only, so a JsonException that escaped from the
        // parser would fail the test.
        var ex = Assert.Throws<InvalidDataException>(() => RandomLevelData.Parse(json));
        Assert.Contains(named, ex.Message);
    }
}
