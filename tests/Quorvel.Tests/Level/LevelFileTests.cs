/*
 * Checks how level text becomes a plan and how unusable text is refused. One sample level is read
 * back for its values, its cells and its measurements in world units; a table of broken texts and
 * a set of oversized ones then pin the line, the problem and the message of the exception. The
 * text cases call LevelFile.Parse directly, while the last two tests go through LevelFile.Load and
 * the disk. The tests share only constant text, so their order does not matter.
 */
using Quorvel.Engine.Maths;
using Quorvel.Game.Level.Files;

namespace Quorvel.Tests.Level;

public class LevelFileTests
{
    private const string Small = """
        ; a small test level
        [level]
        title = Test yard
        cell = 2.5
        wall = 0.5
        height = 3
        spawn_facing = 90

        [theme]
        fog = on
        fog_density = 0.02
        sky_top = #102030
        sun_angles = 40, -20

        [materials]
        brick = #aa4433 texture=stone tile=0.5
        glass = #80c0ff80

        [legend]
        # = wall material=brick
        % = wall material=glass
        * = open prop=flowers

        [markers]
        tree 1,1 facing=45 scale=2

        [grid]
        #######
        #S.=.F#
        #.#%#.#
        #*....#
        #######
        """;

    [Fact]
    public void A_level_file_reads_back_as_written()
    {
        var plan = LevelFile.Parse(Small, "small.level");
        Assert.Equal(("Test yard", 2.5f, 0.5f, 3f, 90f), (plan.Title, plan.Cell, plan.Wall, plan.WallHeight, plan.SpawnFacing));
        Assert.True(plan.Theme.Fog);
        Assert.Equal(0.02f, plan.Theme.FogDensity);
        Assert.Equal(Color.FromHex("#102030"), plan.Theme.SkyTop);
        Assert.Equal((40f, -20f), (plan.Theme.SunPitch, plan.Theme.SunYaw));

        // Six hex digits leave brick opaque. The colour of glass has eight, and the last pair, 80,
        // is an alpha below ff, which makes the material transparent.
        var brick = plan.Materials["brick"];
        Assert.Equal((Color.FromHex("#aa4433"), "stone", 0.5f, false), (brick.Color, brick.Texture, brick.Tile, brick.Transparent));
        Assert.True(plan.Materials["glass"].Transparent);

        Assert.Equal((7, 5), (plan.Columns, plan.Rows));
        Assert.Equal((1, 1), plan.Spawn);
        // Cells are addressed as column, then row, both from 0 at the top left: 3,2 is the % in
        // "#.#%#.#" and 1,3 is the * in "#*....#".
        Assert.Equal((CellKind.Wall, "glass"), (plan.KindAt(3, 2), plan.EntryAt(3, 2).Material));
        Assert.Equal((CellKind.Open, "flowers"), (plan.KindAt(1, 3), plan.EntryAt(1, 3).Prop));
        Assert.Equal(CellKind.Start, plan.KindAt(3, 1));
        Assert.Equal(CellKind.Finish, plan.KindAt(5, 1));

        var tree = Assert.Single(plan.Markers);
        // The facing is parsed to a number, while scale stays in the options as the text "2".
        Assert.Equal(("tree", 1, 1, 45f, "2"), (tree.Kind, tree.Column, tree.Row, tree.Facing, tree.Options["scale"]));
        Assert.Equal(25, tree.Line);
    }

    [Fact]
    public void Wall_lines_are_thin_and_corridors_wide_and_the_grid_is_centred()
    {
        var plan = LevelFile.Parse(Small, "small.level");
        // Four wall lines of 0.5 and three corridors of 2.5 across; three and two down.
        Assert.Equal(9.5f, plan.Width, 4);
        Assert.Equal(6.5f, plan.Depth, 4);
        var spawn = plan.CellCenter(1, 1);
        // Cell 1,1 lies past one wall line and half a corridor: X is -4.75 + 0.5 + 1.25 = -3 and Z
        // is 3.25 - 0.5 - 1.25 = 1.5. Z falls as the row number rises, so row 0 has the largest Z.
        Assert.Equal(-9.5f / 2 + 0.5f + 1.25f, spawn.X, 4);
        Assert.Equal(6.5f / 2 - 0.5f - 1.25f, spawn.Z, 4);
        Assert.Equal((1, 1), plan.CellAt(spawn));
        // A point far outside the grid is not rejected but gives the nearest edge cell, here the
        // corner 0,0.
        Assert.Equal((0, 0), plan.CellAt(new System.Numerics.Vector3(-100, 0, 100)));
    }

