/*
 * Exercises LevelDraft, the editable form of a level file, through its operations, its undo
 * history and the text it writes. Tests build a draft from text or from New, change it, then
 * compare the rows joined by Grid, the markers or the written lines. Several hand the written text
 * to LevelFile.Parse, so the editor and the game have to agree on the format. Medals run through
 * several tests, because an edit drops them and an undo restores them.
 */
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Files;

namespace Quorvel.Tests.Editor;

public class DraftTests
{
    // A corridor: spawn, start line, finish.
    private const string Corridor = "[grid]\n#######\n#S.=.F#\n#######\n";

    private static LevelDraft Draft(string text) => LevelDraft.FromText(text);
    /// <summary>
    /// Joins the rows with a slash so a whole grid compares as one string. Open lawn is a space in
    /// the rows, so blanks in the expected strings count.
    /// </summary>
    private static string Grid(LevelDraft d) => string.Join("/", d.State.Rows);

    /// <summary>
    /// Reads the level folder at discovery time, so a new level file is covered without touching
    /// the test. Order keeps the sequence of cases stable, and the text is passed raw, with
    /// whatever line ends the file has.
    /// </summary>
    public static TheoryData<string, string> EveryShippedLevel()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(LevelFiles.Folder!, "*" + LevelFile.Extension).Order())
            data.Add(Path.GetFileName(file), File.ReadAllText(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryShippedLevel))]
    public void Every_shipped_level_is_written_back_line_for_line(string name, string text)
    {
        var draft = Draft(text);
        // Only the source is normalised: a draft writes plain line feeds even when it was read
        // from a file with carriage returns.
        Assert.Equal(text.Replace("\r\n", "\n"), draft.Text());
        // The editor's reading agrees with the game's.
        var plan = LevelFile.Parse(text, name);
        Assert.Equal(plan.Grid, draft.State.Rows);
        Assert.Equal(plan.Markers.Count, draft.State.Markers.Count);
    }

    [Fact]
    public void A_changed_value_keeps_its_comment_and_every_other_line()
    {
        var text = File.ReadAllText(LevelFiles.PathFor("level0")!).Replace("\r\n", "\n");
        var draft = Draft(text);
        draft.SetLevel("title", "My hedge");
        draft.SetTheme("fog_density", "0.02");
        draft.AddMarker("arrow", 3, 1, "90");
        var before = text.Split('\n');
        var after = draft.Text().Split('\n');
        // Except is a set difference, so this holds each distinct line that stands nowhere in the
        // old text. Lines that merely shifted do not show up; a replaced or added line does.
        var changed = after.Except(before).ToList();
        Assert.Contains(changed, l => l.StartsWith("title") && l.Contains("My hedge"));
        Assert.Contains(changed, l => l.StartsWith("fog_density") && l.Contains("0.02"));
        Assert.Contains("arrow 3,1 facing=90", changed);
        Assert.Equal(3, changed.Count);
        // The medals belonged to the level as it was: the edit takes their line away.
        Assert.DoesNotContain(after, l => l.StartsWith("medals"));
        // The count balances out: title and fog_density are replaced in place, the arrow adds one
        // line and the lost medals line takes one away.
        Assert.Equal(before.Length, after.Length);
        LevelFile.Parse(draft.Text(), "level0.level");
    }

    [Fact]
    public void A_new_level_writes_every_section_in_order_and_reads_once_it_has_its_lines()
    {
        var draft = LevelDraft.New(9, 5, "Mine");
        // Rows 1 to 3 are the rows between the top and bottom edges of a 5-row grid. The start
        // line has to span them, or a way round it would be reported as StartNotCrossed and the
        // last assert would fail.
        for (int r = 1; r <= 3; r++) draft.Paint(3, r, CellKind.Start);
        draft.Paint(7, 3, CellKind.Finish);
        draft.SetTheme("sky_top", "#203040");
        draft.AddMarker("arrow", 2, 1, "90");
        var text = draft.Text();
        Assert.True(text.IndexOf("[level]", StringComparison.Ordinal) < text.IndexOf("[theme]", StringComparison.Ordinal));
        Assert.True(text.IndexOf("[markers]", StringComparison.Ordinal) < text.IndexOf("[grid]", StringComparison.Ordinal));
        var plan = LevelFile.Parse(text, "mine.level");
        Assert.Equal("Mine", plan.Title);
        Assert.Equal((1, 1), plan.Spawn);
        Assert.Empty(DraftProblems.Find(draft));
    }

    [Fact]
    public void A_blank_lawn_edge_is_written_with_a_visible_symbol_so_the_grid_keeps_its_size()
    {
        var draft = Draft(Corridor);
        draft.Resize(9, 5);
        // Turns the last two columns and then the bottom row into open lawn, which the state holds
        // as spaces. Written as spaces they would be trailing blanks and a blank last row, which a
        // reader could drop, leaving less than 9 by 5.
        for (int r = 0; r < 5; r++) { draft.Paint(8, r, CellKind.Open); draft.Paint(7, r, CellKind.Open); }
        for (int c = 0; c < 9; c++) draft.Paint(c, 4, CellKind.Open);
        var plan = LevelFile.Parse(draft.Text(), "edge.level");
        Assert.Equal((9, 5), (plan.Columns, plan.Rows));
        Assert.Equal(CellKind.Open, plan.KindAt(8, 4));
    }

    /// <summary>
    /// Each case is a name, an action on Corridor and the expected rows. CellRect.Of takes two
    /// inclusive corners. Rotation is clockwise about the block's top left corner: columns 1 to 3
    /// of rows 0 and 1 (### over S.=) become S#, .#, =# in columns 1 and 2, and the vacated column
    /// 3 turns to open lawn. There is a single spawn, so placing or pasting one leaves floor at the
    /// old cell; the cut paste at 5,1 keeps only two columns and two rows.
    /// </summary>
    public static TheoryData<string, Action<LevelDraft>, string> Operations() => new()
    {
        { "paint a wall", d => d.Paint(2, 1, CellKind.Wall), "#######/#S#=.F#/#######" },
        { "paint open lawn", d => d.Paint(4, 1, CellKind.Open), "#######/#S.= F#/#######" },
        { "the spawn moves", d => d.PlaceSpawn(4, 1), "#######/#..=SF#/#######" },
        { "a spawn painted moves it too", d => d.Paint(2, 1, 'S'), "#######/#.S=.F#/#######" },
        { "erase makes floor", d => d.Erase(0, 0), ".######/#S.=.F#/#######" },
        { "grow: new cells are wall", d => d.Resize(8, 4), "########/#S.=.F##/########/########" },
        { "shrink from the right and bottom", d => d.Resize(4, 3), "####/#S.=/####" },
        { "sizes are clamped", d => d.Resize(1, 1), "###/#S./###" },
        { "mirror left to right", d => d.Mirror(CellRect.Of(1, 1, 5, 1), true), "#######/#F.=.S#/#######" },
        { "mirror top to bottom", d => d.Mirror(CellRect.Of(1, 0, 2, 2), false), "#######/#S.=.F#/#######" },
        { "rotate a row into a column", d => d.Rotate(CellRect.Of(1, 0, 3, 1)), "#S# ###/#.# .F#/#=#####" },
        { "paste a copy", d => d.Paste(d.Copy(CellRect.Of(3, 1, 4, 1)), 1, 0), "#=.####/#S.=.F#/#######" },
        { "a pasted spawn moves the spawn", d => d.Paste(d.Copy(CellRect.Of(1, 1, 2, 1)), 3, 1), "#######/#..S.F#/#######" },
        { "a paste is cut at the edge", d => d.Paste(d.Copy(CellRect.Of(0, 0, 6, 2)), 5, 1), "#######/#..=.##/######S" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_operation_changes_the_grid_and_one_undo_puts_it_back(string what, Action<LevelDraft> action, string grid)
    {
        var draft = Draft(Corridor);
        var before = Grid(draft);
        action(draft);
        // Compares by hand instead of with Assert.Equal so that a failure names the operation and
        // shows the grid it really gave.
        Assert.True(grid == Grid(draft), $"{what}: {Grid(draft)}");
        // Mirroring columns 1 to 2 top to bottom turns ##, S., ## into itself. With no visible
        // change there is nothing for the undo and redo comparison to tell apart.
        if (grid == before) return;
        Assert.True(draft.Undo());
        Assert.Equal(before, Grid(draft));
        Assert.True(draft.Redo());
        Assert.Equal(grid, Grid(draft));
    }

    [Fact]
    public void Markers_move_and_turn_with_a_mirrored_or_rotated_block_and_come_with_a_copy()
    {
        var draft = Draft(Corridor + "[markers]\narrow 2,1 facing=90\n");
        // Within columns 1 to 5 the marker goes from column 2 to 1 + 5 - 2 = 4, and its facing
        // from 90 to 360 - 90 = 270.
        draft.Mirror(CellRect.Of(1, 1, 5, 1), true);
        Assert.Equal(("arrow", 4, 1, "270"), Pick(draft.State.Markers[0]));
        // The block is 2 wide and 3 high with the marker in its first column, middle row. A
        // clockwise turn puts that at the second column of the top row, so at 5,0, and 270 + 90
        // wraps round to 0.
        draft.Rotate(CellRect.Of(4, 0, 5, 2));
        Assert.Equal((5, 0, "0"), (draft.State.Markers[0].Column, draft.State.Markers[0].Row, draft.State.Markers[0].Facing));
        // Takes back the rotation only, so the marker is at 4,1 facing 270 again before it is
        // copied.
        draft.Undo();
        draft.Paste(draft.Copy(CellRect.Of(4, 1, 4, 1)), 2, 1);
        Assert.Equal(2, draft.State.Markers.Count);
        // The copy is a new line in the file; the original keeps its own.
        Assert.Contains("arrow 2,1 facing=270", draft.Text());
        Assert.Contains("arrow 4,1 facing=270", draft.Text());
        // Options typed in the side panel, as the file writes them; a text that does not read changes nothing.
        Assert.True(draft.SetMarkerOptions(0, "facing=180 to=5,1"));
        Assert.Equal(("180", "5,1"), (draft.State.Markers[0].Facing, draft.State.Markers[0].Option("to")));
        Assert.Contains("arrow 4,1 facing=180 to=5,1", draft.Text());
    }

    private static (string, int, int, string?) Pick(DraftMarker m) => (m.Kind, m.Column, m.Row, m.Facing);

    [Fact]
    public void A_drag_is_one_step_and_undo_and_redo_walk_every_step_without_limit()
    {
        var draft = Draft(Corridor);
        var start = Grid(draft);
        // The five paints between BeginStroke and EndStroke share one undo entry; outside a stroke
        // each would be a step of its own.
        draft.BeginStroke();
        for (int c = 1; c < 6; c++) draft.Paint(c, 0, CellKind.Floor);
        draft.EndStroke();
        Assert.Equal(1, draft.UndoDepth);
        for (int i = 0; i < 500; i++) draft.SetSpawnFacing(i);
        draft.SetTheme("fog", "on");
        // Spawn facing and theme do not show in the rows, so the written text is compared as well.
        var end = Grid(draft) + draft.Text();
        // Undo returns false once nothing is left, which ends the loop; Redo below works the same
        // way.
        while (draft.Undo()) { }
        Assert.Equal(start, Grid(draft));
        Assert.Equal(Corridor, draft.Text());
        while (draft.Redo()) { }
        Assert.Equal(end, Grid(draft) + draft.Text());
        // A new step after an undo drops what could have been redone.
        draft.Undo();
        draft.Paint(2, 1, CellKind.Wall);
        Assert.False(draft.CanRedo);
    }

    [Fact]
    public void An_edit_takes_the_medals_away_and_undoing_it_brings_them_back()
    {
        var draft = Draft(Corridor);
        draft.SetMedals(ProvenMedals.From(20_000));
        Assert.Contains("medals", draft.State.Level.Keys);
        draft.Paint(2, 1, CellKind.Open);
        Assert.DoesNotContain("medals", draft.State.Level.Keys);
        draft.Undo();
        // The order is bronze, silver, gold, author, in seconds. One undo is enough, because the
        // paint and the loss of the medals are one step.
        Assert.Equal("33, 27, 23, 20", draft.State.Level["medals"]);
    }

    /// <summary>
    /// Gold, silver and bronze are whole seconds above the author time. The 1,000 ms row shows they
    /// stay distinct on a very short level (2, 3, 4), and 59,999 ms shows the author time is cut to
    /// hundredths (59.99), not rounded up to 60.
    /// </summary>
    [Theory]
    [InlineData(46_630, 46.63f, 53f, 62f, 76f)]
    [InlineData(1_000, 1f, 2f, 3f, 4f)]
    [InlineData(59_999, 59.99f, 68f, 79f, 97f)]
    public void Medals_come_from_the_author_time_by_fixed_ratios(int ms, float author, float gold, float silver, float bronze)
    {
        var m = ProvenMedals.From(ms);
        Assert.Equal((bronze, silver, gold, author), (m.Bronze, m.Silver, m.Gold, m.Author));
        // The level reader takes them back as they are.
        var plan = LevelFile.Parse($"[level]\nmedals = {ProvenMedals.Text(m)}\n[grid]\n#####\n#S=F#\n#####\n", "m.level");
        Assert.Equal(m, plan.Medals);
    }
}
