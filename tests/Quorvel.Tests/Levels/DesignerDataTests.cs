/*
 * Feeds damaged JSON to the random maze and menu readers and checks that the exception leads a
 * designer to the mistake. The theory tables pair a text with the start of the expected message,
 * which holds file, line and entry, and a fragment of the problem. Further tests cover a rule
 * between two entries, overlong lists, an enormous entry name, and the shipped files, which must
 * load without complaint.
 */
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Data;
using Quorvel.Game.RandomMaze;

namespace Quorvel.Tests.Levels;

/// <summary>Damaged designer files: each is refused when read, naming the file, the line and the entry.</summary>
public class DesignerDataTests
{
    public static TheoryData<string, string, string> BrokenRandomLevels => new()
    {
        // json (the entry on line 2 or 3), the start of the message, what it names
        { "{\n  \"maze\": null\n}", "level_random.json line 2: maze", "must not be null" },
        { "{\n  \"grounds\": null }", "level_random.json line 2: grounds", "must not be null" },
        { "{ \"grounds\": {\n  \"snow\": null } }", "level_random.json line 2: grounds.snow", "must not be null" },
        { "{ \"walls\": {\n  \"red\": { \"color\": null } } }", "level_random.json line 2: walls.red.color", "must not be null" },
        { "{ \"finish\": {\n  \"size\": null } }", "level_random.json line 2: finish.size", "must not be null" },
        { "{ \"grounds\": { \"green\": {\n  \"trees\": 1e8 } } }", "level_random.json line 2: grounds.green.trees", "wrong kind of value" },
        { "{ \"grounds\": { \"green\": {\n  \"trees\": 100000000 } } }", "level_random.json line 2: grounds.green.trees", "must be from 0 to 2000" },
        { "{ \"maze\": {\n  \"pieceWidth\": 1e30 } }", "level_random.json line 2: maze.pieceWidth", "must be from 0.5 to 20" },
        { "{ \"maze\": {\n  \"width\": 100000, \"height\": 100000 } }", "level_random.json line 2: maze.width", "must be from 1 to 100" },
        { "{ \"maze\": { \"width\": 5,\n  \"height\": -3 } }", "level_random.json line 2: maze.height", "must be from 1 to 100" },
        { "{ \"maze\": {\n  \"wallHeight\": 1e39 } }", "level_random.json line 2: maze.wallHeight", "must be from 0.1 to 20" },
        { "{ \"maze\": {\n  \"finishCount\": 5000 } }", "level_random.json line 2: maze.finishCount", "must be from 0 to 16" },
        { "{ \"grounds\": {\n  \"margin\": 1000000 } }", "level_random.json line 2: grounds.margin", "must be from 1 to 500" },
        { "{ \"grounds\": { \"snowfall\": {\n  \"area\": 0 } } }", "level_random.json line 2: grounds.snowfall.area", "must be from 1 to 200" },
        { "{ \"grounds\": { \"desert\": { \"sky\": {\n  \"fog\": \"brown\" } } } }", "level_random.json line 2: grounds.desert.sky.fog", "must be a colour" },
        { "{ \"finish\": { \"size\": [1,\n  2,\n  9999] } }", "level_random.json line 3: finish.size[2]", "must be from 0.1 to 20" },
        { "{ \"maze\": {\n  \"seed\": \"x\" } }", "level_random.json line 2: maze.seed", "wrong kind of value" },
    };

