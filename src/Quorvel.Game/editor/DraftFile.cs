using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Editor;

/// <summary>
/// Turns a level file into a <see cref="DraftState"/> and a state back into the file's text. The
/// text keeps the order of the file's sections and every line whose value did not change, its
/// comments and alignment included; changed values are written in place with their comment, new
/// ones at the end of their section, and a section the file lacked goes where a new file has it.
/// </summary>
public static class DraftFile
{
    /// <summary>The state a level file holds. Lines that cannot be read as a value are kept as they are.</summary>
    public static DraftState Read(LevelSource source)
    {
        var state = new DraftState
        {
            Level = Values(source.Find("level")),
            Theme = Values(source.Find("theme")),
            Materials = Values(source.Find("materials")),
            Legend = LegendOf(source.Find("legend")),
            Markers = MarkersOf(source.Find("markers")),
        };
        return state with { Rows = GridOf(source.Find("grid")).ToImmutableArray() };
    }

    private static ImmutableDictionary<string, string> Values(SourceSection? section)
    {
        var values = ImmutableDictionary.CreateBuilder<string, string>(StringComparer.Ordinal);
        if (section == null) return values.ToImmutable();
        foreach (var line in section.Lines)
            if (KeyValue(line) is var (key, value)) values[key] = value;
        return values.ToImmutable();
    }

    private static (string Key, string Value)? KeyValue(SourceLine line)
    {
        var content = line.Content;
        int eq = content.IndexOf('=');
        if (eq <= 0) return null;
        return (content[..eq].Trim().ToLowerInvariant(), content[(eq + 1)..].Trim());
    }

    /// <summary>The symbol of a legend line and what follows its '=', as the level reader splits it.</summary>
    internal static (char Symbol, string Text)? LegendLine(SourceLine line)
    {
        string text = line.Raw.Trim();
        if (text.Length == 0 || text.StartsWith(';')) return null;
        var (symbol, rest) = LegendWords.Split(text);
        if (!rest.StartsWith('=')) return null;
        int comment = rest.IndexOf(';');
        return (symbol, (comment < 0 ? rest[1..] : rest[1..comment]).Trim());
    }

    private static ImmutableDictionary<char, string> LegendOf(SourceSection? section)
    {
        var legend = ImmutableDictionary.CreateBuilder<char, string>();
        if (section == null) return legend.ToImmutable();
        foreach (var line in section.Lines)
            if (LegendLine(line) is var (symbol, text)) legend[symbol] = text;
        return legend.ToImmutable();
    }

    internal static DraftMarker? MarkerLine(SourceLine line)
    {
        var words = line.Content.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 2) return null;
        var at = words[1].Split(',');
        if (at.Length != 2 || !int.TryParse(at[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int col)
            || !int.TryParse(at[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int row)) return null;
        string? facing = null;
        var options = ImmutableArray.CreateBuilder<KeyValuePair<string, string>>();
        foreach (var w in words.Skip(2))
        {
            int eq = w.IndexOf('=');
            string k = eq < 0 ? w.ToLowerInvariant() : w[..eq].ToLowerInvariant(), v = eq < 0 ? "" : w[(eq + 1)..];
            if (k == "facing") facing = v;
            else options.Add(new(k, v));
        }
        return new DraftMarker(words[0], col, row, facing, options.ToImmutable(), line.Number);
    }

    private static ImmutableList<DraftMarker> MarkersOf(SourceSection? section)
    {
        if (section == null) return ImmutableList<DraftMarker>.Empty;
        var list = ImmutableList.CreateBuilder<DraftMarker>();
        foreach (var line in section.Lines)
            if (MarkerLine(line) is { } m) list.Add(m);
        return list.ToImmutable();
    }

    /// <summary>The grid's rows as the level reader finds them: comment lines out, blank rows at either end dropped, padded to one width.</summary>
    private static List<string> GridOf(SourceSection? section)
    {
        var rows = new List<string>();
        if (section == null) return rows;
        foreach (var line in section.Lines)
        {
            string raw = line.Raw.TrimEnd();
            if (raw.Trim().StartsWith(';')) continue;
            if (raw.Trim().Length == 0 && rows.Count == 0) continue;
            rows.Add(raw);
        }
        while (rows.Count > 0 && rows[^1].Trim().Length == 0) rows.RemoveAt(rows.Count - 1);
        int width = rows.Count == 0 ? 0 : rows.Max(r => r.Length);
        for (int i = 0; i < rows.Count; i++) rows[i] = rows[i].PadRight(width);
        return rows;
    }

    /// <summary>The text of <paramref name="state"/>, laid over the lines of <paramref name="source"/>.</summary>
    public static string Write(LevelSource source, DraftState state)
    {
        state = WithVisibleEdges(state);
        var sb = new StringBuilder();
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in source.Sections)
        {
            if (section.Name != null && LevelSource.SectionOrder.Contains(section.Name))
            {
                // A section missing from the file that comes before this one in a new file goes here.
                foreach (var name in LevelSource.SectionOrder.TakeWhile(n => n != section.Name))
                    if (source.Find(name) == null && written.Add(name)) NewSection(sb, name, state);
            }
            if (section.Header != null) sb.Append(section.Header).Append('\n');
            if (section.Name != null) written.Add(section.Name);
            Body(sb, section, state);
        }
        foreach (var name in LevelSource.SectionOrder)
            if (written.Add(name)) NewSection(sb, name, state);
        return sb.ToString();
    }

