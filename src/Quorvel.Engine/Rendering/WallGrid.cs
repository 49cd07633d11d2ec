namespace Quorvel.Engine.Rendering;

/// <summary>
/// A maze's walls as the renderer may use them to leave out what they hide: a grid of cells on
/// the ground (columns along x, rows along z, each of its own width), where a solid cell is an
/// opaque wall standing from <see cref="Floor"/> to <see cref="Top"/> over the whole cell.
/// Only walls that are always there and that nothing can be seen through belong in it.
/// </summary>
public sealed class WallGrid
{
    private readonly float[] _x;
    private readonly float[] _z;
    private readonly bool[] _solid;

    /// <param name="xEdges">The columns' edges, west to east (one more than the columns).</param>
    /// <param name="zEdges">The rows' edges, south to north (one more than the rows).</param>
    /// <param name="solid">Whether cell (column, row) is a wall, at [column + row × columns].</param>
    public WallGrid(float[] xEdges, float[] zEdges, bool[] solid, float floor, float top)
    {
        if (xEdges.Length < 2 || zEdges.Length < 2) throw new ArgumentException("a wall grid needs at least one column and one row");
        if (solid.Length != (xEdges.Length - 1) * (zEdges.Length - 1)) throw new ArgumentException("a wall grid needs one flag per cell");
        for (int i = 1; i < xEdges.Length; i++) if (!(xEdges[i] > xEdges[i - 1])) throw new ArgumentException("a wall grid's column edges must rise");
        for (int i = 1; i < zEdges.Length; i++) if (!(zEdges[i] > zEdges[i - 1])) throw new ArgumentException("a wall grid's row edges must rise");
        if (!(top > floor)) throw new ArgumentException("a wall grid's walls must stand above their floor");
        _x = xEdges;
        _z = zEdges;
        _solid = solid;
        Floor = floor;
        Top = top;
    }

    public int Columns => _x.Length - 1;
    public int Rows => _z.Length - 1;
    public float Floor { get; }
    public float Top { get; }
    public ReadOnlySpan<float> XEdges => _x;
    public ReadOnlySpan<float> ZEdges => _z;

    public bool Solid(int column, int row) => _solid[column + row * Columns];

    /// <summary>The column holding x, or −1 outside the grid.</summary>
    public int ColumnOf(float x) => IndexOf(_x, x);
    /// <summary>The row holding z, or −1 outside the grid.</summary>
    public int RowOf(float z) => IndexOf(_z, z);

    private static int IndexOf(float[] edges, float v)
    {
        if (!(v >= edges[0]) || !(v < edges[^1])) return -1;
        int i = Array.BinarySearch(edges, v);
        return i >= 0 ? i : ~i - 1;
    }
}