    [Theory]
    [MemberData(nameof(BrokenRandomLevels))]
    public void A_broken_random_level_file_names_the_line_and_the_entry(string json, string where, string problem)
    {
        // The position is matched at the start of the message and the problem anywhere in it, so
        // wording around the two may change without breaking the rows.
        var ex = Assert.Throws<InvalidDataException>(() => RandomLevelData.Parse(json));
        Assert.StartsWith(where, ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    /// <summary>
    /// List positions count from 0, so the null after the first tree is trees[1]. Some rows give
    /// just the lower limit of a range, which is enough because the problem is matched as a
    /// fragment.
    /// </summary>
    public static TheoryData<string, string, string> BrokenMenus => new()
    {
        { "{\n  \"garden\": null }", "menu.json line 2: garden", "must not be null" },
        { "{\n  \"sky\": null }", "menu.json line 2: sky", "must not be null" },
        { "{ \"garden\": {\n  \"hedges\": null } }", "menu.json line 2: garden.hedges", "must not be null" },
        { "{ \"garden\": { \"trees\": [\n  [1, 2, 3],\n  null ] } }", "menu.json line 3: garden.trees[1]", "must be 3 numbers" },
        { "{ \"garden\": { \"lamps\": [\n  [1e30, 2] ] } }", "menu.json line 2: garden.lamps[0]", "must be from -500 to 500" },
        { "{ \"garden\": {\n  \"fireflies\": 1e9 } }", "menu.json line 2: garden.fireflies", "must be from 0 to 200" },
        { "{ \"camera\": {\n  \"distance\": 1e30 } }", "menu.json line 2: camera.distance", "must be from 0.5 to 100" },
        { "{ \"camera\": {\n  \"swaySeconds\": 0 } }", "menu.json line 2: camera.swaySeconds", "must be from 0.5" },
        { "{ \"podium\": {\n  \"glow\": \"gold\" } }", "menu.json line 2: podium.glow", "must be a colour" },
    };

    [Theory]
    [MemberData(nameof(BrokenMenus))]
    public void A_broken_menu_file_names_the_line_and_the_entry(string json, string where, string problem)
    {
        var ex = Assert.Throws<InvalidDataException>(() => MenuData.Parse(json));
        Assert.StartsWith(where, ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_rule_between_two_entries_names_the_one_that_breaks_it()
    {
        // The wall is within its own range but thicker than the piece.
        var ex = Assert.Throws<InvalidDataException>(() => RandomLevelData.Parse("{ \"maze\": { \"pieceWidth\": 0.5, \"wallThickness\": 0.6 } }"));
        // 0.6 is refused because the piece is 0.5 wide; the message names the thickness, not the
        // width it is compared with.
        Assert.StartsWith("level_random.json line 1: maze.wallThickness must be below the piece size", ex.Message);
    }

    [Fact]
    public void The_shipped_files_read()
    {
        // No assertion is needed: a shipped file that breaks a rule throws here and fails the
        // test.
        _ = MenuData.Load(MenuData.DefaultPath);
        _ = RandomLevelData.Load(RandomLevelData.DefaultPath);
    }

    [Theory]
    [InlineData("hedges", 2000, 1)]
    [InlineData("trees", 1025, 1)]
    [InlineData("lamps", 5000, 4)]
    public void A_list_longer_than_any_designer_file_needs_is_refused_naming_its_line(string list, int items, int perLine)
    {
        var rows = Enumerable.Range(0, items).Select(i => (i % perLine == 0 ? "\n" : "") + "[1, 2, 3, 1, 1]");
        var json = "{ \"garden\": {\n  \"" + list + "\": [" + string.Join(",", rows) + "] } }";
        var ex = Assert.Throws<InvalidDataException>(() => MenuData.Parse(json));
        // Counting from 0, the first item too many has the index MaxListItems, and its line is the
        // one named. The row of 1025 trees needs that limit to stay below 1025.
        Assert.Equal($"menu.json line {3 + DesignerData.MaxListItems / perLine}: a list holds more than {DesignerData.MaxListItems} entries", ex.Message);
    }

    [Fact]
    public void A_huge_unknown_entry_makes_a_short_message()
    {
        // The unknown name is 300,000 characters long, so a message that quoted it whole would
        // break the limit of 700.
        var ex = Assert.Throws<InvalidDataException>(() => MenuData.Parse("{ \"" + new string('g', 300_000) + "\": 1 }"));
        Assert.StartsWith("menu.json", ex.Message);
        Assert.True(ex.Message.Length < 700, ex.Message.Length.ToString());
    }
}