    private static readonly string[] LevelKeys = { "title", "cell", "wall", "height", "spawn_facing", "medals" };
    private static readonly string[] ThemeKeys = { "sky_top", "sky_horizon", "ambient", "fog", "fog_colour", "fog_density", "sun_colour", "sun_intensity", "sun_angles", "lawn", "ground" };

    private static void NewSection(StringBuilder sb, string name, DraftState state)
    {
        bool empty = name switch
        {
            "level" => state.Level.IsEmpty,
            "theme" => state.Theme.IsEmpty,
            "materials" => state.Materials.IsEmpty,
            "legend" => state.Legend.IsEmpty,
            "markers" => state.Markers.IsEmpty,
            _ => false,
        };
        if (empty) return;
        if (sb.Length > 0 && !sb.ToString().EndsWith("\n\n", StringComparison.Ordinal)) sb.Append('\n');
        var section = new SourceSection(name, "[" + name + "]", 0);
        sb.Append(section.Header).Append('\n');
        Body(sb, section, state);
        if (name != "grid") sb.Append('\n');
    }

    /// <summary>The lines of one section: the file's, with the state's values laid over them.</summary>
    private static void Body(StringBuilder sb, SourceSection section, DraftState state)
    {
        switch (section.Name)
        {
            case "level": KeyValues(sb, section, state.Level, LevelKeys); break;
            case "theme": KeyValues(sb, section, state.Theme, ThemeKeys); break;
            case "materials": KeyValues(sb, section, state.Materials, Array.Empty<string>()); break;
            case "legend": Legend(sb, section, state.Legend); break;
            case "markers": Markers(sb, section, state.Markers); break;
            case "grid": Grid(sb, section, state.Rows); break;
            default: foreach (var line in section.Lines) sb.Append(line.Raw).Append('\n'); break;
        }
    }

    /// <summary>Lines of the section up to its last value line, and the blank and comment lines after it.</summary>
    private static (List<SourceLine> Body, List<SourceLine> Tail) SplitTail(SourceSection section, Func<SourceLine, bool> isValue)
    {
        int last = section.Lines.FindLastIndex(l => isValue(l));
        int cut = last + 1;
        // Trailing blank lines separate this section from the next; a comment right after the values belongs to them.
        while (cut < section.Lines.Count && !string.IsNullOrWhiteSpace(section.Lines[cut].Raw)) cut++;
        return (section.Lines.Take(cut).ToList(), section.Lines.Skip(cut).ToList());
    }

