/*
 * Collides a sphere by treating it as a capsule whose two ends coincide. Rebuild turns the local
 * centre and radius into the world-space _c and _r, and the queries read those, so they see what
 * its last run left.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

public sealed class SphereShape : Shape
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private Vector3 _c;
    private float _r;

    public Vector3 Center { get => _center; set { _center = value; Invalidate(); } }
    public float Radius { get => _radius; set { _radius = value; Invalidate(); } }
    public override Bounds WorldBounds => Bounds;

    private protected override Bounds Rebuild()
    {
        var m = Transform.LocalToWorld;
        _c = Vector3.Transform(_center, m);
        // With a radius of -0.5 and a MaxScale of 2 this gives 1, so a negative radius cannot turn
        // the box inside out.
        _r = MathF.Abs(_radius) * MaxScale(m);
        return new Bounds(_c - new Vector3(_r), _c + new Vector3(_r));
    }

    internal override void Penetrate(Vector3 a, Vector3 b, float radius, List<Penetration> into) => PenetrateRounded(_c, _c, _r, a, b, radius, into);

    internal override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = default;
        if (!RayTests.Sphere(origin, dir, _c, _r, maxDistance, out distance)) return false;
        normal = RayTests.SafeNormal(origin + dir * distance - _c, -dir);
        return true;
    }

    internal override bool Overlaps(Vector3 a, Vector3 b, float radius)
    {
        // Touching counts as overlap: radii 1 and 0.5 still meet at distance 1.5, as 2.25 <= 2.25.
        float r = radius + _r;
        var p = a + (b - a) * Closest.SegmentPoint(a, b, _c);
        return (p - _c).LengthSquared() <= r * r;
    }

    internal override bool TryGetSegment(out Vector3 a, out Vector3 b, out float radius)
    {
        // Comes first because the out values are copies that a later Rebuild would not update.
        Sync();
        a = b = _c;
        radius = _r;
        return true;
    }
}
