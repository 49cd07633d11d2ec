using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// A level's checkpoints, laid along its route from the start line to the finish: every level
/// gets them from its walkable layout, with no hand work per level. The route's length is cut
/// into equal parts, one checkpoint about every <see cref="Spacing"/> units (at least
/// <see cref="MinCount"/>, at most <see cref="MaxCount"/>), each on the waypoint nearest its
/// share of the way, so that it sits on the path a player must take.
/// </summary>
public sealed class SplitCourse
{
    public const float Spacing = 30f;
    public const int MinCount = 2, MaxCount = 6;
    /// <summary>How near, along the ground, the character passes a checkpoint.</summary>
    public const float Radius = 2f;

    private readonly Vector3[] _points;

    public SplitCourse(Vector3[] points) => _points = points;

    public static readonly SplitCourse None = new(Array.Empty<Vector3>());

    /// <summary>The checkpoints in the order a run passes them; the finish is not one of them.</summary>
    public ReadOnlySpan<Vector3> Points => _points;
    public int Count => _points.Length;

    /// <summary>Checkpoints along <paramref name="route"/> (waypoints from <paramref name="start"/> to the finish).</summary>
    public static SplitCourse Along(Vector3 start, IReadOnlyList<Vector3> route)
    {
        if (route.Count < 2) return None;
        var lengths = new float[route.Count];
        float total = 0f;
        var previous = start;
        for (int i = 0; i < route.Count; i++)
        {
            total += Vector3.Distance(MathX.Horizontal(previous), MathX.Horizontal(route[i]));
            lengths[i] = total;
            previous = route[i];
        }
        int count = Math.Clamp((int)MathF.Round(total / Spacing) - 1, MinCount, MaxCount);
        var points = new List<Vector3>(count);
        int last = -1;
        // The last waypoint is inside the finish: no checkpoint there.
        for (int k = 1; k <= count; k++)
        {
            float want = total * k / (count + 1);
            int best = -1;
            float bestGap = float.MaxValue;
            for (int i = last + 1; i < route.Count - 1; i++)
            {
                float gap = MathF.Abs(lengths[i] - want);
                if (gap < bestGap) { bestGap = gap; best = i; }
            }
            if (best < 0) break;
            // Two checkpoints too near each other would be passed together: keep one.
            if (last >= 0 && lengths[best] - lengths[last] < Radius * 2f) continue;
            if (lengths[best] < Radius * 2f || total - lengths[best] < Radius * 2f) continue;
            points.Add(route[best]);
            last = best;
        }
        return new SplitCourse(points.ToArray());
    }

    /// <summary>
    /// The checkpoint <paramref name="next"/>, or the one after it (the next was missed), that
    /// <paramref name="position"/> passes; -1 for neither. Later ones are never looked at, so a
    /// corridor that runs beside a later part of the route does not count.
    /// </summary>
    public int Reached(Vector3 position, int next)
    {
        for (int i = Math.Max(0, next); i < _points.Length && i <= next + 1; i++)
            if (Vector3.DistanceSquared(MathX.Horizontal(position), MathX.Horizontal(_points[i])) <= Radius * Radius) return i;
        return -1;
    }
}