    public static TheoryData<string, string, int, string> BadFiles => new()
    {
        { "text before a section", "title = x\n[grid]\nSF=", 1, "before the first section" },
        { "unknown section", "[levels]\n", 1, "unknown section [levels]" },
        { "unknown setting", "[level]\ncells = 3\n", 2, "unknown setting 'cells'" },
        { "bad number", "[level]\ncell = wide\n", 2, "cell: 'wide' is not a number" },
        { "number out of range", "[level]\ncell = 0\n", 2, "cell: 0 is outside 1 to 20" },
        { "bad colour", "[theme]\nsky_top = blue\n", 2, "sky_top: 'blue' is not a colour" },
        { "bad switch", "[theme]\nfog = maybe\n", 2, "fog: 'maybe' should be on or off" },
        { "unknown texture", "[materials]\nm = #ffffff texture=fur\n", 2, "unknown texture 'fur'" },
        { "unknown kind", "[legend]\nx = lava\n", 2, "unknown kind 'lava'" },
        { "unknown prop", "[legend]\nx = floor prop=statue\n", 2, "unknown prop 'statue'" },
        { "unknown material", "[legend]\nx = wall material=marble\n[grid]\n#####\n#S=F#\n#####\n", 2, "there is no material 'marble'" },
        { "symbol not in the legend", "[grid]\n#####\n#S?F#\n#=..#\n#####\n", 3, "column 3: '?' is not in the legend" },
        { "two spawns", "[grid]\n#####\n#S=F#\n#S..#\n#####\n", 4, "a second spawn" },
        { "no spawn", "[grid]\n#####\n#.=F#\n#####\n", 2, "no spawn" },
        { "no finish", "[grid]\n#####\n#S=.#\n#####\n", 2, "no finish" },
        { "no start line", "[grid]\n#####\n#S.F#\n#####\n", 2, "no start-line cell" },
        { "walled-in finish", "[grid]\n######\n#S=#F#\n######\n", 3, "cannot be reached from the spawn" },
        { "marker outside", "[markers]\ntree 9,9\n[grid]\n#####\n#S=F#\n#####\n", 2, "outside the 5 by 3 grid" },
        { "unknown marker", "[markers]\nstatue 1,1\n", 2, "unknown marker kind 'statue'" },
        { "no grid", "[level]\ntitle = empty\n", 0, "there is no [grid] section" },
        { "section twice", "[level]\n[level]\n", 2, "appears twice" },
        { "cell not a number", "[level]\ntitle = x\ncell = NaN\n", 3, "cell: 'NaN' is not a number" },
        { "height infinite", "[level]\nheight = Infinity\n", 2, "height: 'Infinity' is not a number" },
        { "wall minus infinity", "[level]\nwall = -Infinity\n", 2, "wall: '-Infinity' is not a number" },
        { "fog density NaN", "[theme]\nfog_density = nan\n", 2, "fog_density: 'nan' is not a number" },
        { "sun angle NaN", "[theme]\nsun_angles = 40, NaN\n", 2, "sun_angles: 'NaN' is not a number" },
        { "tile NaN", "[materials]\nm = #ffffff tile=NaN\n", 2, "tile: 'NaN' is not a number" },
        { "marker facing NaN", "[markers]\ntree 1,1 facing=NaN\n", 2, "facing: 'NaN' is not a number" },
        { "number too large for a float", "[level]\ncell = 1e39\n", 2, "cell: '1e39' is not a number" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_names_the_file_the_line_and_the_problem(string name, string text, int line, string problem)
    {
        // The label only makes the case readable in the test list; the discard marks it as used.
        _ = name;
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse(text, "bad.level"));
        Assert.Equal(line, ex.Line);
        Assert.Contains(problem, ex.Problem);
        Assert.StartsWith(line > 0 ? $"bad.level line {line}: " : "bad.level: ", ex.Message);
    }

    // Made when the test runs: a two-million-character row should not sit in the test's name.
    private static string Oversized(string what) => what switch
    {
        "a grid row of two million characters" => "[grid]\n#S=F" + new string('.', 2_000_000) + "#\n",
        "a value of a million characters" => "[level]\ntitle = " + new string('x', 1_000_000) + "\n",
        "more grid rows than any level" => "[grid]\n" + string.Join("\n", Enumerable.Repeat("#S=F#", LevelFile.MaxGridRows + 5)) + "\n",
        "more markers than any level" => "[markers]\n" + string.Concat(Enumerable.Repeat("tree 1,1\n", LevelFile.MaxMarkers + 5)),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [InlineData("a grid row of two million characters", 2, "a line holds at most 1024")]
    [InlineData("a value of a million characters", 2, "a line holds at most 1024")]
    [InlineData("more grid rows than any level", 2 + LevelFile.MaxGridRows, "more than 1024 rows")]
    [InlineData("more markers than any level", 2 + LevelFile.MaxMarkers, "more than 4096 markers")]
    public void An_oversized_file_is_refused_at_once_naming_the_line(string what, int line, string problem)
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse(Oversized(what), "huge.level"));
        Assert.Equal(line, ex.Line);
        Assert.Contains(problem, ex.Problem);
        // The message must stay short even when the refused line has a million characters, so it
        // cannot quote that line whole.
        Assert.True(ex.Message.Length < 200, ex.Message);
    }

    [Fact]
    public void A_long_bad_value_is_quoted_cut_short_on_one_line()
    {
        // 900 letters and one control character make the 901 characters in the message. With "cell
        // = " in front the line has 908, below the limit of 1024, so the number check refuses it
        // and not the line limit.
        var value = new string('w', 900) + "\u0007";
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse("[level]\ncell = " + value + "\n", "bad.level"));
        Assert.Contains("cell: 'wwww", ex.Message);
        Assert.Contains("(901 characters)", ex.Message);
        Assert.True(ex.Message.Length < 200, ex.Message);
    }

    [Fact]
    public void A_level_file_larger_than_any_level_is_not_read_whole()
    {
        // The random part of the name keeps runs at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "quorvel-huge-" + Guid.NewGuid().ToString("N") + LevelFile.Extension);
        try
        {
            // SetLength gives the file its size without the test writing any content, one byte
            // over the limit. The stream is closed before Load opens the path.
            using (var fs = File.Create(path)) fs.SetLength(LevelFile.MaxFileBytes + 1);
            var ex = Assert.Throws<LevelFileException>(() => LevelFile.Load(path));
            Assert.Contains("bytes long", ex.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_name()
    {
        // The directory is missing too, which .NET reports with a different exception from a
        // missing file; Load has to turn it into a LevelFileException. The message starts with the
        // bare file name, not the path.
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-q", "gone.level")));
        Assert.StartsWith("gone.level: cannot be read", ex.Message);
    }
}
