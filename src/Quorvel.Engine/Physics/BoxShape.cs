using System.Numerics;

namespace Quorvel.Engine;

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
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        _ax = lx > 1e-12f ? x / lx : Vector3.UnitX;
        _ay = ly > 1e-12f ? y / ly : Vector3.UnitY;
        _az = lz > 1e-12f ? z / lz : Vector3.UnitZ;
        _h = new Vector3(MathF.Abs(_size.X) * lx, MathF.Abs(_size.Y) * ly, MathF.Abs(_size.Z) * lz) * 0.5f;
        _c = Vector3.Transform(_center, m);
        var e = new Vector3(
            MathF.Abs(_ax.X) * _h.X + MathF.Abs(_ay.X) * _h.Y + MathF.Abs(_az.X) * _h.Z,
            MathF.Abs(_ax.Y) * _h.X + MathF.Abs(_ay.Y) * _h.Y + MathF.Abs(_az.Y) * _h.Z,
            MathF.Abs(_ax.Z) * _h.X + MathF.Abs(_ay.Z) * _h.Y + MathF.Abs(_az.Z) * _h.Z);
        return new Bounds(_c - e, _c + e);
    }

    /// <summary>World centre, unit axes and half extents (synced).</summary>
    internal void GetWorldBox(out Vector3 center, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 half)
    {
        Sync();
        center = _c; ax = _ax; ay = _ay; az = _az; half = _h;
    }

    private Vector3 ToLocal(Vector3 p)
    {
        var d = p - _c;
        return new Vector3(Vector3.Dot(d, _ax), Vector3.Dot(d, _ay), Vector3.Dot(d, _az));
    }

    private Vector3 ToWorldDir(Vector3 v) => _ax * v.X + _ay * v.Y + _az * v.Z;
    private Vector3 ToWorld(Vector3 p) => _c + ToWorldDir(p);

    internal override void Penetrate(Vector3 a, Vector3 b, float radius, List<Penetration> into)
    {
        var la = ToLocal(a);
        var lb = ToLocal(b);
        float d2 = Closest.SegmentBox(la, lb, _h, out var onSeg, out var onBox);
        if (d2 >= radius * radius) return;
        if (d2 > 1e-10f)
        {
            float d = MathF.Sqrt(d2);
            var nl = (onSeg - onBox) / d;
            into.Add(new Penetration { Shape = this, Point = ToWorld(onBox), Normal = ToWorldDir(nl), Surface = UpmostFace(onBox, ToWorldDir(nl)), Depth = radius - d });
            return;
        }
        // The axis itself is inside: push out through the face that needs the least travel.
        float best = float.MaxValue;
        var bestN = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            float ai = Closest.Get(la, i), bi = Closest.Get(lb, i), hi = Closest.Get(_h, i);
            float up = hi - MathF.Min(ai, bi) + radius;
            float down = MathF.Max(ai, bi) + hi + radius;
            if (up < best) { best = up; bestN = Axis(i, 1f); }
            if (down < best) { best = down; bestN = Axis(i, -1f); }
        }
        var face = Vector3.Clamp(onSeg, -_h, _h);
        face = face * (Vector3.One - Vector3.Abs(bestN)) + bestN * Vector3.Dot(_h, Vector3.Abs(bestN));
        var wn = ToWorldDir(bestN);
        into.Add(new Penetration { Shape = this, Point = ToWorld(face), Normal = wn, Surface = wn, Depth = best });
    }

    /// <summary>Of the faces that contain a surface point (one, two at an edge, three at a corner), the most upward.</summary>
    private Vector3 UpmostFace(Vector3 onBox, Vector3 fallback)
    {
        var best = fallback;
        float bestY = float.MinValue;
        for (int i = 0; i < 3; i++)
        {
            float v = Closest.Get(onBox, i), hi = Closest.Get(_h, i);
            if (MathF.Abs(v) < hi - 1e-4f) continue;
            var n = ToWorldDir(Axis(i, v >= 0f ? 1f : -1f));
            if (n.Y > bestY) { bestY = n.Y; best = n; }
        }
        return best;
    }

    private static Vector3 Axis(int i, float s) => i == 0 ? new Vector3(s, 0, 0) : i == 1 ? new Vector3(0, s, 0) : new Vector3(0, 0, s);

    internal override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var lo = ToLocal(origin);
        var ld = new Vector3(Vector3.Dot(dir, _ax), Vector3.Dot(dir, _ay), Vector3.Dot(dir, _az));
        normal = default;
        if (!RayTests.Box(lo, ld, _h, maxDistance, out distance, out int axis, out float sign)) return false;
        normal = ToWorldDir(Axis(axis, sign));
        return true;
    }

    internal override bool Overlaps(Vector3 a, Vector3 b, float radius)
    {
        float d2 = Closest.SegmentBox(ToLocal(a), ToLocal(b), _h, out _, out _);
        return d2 <= radius * radius;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    internal bool OverlapsBox(BoxShape o)
    {
        Sync();
        o.Sync();
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = _ax; axes[1] = _ay; axes[2] = _az;
        axes[3] = o._ax; axes[4] = o._ay; axes[5] = o._az;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(axes[i], axes[3 + j]);
                if (c.LengthSquared() > 1e-10f) axes[n++] = c;
            }
        var t = o._c - _c;
        for (int k = 0; k < n; k++)
        {
            var l = axes[k];
            float ra = _h.X * MathF.Abs(Vector3.Dot(_ax, l)) + _h.Y * MathF.Abs(Vector3.Dot(_ay, l)) + _h.Z * MathF.Abs(Vector3.Dot(_az, l));
            float rb = o._h.X * MathF.Abs(Vector3.Dot(o._ax, l)) + o._h.Y * MathF.Abs(Vector3.Dot(o._ay, l)) + o._h.Z * MathF.Abs(Vector3.Dot(o._az, l));
            if (MathF.Abs(Vector3.Dot(t, l)) > ra + rb) return false;
        }
        return true;
    }
}
