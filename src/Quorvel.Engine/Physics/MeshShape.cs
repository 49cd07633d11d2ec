/*
 * Collides capsules and rays with a triangle mesh by first baking its triangles into world space.
 * Rebuild fills the corner and bounds arrays, then BuildGrid sorts larger meshes into cells over x
 * and z. Penetrate, Raycast and Overlaps each pack their arguments into a small visitor struct and
 * pass it by reference to ForEachTriangle, which picks out triangles near the query region.
 * Queries read the baked arrays and not the source mesh, so a moved corner shows only after
 * another Rebuild.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>A static triangle mesh, for terrain and odd-shaped props. Both faces of a triangle collide.</summary>
public sealed class MeshShape : Shape
{
    private ITriangleSource? _mesh;
    // World-space corners, three per triangle, and each triangle's bounds.
    private Vector3[] _tri = Array.Empty<Vector3>();
    private Bounds[] _triBounds = Array.Empty<Bounds>();
    // Large meshes also get a grid over x and z of their triangles: cell c lists
    // _cellTris[_cellStart[c] .. _cellStart[c + 1]).
    private const int GridFrom = 64;
    /// <summary>
    /// Cell counts along x and z; _nx == 0 means there is no grid and sends queries to the linear
    /// scan.
    /// </summary>
    private int _nx, _nz;
    /// <summary>
    /// Lower corner of the grid, and cells per world unit, one value for both axes because cells
    /// are square.
    /// </summary>
    private float _x0, _z0, _inv;
    private int[] _cellStart = Array.Empty<int>();
    private int[] _cellTris = Array.Empty<int>();
    /// <summary>
    /// Stamp under which each triangle was last met, so that one listed in several cells is handled
    /// once in a walk.
    /// </summary>
    private int[] _triStamp = Array.Empty<int>();
    private int _stamp;

    /// <summary>The triangles, usually a drawn <c>Mesh</c>; setting it again reads them again.</summary>
    public ITriangleSource? Mesh { get => _mesh; set { _mesh = value; Invalidate(); } }
    public override Bounds WorldBounds => Bounds;

    private protected override void OnCopiedShape()
    {
        // Rebuild writes into arrays whose length already fits, so a copy that kept these
        // references would overwrite the original's triangles.
        _tri = Array.Empty<Vector3>();
        _triBounds = Array.Empty<Bounds>();
        _cellStart = Array.Empty<int>();
        _cellTris = Array.Empty<int>();
        _triStamp = Array.Empty<int>();
        _nx = _nz = 0;
    }

    private protected override Bounds Rebuild()
    {
        if (_mesh == null || _mesh.TriangleCount == 0)
        {
            _tri = Array.Empty<Vector3>();
            _triBounds = Array.Empty<Bounds>();
            return new Bounds(Transform.Position, Transform.Position);
        }
        var m = Transform.LocalToWorld;
        int count = _mesh.TriangleCount;
        if (_tri.Length != count * 3) _tri = new Vector3[count * 3];
        if (_triBounds.Length != count) _triBounds = new Bounds[count];
        var idx = _mesh.Indices;
        var pos = _mesh.Positions;
        // Starts inside out, so the first triangle's bounds replace it entirely.
        var all = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (int t = 0; t < count; t++)
        {
            var a = Vector3.Transform(pos[idx[t * 3]], m);
            var b = Vector3.Transform(pos[idx[t * 3 + 1]], m);
            var c = Vector3.Transform(pos[idx[t * 3 + 2]], m);
            _tri[t * 3] = a; _tri[t * 3 + 1] = b; _tri[t * 3 + 2] = c;
            var tb = new Bounds(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
            _triBounds[t] = tb;
            all = all.Encapsulate(tb);
        }
        // Must follow the loop, because the grid is filled from _triBounds.
        BuildGrid(all);
        return all;
    }

    private void BuildGrid(in Bounds all)
    {
        int count = _triBounds.Length;
        if (count < GridFrom) { _nx = _nz = 0; return; }
        float w = MathF.Max(all.Size.X, 1e-3f), d = MathF.Max(all.Size.Z, 1e-3f);
        // About two triangles per cell, cells square.
        float cell = MathF.Max(MathF.Sqrt(w * d * 2f / count), 1e-3f);
        // With 100 triangles over 20 × 10 units, cell is sqrt(200 × 2 / 100) = 2, giving 10 × 5
        // cells. The cap of 512 limits memory for long, thin meshes.
        _nx = Math.Clamp((int)MathF.Ceiling(w / cell), 1, 512);
        _nz = Math.Clamp((int)MathF.Ceiling(d / cell), 1, 512);
        // The smaller ratio gives the larger cell, so both extents fit inside the grid after
        // rounding up or capping.
        _inv = MathF.Min(_nx / w, _nz / d);
        _x0 = all.Min.X;
        _z0 = all.Min.Z;
        // Counts go one slot ahead, so the running sum below turns them into start offsets: counts
        // 2, 0, 3 become 0, 2, 2, 5, and the last entry is the total.
        var start = new int[_nx * _nz + 1];
        for (int t = 0; t < count; t++)
        {
            CellSpan(_triBounds[t], out int i0, out int j0, out int i1, out int j1);
            for (int j = j0; j <= j1; j++) for (int i = i0; i <= i1; i++) start[j * _nx + i + 1]++;
        }
        for (int c = 0; c < _nx * _nz; c++) start[c + 1] += start[c];
        var tris = new int[start[_nx * _nz]];
        // A separate write cursor per cell; start itself has to keep the beginnings of the ranges.
        var fill = (int[])start.Clone();
        for (int t = 0; t < count; t++)
        {
            CellSpan(_triBounds[t], out int i0, out int j0, out int i1, out int j1);
            for (int j = j0; j <= j1; j++) for (int i = i0; i <= i1; i++) tris[fill[j * _nx + i]++] = t;
        }
        _cellStart = start;
        _cellTris = tris;
        if (_triStamp.Length != count) _triStamp = new int[count];
    }

    /// <summary>
    /// Filling and querying share this mapping, so a triangle and a region that overlap in x and z
    /// have a cell in common. Clamping puts the far edge in the last cell: with 10 cells, index 10
    /// becomes 9.
    /// </summary>
    private void CellSpan(in Bounds b, out int i0, out int j0, out int i1, out int j1)
    {
        i0 = Math.Clamp((int)MathF.Floor((b.Min.X - _x0) * _inv), 0, _nx - 1);
        i1 = Math.Clamp((int)MathF.Floor((b.Max.X - _x0) * _inv), 0, _nx - 1);
        j0 = Math.Clamp((int)MathF.Floor((b.Min.Z - _z0) * _inv), 0, _nz - 1);
        j1 = Math.Clamp((int)MathF.Floor((b.Max.Z - _z0) * _inv), 0, _nz - 1);
    }

    /// <summary>
    /// The triangles whose bounds meet the region, through the grid when there is one. Calls
    /// <paramref name="visit"/> per triangle until it returns true; returns whether one did.
    /// </summary>
    private bool ForEachTriangle<TVisit>(in Bounds q, ref TVisit visit) where TVisit : struct, ITriangleVisit => ForEachTriangle(q, ref visit, ++_stamp);

    private bool ForEachTriangle<TVisit>(in Bounds q, ref TVisit visit, int stamp) where TVisit : struct, ITriangleVisit
    {
        if (_nx == 0)
        {
            for (int t = 0; t < _triBounds.Length; t++)
                if (_triBounds[t].Intersects(q) && visit.Visit(_tri[t * 3], _tri[t * 3 + 1], _tri[t * 3 + 2])) return true;
            return false;
        }
        // CellSpan clamps a region outside the mesh onto edge cells, which would then be walked
        // for nothing.
        if (!Bounds.Intersects(q)) return false;
        CellSpan(q, out int i0, out int j0, out int i1, out int j1);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int c = j * _nx + i;
                for (int k = _cellStart[c]; k < _cellStart[c + 1]; k++)
                {
                    int t = _cellTris[k];
                    if (_triStamp[t] == stamp) continue;
                    _triStamp[t] = stamp;
                    if (_triBounds[t].Intersects(q) && visit.Visit(_tri[t * 3], _tri[t * 3 + 1], _tri[t * 3 + 2])) return true;
                }
            }
        return false;
    }

    /// <summary>
    /// Implemented by structs and called through a generic parameter, which avoids boxing and a
    /// delegate per query.
    /// </summary>
    private interface ITriangleVisit
    {
        bool Visit(Vector3 a, Vector3 b, Vector3 c);
    }

    private struct PenetrateVisit : ITriangleVisit
    {
        public Shape Shape;
        public Vector3 A, B;
        public float Radius;
        public List<Penetration> Into;

        public bool Visit(Vector3 a, Vector3 b, Vector3 c)
        {
            TriangleContact.Penetrate(Shape, a, b, c, A, B, Radius, false, Into);
            // Goes on after a contact, since the move solver needs them all to choose the deepest.
            return false;
        }
    }

    private struct RayVisit : ITriangleVisit
    {
        public Vector3 Origin, Dir;
        public float Distance;
        public Vector3 Normal;
        public bool Any;

        public bool Visit(Vector3 a, Vector3 b, Vector3 c)
        {
            if (RayTests.Triangle(Origin, Dir, a, b, c, Distance, out var d, out var n)) { Any = true; Distance = d; Normal = n; }
            // Goes on after a hit because a nearer triangle may follow; Distance shrinks to serve
            // as the next limit.
            return false;
        }
    }

    private struct TouchVisit : ITriangleVisit
    {
        public Vector3 A, B;
        public float Radius;

        /// <summary>
        /// A yes or no answer is enough here, so the first touch ends the walk.
        /// </summary>
        public bool Visit(Vector3 a, Vector3 b, Vector3 c) => TriangleContact.Touches(a, b, c, A, B, Radius);
    }

    internal override void Penetrate(Vector3 a, Vector3 b, float radius, List<Penetration> into)
    {
        var q = new Bounds(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
        var v = new PenetrateVisit { Shape = this, A = a, B = b, Radius = radius, Into = into };
        ForEachTriangle(q, ref v);
    }

    internal override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var v = new RayVisit { Origin = origin, Dir = dir, Distance = maxDistance };
        distance = maxDistance;
        normal = default;
        // The margin gives a flat mesh's box some thickness for the ray to cross.
        if (!RayTests.Clip(origin, dir, Bounds.Expand(1e-3f), out float t0, out float t1)) return false;
        t1 = MathF.Min(t1, maxDistance);
        // Nearest first, a few grid cells of the ray at a time, so a long ray over a big mesh stops early.
        float chunk = _nx == 0 ? float.PositiveInfinity : 4f / _inv;
        int stamp = ++_stamp;
        // If the ray enters the box beyond maxDistance, t0 exceeds t1 and no stretch is searched.
        for (float s = t0; s <= t1; s += chunk)
        {
            float e = MathF.Min(s + chunk, t1);
            var p0 = origin + dir * s;
            var p1 = origin + dir * e;
            var q = new Bounds(Vector3.Min(p0, p1), Vector3.Max(p0, p1)).Expand(1e-4f);
            ForEachTriangle(q, ref v, stamp);
            // A large triangle can meet this stretch yet be hit beyond it. With a stretch of 0 to
            // 8 and a hit at 11, another triangle could still be hit at 9, so the search goes on.
            if ((v.Any && v.Distance <= e) || e >= t1) break;
        }
        distance = v.Distance;
        normal = v.Normal;
        return v.Any;
    }

    internal override bool Overlaps(Vector3 a, Vector3 b, float radius)
    {
        var q = new Bounds(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
        var v = new TouchVisit { A = a, B = b, Radius = radius };
        return ForEachTriangle(q, ref v);
    }
}
