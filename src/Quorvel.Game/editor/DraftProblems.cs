using Quorvel.Game.Level.Files;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Game.Editor;

public enum DraftProblemKind
{
    NoSpawn,
    NoStart,
    NoFinish,
    FinishUnreachable,
    StartNotCrossed,
    MarkerOffGrid,
    /// <summary>The level reader refuses the text: a bad value, an unknown option.</summary>
    FileError,
}

/// <summary>One problem of the level being edited, with the cell it is about (−1, −1 when it is about no cell).</summary>
public sealed record DraftProblem(DraftProblemKind Kind, int Column, int Row, string Detail = "")
{
    public bool HasCell => Column >= 0 && Row >= 0;

    /// <summary>The line the editor shows, in the game's language.</summary>
    public string Text(Texts texts) => Kind switch
    {
        DraftProblemKind.NoSpawn => texts.Get("editor.problem.noSpawn"),
        DraftProblemKind.NoStart => texts.Get("editor.problem.noStart"),
        DraftProblemKind.NoFinish => texts.Get("editor.problem.noFinish"),
        DraftProblemKind.FinishUnreachable => texts.Get("editor.problem.unreachable"),
        DraftProblemKind.StartNotCrossed => texts.Format("editor.problem.startSkipped", Column, Row),
        DraftProblemKind.MarkerOffGrid => texts.Format("editor.problem.markerOff", Detail, Column, Row),
        _ => texts.Format("editor.problem.file", Detail),
    };
}

/// <summary>
/// The live problem list of a level being edited: what stops it from being played, found on the
/// state itself (each with its cell), then whatever the level reader says of the text it would write.
/// </summary>
public static class DraftProblems
{
    public static List<DraftProblem> Find(LevelDraft draft) => Find(draft.State, () => draft.Text());

    public static List<DraftProblem> Find(DraftState state, Func<string>? text = null)
    {
        var list = new List<DraftProblem>();
        (int C, int R)? spawn = null;
        bool start = false, finish = false;
        for (int r = 0; r < state.RowCount; r++)
            for (int c = 0; c < state.Columns; c++)
                switch (state.KindAt(c, r))
                {
                    case CellKind.Spawn: spawn ??= (c, r); break;
                    case CellKind.Start: start = true; break;
                    case CellKind.Finish: finish = true; break;
                }
        if (spawn == null) list.Add(new(DraftProblemKind.NoSpawn, -1, -1));
        if (!start) list.Add(new(DraftProblemKind.NoStart, -1, -1));
        if (!finish) list.Add(new(DraftProblemKind.NoFinish, -1, -1));
        if (spawn is var (sc, sr) && finish)
        {
            var walk = Walkable(state);
            if (Reach(state, walk, sc, sr, throughStart: true) == null)
                list.Add(new(DraftProblemKind.FinishUnreachable, sc, sr));
            else if (start && Reach(state, walk, sc, sr, throughStart: false) is var (fc, fr))
                list.Add(new(DraftProblemKind.StartNotCrossed, fc, fr));
        }
        foreach (var m in state.Markers)
            if (!state.Inside(m.Column, m.Row))
                list.Add(new(DraftProblemKind.MarkerOffGrid, Math.Clamp(m.Column, 0, Math.Max(0, state.Columns - 1)), Math.Clamp(m.Row, 0, Math.Max(0, state.RowCount - 1)), m.Kind));
        if (list.Count == 0 && text != null)
        {
            var written = text();
            try { LevelFile.Parse(written, "level"); }
            catch (LevelFileException ex)
            {
                var (c, r) = CellOfLine(written, ex.Line);
                list.Add(new(DraftProblemKind.FileError, c, r, ex.Line > 0 ? $"line {ex.Line}: {ex.Problem}" : ex.Problem));
            }
        }
        return list;
    }

    /// <summary>The cell a file line is about: a grid row's first cell, or a marker's cell; (−1, −1) otherwise.</summary>
    private static (int, int) CellOfLine(string text, int line)
    {
        if (line <= 0) return (-1, -1);
        var source = LevelSource.Parse(text);
        foreach (var section in source.Sections)
            foreach (var l in section.Lines)
            {
                if (l.Number != line) continue;
                if (section.Name == "markers" && DraftFile.MarkerLine(l) is { } m) return (m.Column, m.Row);
                if (section.Name == "grid")
                {
                    int row = section.Lines.Where(x => x.Number < line && !x.Raw.Trim().StartsWith(';')).SkipWhile(x => x.Raw.Trim().Length == 0).Count();
                    return (0, row);
                }
            }
        return (-1, -1);
    }

    /// <summary>Whether each cell can be walked on: not a wall, and no prop of its symbol in the way.</summary>
    private static bool[,] Walkable(DraftState state)
    {
        var walk = new bool[state.Columns, state.RowCount];
        var bySymbol = new Dictionary<char, bool>();
        for (int r = 0; r < state.RowCount; r++)
            for (int c = 0; c < state.Columns; c++)
            {
                char s = state.SymbolAt(c, r);
                if (!bySymbol.TryGetValue(s, out bool ok))
                {
                    var kind = state.KindOf(s);
                    string? prop = state.Legend.TryGetValue(s, out var text)
                        ? text.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(w => w.StartsWith("prop=", StringComparison.OrdinalIgnoreCase))?[5..]
                        : null;
                    ok = kind != null && kind != CellKind.Wall && !LevelProps.Blocks(prop);
                    bySymbol[s] = ok;
                }
                walk[c, r] = ok;
            }
        return walk;
    }

    private static readonly (int Dc, int Dr)[] Steps = { (0, -1), (1, 0), (0, 1), (-1, 0) };

    /// <summary>The first finish cell a walk from the spawn reaches (the start line barred when <paramref name="throughStart"/> is false); null when none.</summary>
    private static (int, int)? Reach(DraftState state, bool[,] walk, int sc, int sr, bool throughStart)
    {
        int w = state.Columns, h = state.RowCount;
        var seen = new bool[w, h];
        var queue = new Queue<(int, int)>();
        seen[sc, sr] = true;
        queue.Enqueue((sc, sr));
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            if (state.KindAt(c, r) == CellKind.Finish) return (c, r);
            foreach (var (dc, dr) in Steps)
            {
                int nc = c + dc, nr = r + dr;
                if (nc < 0 || nr < 0 || nc >= w || nr >= h || seen[nc, nr] || !walk[nc, nr]) continue;
                if (!throughStart && state.KindAt(nc, nr) == CellKind.Start) continue;
                seen[nc, nr] = true;
                queue.Enqueue((nc, nr));
            }
        }
        return null;
    }
}
