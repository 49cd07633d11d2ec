/*
 * Finds nearest points and squared distances for the collision shapes. SegmentTriangle combines a
 * plane crossing test, PointTriangle for the segment's ends and SegmentSegment for the triangle's
 * edges, keeping the smallest result. SegmentBox works alone in a frame centred on the box and
 * checks candidates with PointBoxDistSq. The methods hold no state, and callers compare the
 * squared results with a squared radius, which avoids a root.
 */
using System.Numerics;

namespace Quorvel.Engine.Physics;

/// <summary>Closest points between segments, triangles and boxes; the narrow phase builds on these.</summary>
internal static class Closest
{
    /// <summary>Parameter in [0, 1] of the point of segment a-b nearest to <paramref name="p"/>.</summary>
    public static float SegmentPoint(Vector3 a, Vector3 b, Vector3 p)
    {
        var d = b - a;
        float len2 = d.LengthSquared();
        // A segment with no length would divide by zero; any parameter names the same point, so 0
        // is returned.
        if (len2 < 1e-12f) return 0f;
        return Math.Clamp(Vector3.Dot(p - a, d) / len2, 0f, 1f);
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2, with the nearest point on each.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1; c2 = p2;
            return (c1 - c2).LengthSquared();
        }
        if (a <= eps)
        {
            s = 0f;
            // The first segment is a point, so this is a plain projection onto the second.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Nearest point of the two infinite lines, held to the first segment. For parallel
                // lines denom is near 0 and any s would do, so 0 is taken and t adapts below.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped the old s may no longer be nearest, so it is solved again for
                // that end. For (0,0,0)-(4,0,0) and (3,1,0)-(3,5,0), t = -0.25 becomes 0, s is
                // 0.75 and the squared distance is 1.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>The point of triangle a-b-c nearest to <paramref name="p"/>.</summary>
    public static Vector3 PointTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Corners are tested before their edges, then the inside. Each later step relies on the
        // earlier regions being ruled out.
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // vc <= 0 puts p beyond edge ab, and d1 - d3 is that edge's squared length. With a (0,0),
        // b (4,0), c (0,4) and p (1,-1), d1 = 4 and d3 = -12, so the result lies 4/16 along ab, at
        // (1,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // What remains projects inside the triangle; va, vb and vc are the corner weights before
        // being scaled to sum to 1.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Squared distance between segment p-q and triangle a-b-c, with the nearest points.</summary>
    public static float SegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSegment, out Vector3 onTriangle)
    {
        // Left unnormalised: only the signs and the ratio of dp and dq are used, so its length
        // cancels out.
        var n = Vector3.Cross(b - a, c - a);
        float dp = Vector3.Dot(p - a, n), dq = Vector3.Dot(q - a, n);
        // The segment pierces the triangle's plane: distance 0 when the crossing lies inside.
        if ((dp <= 0f && dq >= 0f) || (dp >= 0f && dq <= 0f))
        {
            float denom = dp - dq;
            // dp = 3 and dq = -1 cross at 0.75. A segment lying in the plane has denom 0 and tests
            // p itself; the edge checks below find other crossings.
            float t = MathF.Abs(denom) > 1e-20f ? dp / denom : 0f;
            var x = p + (q - p) * t;
            if (InsideTriangle(x, a, b, c, n))
            {
                onSegment = x; onTriangle = x;
                return 0f;
            }
        }
        // With no crossing inside, the nearest pair includes an end of the segment or an edge of
        // the triangle, so two ends and three edges cover every case.
        onTriangle = PointTriangle(p, a, b, c);
        onSegment = p;
        float best = (p - onTriangle).LengthSquared();
        var tq = PointTriangle(q, a, b, c);
        float d = (q - tq).LengthSquared();
        if (d < best) { best = d; onSegment = q; onTriangle = tq; }
        Edge(p, q, a, b, ref best, ref onSegment, ref onTriangle);
        Edge(p, q, b, c, ref best, ref onSegment, ref onTriangle);
        Edge(p, q, c, a, ref best, ref onSegment, ref onTriangle);
        return best;
    }

    private static void Edge(Vector3 p, Vector3 q, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
    {
        float d = SegmentSegment(p, q, e0, e1, out var c1, out var c2);
        if (d < best) { best = d; onSegment = c1; onTriangle = c2; }
    }

    private static bool InsideTriangle(Vector3 x, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        // x must lie in the plane. n comes from the same corner order, so either winding works,
        // and points on an edge count as inside.
        return Vector3.Dot(Vector3.Cross(b - a, x - a), n) >= 0f
            && Vector3.Dot(Vector3.Cross(c - b, x - b), n) >= 0f
            && Vector3.Dot(Vector3.Cross(a - c, x - c), n) >= 0f;
    }

    /// <summary>
    /// Squared distance between segment a-b and the box [-h, h] (all in the box's frame), with the
    /// nearest points. Exact: the squared distance is a convex piecewise quadratic of the segment
    /// parameter, minimised on each piece between the crossings of the six face planes.
    /// </summary>
    public static float SegmentBox(Vector3 a, Vector3 b, Vector3 h, out Vector3 onSegment, out Vector3 onBox)
    {
        var d = b - a;
        // Both ends plus at most two face crossings on each of three axes make 8.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = Get(d, i);
            // No movement along this axis means no crossing, and the division below would blow up.
            if (MathF.Abs(di) < 1e-12f) continue;
            float ai = Get(a, i), hi = Get(h, i);
            float t0 = (-hi - ai) / di, t1 = (hi - ai) / di;
            if (t0 > 0f && t0 < 1f) ts[n++] = t0;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        }
        // Insertion sort of at most eight values.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }
        float best = float.MaxValue, bestT = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = ts[k], hiT = ts[k + 1];
            // No face plane is crossed within a piece, so its midpoint tells for the whole piece
            // which faces the segment is outside of.
            var mid = a + d * ((lo + hiT) * 0.5f);
            float qa = 0f, qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float m = Get(mid, i), hi = Get(h, i), di = Get(d, i), ai = Get(a, i);
                // Adds the square of the distance past this face, (ai + t * di - hi)^2, as its t^2
                // and t terms. The constant does not move the minimum and is left out.
                if (m > hi) { qa += di * di; qb += 2f * di * (ai - hi); }
                else if (m < -hi) { qa += di * di; qb += 2f * di * (ai + hi); }
            }
            // Lowest point of qa * t^2 + qb * t, kept within the piece. From x = -3 to 3 with h =
            // 1, the first piece has qa = 36 and qb = -24, so t = 1/3, where the segment enters
            // the box. With qa at 0 the distance is constant and lo serves.
            float t = qa > 1e-12f ? Math.Clamp(-qb / (2f * qa), lo, hiT) : lo;
            float v = PointBoxDistSq(a + d * t, h);
            // Strictly less, so the earliest parameter wins a tie.
            if (v < best) { best = v; bestT = t; }
        }
        if (n < 2 || best == float.MaxValue) { bestT = 0f; best = PointBoxDistSq(a, h); }
        onSegment = a + d * bestT;
        onBox = Vector3.Clamp(onSegment, -h, h);
        return best;
    }

    public static float PointBoxDistSq(Vector3 p, Vector3 h)
    {
        // h must not be negative, or the clamp limits would be reversed. A point inside clamps to
        // itself and gives 0.
        var c = Vector3.Clamp(p, -h, h);
        return (p - c).LengthSquared();
    }

    public static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
