namespace Quorvel.Game.Menu;

/// <summary>
/// The menu's panels, one row each in the order they are built (<see cref="MenuPanel"/>). The
/// interface controller runs its panel operations from it, the back-key tracker keeps the panels
/// in front as a stack of its rows, and the menu's interface builds the panels from it.
/// </summary>
public sealed class MenuPanelTable
{
    private readonly MenuPanel[] _rows;
    private readonly Dictionary<string, MenuPanel> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (MenuPanel Panel, bool Opens)> _byOperation = new(StringComparer.Ordinal);

    public MenuPanelTable(IEnumerable<MenuPanel> rows)
    {
        _rows = rows.ToArray();
        foreach (var row in _rows)
        {
            if (!_byName.TryAdd(row.Name, row)) throw new ArgumentException($"the panel '{row.Name}' is listed twice");
            if (row.OpenOperation != null && !_byOperation.TryAdd(row.OpenOperation, (row, true))) throw new ArgumentException($"the operation '{row.OpenOperation}' is listed twice");
            if (row.CloseOperation != null && !_byOperation.TryAdd(row.CloseOperation, (row, false))) throw new ArgumentException($"the operation '{row.CloseOperation}' is listed twice");
        }
        foreach (var row in _rows)
            if (row.Parent != null && !_byName.ContainsKey(row.Parent)) throw new ArgumentException($"the panel '{row.Name}' opens from '{row.Parent}', which is not listed");
        Pages = _rows.Where(r => r.IsPage).ToArray();
    }

    public IReadOnlyList<MenuPanel> All => _rows;

    /// <summary>The level pages, in order.</summary>
    public IReadOnlyList<MenuPanel> Pages { get; }

    public MenuPanel? this[string name] => _byName.GetValueOrDefault(name);

    /// <summary>The row of an operation of the interface controller by its fixed name, and whether it opens the panel or closes it.</summary>
    public (MenuPanel Panel, bool Opens)? ByOperation(string operation) => _byOperation.TryGetValue(operation, out var found) ? found : null;

    /// <summary>The first panel at the design's location <paramref name="location"/>; null for None or a location no row has.</summary>
    public MenuPanel? At(MenuLocation location)
    {
        if (location == MenuLocation.None) return null;
        foreach (var row in _rows) if (row.Location == location && row.Tracked) return row;
        return null;
    }

    /// <summary>The panel <paramref name="row"/> opens from; null for a panel that stands over the others.</summary>
    public MenuPanel? ParentOf(MenuPanel row) => row.Parent is { } p ? _byName[p] : null;

    /// <summary>The panels that open from <paramref name="parent"/>, in table order.</summary>
    public IEnumerable<MenuPanel> Under(MenuPanel parent) => _rows.Where(r => r.Parent == parent.Name);

    /// <summary>The line of panels from the one without a parent to <paramref name="row"/>, the stack of screens while it is in front, into <paramref name="line"/> (emptied first).</summary>
    public void LineTo(MenuPanel row, List<MenuPanel> line)
    {
        line.Clear();
        // The table refuses a parent it does not list; a ring of parents ends after one round.
        int steps = 0;
        for (var at = row; at != null && steps++ <= _rows.Length; at = ParentOf(at))
            if (at.Tracked) line.Insert(0, at);
    }

    /// <summary>This table with <paramref name="rows"/> added at its end (a panel of a test, or of a part of the game that adds its own).</summary>
    public MenuPanelTable With(params MenuPanel[] rows) => new(_rows.Concat(rows));
}