    private static void KeyValues(StringBuilder sb, SourceSection section, ImmutableDictionary<string, string> values, string[] order)
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var (body, tail) = SplitTail(section, l => KeyValue(l) != null);
        int width = 0;
        foreach (var line in body)
        {
            if (KeyValue(line) is not var (key, old))
            {
                sb.Append(line.Raw).Append('\n');
                continue;
            }
            width = Math.Max(width, line.Raw.IndexOf('='));
            if (!values.TryGetValue(key, out var now) || !done.Add(key)) continue;
            if (now == old) { sb.Append(line.Raw).Append('\n'); continue; }
            // The name and the '=' as they were, the new value, then the comment.
            int eq = line.Raw.IndexOf('=');
            sb.Append(line.Raw[..(eq + 1)]).Append(' ').Append(now).Append(line.Comment).Append('\n');
        }
        var added = values.Keys.Where(k => !done.Contains(k))
            .OrderBy(k => Array.IndexOf(order, k) is var i && i < 0 ? int.MaxValue : i).ThenBy(k => k, StringComparer.Ordinal);
        foreach (var key in added) sb.Append(key.PadRight(Math.Max(width, key.Length + 1))).Append("= ").Append(values[key]).Append('\n');
        foreach (var line in tail) sb.Append(line.Raw).Append('\n');
    }

    private static void Legend(StringBuilder sb, SourceSection section, ImmutableDictionary<char, string> legend)
    {
        var done = new HashSet<char>();
        var (body, tail) = SplitTail(section, l => LegendLine(l) != null);
        foreach (var line in body)
        {
            if (LegendLine(line) is not var (symbol, text)) { sb.Append(line.Raw).Append('\n'); continue; }
            if (!legend.TryGetValue(symbol, out var now) || !done.Add(symbol)) continue;
            if (now == text) sb.Append(line.Raw).Append('\n');
            else sb.Append(SymbolName(symbol)).Append(" = ").Append(now).Append(line.Comment).Append('\n');
        }
        foreach (var (symbol, text) in legend.Where(kv => !done.Contains(kv.Key)).OrderBy(kv => kv.Key))
            sb.Append(SymbolName(symbol)).Append(" = ").Append(text).Append('\n');
        foreach (var line in tail) sb.Append(line.Raw).Append('\n');
    }

    private static string SymbolName(char symbol) => symbol == ' ' ? "space" : symbol.ToString();

    private static void Markers(StringBuilder sb, SourceSection section, ImmutableList<DraftMarker> markers)
    {
        // Each file line is written once, for the first marker that still comes from it.
        var byLine = new Dictionary<int, DraftMarker>();
        foreach (var m in markers) if (m.Line > 0) byLine.TryAdd(m.Line, m);
        var used = new HashSet<DraftMarker>(ReferenceEqualityComparer.Instance);
        var (body, tail) = SplitTail(section, l => MarkerLine(l) != null);
        foreach (var line in body)
        {
            var old = MarkerLine(line);
            if (old == null) { sb.Append(line.Raw).Append('\n'); continue; }
            if (!byLine.TryGetValue(line.Number, out var now)) continue;
            used.Add(now);
            if (now.Equals(old)) sb.Append(line.Raw).Append('\n');
            else sb.Append(Format(now)).Append(line.Comment).Append('\n');
        }
        foreach (var m in markers)
            if (!used.Contains(m)) sb.Append(Format(m)).Append('\n');
        foreach (var line in tail) sb.Append(line.Raw).Append('\n');
    }

    public static string Format(DraftMarker m)
    {
        var sb = new StringBuilder();
        sb.Append(m.Kind).Append(' ').Append(m.Column.ToString(CultureInfo.InvariantCulture)).Append(',').Append(m.Row.ToString(CultureInfo.InvariantCulture));
        if (m.Facing != null) sb.Append(" facing=").Append(m.Facing);
        foreach (var (k, v) in m.Options) sb.Append(' ').Append(k).Append(v.Length > 0 ? "=" + v : "");
        return sb.ToString();
    }

    private static void Grid(StringBuilder sb, SourceSection section, ImmutableArray<string> rows)
    {
        // The comment lines before the first row stay above it; the rows are written as they now are.
        var old = new List<string>();
        var before = new List<string>();
        var after = new List<string>();
        foreach (var line in section.Lines)
        {
            bool comment = line.Raw.Trim().StartsWith(';');
            if (comment) (old.Count == 0 ? before : after).Add(line.Raw);
            else if (line.Raw.Trim().Length > 0 || old.Count > 0) old.Add(line.Raw);
        }
        while (old.Count > 0 && old[^1].Trim().Length == 0) old.RemoveAt(old.Count - 1);
        foreach (var line in before) sb.Append(line).Append('\n');
        for (int r = 0; r < rows.Length; r++)
        {
            // An unchanged row keeps its exact text (the reader drops trailing blanks).
            bool same = r < old.Count && old[r].TrimEnd() == rows[r].TrimEnd();
            sb.Append(same ? old[r] : rows[r].TrimEnd()).Append('\n');
        }
        foreach (var line in after) sb.Append(line).Append('\n');
    }

    /// <summary>
    /// The reader drops blanks at the end of a row and blank rows at the top and bottom, so a grid
    /// whose edge is blank lawn writes its blanks with a visible symbol of open lawn.
    /// </summary>
    private static DraftState WithVisibleEdges(DraftState state)
    {
        if (state.RowCount == 0) return state;
        bool blankEdge = state.Rows[0].Trim().Length == 0 || state.Rows[^1].Trim().Length == 0
            || state.Rows.All(r => r[^1] == ' ') ;
        if (!blankEdge || state.KindOf(' ') != CellKind.Open) return state;
        char open = state.Legend.FirstOrDefault(kv => kv.Key != ' ' && kv.Value.Trim() == "open").Key;
        var legend = state.Legend;
        if (open == default)
        {
            open = ",~_'`:".FirstOrDefault(c => !state.Legend.ContainsKey(c) && DraftLegend.DefaultKind(c) == null && !state.Rows.Any(r => r.Contains(c)));
            if (open == default) return state;
            legend = legend.SetItem(open, "open");
        }
        return state with
        {
            Legend = legend,
            Rows = state.Rows.Select(r => r.Replace(' ', open)).ToImmutableArray(),
        };
    }
}
