using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>
/// The broad phase: a sparse uniform grid of shape bounds, so that a query looks at the few cells
/// around it whatever the size of the level. Shapes spanning very many cells (a ground slab) sit
/// in a short list that every query checks.
/// </summary>
internal sealed class ShapeGrid
{
    private const int LargeCellCount = 64;
    private const int MaxQueryCells = 4096;
    private readonly Dictionary<long, List<Shape>> _cells = new();
    private readonly List<Shape> _large = new();
    private readonly List<Shape> _all = new();
    // Parallel to _all: the transform and the version it had when binned, so that the per-step
    // scan for moved shapes reads one field per shape.
    private Watch[] _watch = new Watch[64];
    private readonly List<Shape> _changed = new();
    private int _stamp;

    private struct Watch
    {
        public Transform Transform;
        public int Version;
    }

    public ShapeGrid(float cellSize = 4f)
    {
        CellSize = cellSize;
        Inverse = 1f / cellSize;
    }

    public float CellSize { get; }
    private float Inverse { get; }
    public int Count => _all.Count;
    /// <summary>Grows to hold every shape ever binned; bounds the ray walk.</summary>
    public Bounds Extent { get; private set; }
    private bool _hasExtent;

    public int Cell(float v) => (int)MathF.Floor(v * Inverse);

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    public void Insert(Shape s)
    {
        var b = s.Bounds;
        Extent = _hasExtent ? Extent.Encapsulate(b) : b;
        _hasExtent = true;
        s.RegistryIndex = _all.Count;
        if (_watch.Length == _all.Count) Array.Resize(ref _watch, _all.Count * 2);
        _watch[_all.Count] = new Watch { Transform = s.Transform, Version = s.Transform.Version };
        _all.Add(s);
        Bin(s, b);
    }

    public void Remove(Shape s)
    {
        int i = s.RegistryIndex;
        if (i < 0 || i >= _all.Count || _all[i] != s) return;
        Unbin(s);
        int last = _all.Count - 1;
        _all[i] = _all[last];
        _all[i].RegistryIndex = i;
        _watch[i] = _watch[last];
        _watch[last] = default;
        _all.RemoveAt(last);
        s.RegistryIndex = -1;
    }

    /// <summary>A shape's properties changed: re-bin it at the next sync.</summary>
    public void MarkChanged(Shape s)
    {
        if (s.RegistryIndex >= 0) _changed.Add(s);
    }

    /// <summary>Re-bins every shape whose transform or properties changed since it was binned.</summary>
    public void SyncMoved()
    {
        var watch = _watch;
        for (int i = 0; i < _all.Count; i++)
        {
            ref var w = ref watch[i];
            int v = w.Transform.Version;
            if (v == w.Version) continue;
            w.Version = v;
            Rebin(_all[i]);
        }
        if (_changed.Count == 0) return;
        for (int i = 0; i < _changed.Count; i++)
            if (_changed[i].RegistryIndex >= 0) Rebin(_changed[i]);
        _changed.Clear();
    }

    private void Rebin(Shape s)
    {
        var b = s.Bounds;
        Extent = Extent.Encapsulate(b);
        if (!s.InLargeList && Cell(b.Min.X) == s.GridX0 && Cell(b.Min.Y) == s.GridY0 && Cell(b.Min.Z) == s.GridZ0
            && Cell(b.Max.X) == s.GridX1 && Cell(b.Max.Y) == s.GridY1 && Cell(b.Max.Z) == s.GridZ1) return;
        Unbin(s);
        Bin(s, b);
    }

    public void Clear()
    {
        foreach (var list in _cells.Values) list.Clear();
        _large.Clear();
        for (int i = 0; i < _all.Count; i++) { _all[i].RegistryIndex = -1; _all[i].Binned = false; }
        Array.Clear(_watch);
        _all.Clear();
        _changed.Clear();
        _hasExtent = false;
        Extent = default;
    }

    private void Bin(Shape s, in Bounds b)
    {
        int x0 = Cell(b.Min.X), y0 = Cell(b.Min.Y), z0 = Cell(b.Min.Z);
        int x1 = Cell(b.Max.X), y1 = Cell(b.Max.Y), z1 = Cell(b.Max.Z);
        s.GridX0 = x0; s.GridY0 = y0; s.GridZ0 = z0; s.GridX1 = x1; s.GridY1 = y1; s.GridZ1 = z1;
        s.Binned = true;
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > LargeCellCount || cells <= 0)
        {
            s.InLargeList = true;
            _large.Add(s);
            return;
        }
        s.InLargeList = false;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    long k = Key(x, y, z);
                    if (!_cells.TryGetValue(k, out var list)) _cells[k] = list = new List<Shape>(4);
                    list.Add(s);
                }
    }

    private void Unbin(Shape s)
    {
        if (!s.Binned) return;
        s.Binned = false;
        if (s.InLargeList) { _large.Remove(s); s.InLargeList = false; return; }
        for (int x = s.GridX0; x <= s.GridX1; x++)
            for (int y = s.GridY0; y <= s.GridY1; y++)
                for (int z = s.GridZ0; z <= s.GridZ1; z++)
                    if (_cells.TryGetValue(Key(x, y, z), out var list)) list.Remove(s);
    }

    /// <summary>Adds each shape whose bounds meet <paramref name="region"/>, once.</summary>
    public void Query(in Bounds region, List<Shape> into)
    {
        int stamp = ++_stamp;
        int x0 = Cell(region.Min.X), y0 = Cell(region.Min.Y), z0 = Cell(region.Min.Z);
        int x1 = Cell(region.Max.X), y1 = Cell(region.Max.Y), z1 = Cell(region.Max.Z);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > MaxQueryCells || cells <= 0)
        {
            // A huge region: walking the cells would cost more than looking at every shape.
            for (int i = 0; i < _all.Count; i++) Offer(_all[i], region, stamp, into);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out var list)) continue;
                    for (int i = 0; i < list.Count; i++) Offer(list[i], region, stamp, into);
                }
        for (int i = 0; i < _large.Count; i++) Offer(_large[i], region, stamp, into);
    }

    private static void Offer(Shape s, in Bounds region, int stamp, List<Shape> into)
    {
        if (s.QueryStamp == stamp) return;
        s.QueryStamp = stamp;
        if (s.Bounds.Intersects(region)) into.Add(s);
    }

    /// <summary>Starts a ray walk: a fresh stamp for <see cref="VisitCell"/>.</summary>
    public int BeginVisit() => ++_stamp;

    /// <summary>Calls the ray test for the shapes of one cell not yet seen in this walk.</summary>
    public void VisitCell(int x, int y, int z, int stamp, List<Shape> into)
    {
        if (!_cells.TryGetValue(Key(x, y, z), out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.QueryStamp == stamp) continue;
            s.QueryStamp = stamp;
            into.Add(s);
        }
    }

    public List<Shape> Large => _large;
    public List<Shape> All => _all;
}
