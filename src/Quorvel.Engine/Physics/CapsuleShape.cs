/*
 * Treats a capsule as a world segment _p-_q with radius _r, which Rebuild derives from the
 * settings and the entity's transform. The setters invalidate that cache, and the queries pass it
 * to segment and ray tests. TryGetSegment syncs first; the other queries expect it to be current.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>An upright capsule (along the entity's y axis): total height includes both caps.</summary>
public sealed class CapsuleShape : Shape
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _p, _q;
    private float _r;

    public Vector3 Center { get => _center; set { _center = value; Invalidate(); } }
    public float Radius { get => _radius; set { _radius = value; Invalidate(); } }
    public float Height { get => _height; set { _height = value; Invalidate(); } }
    public override Bounds WorldBounds => Bounds;

    private protected override Bounds Rebuild()
    {
        var m = Transform.LocalToWorld;
        float r = MathF.Abs(_radius);
        // The caps take one radius off each half: height 2 with radius 0.5 leaves 0.5. A height
        // below two radii gives 0, so the capsule becomes a sphere.
        float half = MathF.Max(0f, _height * 0.5f - r);
        _p = Vector3.Transform(_center - new Vector3(0, half, 0), m);
        _q = Vector3.Transform(_center + new Vector3(0, half, 0), m);
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        // The round part has a single radius, so the wider of the x and z scales wins. The y scale
        // affects only the segment's ends.
        _r = r * MathF.Max(sx, sz);
        var e = new Vector3(_r);
        return new Bounds(Vector3.Min(_p, _q) - e, Vector3.Max(_p, _q) + e);
    }

    internal override void Penetrate(Vector3 a, Vector3 b, float radius, List<Penetration> into) => PenetrateRounded(_p, _q, _r, a, b, radius, into);

    internal override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        RayTests.Capsule(origin, dir, _p, _q, _r, maxDistance, out distance, out normal);

    internal override bool Overlaps(Vector3 a, Vector3 b, float radius)
    {
        // Two capsules meet when their core segments are no further apart than the sum of the
        // radii.
        float r = radius + _r;
        return Closest.SegmentSegment(a, b, _p, _q, out _, out _) <= r * r;
    }

    internal override bool TryGetSegment(out Vector3 a, out Vector3 b, out float radius)
    {
        Sync();
        a = _p; b = _q; radius = _r;
        return true;
    }
}
