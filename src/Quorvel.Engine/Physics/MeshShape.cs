using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A static triangle mesh, for terrain and odd-shaped props. Both faces of a triangle collide.</summary>
public sealed class MeshShape : Shape
{
    private Mesh? _mesh;
    // World-space corners, three per triangle, and each triangle's bounds.
    private Vector3[] _tri = Array.Empty<Vector3>();
    private Bounds[] _triBounds = Array.Empty<Bounds>();

    public Mesh? Mesh { get => _mesh; set { _mesh = value; Invalidate(); } }
    public override Bounds WorldBounds => Bounds;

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
        return all;
    }

    internal override void Penetrate(Vector3 a, Vector3 b, float radius, List<Penetration> into)
    {
        var q = new Bounds(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
        for (int t = 0; t < _triBounds.Length; t++)
        {
            if (!_triBounds[t].Intersects(q)) continue;
            TriangleContact.Penetrate(this, _tri[t * 3], _tri[t * 3 + 1], _tri[t * 3 + 2], a, b, radius, false, into);
        }
    }

    internal override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = maxDistance;
        normal = default;
        bool any = false;
        var end = origin + dir * maxDistance;
        var q = new Bounds(Vector3.Min(origin, end), Vector3.Max(origin, end));
        for (int t = 0; t < _triBounds.Length; t++)
        {
            if (!_triBounds[t].Intersects(q)) continue;
            if (RayTests.Triangle(origin, dir, _tri[t * 3], _tri[t * 3 + 1], _tri[t * 3 + 2], distance, out var d, out var n))
            {
                any = true;
                distance = d;
                normal = n;
            }
        }
        return any;
    }

    internal override bool Overlaps(Vector3 a, Vector3 b, float radius)
    {
        var q = new Bounds(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
        for (int t = 0; t < _triBounds.Length; t++)
        {
            if (!_triBounds[t].Intersects(q)) continue;
            if (TriangleContact.Touches(_tri[t * 3], _tri[t * 3 + 1], _tri[t * 3 + 2], a, b, radius)) return true;
        }
        return false;
    }
}
