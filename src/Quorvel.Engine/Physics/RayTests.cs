/*
 * Solves where a ray first enters a sphere, box, capsule or triangle, with pure functions that
 * share no state. Directions are expected at unit length, so the ray parameter t is also the
 * distance, and the out values mean something only when a test returns true. Capsule combines an
 * infinite cylinder with two Sphere calls for its caps. Clip differs from the rest: it accepts an
 * origin inside the box and returns an interval, which PhysicsWorld uses to bound its walk through
 * the grid.
 */
using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>Ray intersections against primitive shapes. A ray that starts inside a solid does not hit it.</summary>
internal static class RayTests
{
    public static bool Sphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, float maxDistance, out float distance)
    {
        distance = 0f;
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        // An origin inside or exactly on the surface counts as no hit.
        if (c <= 0f) return false;
        float b = Vector3.Dot(m, dir);
        // From outside, a positive b means the ray points away from the centre.
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root is the entry point. From 5 away with radius 1, aimed at the centre: c =
        // 24, b = -5, disc = 1, distance = 4.
        distance = -b - MathF.Sqrt(disc);
        return distance >= 0f && distance <= maxDistance;
    }

    /// <summary>The box is [-h, h] in its own frame; origin and dir are given in that frame (unit dir).</summary>
    public static bool Box(Vector3 origin, Vector3 dir, Vector3 h, float maxDistance, out float distance, out int axis, out float sign)
    {
        // Starting at minus infinity leaves tmin negative for an origin inside the box, which the
        // final check rejects.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        axis = -1; sign = 0f; distance = 0f;
        for (int i = 0; i < 3; i++)
        {
            float o = Closest.Get(origin, i), d = Closest.Get(dir, i), hi = Closest.Get(h, i);
            if (MathF.Abs(d) < 1e-12f)
            {
                // A ray parallel to this pair of faces never crosses them, so it must already lie
                // between them; this also avoids dividing by zero.
                if (o < -hi || o > hi) return false;
                continue;
            }
            float inv = 1f / d;
            float t1 = (-hi - o) * inv, t2 = (hi - o) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            // The latest entry over the axes is the real one; axis and sign give that face's
            // outward normal. With h = 1, o = -3, d = 1, entry is at 2 and exit at 4, with sign
            // -1.
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0f || tmin > maxDistance) return false;
        distance = tmin;
        return true;
    }

    /// <summary>Ray against the capsule around segment p-q.</summary>
    public static bool Capsule(Vector3 origin, Vector3 dir, Vector3 p, Vector3 q, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var axisV = q - p;
        float len2 = axisV.LengthSquared();
        float tOnAxis = Closest.SegmentPoint(p, q, origin);
        if ((origin - (p + axisV * tOnAxis)).LengthSquared() <= radius * radius) return false;
        float best = float.MaxValue;
        if (len2 > 1e-12f)
        {
            // Infinite cylinder, kept where the hit lies between the caps.
            var ax = axisV / MathF.Sqrt(len2);
            var m = origin - p;
            // Removing the part along the axis reduces the cylinder to a circle in the plane
            // across it.
            var dPerp = dir - ax * Vector3.Dot(dir, ax);
            var mPerp = m - ax * Vector3.Dot(m, ax);
            float a = dPerp.LengthSquared();
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.LengthSquared() - radius * radius;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    if (t >= 0f)
                    {
                        float along = Vector3.Dot(m + dir * t, ax);
                        // Comparing squares keeps hits from 0 to the segment's length; beyond
                        // that, only the caps can be hit.
                        if (along >= 0f && along * along <= len2) best = t;
                    }
                }
            }
        }
        if (Sphere(origin, dir, p, radius, maxDistance, out var tp) && tp < best) best = tp;
        // A segment of no length is a single sphere, already tested at p.
        if (len2 > 1e-12f && Sphere(origin, dir, q, radius, maxDistance, out var tq) && tq < best) best = tq;
        if (best > maxDistance) return false;
        distance = best;
        var hit = origin + dir * best;
        var onAxis = p + axisV * Closest.SegmentPoint(p, q, hit);
        normal = SafeNormal(hit - onAxis, -dir);
        return true;
    }

    /// <summary>
    /// Ray against triangle a-b-c; the normal faces the ray's origin. A one-sided triangle is only
    /// hit on its front, the side that Cross(b - a, c - a) points to.
    /// </summary>
    public static bool Triangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, float maxDistance, out float distance, out Vector3 normal, bool oneSided = false)
    {
        distance = 0f;
        normal = default;
        var e1 = b - a;
        var e2 = c - a;
        var pv = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var tv = origin - a;
        // u and v are the weights of b and c at the hit; inside the triangle neither is negative
        // and their sum is at most 1.
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(dir, qv) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, qv) * inv;
        if (t < 0f || t > maxDistance) return false;
        distance = t;
        var n = Vector3.Cross(e1, e2);
        if (Vector3.Dot(n, dir) > 0f)
        {
            if (oneSided) return false;
            n = -n;
        }
        normal = SafeNormal(n, -dir);
        return true;
    }

    /// <summary>The part [t0, t1] of the ray (from t = 0 on) inside the box, if any.</summary>
    public static bool Clip(Vector3 o, Vector3 d, in Bounds b, out float t0, out float t1)
    {
        // Starting at 0 cuts off the part behind the origin, so an origin inside the box gives t0
        // = 0.
        t0 = 0f;
        t1 = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = Closest.Get(o, i), di = Closest.Get(d, i), lo = Closest.Get(b.Min, i), hi = Closest.Get(b.Max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float a = (lo - oi) / di, c = (hi - oi) / di;
            if (a > c) (a, c) = (c, a);
            if (a > t0) t0 = a;
            if (c < t1) t1 = c;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// Returns the fallback unchanged when v is too short to give a reliable direction, about 1e-10
    /// or less.
    /// </summary>
    public static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len2 = v.LengthSquared();
        return len2 > 1e-20f ? v / MathF.Sqrt(len2) : fallback;
    }
}
