using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>
/// Terrain as a grid of heights. Sample (i, j) stands at local (i × Size.X / (columns − 1),
/// Heights[j, i], j × Size.Z / (rows − 1)) from the entity's origin. Only the upper face collides and
/// is hit by rays: a capsule that ends up below the surface is pushed back on top.
/// </summary>
public sealed class HeightFieldShape : Shape
{
    private float[,] _heights = new float[2, 2];
    private Vector3 _size = new(10, 0, 10);
    private Matrix4x4 _toWorld = Matrix4x4.Identity;
    private Matrix4x4 _toLocal = Matrix4x4.Identity;
    private float _lo, _hi;

    public float[,] Heights { get => _heights; set { _heights = value; Invalidate(); } }
    /// <summary>Extent in x and z; y is unused (heights are in world units).</summary>
    public Vector3 Size { get => _size; set { _size = value; Invalidate(); } }

    /// <summary>Call after changing values inside <see cref="Heights"/>.</summary>
    public void HeightsChanged() => Invalidate();

    public override Bounds WorldBounds => Bounds;

    private int Rows => _heights.GetLength(0);
    private int Columns => _heights.GetLength(1);
    private float CellX => _size.X / (Columns - 1);
    private float CellZ => _size.Z / (Rows - 1);

    private protected override Bounds Rebuild()
    {
        _toWorld = Transform.LocalToWorld;
        Matrix4x4.Invert(_toWorld, out _toLocal);
        _lo = float.MaxValue; _hi = float.MinValue;
        int rows = Rows, cols = Columns;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                float h = _heights[j, i];
                if (h < _lo) _lo = h;
                if (h > _hi) _hi = h;
            }
        if (rows < 2 || cols < 2) { _lo = _hi = 0f; }
        return new Bounds(new Vector3(0, _lo, 0), new Vector3(_size.X, _hi, _size.Z)).Transformed(_toWorld);
    }

    private bool Valid => Rows >= 2 && Columns >= 2 && _size.X > 0f && _size.Z > 0f;

    private Vector3 Corner(int i, int j) => Vector3.Transform(new Vector3(i * CellX, _heights[j, i], j * CellZ), _toWorld);

    /// <summary>The cells touched by a world region, as an inclusive range of cell indices.</summary>
    private bool CellRange(in Bounds world, out int i0, out int j0, out int i1, out int j1)
    {
        var local = world.Transformed(_toLocal);
        i0 = Math.Max(0, (int)MathF.Floor(local.Min.X / CellX));
        j0 = Math.Max(0, (int)MathF.Floor(local.Min.Z / CellZ));
        i1 = Math.Min(Columns - 2, (int)MathF.Floor(local.Max.X / CellX));
        j1 = Math.Min(Rows - 2, (int)MathF.Floor(local.Max.Z / CellZ));
        return Valid && i0 <= i1 && j0 <= j1 && local.Max.Y >= _lo - 1e-3f;
    }

    // Each cell is split into two triangles, wound so that their front face looks up.
    private void CellTriangles(int i, int j, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        a = Corner(i, j); b = Corner(i + 1, j); c = Corner(i, j + 1); d = Corner(i + 1, j + 1);
    }

    internal override void Penetrate(Vector3 a, Vector3 b, float radius, List<Penetration> into)
    {
        var q = new Bounds(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
        if (!CellRange(q, out int i0, out int j0, out int i1, out int j1)) return;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                CellTriangles(i, j, out var p00, out var p10, out var p01, out var p11);
                TriangleContact.Penetrate(this, p00, p01, p10, a, b, radius, true, into);
                TriangleContact.Penetrate(this, p10, p01, p11, a, b, radius, true, into);
            }
    }

    internal override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = maxDistance;
        normal = default;
        if (!Valid || !RayTests.Clip(origin, dir, Bounds.Expand(1e-3f), out float t0, out float t1)) return false;
        t1 = MathF.Min(t1, maxDistance);
        // Nearest first, a few cells of the ray at a time: a long ray over big terrain stops at its first hit.
        var scale = Transform.LossyScale;
        float chunk = 4f * MathF.Max(1e-3f, MathF.Min(CellX * MathF.Abs(scale.X), CellZ * MathF.Abs(scale.Z)));
        bool any = false;
        for (float s = t0; s <= t1; s += chunk)
        {
            float e = MathF.Min(s + chunk, t1);
            var p0 = origin + dir * s;
            var p1 = origin + dir * e;
            var q = new Bounds(Vector3.Min(p0, p1), Vector3.Max(p0, p1)).Expand(1e-4f);
            if (CellRange(q, out int i0, out int j0, out int i1, out int j1))
                for (int j = j0; j <= j1; j++)
                    for (int i = i0; i <= i1; i++)
                    {
                        CellTriangles(i, j, out var p00, out var p10, out var p01, out var p11);
                        if (RayTests.Triangle(origin, dir, p00, p01, p10, distance, out var d, out var n, oneSided: true)) { any = true; distance = d; normal = n; }
                        if (RayTests.Triangle(origin, dir, p10, p01, p11, distance, out d, out n, oneSided: true)) { any = true; distance = d; normal = n; }
                    }
            if ((any && distance <= e) || e >= t1) break;
        }
        return any;
    }

    internal override bool Overlaps(Vector3 a, Vector3 b, float radius)
    {
        var q = new Bounds(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
        if (!CellRange(q, out int i0, out int j0, out int i1, out int j1)) return false;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                CellTriangles(i, j, out var p00, out var p10, out var p01, out var p11);
                if (TriangleContact.Touches(p00, p01, p10, a, b, radius) || TriangleContact.Touches(p10, p01, p11, a, b, radius)) return true;
            }
        return false;
    }

    /// <summary>Terrain height (local y) at local x and z, or null outside the grid.</summary>
    public float? SampleHeight(float localX, float localZ)
    {
        if (!Valid || localX < 0 || localZ < 0 || localX > _size.X || localZ > _size.Z) return null;
        float fx = localX / CellX, fz = localZ / CellZ;
        int i = Math.Min(Columns - 2, (int)fx), j = Math.Min(Rows - 2, (int)fz);
        float u = fx - i, v = fz - j;
        float h00 = _heights[j, i], h10 = _heights[j, i + 1], h01 = _heights[j + 1, i], h11 = _heights[j + 1, i + 1];
        // Same split as the collision triangles: along the diagonal from (i+1, j) to (i, j+1).
        return u + v <= 1f ? h00 + (h10 - h00) * u + (h01 - h00) * v : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
    }
}
