using System.Numerics;

namespace Quorvel.Engine.Physics;

/// <summary>Capsule against one triangle, shared by meshes and height fields.</summary>
internal static class TriangleContact
{
    /// <summary>
    /// Adds a penetration of the capsule a-b (radius) into triangle t0-t1-t2. When the axis pierces
    /// the triangle it is pushed out along the face normal: towards the side of the axis' middle,
    /// or always along the front face when <paramref name="oneSided"/> (terrain).
    /// </summary>
    public static void Penetrate(Shape shape, Vector3 t0, Vector3 t1, Vector3 t2, Vector3 a, Vector3 b, float radius, bool oneSided, List<Penetration> into)
    {
        float d2 = Closest.SegmentTriangle(a, b, t0, t1, t2, out var onSeg, out var onTri);
        if (d2 >= radius * radius) return;
        if (d2 > 1e-10f)
        {
            float d = MathF.Sqrt(d2);
            var n = (onSeg - onTri) / d;
            if (oneSided)
            {
                // Below the terrain's surface the nearest point would pull the capsule further under.
                var face = Vector3.Cross(t1 - t0, t2 - t0);
                if (Vector3.Dot(n, face) < 0f) { Pierced(shape, t0, face, onTri, a, b, radius, true, into); return; }
            }
            var f = Vector3.Normalize(Vector3.Cross(t1 - t0, t2 - t0));
            if (Vector3.Dot(f, n) < 0f) f = -f;
            into.Add(new Penetration { Shape = shape, Point = onTri, Normal = n, Surface = f, Depth = radius - d });
            return;
        }
        Pierced(shape, t0, Vector3.Cross(t1 - t0, t2 - t0), onTri, a, b, radius, oneSided, into);
    }

    private static void Pierced(Shape shape, Vector3 t0, Vector3 face, Vector3 onTri, Vector3 a, Vector3 b, float radius, bool oneSided, List<Penetration> into)
    {
        float len = face.Length();
        if (len < 1e-12f) return;
        var n = face / len;
        if (!oneSided && Vector3.Dot((a + b) * 0.5f - t0, n) < 0f) n = -n;
        float lowest = MathF.Min(Vector3.Dot(a - t0, n), Vector3.Dot(b - t0, n));
        into.Add(new Penetration { Shape = shape, Point = onTri, Normal = n, Surface = n, Depth = radius - lowest });
    }

    public static bool Touches(Vector3 t0, Vector3 t1, Vector3 t2, Vector3 a, Vector3 b, float radius)
    {
        return Closest.SegmentTriangle(a, b, t0, t1, t2, out _, out _) <= radius * radius;
    }
}
