using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// What a maze's walls hide from one eye, worked out on the grid: from an eye between the floor
/// and the walls' tops, rays go out all round over the ground and each one stops at the first
/// wall it enters. A box is hidden when every ray across it, and the rays to its outermost
/// corners, reach a wall before the box, low enough on the wall that the line of sight to the
/// box's top (and bottom) meets the wall on its way. An eye above the walls sees everything, and an eye inside a wall sees out of it.
/// </summary>
public sealed class WallSight
{
    /// <summary>Rays all round: 4096 leave gaps of under 16 cm at 50 m between them.</summary>
    public const int RayCount = 4096;
    private const float Step = 2f * MathF.PI / RayCount;
    /// <summary>Boxes are widened by this much on the ground, so that what stands on a box's edge is never lost.</summary>
    private const float Margin = 0.05f;

    private readonly float[] _hit = new float[RayCount];
    // Each ray's way over the ground, worked out once: the rays are cast every frame.
    private readonly Vector2[] _ways = MakeWays();
    private WallGrid? _grid;
    private Vector2 _eye;
    private float _eyeY;

    /// <summary>Whether the last <see cref="Look"/> can hide anything.</summary>
    public bool Active { get; private set; }

    /// <summary>Casts the rays from <paramref name="eye"/>; null walls hide nothing.</summary>
    public void Look(WallGrid? walls, Vector3 eye)
    {
        _grid = walls;
        _eye = new Vector2(eye.X, eye.Z);
        _eyeY = eye.Y;
        Active = false;
        if (walls == null || !(eye.Y > walls.Floor) || !(eye.Y < walls.Top)) return;
        for (int i = 0; i < RayCount; i++) _hit[i] = Ray(walls, _eye, _ways[i]);
        Active = true;
    }

    private static Vector2[] MakeWays()
    {
        var ways = new Vector2[RayCount];
        for (int i = 0; i < RayCount; i++)
        {
            float a = i * Step;
            ways[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return ways;
    }

    /// <summary>Whether the walls hide all of the box (world space) from the eye of the last <see cref="Look"/>.</summary>
    public bool Hides(in Bounds box)
    {
        if (!Active) return false;
        var walls = _grid!;
        float x0 = box.Min.X - Margin, x1 = box.Max.X + Margin, z0 = box.Min.Z - Margin, z1 = box.Max.Z + Margin;
        if (_eye.X >= x0 && _eye.X <= x1 && _eye.Y >= z0 && _eye.Y <= z1) return false;
        // How much farther than a wall the box must lie for the line of sight to its top and to
        // its bottom to meet that wall between the floor and the top.
        float e = _eyeY;
        float k = 1f;
        if (box.Max.Y > walls.Top) k = MathF.Max(k, (box.Max.Y - e) / (walls.Top - e));
        if (box.Min.Y < walls.Floor) k = MathF.Max(k, (e - box.Min.Y) / (e - walls.Floor));

        // The box's corners as angles round the eye, measured from the way to its centre.
        float cx = (x0 + x1) * 0.5f - _eye.X, cz = (z0 + z1) * 0.5f - _eye.Y;
        float reference = MathF.Atan2(cz, cx);
        float lo = float.MaxValue, hi = float.MinValue;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(x0, z0);
        corners[1] = new Vector2(x1, z0);
        corners[2] = new Vector2(x0, z1);
        corners[3] = new Vector2(x1, z1);
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - _eye;
            float delta = Wrap(MathF.Atan2(d.Y, d.X) - reference);
            lo = MathF.Min(lo, delta);
            hi = MathF.Max(hi, delta);
        }
        lo += reference;
        hi += reference;
        int first = (int)MathF.Ceiling(lo / Step), last = (int)MathF.Floor(hi / Step);
        for (int i = first; i <= last; i++)
        {
            int ray = ((i % RayCount) + RayCount) % RayCount;
            if (Sees(_ways[ray], _hit[ray], k, x0, x1, z0, z1)) return false;
        }
        // The outermost corners, which a box narrower than the rays' spacing may lie between.
        for (int i = 0; i < 3; i++)
        {
            float a = i == 0 ? lo : i == 1 ? hi : (lo + hi) * 0.5f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (Sees(dir, Ray(walls, _eye, dir), k, x0, x1, z0, z1)) return false;
        }
        return true;
    }

    /// <summary>Whether a ray meets the box before its wall hides it.</summary>
    private bool Sees(Vector2 dir, float wall, float k, float x0, float x1, float z0, float z1)
    {
        float enter = Enter(_eye, dir, x0, x1, z0, z1);
        return enter < float.PositiveInfinity && enter < wall * k;
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a <= -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    /// <summary>Where a ray from outside enters a rectangle on the ground (infinity when it misses it).</summary>
    private static float Enter(Vector2 o, Vector2 d, float x0, float x1, float z0, float z1)
    {
        float tmin = 0f, tmax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, x0, x1, ref tmin, ref tmax) || !Slab(o.Y, d.Y, z0, z1, ref tmin, ref tmax)) return float.PositiveInfinity;
        return tmin;
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float tmin, ref float tmax)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= lo && o <= hi;
        float t0 = (lo - o) / d, t1 = (hi - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        tmin = MathF.Max(tmin, t0);
        tmax = MathF.Min(tmax, t1);
        return tmin <= tmax;
    }

