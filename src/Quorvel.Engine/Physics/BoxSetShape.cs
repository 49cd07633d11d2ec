/*
 * Collides many boxes as one shape. SetBoxes stores them and invalidates the shape; Rebuild turns
 * them into scaled centres and half sizes along the entity's unit axes and lists them in a flat
 * x-z grid. Penetrate, Raycast and Overlaps convert their input to that frame and hand a small
 * visitor struct to ForEachBox, which picks candidates from the grid. They read the cached fields
 * without syncing, so those must be current beforehand. Queries also write the shared stamps, so
 * two must not run on one shape at once.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>
/// Many boxes in one collider, each upright in its entity's frame: a maze's walls, for one. The
/// boxes sit in a grid of their own over the frame's x and z, so that a query looks only at the
/// boxes near it. Each box collides as a <see cref="BoxShape"/> would.
/// </summary>
public sealed class BoxSetShape : Shape
{
    /// <summary>One box: its centre and size in the entity's frame.</summary>
    public readonly record struct Box(Vector3 Center, Vector3 Size);

    /// <summary>
    /// Side of a grid cell in frame units, which already include the entity's scale. BuildGrid and
    /// Span must divide by the same value.
    /// </summary>
    private const float CellSize = 2f;
    private Box[] _boxes = Array.Empty<Box>();
    // World frame: the entity's origin and unit axes; each box's centre and half size along them.
    private Vector3 _o, _ax, _ay, _az;
    private Vector3[] _c = Array.Empty<Vector3>();
    private Vector3[] _h = Array.Empty<Vector3>();
    /// <summary>
    /// Union of the boxes in the frame. _min is also the grid's corner, so cell indices hold only
    /// for the _min they were built with.
    /// </summary>
    private Vector3 _min, _max;
    // Grid over the frame's x and z: cell k lists _cellBoxes[_cellStart[k] .. _cellStart[k + 1]).
    private int _nx, _nz;
    private int[] _cellStart = Array.Empty<int>();
    private int[] _cellBoxes = Array.Empty<int>();
    /// <summary>
    /// The last query that reached each box. A box lying across several cells is listed in each of
    /// them, and this stops a second visit.
    /// </summary>
    private int[] _boxStamp = Array.Empty<int>();
    private int _stamp;

    public int Count => _boxes.Length;
    public IReadOnlyList<Box> Boxes => _boxes;
    public override Bounds WorldBounds => Bounds;

    /// <summary>Replaces every box.</summary>
    public void SetBoxes(ReadOnlySpan<Box> boxes)
    {
        _boxes = boxes.ToArray();
        Invalidate();
    }

    private protected override void OnCopiedShape()
    {
        // Rebuild reuses these arrays while the box count is unchanged, so a copy sharing them
        // with its source would overwrite the source's data. Emptying them forces new ones. _boxes
        // can stay, as it is replaced whole and not edited in place.
        _c = Array.Empty<Vector3>();
        _h = Array.Empty<Vector3>();
        _cellStart = Array.Empty<int>();
        _cellBoxes = Array.Empty<int>();
        _boxStamp = Array.Empty<int>();
        _nx = _nz = 0;
    }

    private protected override Bounds Rebuild()
    {
        var m = Transform.LocalToWorld;
        BoxContact.Axes(m, out _ax, out _ay, out _az, out var scale);
        _o = new Vector3(m.M41, m.M42, m.M43);
        int n = _boxes.Length;
        if (_c.Length != n) { _c = new Vector3[n]; _h = new Vector3[n]; _boxStamp = new int[n]; }
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            // Scaled here because the axes are unit length: a centre at x = 3 under an x scale of
            // 2 sits 6 along _ax.
            _c[i] = _boxes[i].Center * scale;
            // Abs lets a negative size describe the same box; a negative half size would turn the
            // min and max below around.
            _h[i] = Vector3.Abs(_boxes[i].Size) * scale * 0.5f;
            _min = Vector3.Min(_min, _c[i] - _h[i]);
            _max = Vector3.Max(_max, _c[i] + _h[i]);
        }
        if (n == 0)
        {
            // With no boxes the loop leaves _min above _max. The bounds shrink to the entity's
            // origin, and _nx = 0 makes ForEachBox return at once.
            _min = _max = Vector3.Zero;
            _nx = _nz = 0;
            return new Bounds(_o, _o);
        }
        BuildGrid();
        return BoxContact.WorldBounds(ToWorld((_min + _max) * 0.5f), (_max - _min) * 0.5f, _ax, _ay, _az);
    }

    private void BuildGrid()
    {
        // At least one cell, even for a flat set; an extent of 5 gives 3 cells. Past 1024 cells
        // the last one also takes everything beyond it, which still works because Span clamps
        // boxes and queries alike.
        _nx = Math.Clamp((int)MathF.Ceiling((_max.X - _min.X) / CellSize), 1, 1024);
        _nz = Math.Clamp((int)MathF.Ceiling((_max.Z - _min.Z) / CellSize), 1, 1024);
        var start = new int[_nx * _nz + 1];
        for (int i = 0; i < _c.Length; i++)
        {
            Span(_c[i] - _h[i], _c[i] + _h[i], out int i0, out int j0, out int i1, out int j1);
            // First pass: counts are stored one slot late, so that the running sum below turns
            // them into start offsets.
            for (int j = j0; j <= j1; j++) for (int k = i0; k <= i1; k++) start[j * _nx + k + 1]++;
        }
        // Cells holding 2, 0 and 1 boxes have 0, 2, 0, 1 here and become 0, 2, 2, 3: cell 0 owns
        // slots 0 and 1, cell 1 none, cell 2 slot 2.
        for (int c = 0; c < _nx * _nz; c++) start[c + 1] += start[c];
        var boxes = new int[start[_nx * _nz]];
        // The second pass advances a write position per cell, so it works on a clone and leaves
        // the start offsets intact.
        var fill = (int[])start.Clone();
        for (int i = 0; i < _c.Length; i++)
        {
            Span(_c[i] - _h[i], _c[i] + _h[i], out int i0, out int j0, out int i1, out int j1);
            for (int j = j0; j <= j1; j++) for (int k = i0; k <= i1; k++) boxes[fill[j * _nx + k]++] = i;
        }
        _cellStart = start;
        _cellBoxes = boxes;
    }

    /// <summary>The grid cells a frame region covers, clamped into the grid.</summary>
    private void Span(Vector3 min, Vector3 max, out int i0, out int j0, out int i1, out int j1)
    {
        // Both ends are inclusive: offsets 1.5 to 4.5 cover cells 0 to 2. The set's far edge can
        // floor to one past the last cell, and the clamp brings it back.
        i0 = Math.Clamp((int)MathF.Floor((min.X - _min.X) / CellSize), 0, _nx - 1);
        i1 = Math.Clamp((int)MathF.Floor((max.X - _min.X) / CellSize), 0, _nx - 1);
        j0 = Math.Clamp((int)MathF.Floor((min.Z - _min.Z) / CellSize), 0, _nz - 1);
        j1 = Math.Clamp((int)MathF.Floor((max.Z - _min.Z) / CellSize), 0, _nz - 1);
    }

    private Vector3 ToFrame(Vector3 p)
    {
        // Dot products undo ToWorld as long as the three unit axes are perpendicular. No scale is
        // removed, so lengths and radii mean the same in both frames.
        var d = p - _o;
        return new Vector3(Vector3.Dot(d, _ax), Vector3.Dot(d, _ay), Vector3.Dot(d, _az));
    }

    private Vector3 ToWorld(Vector3 f) => _o + BoxContact.World(f, _ax, _ay, _az);

    /// <summary>
    /// Visits the boxes whose bounds meet the frame region [min, max] once each, until the
    /// visitor returns true; returns whether it did.
    /// </summary>
    private bool ForEachBox<TVisit>(Vector3 min, Vector3 max, ref TVisit visit) where TVisit : struct, IBoxVisit
    {
        // Without this test the clamping in Span would send a region outside the set to the border
        // cells. The y checks matter most, as the grid does not divide by height.
        if (_nx == 0 || max.X < _min.X || max.Y < _min.Y || max.Z < _min.Z || min.X > _max.X || min.Y > _max.Y || min.Z > _max.Z) return false;
        // Raised before use, so the zeros of a new _boxStamp array do not match the first query.
        int stamp = ++_stamp;
        Span(min, max, out int i0, out int j0, out int i1, out int j1);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int cell = j * _nx + i;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    int b = _cellBoxes[k];
                    if (_boxStamp[b] == stamp) continue;
                    _boxStamp[b] = stamp;
                    var c = _c[b];
                    var h = _h[b];
                    // Sharing a cell is only a coarse match, so the box's own bounds are compared
                    // here, y included. Bounds that merely touch still pass.
                    if (c.X + h.X < min.X || c.X - h.X > max.X || c.Y + h.Y < min.Y || c.Y - h.Y > max.Y || c.Z + h.Z < min.Z || c.Z - h.Z > max.Z) continue;
                    if (visit.Visit(this, b)) return true;
                }
            }
        return false;
    }

    /// <summary>
    /// What a query does with each candidate. Visitors are structs passed by ref, so results
    /// gathered in their fields reach the caller without boxing.
    /// </summary>
    private interface IBoxVisit
    {
        bool Visit(BoxSetShape set, int box);
    }

    private struct PenetrateVisit : IBoxVisit
    {
        public Vector3 A, B;
        public float Radius;
        public List<Penetration> Into;

        public bool Visit(BoxSetShape s, int box)
        {
            // BoxContact expects a box centred on zero, so the centre is taken off the capsule and
            // added back to the contact point. The normals come back in world space already.
            var c = s._c[box];
            if (BoxContact.Penetrate(A - c, B - c, s._h[box], Radius, s._ax, s._ay, s._az, out var onBox, out var normal, out var surface, out float depth))
                Into.Add(new Penetration { Shape = s, Point = s.ToWorld(c + onBox), Normal = normal, Surface = surface, Depth = depth });
            return false;
        }
    }

    private struct RayVisit : IBoxVisit
    {
        public Vector3 Origin, Dir;
        public float Distance;
        public Vector3 Normal;
        public bool Any;

        public bool Visit(BoxSetShape s, int box)
        {
            // Distance starts as the ray's limit and shrinks to the nearest hit. The first hit is
            // taken even if it equals that limit, which t < Distance alone would refuse.
            if (RayTests.Box(Origin - s._c[box], Dir, s._h[box], Distance, out float t, out int axis, out float sign) && (!Any || t < Distance))
            {
                Any = true;
                Distance = t;
                Normal = BoxContact.World(BoxContact.Axis(axis, sign), s._ax, s._ay, s._az);
            }
            // Cells are not walked in ray order, so a later box may be nearer and the search must
            // go on.
            return false;
        }
    }

    private struct OverlapVisit : IBoxVisit
    {
        public Vector3 A, B;
        public float Radius;

        /// <summary>
        /// The first hit ends the search. Exact touching counts here, whereas BoxContact.Penetrate
        /// reports nothing at that distance.
        /// </summary>
        public readonly bool Visit(BoxSetShape s, int box) =>
            Closest.SegmentBox(A - s._c[box], B - s._c[box], s._h[box], out _, out _) <= Radius * Radius;
    }

    internal override void Penetrate(Vector3 a, Vector3 b, float radius, List<Penetration> into)
    {
        var fa = ToFrame(a);
        var fb = ToFrame(b);
        // Grows the region on every side, since a box can be within the radius without meeting the
        // segment's own bounds.
        var r = new Vector3(radius);
        var visit = new PenetrateVisit { A = fa, B = fb, Radius = radius, Into = into };
        ForEachBox(Vector3.Min(fa, fb) - r, Vector3.Max(fa, fb) + r, ref visit);
    }

    internal override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var fo = ToFrame(origin);
        // A direction is only turned, not shifted by _o. The unit axes keep its length, so
        // distances along it need no conversion.
        var fd = new Vector3(Vector3.Dot(dir, _ax), Vector3.Dot(dir, _ay), Vector3.Dot(dir, _az));
        // Only the part of the ray inside the boxes' bounds can hit one.
        if (!RayTests.Clip(fo, fd, new Bounds(_min, _max), out float t0, out float t1)) return false;
        // Drops what lies behind the origin or past the limit: a clip of 3 to 12 with a limit of
        // 10 leaves 3 to 10, and only the cells around that stretch are searched.
        t0 = MathF.Max(t0, 0f);
        t1 = MathF.Min(t1, maxDistance);
        if (t0 > t1) return false;
        var p0 = fo + fd * t0;
        var p1 = fo + fd * t1;
        // The visitor gets the full ray, not the clipped one, so its distances count from the real
        // origin.
        var visit = new RayVisit { Origin = fo, Dir = fd, Distance = maxDistance };
        ForEachBox(Vector3.Min(p0, p1), Vector3.Max(p0, p1), ref visit);
        if (!visit.Any) return false;
        distance = visit.Distance;
        normal = visit.Normal;
        return true;
    }

    internal override bool Overlaps(Vector3 a, Vector3 b, float radius)
    {
        var fa = ToFrame(a);
        var fb = ToFrame(b);
        var r = new Vector3(radius);
        var visit = new OverlapVisit { A = fa, B = fb, Radius = radius };
        return ForEachBox(Vector3.Min(fa, fb) - r, Vector3.Max(fa, fb) + r, ref visit);
    }
}
