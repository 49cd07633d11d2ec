using System.Collections.Immutable;
using System.Globalization;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Editor;

/// <summary>A block of cells, both corners included.</summary>
public readonly record struct CellRect(int C0, int R0, int C1, int R1)
{
    public static CellRect Of(int c0, int r0, int c1, int r1) => new(Math.Min(c0, c1), Math.Min(r0, r1), Math.Max(c0, c1), Math.Max(r0, r1));
    public int Width => C1 - C0 + 1;
    public int Height => R1 - R0 + 1;
    public bool Contains(int column, int row) => column >= C0 && column <= C1 && row >= R0 && row <= R1;
}

/// <summary>A copied block: its symbols, row by row, and its markers with cells counted from its top left.</summary>
public sealed record DraftClip(ImmutableArray<string> Rows, ImmutableList<DraftMarker> Markers)
{
    public int Width => Rows.IsEmpty ? 0 : Rows[0].Length;
    public int Height => Rows.Length;
}

/// <summary>
/// A level being edited: the current <see cref="DraftState"/>, every action as a step that can be
/// undone and redone without limit, and the file it came from, whose lines the writer keeps.
/// A drag of the brush is one step. Any change takes the level's medals away: they belong to the
/// proven level, and an undo back to it brings them back.
/// </summary>
public sealed class LevelDraft
{
    public const int MinSize = 3;
    /// <summary>The largest grid the editor makes; the user files' limit as well.</summary>
    public const int MaxSize = UserLevelLimits.MaxGrid;

    private readonly List<DraftState> _undo = new();
    private readonly List<DraftState> _redo = new();
    private DraftState? _strokeStart;

    public LevelDraft(LevelSource source, DraftState state)
    {
        Source = source;
        State = state;
    }

    public static LevelDraft FromText(string text)
    {
        var source = LevelSource.Parse(text);
        return new LevelDraft(source, DraftFile.Read(source));
    }

    /// <summary>
    /// A new level of <paramref name="columns"/> × <paramref name="rows"/> that can be played at
    /// once: a wall round the edge, a post where wall lines cross, the spawn at the top left, the
    /// start line across the maze below it and the finish at the bottom right.
    /// </summary>
    public static LevelDraft New(int columns, int rows, string title = "")
    {
        columns = Math.Clamp(columns, MinSize, MaxSize);
        rows = Math.Clamp(rows, MinSize, MaxSize);
        var grid = new string[rows];
        for (int r = 0; r < rows; r++)
        {
            var line = new char[columns];
            for (int c = 0; c < columns; c++)
            {
                bool edge = r == 0 || c == 0 || r == rows - 1 || c == columns - 1;
                line[c] = edge || r % 2 == 0 && c % 2 == 0 ? DraftLegend.Wall
                    : r == 2 && rows >= 5 ? DraftLegend.Start
                    : r == rows - 2 && c == columns - 2 && rows >= 5 ? DraftLegend.Finish
                    : DraftLegend.Floor;
            }
            grid[r] = new string(line);
        }
        var state = new DraftState
        {
            Rows = grid.ToImmutableArray(),
            Level = ImmutableDictionary<string, string>.Empty.Add("title", title).Add("cell", "3").Add("wall", "1").Add("spawn_facing", "90"),
        };
        var draft = new LevelDraft(LevelSource.Empty(), state);
        if (columns > 2 && rows > 2) draft.State = draft.Place(draft.State, CellKind.Spawn, 1, 1);
        return draft;
    }

    public LevelSource Source { get; private set; }
    public DraftState State { get; private set; }
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    public int UndoDepth => _undo.Count;
    /// <summary>Goes up by one with every change of the state (actions, undo, redo), for views that redraw.</summary>
    public int Version { get; private set; }

    /// <summary>The file's text for the current state.</summary>
    public string Text() => DraftFile.Write(Source, State);

    /// <summary>After a save: the written text becomes the source whose lines later saves keep.</summary>
    public void Saved(string text)
    {
        Source = LevelSource.Parse(text);
        // The state now comes from these lines, so that unchanged markers keep them.
        var reread = DraftFile.Read(Source);
        ReplaceQuietly(reread);
    }

    private void ReplaceQuietly(DraftState state)
    {
        State = state;
        Version++;
    }

