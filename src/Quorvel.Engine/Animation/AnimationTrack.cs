/*
 * Stores a bone's position and rotation keys in two independent sets, each sorted by time, and
 * computes the value at a given time. Insert keeps the order that sampling relies on. Both
 * samplers take the same path: Count drops a repeated closing key, Segment finds the two keys
 * around the time, Neighbours finds the keys beyond them, and Hermite blends the four. A sampler
 * needs at least one key of its kind, so HasPosition or HasRotation has to be checked first.
 */
using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Animation;

/// <summary>
/// Keys of one bone's local position and local rotation. The bone is named by a path of child
/// names below the clip player's entity ("body/armL"); an empty path is the entity itself.
/// Between keys the values follow a smooth curve through the neighbouring keys.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>
    /// Times and values share their index, and the times rise strictly; the rotation lists below
    /// follow the same rule.
    /// </summary>
    private readonly List<float> _posTimes = new();
    private readonly List<Vector3> _positions = new();
    private readonly List<float> _rotTimes = new();
    private readonly List<Quaternion> _rotations = new();

    internal AnimationTrack(string path) => Path = path;

    public string Path { get; }
    public bool HasPosition => _positions.Count > 0;
    public bool HasRotation => _rotations.Count > 0;
    public int PositionKeyCount => _positions.Count;
    public int RotationKeyCount => _rotations.Count;

    public AnimationTrack Position(float time, Vector3 value)
    {
        Insert(_posTimes, _positions, time, value);
        return this;
    }

    public AnimationTrack Position(float time, float x, float y, float z) => Position(time, new Vector3(x, y, z));

    public AnimationTrack Rotation(float time, Quaternion value)
    {
        // Unit length is needed because the sampler returns a lone key as it stands and blends the
        // others by their components.
        Insert(_rotTimes, _rotations, time, Quaternion.Normalize(value));
        return this;
    }

    /// <summary>A rotation key from Euler angles in degrees.</summary>
    public AnimationTrack Rotation(float time, float x, float y, float z) => Rotation(time, Quat.Euler(x, y, z));

    public Vector3 SamplePosition(float time, float length, bool loop)
    {
        var keys = _positions;
        int n = Count(_posTimes, length, loop);
        // A lone key holds for all times. This also covers a loop whose second key only repeated
        // the first.
        if (n == 1) return keys[0];
        Segment(_posTimes, n, time, length, loop, out int i0, out int i1, out float t0, out float t1, out float t);
        Neighbours(_posTimes, n, i0, i1, t0, t1, length, loop, out int im, out int ip, out float tm, out float tp);
        var p0 = keys[i0];
        var p1 = keys[i1];
        // The slope at a key is that of the line between the keys on either side of it: from -1 at
        // time -1 to 1 at time 1 gives 1 per second. Neighbouring segments thus share the slope at
        // their common key, and the movement has no kink there.
        var m0 = (p1 - keys[im]) / MathF.Max(t1 - tm, 1e-6f);
        var m1 = (keys[ip] - p0) / MathF.Max(tp - t0, 1e-6f);
        return Hermite(p0, p1, m0, m1, t1 - t0, t);
    }

    public Quaternion SampleRotation(float time, float length, bool loop)
    {
        var keys = _rotations;
        int n = Count(_rotTimes, length, loop);
        if (n == 1) return keys[0];
        Segment(_rotTimes, n, time, length, loop, out int i0, out int i1, out float t0, out float t1, out float t);
        Neighbours(_rotTimes, n, i0, i1, t0, t1, length, loop, out int im, out int ip, out float tm, out float tp);
        var q0 = keys[i0];
        // A quaternion and its negative are the same rotation, but blending across the two signs
        // would go the long way round. Each key is therefore brought to the sign of the one next
        // to it, with qp following the aligned q1.
        var q1 = Align(q0, keys[i1]);
        var qm = Align(q0, keys[im]);
        var qp = Align(q1, keys[ip]);
        var v0 = AsVector(q0);
        var v1 = AsVector(q1);
        var m0 = (v1 - AsVector(qm)) / MathF.Max(t1 - tm, 1e-6f);
        var m1 = (AsVector(qp) - v0) / MathF.Max(tp - t0, 1e-6f);
        var v = Hermite(v0, v1, m0, m1, t1 - t0, t);
        // Blending by components leaves unit length, so the result is normalised to be a rotation
        // again.
        return Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
    }

    // Finds the keys around the time; t is the fraction between them.
    private static void Segment(List<float> times, int n, float time, float length, bool loop,
        out int i0, out int i1, out float t0, out float t1, out float t)
    {
        float first = times[0], last = times[n - 1];
        if (loop && length > 0f)
        {
            // The remainder keeps the sign of the time: with length 1, -0.25 stays -0.25 and the
            // next line makes it 0.75.
            time %= length;
            if (time < 0f) time += length;
            if (time >= last || time < first)
            {
                // The wrap segment: from the last key to the first one of the next round.
                i0 = n - 1;
                i1 = 0;
                t0 = last;
                t1 = first + length;
                // With keys at 0.2 and 0.8 in a length of 1, time 0.1 becomes 1.1 between 0.8 and
                // 1.2, a fraction of 0.75.
                if (time < first) time += length;
                t = Fraction(time, t0, t1);
                return;
            }
        }
        else
        {
            // Outside the keys a clip that does not loop holds its end value: a fraction of 0 or 1
            // makes Hermite return that key.
            if (time <= first) { i0 = 0; i1 = Math.Min(1, n - 1); t0 = first; t1 = times[i1]; t = 0f; return; }
            if (time >= last) { i0 = Math.Max(0, n - 2); i1 = n - 1; t0 = times[i0]; t1 = last; t = 1f; return; }
        }
        // Halves the range while times[lo] <= time < times[hi] holds, until the two are adjacent.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        i0 = lo;
        i1 = hi;
        t0 = times[lo];
        t1 = times[hi];
        t = Fraction(time, t0, t1);
    }

    private static void Neighbours(List<float> times, int n, int i0, int i1, float t0, float t1, float length, bool loop,
        out int im, out int ip, out float tm, out float tp)
    {
        if (loop && length > 0f)
        {
            // With two looping keys at 0.2 and 0.8 in a length of 1, each is also the other's
            // neighbour; the shifts place them at -0.2 and 1.2, so the times keep rising.
            im = (i0 - 1 + n) % n;
            ip = (i1 + 1) % n;
            // Times of the neighbours, shifted by a round where they wrap.
            tm = times[im];
            while (tm >= t0) tm -= length;
            tp = times[ip];
            while (tp <= t1) tp += length;
        }
        else
        {
            // At an end the key itself stands in for the missing neighbour.
            im = Math.Max(0, i0 - 1);
            ip = Math.Min(n - 1, i1 + 1);
            tm = times[im];
            tp = times[ip];
        }
    }

    // A looping track may repeat its first key one length later; that copy is the first key again.
    private static int Count(List<float> times, float length, bool loop)
    {
        int n = times.Count;
        // Keys at 0 and 1 in a length of 1 count as one key fewer. Left in, the copy would make a
        // wrap segment of no duration.
        if (loop && n > 1 && times[n - 1] >= times[0] + length - 1e-4f) n--;
        return n;
    }

    /// <summary>
    /// A segment of almost no duration gives 0, its first key, instead of a division by zero.
    /// </summary>
    private static float Fraction(float time, float t0, float t1) => t1 - t0 > 1e-6f ? Math.Clamp((time - t0) / (t1 - t0), 0f, 1f) : 0f;

    /// <summary>
    /// The slopes are per second, so h scales them to the segment. Halfway, the result is half of
    /// each point plus h / 8 times (m0 - m1).
    /// </summary>
    private static Vector3 Hermite(Vector3 p0, Vector3 p1, Vector3 m0, Vector3 m1, float h, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * p0 + (t3 - 2 * t2 + t) * h * m0 + (-2 * t3 + 3 * t2) * p1 + (t3 - t2) * h * m1;
    }

    private static Vector4 Hermite(Vector4 p0, Vector4 p1, Vector4 m0, Vector4 m1, float h, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * p0 + (t3 - 2 * t2 + t) * h * m0 + (-2 * t3 + 3 * t2) * p1 + (t3 - t2) * h * m1;
    }

    private static Quaternion Align(Quaternion reference, Quaternion q) => Quaternion.Dot(reference, q) < 0f ? Quaternion.Negate(q) : q;

    private static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static void Insert<T>(List<float> times, List<T> values, float time, T value)
    {
        // NaN fails every comparison and would end up unsorted among the keys, which breaks the
        // search in Segment.
        if (!float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), "a key needs a finite time");
        int i = times.Count;
        while (i > 0 && times[i - 1] > time) i--;
        // A key at exactly the same time replaces the old one, so no two times are equal. The scan
        // runs from the end, so keys added in order of time need no shifting.
        if (i > 0 && times[i - 1] == time) { values[i - 1] = value; return; }
        times.Insert(i, time);
        values.Insert(i, value);
    }
}
