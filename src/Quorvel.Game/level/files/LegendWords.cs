namespace Quorvel.Game.Level.Files;

/// <summary>How a legend line of a level file is split, and the kinds its first word names; the level reader and the editor share them.</summary>
public static class LegendWords
{
    /// <summary>The line's symbol and what follows it: the symbol is the first character, so '=' and '#' can stand for themselves; "space" names the blank.</summary>
    public static (char Symbol, string After) Split(string line)
    {
        if (line.StartsWith("space", StringComparison.OrdinalIgnoreCase) && line.Length > 5 && line[5] is ' ' or '=')
            return (' ', line[5..].TrimStart());
        return (line[0], line[1..].TrimStart());
    }

    /// <summary>The cell kind a word names; null for any other word.</summary>
    public static CellKind? Kind(string word) => word.ToLowerInvariant() switch
    {
        "wall" => CellKind.Wall,
        "floor" => CellKind.Floor,
        "open" => CellKind.Open,
        "spawn" => CellKind.Spawn,
        "start" => CellKind.Start,
        "finish" => CellKind.Finish,
        _ => null,
    };
}