    /// <summary>Makes <paramref name="next"/> the state as one step that can be undone; a step that changes nothing is no step.</summary>
    public bool Apply(DraftState next, bool keepsMedals = false)
    {
        if (!keepsMedals && next.Level.ContainsKey("medals") && !next.SameAs(State)) next = next with { Level = next.Level.Remove("medals") };
        if (next.SameAs(State)) return false;
        if (_strokeStart == null) _undo.Add(State);
        _redo.Clear();
        State = next;
        Version++;
        return true;
    }

    public bool Undo()
    {
        EndStroke();
        if (_undo.Count == 0) return false;
        _redo.Add(State);
        State = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        Version++;
        return true;
    }

    public bool Redo()
    {
        EndStroke();
        if (_redo.Count == 0) return false;
        _undo.Add(State);
        State = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        Version++;
        return true;
    }

    /// <summary>Starts a drag of the brush: everything painted until <see cref="EndStroke"/> is one step.</summary>
    public void BeginStroke()
    {
        EndStroke();
        _strokeStart = State;
    }

    public void EndStroke()
    {
        if (_strokeStart == null) return;
        var start = _strokeStart;
        _strokeStart = null;
        if (!ReferenceEquals(start, State) && !start.SameAs(State)) _undo.Add(start);
    }

    public bool InStroke => _strokeStart != null;

    // ---- The grid ----

    /// <summary>The symbol that paints <paramref name="kind"/>: the default one when the legend leaves it so, else the first symbol of that kind with nothing else on it.</summary>
    public char SymbolFor(CellKind kind)
    {
        char standard = kind switch
        {
            CellKind.Wall => DraftLegend.Wall,
            CellKind.Floor => DraftLegend.Floor,
            CellKind.Open => DraftLegend.Open,
            CellKind.Spawn => DraftLegend.Spawn,
            CellKind.Start => DraftLegend.Start,
            _ => DraftLegend.Finish,
        };
        if (State.KindOf(standard) == kind) return standard;
        foreach (var (symbol, text) in State.Legend.OrderBy(kv => kv.Key))
            if (DraftLegend.KindOf(text) == kind && text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length == 1) return symbol;
        return State.Legend.Where(kv => DraftLegend.KindOf(kv.Value) == kind).Select(kv => kv.Key).DefaultIfEmpty(standard).First();
    }

    /// <summary>Paints one cell with a symbol (in a stroke, or as a step of its own). The spawn goes through <see cref="PlaceSpawn"/>.</summary>
    public bool Paint(int column, int row, char symbol)
    {
        if (!State.Inside(column, row) || State.SymbolAt(column, row) == symbol) return false;
        if (State.KindOf(symbol) == CellKind.Spawn) return PlaceSpawn(column, row);
        return Apply(SetCell(State, column, row, symbol));
    }

    public bool Paint(int column, int row, CellKind kind) => Paint(column, row, SymbolFor(kind));

    /// <summary>The right button: a marker on the cell goes first; otherwise the cell becomes floor.</summary>
    public bool Erase(int column, int row)
    {
        int at = MarkerAt(column, row);
        if (at >= 0) return Apply(State with { Markers = State.Markers.RemoveAt(at) });
        return Paint(column, row, CellKind.Floor);
    }

    private static DraftState SetCell(DraftState state, int column, int row, char symbol)
    {
        var line = state.Rows[row].ToCharArray();
        line[column] = symbol;
        return state with { Rows = state.Rows.SetItem(row, new string(line)) };
    }

    /// <summary>Moves the spawn to a cell: a level has one, so the old one becomes floor.</summary>
    public bool PlaceSpawn(int column, int row) => State.Inside(column, row) && Apply(Place(State, CellKind.Spawn, column, row));

    private DraftState Place(DraftState state, CellKind kind, int column, int row)
    {
        char floor = SymbolFor(CellKind.Floor), symbol = SymbolFor(kind);
        for (int r = 0; r < state.RowCount; r++)
            for (int c = 0; c < state.Columns; c++)
                if (state.KindAt(c, r) == kind && (c, r) != (column, row)) state = SetCell(state, c, r, floor);
        return SetCell(state, column, row, symbol);
    }

    /// <summary>The spawn's facing in degrees (0 north, 90 east), kept to a whole turn.</summary>
    public bool SetSpawnFacing(float degrees)
    {
        float d = ((degrees % 360f) + 360f) % 360f;
        return SetLevel("spawn_facing", Number(d));
    }

