using System.Collections.Immutable;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Editor;

/// <summary>
/// One moment of a level being edited, never changed once made: every action of the editor
/// makes a new state, so undo and redo are a matter of keeping the old ones. The values are the
/// file's own texts (a colour stays "#88aa44", a number as it was written) so that a value the
/// player did not touch is written back as it was.
/// </summary>
public sealed record DraftState
{
    /// <summary>Grid rows, north first, all of one length; each character is a symbol of the legend.</summary>
    public ImmutableArray<string> Rows { get; init; } = ImmutableArray<string>.Empty;
    /// <summary>Symbol → what the legend line says after the '=' (its kind first).</summary>
    public ImmutableDictionary<char, string> Legend { get; init; } = ImmutableDictionary<char, string>.Empty;
    public ImmutableList<DraftMarker> Markers { get; init; } = ImmutableList<DraftMarker>.Empty;
    /// <summary>The [level] settings, name → value text.</summary>
    public ImmutableDictionary<string, string> Level { get; init; } = ImmutableDictionary<string, string>.Empty;
    /// <summary>The [theme] settings, name → value text.</summary>
    public ImmutableDictionary<string, string> Theme { get; init; } = ImmutableDictionary<string, string>.Empty;
    /// <summary>The [materials], name → colour and options.</summary>
    public ImmutableDictionary<string, string> Materials { get; init; } = ImmutableDictionary<string, string>.Empty;

    public int Columns => Rows.IsEmpty ? 0 : Rows[0].Length;
    public int RowCount => Rows.Length;

    public bool Inside(int column, int row) => column >= 0 && row >= 0 && column < Columns && row < RowCount;

    public char SymbolAt(int column, int row) => Rows[row][column];

    /// <summary>The kind a symbol stands for; a symbol without a legend line is none.</summary>
    public CellKind? KindOf(char symbol)
    {
        if (Legend.TryGetValue(symbol, out var text)) return DraftLegend.KindOf(text);
        return DraftLegend.DefaultKind(symbol);
    }

    public CellKind? KindAt(int column, int row) => KindOf(SymbolAt(column, row));

    /// <summary>Whether every part of the two states is the same.</summary>
    public bool SameAs(DraftState other) =>
        Rows.SequenceEqual(other.Rows) && Markers.SequenceEqual(other.Markers)
        && Same(Legend, other.Legend) && Same(Level, other.Level) && Same(Theme, other.Theme) && Same(Materials, other.Materials);

    private static bool Same<TKey, TValue>(ImmutableDictionary<TKey, TValue> a, ImmutableDictionary<TKey, TValue> b) where TKey : notnull =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && EqualityComparer<TValue>.Default.Equals(kv.Value, v));
}

/// <summary>
/// A marker of the level being edited. <see cref="Line"/> is the file line it was read from (0 for
/// one placed in the editor): an unchanged marker is written back as its line was.
/// </summary>
public sealed record DraftMarker(string Kind, int Column, int Row, string? Facing, ImmutableArray<KeyValuePair<string, string>> Options, int Line = 0)
{
    public string? Option(string name)
    {
        foreach (var kv in Options) if (kv.Key == name) return kv.Value;
        return null;
    }

    /// <summary>This marker with <paramref name="name"/> set to <paramref name="value"/>, or taken away when it is null.</summary>
    public DraftMarker WithOption(string name, string? value)
    {
        var list = Options.ToList();
        int at = list.FindIndex(kv => kv.Key == name);
        if (value == null) { if (at >= 0) list.RemoveAt(at); }
        else if (at >= 0) list[at] = new(name, value);
        else list.Add(new(name, value));
        return this with { Options = list.ToImmutableArray() };
    }

    public bool Equals(DraftMarker? other) =>
        other != null && Kind == other.Kind && Column == other.Column && Row == other.Row && Facing == other.Facing
        && Options.SequenceEqual(other.Options) && Line == other.Line;

    public override int GetHashCode() => HashCode.Combine(Kind, Column, Row, Facing, Line);
}

/// <summary>What the legend's words mean: the kinds and the symbols every level has without a legend line.</summary>
public static class DraftLegend
{
    public const char Wall = '#', Floor = '.', Open = ' ', Spawn = 'S', Start = '=', Finish = 'F';

    public static CellKind? DefaultKind(char symbol) => symbol switch
    {
        Wall => CellKind.Wall,
        Floor => CellKind.Floor,
        Open => CellKind.Open,
        Spawn => CellKind.Spawn,
        Start => CellKind.Start,
        Finish => CellKind.Finish,
        _ => null,
    };

    public static CellKind? KindOf(string legendText)
    {
        var first = legendText.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return first == null ? null : LegendWords.Kind(first);
    }
}