    /// <summary>
    /// The distance along the ground from <paramref name="o"/> to the first wall the ray enters;
    /// infinity when it misses the grid or leaves it first. From outside the grid the ray starts
    /// where it comes in.
    /// </summary>
    private static float Ray(WallGrid walls, Vector2 o, Vector2 d)
    {
        var xs = walls.XEdges;
        var zs = walls.ZEdges;
        int c = walls.ColumnOf(o.X), r = walls.RowOf(o.Y);
        // An eye inside a wall (a camera pushed into it) sees out of it: its faces turn away from
        // the eye. The wall it stands in hides nothing until the ray has come out of it.
        if (c >= 0 && r >= 0) return Cast(walls, o, d, c, r, walls.Solid(c, r));
        float t = Enter(o, d, xs[0], xs[^1], zs[0], zs[^1]);
        if (t == float.PositiveInfinity) return t;
        // The cell it comes into, a hair inside the grid's edge.
        var p = o + d * (t + 1e-4f);
        c = walls.ColumnOf(p.X);
        if (c < 0) c = p.X < xs[0] ? 0 : walls.Columns - 1;
        r = walls.RowOf(p.Y);
        if (r < 0) r = p.Y < zs[0] ? 0 : walls.Rows - 1;
        return walls.Solid(c, r) ? t : Cast(walls, o, d, c, r, false);
    }

    /// <summary>
    /// From inside cell (c, r), the distance along the ground to the first wall the ray enters;
    /// infinity when it leaves the grid first. <paramref name="inWall"/>: the ray starts inside a
    /// wall, which it passes through first.
    /// </summary>
    private static float Cast(WallGrid walls, Vector2 o, Vector2 d, int c, int r, bool inWall)
    {
        var xs = walls.XEdges;
        var zs = walls.ZEdges;
        int stepC = d.X > 0f ? 1 : -1, stepR = d.Y > 0f ? 1 : -1;
        bool movesX = MathF.Abs(d.X) > 1e-9f, movesZ = MathF.Abs(d.Y) > 1e-9f;
        while (true)
        {
            float tx = movesX ? (xs[stepC > 0 ? c + 1 : c] - o.X) / d.X : float.PositiveInfinity;
            float tz = movesZ ? (zs[stepR > 0 ? r + 1 : r] - o.Y) / d.Y : float.PositiveInfinity;
            float t;
            if (tx <= tz) { c += stepC; t = tx; }
            else { r += stepR; t = tz; }
            if (c < 0 || r < 0 || c >= walls.Columns || r >= walls.Rows) return float.PositiveInfinity;
            if (!walls.Solid(c, r)) inWall = false;
            else if (!inWall) return t;
        }
    }
}