    public float SpawnFacing => State.Level.TryGetValue("spawn_facing", out var f) && float.TryParse(f, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    internal static string Number(float v) => Math.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// A new size, the top left corner staying where it is. New cells are wall; markers beyond the
    /// new edge stay where they were, and the problem list points at them.
    /// </summary>
    public bool Resize(int columns, int rows)
    {
        columns = Math.Clamp(columns, MinSize, MaxSize);
        rows = Math.Clamp(rows, MinSize, MaxSize);
        char wall = SymbolFor(CellKind.Wall);
        var grid = new string[rows];
        for (int r = 0; r < rows; r++)
        {
            string old = r < State.RowCount ? State.Rows[r] : "";
            grid[r] = old.Length >= columns ? old[..columns] : old + new string(wall, columns - old.Length);
        }
        return Apply(State with { Rows = grid.ToImmutableArray() });
    }

    // ---- Markers ----

    /// <summary>The index of the first marker on a cell, or −1.</summary>
    public int MarkerAt(int column, int row) => State.Markers.FindIndex(m => m.Column == column && m.Row == row);

    public bool AddMarker(string kind, int column, int row, string? facing = null, IEnumerable<KeyValuePair<string, string>>? options = null) =>
        Apply(State with { Markers = State.Markers.Add(new DraftMarker(kind, column, row, facing, (options ?? Array.Empty<KeyValuePair<string, string>>()).ToImmutableArray())) });

    public bool RemoveMarker(int index) => index >= 0 && index < State.Markers.Count && Apply(State with { Markers = State.Markers.RemoveAt(index) });

    public bool MoveMarker(int index, int column, int row) =>
        index >= 0 && index < State.Markers.Count && Apply(State with { Markers = State.Markers.SetItem(index, State.Markers[index] with { Column = column, Row = row }) });

    /// <summary>Sets one option of a marker; null takes it away. "facing" is the marker's facing.</summary>
    public bool SetMarkerOption(int index, string name, string? value)
    {
        if (index < 0 || index >= State.Markers.Count) return false;
        var m = State.Markers[index];
        var changed = name == "facing" ? m with { Facing = value } : m.WithOption(name, value);
        return Apply(State with { Markers = State.Markers.SetItem(index, changed) });
    }

    /// <summary>Sets all the options of a marker from their text as the file writes them ("facing=90 to=5,3"); false when the text does not read.</summary>
    public bool SetMarkerOptions(int index, string text)
    {
        if (index < 0 || index >= State.Markers.Count) return false;
        var m = State.Markers[index];
        var read = DraftFile.MarkerLine(new SourceLine(m.Line, $"{m.Kind} {m.Column},{m.Row} {text}"));
        if (read == null) return false;
        return Apply(State with { Markers = State.Markers.SetItem(index, read with { Line = m.Line }) });
    }

    // ---- Settings ----

    public bool SetLevel(string key, string? value) => Apply(State with { Level = Set(State.Level, key, value) });
    public bool SetTheme(string key, string? value) => Apply(State with { Theme = Set(State.Theme, key, value) });
    public bool SetMaterial(string name, string? value) => Apply(State with { Materials = Set(State.Materials, name, value) });

    /// <summary>Writes the medals of a proven run: kept by this step, taken away by the next change.</summary>
    public bool SetMedals(MedalTimes medals) =>
        Apply(State with { Level = State.Level.SetItem("medals", ProvenMedals.Text(medals)) }, keepsMedals: true);

    private static ImmutableDictionary<string, string> Set(ImmutableDictionary<string, string> values, string key, string? value) =>
        value == null ? values.Remove(key) : values.SetItem(key, value);

    // ---- Selections ----

    private CellRect Clip(CellRect rect) => CellRect.Of(
        Math.Clamp(rect.C0, 0, State.Columns - 1), Math.Clamp(rect.R0, 0, State.RowCount - 1),
        Math.Clamp(rect.C1, 0, State.Columns - 1), Math.Clamp(rect.R1, 0, State.RowCount - 1));

    public DraftClip Copy(CellRect rect)
    {
        rect = Clip(rect);
        var rows = new List<string>();
        for (int r = rect.R0; r <= rect.R1; r++) rows.Add(State.Rows[r].Substring(rect.C0, rect.Width));
        var markers = State.Markers.Where(m => rect.Contains(m.Column, m.Row))
            .Select(m => m with { Column = m.Column - rect.C0, Row = m.Row - rect.R0, Line = 0 }).ToImmutableList();
        return new DraftClip(rows.ToImmutableArray(), markers);
    }

    /// <summary>
    /// Lays a copied block with its top left on a cell, cut at the grid's edge. The block's markers
    /// come with it; a spawn in it moves the level's spawn there.
    /// </summary>
    public bool Paste(DraftClip clip, int column, int row) => Apply(Lay(State, clip, column, row, keepSpawnOutside: false));

    private DraftState Lay(DraftState state, DraftClip clip, int column, int row, bool keepSpawnOutside)
    {
        var lines = state.Rows.Select(r => r.ToCharArray()).ToArray();
        bool spawnIn = false;
        for (int r = 0; r < clip.Height; r++)
            for (int c = 0; c < clip.Width; c++)
            {
                int tc = column + c, tr = row + r;
                if (!state.Inside(tc, tr)) continue;
                lines[tr][tc] = clip.Rows[r][c];
                if (state.KindOf(clip.Rows[r][c]) == CellKind.Spawn) spawnIn = true;
            }
        var next = state with { Rows = lines.Select(l => new string(l)).ToImmutableArray() };
        var area = CellRect.Of(column, row, column + clip.Width - 1, row + clip.Height - 1);
        // One spawn: a pasted one wins over the one outside the block.
        if (spawnIn && !keepSpawnOutside)
        {
            char floor = SymbolFor(CellKind.Floor);
            for (int r = 0; r < next.RowCount; r++)
                for (int c = 0; c < next.Columns; c++)
                    if (!area.Contains(c, r) && next.KindAt(c, r) == CellKind.Spawn) next = SetCell(next, c, r, floor);
        }
        var markers = next.Markers.RemoveAll(m => area.Contains(m.Column, m.Row))
            .AddRange(clip.Markers.Select(m => m with { Column = m.Column + column, Row = m.Row + row }).Where(m => next.Inside(m.Column, m.Row)));
        return next with { Markers = markers };
    }

    /// <summary>Mirrors a block left to right (<paramref name="across"/>) or top to bottom, its markers and their facings with it.</summary>
    public bool Mirror(CellRect rect, bool across)
    {
        rect = Clip(rect);
        var clip = Copy(rect);
        var rows = clip.Rows.Select(r => across ? new string(r.Reverse().ToArray()) : r).ToList();
        if (!across) rows.Reverse();
        var markers = clip.Markers.Select(m => across
            ? m with { Column = clip.Width - 1 - m.Column, Facing = Turn(m.Facing, f => 360f - f) }
            : m with { Row = clip.Height - 1 - m.Row, Facing = Turn(m.Facing ?? "0", f => 180f - f) }).ToImmutableList();
        return Apply(Lay(State, new DraftClip(rows.ToImmutableArray(), markers), rect.C0, rect.R0, keepSpawnOutside: true));
    }

    /// <summary>
    /// Turns a block a quarter to the right about its top left corner: a block of w × h becomes one
    /// of h × w there, cut at the grid's edge; cells it no longer covers become open lawn.
    /// </summary>
    public bool Rotate(CellRect rect)
    {
        rect = Clip(rect);
        var clip = Copy(rect);
        int w = clip.Width, h = clip.Height;
        var rows = new List<string>();
        for (int r = 0; r < w; r++)
        {
            var line = new char[h];
            for (int c = 0; c < h; c++) line[c] = clip.Rows[h - 1 - c][r];
            rows.Add(new string(line));
        }
        var markers = clip.Markers.Select(m => m with { Column = h - 1 - m.Row, Row = m.Column, Facing = Turn(m.Facing ?? "0", f => f + 90f) }).ToImmutableList();
        char open = SymbolFor(CellKind.Open);
        var cleared = State;
        for (int r = rect.R0; r <= rect.R1; r++)
            for (int c = rect.C0; c <= rect.C1; c++)
                if (c - rect.C0 >= h || r - rect.R0 >= w) cleared = SetCell(cleared, c, r, open);
        cleared = cleared with { Markers = cleared.Markers.RemoveAll(m => rect.Contains(m.Column, m.Row)) };
        return Apply(Lay(cleared, new DraftClip(rows.ToImmutableArray(), markers), rect.C0, rect.R0, keepSpawnOutside: true));
    }

    private static string? Turn(string? facing, Func<float, float> turn)
    {
        if (facing == null) return null;
        if (!float.TryParse(facing, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return facing;
        float d = ((turn(f) % 360f) + 360f) % 360f;
        return Number(d);
    }
}
