using System.Numerics;

namespace Quorvel.Game.Level.Files;

/// <summary>
/// A parsed level file. The grid lies on the ground with its first row to the north (+z) and its
/// first column to the west (−x), centred on the origin. Rows and columns of odd index are
/// corridors <see cref="Cell"/> wide; those of even index are wall lines <see cref="Wall"/> wide.
/// </summary>
public sealed class LevelPlan
{
    private float[] _colStart = Array.Empty<float>();
    private float[] _rowStart = Array.Empty<float>();

    public string FileName { get; init; } = "";
    public string Title { get; init; } = "";
    /// <summary>The level's medal times; null when its file sets none.</summary>
    public MedalTimes? Medals { get; init; }
    public float Cell { get; init; } = 3f;
    public float Wall { get; init; } = 1f;
    public float WallHeight { get; init; } = 2.5f;
    /// <summary>Degrees about y the player faces at the spawn: 0 north, 90 east.</summary>
    public float SpawnFacing { get; init; }
    public LevelTheme Theme { get; init; } = new();
    public IReadOnlyDictionary<string, LevelMaterialSpec> Materials { get; init; } = new Dictionary<string, LevelMaterialSpec>();

    /// <summary>The texture names the materials use, each once.</summary>
    public IEnumerable<string> Textures => Materials.Values.Select(m => m.Texture).Distinct(StringComparer.Ordinal);
    public IReadOnlyDictionary<char, LevelLegendEntry> Legend { get; init; } = new Dictionary<char, LevelLegendEntry>();
    public IReadOnlyList<LevelMarker> Markers { get; init; } = Array.Empty<LevelMarker>();
    /// <summary>Grid rows, north first, all of the same length.</summary>
    public IReadOnlyList<string> Grid { get; private set; } = Array.Empty<string>();
    /// <summary>File line of the first grid row, for messages.</summary>
    public int GridLine { get; init; }

    public int Columns => Grid.Count == 0 ? 0 : Grid[0].Length;
    public int Rows => Grid.Count;
    public float Width => Columns == 0 ? 0 : _colStart[Columns];
    public float Depth => Rows == 0 ? 0 : _rowStart[Rows];

    internal void SetGrid(IReadOnlyList<string> rows)
    {
        Grid = rows;
        _colStart = Starts(Columns);
        _rowStart = Starts(Rows);
    }

    private float[] Starts(int count)
    {
        var s = new float[count + 1];
        for (int i = 0; i < count; i++) s[i + 1] = s[i] + SizeOf(i);
        return s;
    }

    /// <summary>Width of column or depth of row <paramref name="index"/>.</summary>
    public float SizeOf(int index) => index % 2 == 0 ? Wall : Cell;

    public LevelLegendEntry EntryAt(int column, int row) => Legend[Grid[row][column]];
    public CellKind KindAt(int column, int row) => EntryAt(column, row).Kind;
    public bool IsWalkable(int column, int row) =>
        column >= 0 && row >= 0 && column < Columns && row < Rows && !EntryAt(column, row).IsWall && !LevelProps.Blocks(EntryAt(column, row).Prop);

    /// <summary>West edge x of a column.</summary>
    public float ColumnX(int column) => _colStart[column] - Width / 2f;
    /// <summary>North edge z of a row.</summary>
    public float RowZ(int row) => Depth / 2f - _rowStart[row];

    public Vector3 CellCenter(int column, int row) =>
        new(ColumnX(column) + SizeOf(column) / 2f, 0f, RowZ(row) - SizeOf(row) / 2f);

    /// <summary>The ground rectangle of columns c0..c1 and rows r0..r1 (inclusive): centre and size in x and z.</summary>
    public (Vector3 Center, Vector2 Size) Area(int c0, int r0, int c1, int r1)
    {
        float x0 = ColumnX(c0), x1 = ColumnX(c1) + SizeOf(c1);
        float z0 = RowZ(r0), z1 = RowZ(r1) - SizeOf(r1);
        return (new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f), new Vector2(x1 - x0, z0 - z1));
    }

    /// <summary>The cell under a world point, clamped to the grid.</summary>
    public (int Column, int Row) CellAt(Vector3 world)
    {
        float fx = world.X + Width / 2f;
        float fz = Depth / 2f - world.Z;
        return (Find(_colStart, fx, Columns), Find(_rowStart, fz, Rows));
    }

    private static int Find(float[] starts, float v, int count)
    {
        if (count == 0) return 0;
        int i = Array.BinarySearch(starts, v);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, count - 1);
    }

    /// <summary>Every cell of a kind, row by row.</summary>
    public IEnumerable<(int Column, int Row)> CellsOf(CellKind kind)
    {
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                if (KindAt(c, r) == kind) yield return (c, r);
    }

    /// <summary>The smallest block of cells holding every cell of a kind; null when there is none.</summary>
    public (int C0, int R0, int C1, int R1)? BoundsOf(CellKind kind)
    {
        int c0 = int.MaxValue, r0 = int.MaxValue, c1 = -1, r1 = -1;
        foreach (var (c, r) in CellsOf(kind))
        {
            c0 = Math.Min(c0, c); r0 = Math.Min(r0, r);
            c1 = Math.Max(c1, c); r1 = Math.Max(r1, r);
        }
        return c1 < 0 ? null : (c0, r0, c1, r1);
    }

    public (int Column, int Row) Spawn => CellsOf(CellKind.Spawn).First();
}
