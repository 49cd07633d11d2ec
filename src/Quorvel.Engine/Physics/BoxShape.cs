/*
 * Collides one oriented box. Center and Size setters invalidate the shape, and Rebuild caches the
 * world centre, unit axes and half extents that the rest works from. Penetrate, Raycast and
 * Overlaps move their input into the box's frame, call the shared box tests and turn results back
 * to world space; they do not sync, so the cache must be current. GetWorldBox and OverlapsBox call
 * Sync themselves.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>A box in its entity's frame (so oriented and scaled with it).</summary>
public sealed class BoxShape : Shape
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    // World-space box: centre, unit axes and half extents along them.
    private Vector3 _c, _ax, _ay, _az, _h;

    public Vector3 Center { get => _center; set { _center = value; Invalidate(); } }
    public Vector3 Size { get => _size; set { _size = value; Invalidate(); } }
    public override Bounds WorldBounds => Bounds;

    private protected override Bounds Rebuild()
    {
        var m = Transform.LocalToWorld;
        BoxContact.Axes(m, out _ax, out _ay, out _az, out var scale);
        // Scale goes into the half extents because the axes are unit length: size 4 at scale 0.5
        // gives a half extent of 1. Abs makes a negative size equal to its positive one.
        _h = Vector3.Abs(_size) * scale * 0.5f;
        _c = Vector3.Transform(_center, m);
        return BoxContact.WorldBounds(_c, _h, _ax, _ay, _az);
    }

    /// <summary>World centre, unit axes and half extents (synced).</summary>
    internal void GetWorldBox(out Vector3 center, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 half)
    {
        Sync();
        center = _c; ax = _ax; ay = _ay; az = _az; half = _h;
    }

    private Vector3 ToLocal(Vector3 p)
    {
        // Removes position and rotation but not scale, so a world radius or ray distance can be
        // compared with _h directly.
        var d = p - _c;
        return new Vector3(Vector3.Dot(d, _ax), Vector3.Dot(d, _ay), Vector3.Dot(d, _az));
    }

    private Vector3 ToWorldDir(Vector3 v) => _ax * v.X + _ay * v.Y + _az * v.Z;
    private Vector3 ToWorld(Vector3 p) => _c + ToWorldDir(p);

    internal override void Penetrate(Vector3 a, Vector3 b, float radius, List<Penetration> into)
    {
        if (BoxContact.Penetrate(ToLocal(a), ToLocal(b), _h, radius, _ax, _ay, _az, out var onBox, out var normal, out var surface, out float depth))
            into.Add(new Penetration { Shape = this, Point = ToWorld(onBox), Normal = normal, Surface = surface, Depth = depth });
    }

    internal override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var lo = ToLocal(origin);
        var ld = new Vector3(Vector3.Dot(dir, _ax), Vector3.Dot(dir, _ay), Vector3.Dot(dir, _az));
        normal = default;
        if (!RayTests.Box(lo, ld, _h, maxDistance, out distance, out int axis, out float sign)) return false;
        normal = ToWorldDir(BoxContact.Axis(axis, sign));
        return true;
    }

    internal override bool Overlaps(Vector3 a, Vector3 b, float radius)
    {
        float d2 = Closest.SegmentBox(ToLocal(a), ToLocal(b), _h, out _, out _);
        // Touching counts as overlapping, so a radius of 0 still reports a segment that meets the
        // box.
        return d2 <= radius * radius;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    internal bool OverlapsBox(BoxShape o)
    {
        Sync();
        o.Sync();
        // Room for 3 face normals of each box plus 9 cross products of their edges. If none of
        // these separates the boxes, they overlap.
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = _ax; axes[1] = _ay; axes[2] = _az;
        axes[3] = o._ax; axes[4] = o._ay; axes[5] = o._az;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(axes[i], axes[3 + j]);
                // Parallel edges give a cross product near zero, which has no usable direction,
                // and the face normals cover that case. Two aligned boxes skip 3 of the 9.
                if (c.LengthSquared() > 1e-10f) axes[n++] = c;
            }
        var t = o._c - _c;
        for (int k = 0; k < n; k++)
        {
            var l = axes[k];
            // Half the box's width as seen along l. The axis need not be unit length, since both
            // sides of the comparison below scale with it.
            float ra = _h.X * MathF.Abs(Vector3.Dot(_ax, l)) + _h.Y * MathF.Abs(Vector3.Dot(_ay, l)) + _h.Z * MathF.Abs(Vector3.Dot(_az, l));
            float rb = o._h.X * MathF.Abs(Vector3.Dot(o._ax, l)) + o._h.Y * MathF.Abs(Vector3.Dot(o._ay, l)) + o._h.Z * MathF.Abs(Vector3.Dot(o._az, l));
            // One gap is enough to prove the boxes apart. Aligned unit boxes 1.2 apart give 1.2 >
            // 0.5 + 0.5; at exactly 1 they touch and count as overlapping.
            if (MathF.Abs(Vector3.Dot(t, l)) > ra + rb) return false;
        }
        return true;
    }
}
