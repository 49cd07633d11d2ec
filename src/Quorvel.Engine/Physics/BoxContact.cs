using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>A capsule reaching into a box, worked out in the box's own frame: shared by the box shapes.</summary>
internal static class BoxContact
{
    /// <summary>
    /// Whether the capsule around la-lb (box frame) of the given radius reaches into the box
    /// [-h, h]; if so, the nearest point on the box (box frame), the world direction out of it,
    /// the touched face's world normal (the most upward at an edge or corner) and the depth.
    /// The box's frame has the world axes <paramref name="ax"/>, <paramref name="ay"/>, <paramref name="az"/>.
    /// </summary>
    public static bool Penetrate(Vector3 la, Vector3 lb, Vector3 h, float radius, Vector3 ax, Vector3 ay, Vector3 az,
        out Vector3 onBox, out Vector3 normal, out Vector3 surface, out float depth)
    {
        float d2 = Closest.SegmentBox(la, lb, h, out var onSeg, out onBox);
        if (d2 >= radius * radius)
        {
            normal = surface = default;
            depth = 0f;
            return false;
        }
        if (d2 > 1e-10f)
        {
            float d = MathF.Sqrt(d2);
            var nl = (onSeg - onBox) / d;
            normal = World(nl, ax, ay, az);
            surface = UpmostFace(onBox, h, normal, ax, ay, az);
            depth = radius - d;
            return true;
        }
        // The axis itself is inside: push out through the face that needs the least travel.
        float best = float.MaxValue;
        var bestN = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            float ai = Closest.Get(la, i), bi = Closest.Get(lb, i), hi = Closest.Get(h, i);
            float up = hi - MathF.Min(ai, bi) + radius;
            float down = MathF.Max(ai, bi) + hi + radius;
            if (up < best) { best = up; bestN = Axis(i, 1f); }
            if (down < best) { best = down; bestN = Axis(i, -1f); }
        }
        var face = Vector3.Clamp(onSeg, -h, h);
        onBox = face * (Vector3.One - Vector3.Abs(bestN)) + bestN * Vector3.Dot(h, Vector3.Abs(bestN));
        normal = surface = World(bestN, ax, ay, az);
        depth = best;
        return true;
    }

    /// <summary>The unit axes of a transform's linear part and its scale along each.</summary>
    public static void Axes(in Matrix4x4 m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        ax = lx > 1e-12f ? x / lx : Vector3.UnitX;
        ay = ly > 1e-12f ? y / ly : Vector3.UnitY;
        az = lz > 1e-12f ? z / lz : Vector3.UnitZ;
        scale = new Vector3(lx, ly, lz);
    }

    /// <summary>The world bounds of a box with centre <paramref name="c"/> and half sizes <paramref name="h"/> along the axes.</summary>
    public static Bounds WorldBounds(Vector3 c, Vector3 h, Vector3 ax, Vector3 ay, Vector3 az)
    {
        var e = new Vector3(
            MathF.Abs(ax.X) * h.X + MathF.Abs(ay.X) * h.Y + MathF.Abs(az.X) * h.Z,
            MathF.Abs(ax.Y) * h.X + MathF.Abs(ay.Y) * h.Y + MathF.Abs(az.Y) * h.Z,
            MathF.Abs(ax.Z) * h.X + MathF.Abs(ay.Z) * h.Y + MathF.Abs(az.Z) * h.Z);
        return new Bounds(c - e, c + e);
    }

    public static Vector3 World(Vector3 v, Vector3 ax, Vector3 ay, Vector3 az) => ax * v.X + ay * v.Y + az * v.Z;

    public static Vector3 Axis(int i, float s) => i == 0 ? new Vector3(s, 0, 0) : i == 1 ? new Vector3(0, s, 0) : new Vector3(0, 0, s);

    /// <summary>Of the faces that contain a surface point (one, two at an edge, three at a corner), the most upward.</summary>
    private static Vector3 UpmostFace(Vector3 onBox, Vector3 h, Vector3 fallback, Vector3 ax, Vector3 ay, Vector3 az)
    {
        var best = fallback;
        float bestY = float.MinValue;
        for (int i = 0; i < 3; i++)
        {
            float v = Closest.Get(onBox, i), hi = Closest.Get(h, i);
            if (MathF.Abs(v) < hi - 1e-4f) continue;
            var n = World(Axis(i, v >= 0f ? 1f : -1f), ax, ay, az);
            if (n.Y > bestY) { bestY = n.Y; best = n; }
        }
        return best;
    }
}
