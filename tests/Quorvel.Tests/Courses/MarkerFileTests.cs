/*
 * Feeds short level texts to LevelFile.Parse and checks what it accepts and how it complains. The
 * Parse helper wraps marker lines in a fixed heading and one small grid, so a test supplies only
 * the markers and can count on their line numbers. Bad options must raise a LevelFileException
 * with file, line and message; good ones must all arrive in the plan's marker list.
 */
using Quorvel.Game.Level.Files;

namespace Quorvel.Tests.Courses;

/// <summary>The course, effect and hint markers are checked when the file is read, with the file, the line and the option in the message.</summary>
public class MarkerFileTests
{
    /// <summary>
    /// Seven columns by six rows, with cells counted from 0 as column,row: the start S is 1,1 and
    /// the finish F is 5,4. Column 6 is the east edge, so this grid has no finish there. Changing
    /// the layout would upset the cells and messages in the rows below.
    /// </summary>
    private const string Grid = """
        [grid]
        #######
        #S..#.#
        #.#.#.#
        #.#...#
        #=###F#
        #######
        """;

    private static LevelPlan Parse(string markers) =>
        LevelFile.Parse("[materials]\nsea = #2060a0 texture=ripples\n[markers]\n" + markers + "\n" + Grid, "test.level");

    /// <summary>
    /// Two rows deserve care. NaN counts as a number to the usual float parsing and slips past
    /// plain less-than and greater-than range checks, so it must be refused by itself. The last
    /// volcano row stands on the same cell as the one before it, yet must report opening: the
    /// option's range is judged ahead of the place.
    /// </summary>
    [Theory]
    [InlineData("fall 1,1 spawn=9,9", "spawn: cell 9,9 is outside the 7 by 6 grid")]
    [InlineData("fall 1,1 area=everywhere", "area: 'everywhere' is not one of cells, world")]
    [InlineData("fall 1,1 top=deep", "top: 'deep' is not a number")]
    [InlineData("wrongway 1,1 to=3", "to: '3' is not a cell 'column,row'")]
    [InlineData("wrongway 1,1 text=no_such_text", "text: there is no text 'no_such_text' in assets/lang/zh.json")]
    [InlineData("rescue 5,4 colour=#ff0000", "unknown option 'colour' (options: to=)")]
    [InlineData("arrow 1,2 speed=3", "unknown option 'speed' (it takes none)")]
    [InlineData("water 1,1 depth=0", "depth: 0 is outside 0.1 to 500")]
    [InlineData("water 1,1 density=NaN", "density: 'NaN' is not a number")]
    [InlineData("water 1,1 colour=blue", "colour: 'blue' is not a colour")]
    [InlineData("scroll 0,0 speed=0.1", "material: needs one of the level's materials")]
    [InlineData("scroll 0,0 material=lava", "material: needs one of the level's materials (found 'lava')")]
    [InlineData("wave 1,1 scale=-1", "scale: -1 is outside 0 to 50")]
    [InlineData("spin 1,1 speed=1,2", "speed: expected three numbers 'x,y,z'")]
    [InlineData("rotate 1,1 manual=maybe", "manual: 'maybe' should be on or off")]
    [InlineData("spin 1,1 shape=cube", "shape: 'cube' is not one of gem, star, ring")]
    [InlineData("rain 0,0 rate=-5", "rate: -5 is outside 0 to 5000")]
    [InlineData("sparks 1,1 life=0", "life: 0 is outside 0.1 to 60")]
    [InlineData("screen_hint 0,0 kind=diagonal", "kind: 'diagonal' is not one of nondiag, diag, diagmine")]
    [InlineData("path_hint 1,1 role=down", "role: 'down' is not one of stop, left, right, up")]
    [InlineData("path_hint 1,1 role=left with=1,99", "with: cell 1,99 is outside")]
    [InlineData("volcano 1,1", "it stands on the finish cell the jetty leaves from")]
    [InlineData("volcano 5,4", "the jetty leaves from a finish cell on the east edge of the grid")]
    [InlineData("volcano 5,4 opening=0", "opening: 0 is outside 1 to 60")]
    public void A_bad_marker_option_names_the_file_the_line_and_the_option(string marker, string problem)
    {
        var ex = Assert.Throws<LevelFileException>(() => Parse("; a comment first\n" + marker));
        Assert.Equal("test.level", ex.File);
        Assert.Equal(5, ex.Line);
        // The text up to the first space is the marker's kind, so "fall 1,1 spawn=9,9" expects
        // "marker 'fall': spawn: cell 9,9 is outside".
        Assert.Contains($"marker '{marker.Split(' ')[0]}': {problem}", ex.Message);
    }

    [Fact]
    public void Good_markers_of_every_new_kind_read_without_complaint()
    {
        // The two path hints name each other's cells, so the first refers to a line not yet read.
        // No volcano is listed, since this grid has no finish on the east edge.
        var plan = Parse(string.Join("\n",
            "arrow 3,1 facing=90",
            "arrow_high 3,3",
            "fall 0,0 area=world",
            "fall 1,1 to=3,3 spawn=1,1 top=-3",
            "wrongway 5,1 to=5,2",
            "rescue 5,4",
            "mine 3,2",
            "water 1,1 to=3,3 surface=-0.5 depth=4 density=0.05 colour=#104080",
            "scroll 0,0 material=sea speed=0.02 dir=0.5",
            "wave 1,1 to=5,4 height=0.1 scale=0.3 speed=1.5 spacing=0.5",
            "spin 3,1 shape=star speed=0,90,0 height=2 size=0.8",
            "rotate 3,3 shape=ring speed=0,30,0 manual=off",
            "rain 0,0 rate=300",
            "sparks 5,1 rate=20 burst=10 life=6",
            "screen_hint 0,0 kind=diag",
            "path_hint 1,2 role=left with=3,1",
            "path_hint 3,1 role=right with=1,2"));
        // One marker for each line, with the second fall and the second path hint kept as markers
        // of their own.
        Assert.Equal(17, plan.Markers.Count);
    }

    [Fact]
    public void A_grid_symbol_cannot_carry_a_prop_that_needs_options()
    {
        var ex = Assert.Throws<LevelFileException>(() =>
            LevelFile.Parse("[legend]\nw = floor prop=scroll\n" + Grid.Replace("#S..#", "#Sw.#"), "test.level"));
        Assert.Equal(2, ex.Line);
        Assert.Contains("prop 'scroll' needs options, so it goes in [markers]", ex.Message);
    }
}
