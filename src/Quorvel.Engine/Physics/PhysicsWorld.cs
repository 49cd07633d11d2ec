using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>
/// Static shapes, trigger volumes, ray casts and the bodies that move among them.
///
/// Trigger volumes: a body is a character mover, or a non-trigger shape on an entity with a
/// <see cref="KinematicBody"/>. After each fixed step's components ran, every body is tested
/// against the triggers near it; a new overlap sends OnVolumeEnter and an ended one
/// OnVolumeLeave, to the active and enabled components of both entities (the trigger's side
/// gets the body's shape, the body's side the trigger's). When either shape of an overlapping
/// pair is disabled or destroyed, the pair ends: the next physics step sends the leave to the
/// side that is still active (the inactive side gets nothing), and an overlap after it is re-enabled
/// enters afresh. A scene load drops every pair without events.
/// </summary>
public sealed class PhysicsWorld : IShapeSource
{
    /// <summary>Every layer except 2 ("ignore ray casts").</summary>
    public const int DefaultLayers = ~(1 << 2);

    private readonly ShapeGrid _grid = new();
    private readonly List<CharacterMover> _movers = new();
    private readonly List<KinematicBody> _bodies = new();
    private readonly List<TriggerPair> _pairs = new();
    private readonly List<TriggerPair> _ended = new();
    private readonly List<TriggerPair> _leaves = new();
    private readonly List<TriggerPair> _enters = new();
    private readonly List<Shape> _scratch = new(64);
    private readonly List<Shape> _bodyScratch = new(16);
    private int _stepCount;
    private int _seen;
    private int _syncedFrame = -1;
    private int _syncedStep = -1;

    internal PhysicsWorld(EngineCore core) => Core = core;

    internal EngineCore Core { get; }
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Shapes registered now (movers included).</summary>
    public int ShapeCount => _grid.Count + _movers.Count;

    // ---- registration ----

    internal void Register(Shape s)
    {
        if (s.World == this) return;
        s.World?.Unregister(s);
        s.World = this;
        if (s is CharacterMover m) _movers.Add(m);
        else _grid.Insert(s);
    }

    internal void Unregister(Shape s)
    {
        if (s.World != this) return;
        s.World = null;
        if (s is CharacterMover m) _movers.Remove(m);
        else _grid.Remove(s);
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.Body != s && p.Trigger != s) continue;
            _ended.Add(p);
            _pairs.RemoveAt(i);
        }
    }

    internal void ShapeChanged(Shape s)
    {
        if (s is not CharacterMover) _grid.MarkChanged(s);
    }

    internal void AddBody(KinematicBody b)
    {
        if (b.World == this) return;
        b.World = this;
        _bodies.Add(b);
    }

    internal void RemoveBody(KinematicBody b)
    {
        if (b.World != this) return;
        b.World = null;
        _bodies.Remove(b);
    }

    /// <summary>Drops every shape, body and overlap: the scene is being replaced.</summary>
    internal void Clear()
    {
        foreach (var s in _grid.All) s.World = null;
        foreach (var m in _movers) m.World = null;
        foreach (var b in _bodies) b.World = null;
        _grid.Clear();
        _movers.Clear();
        _bodies.Clear();
        _pairs.Clear();
        _ended.Clear();
    }

    /// <summary>
    /// Re-bins shapes that moved. Runs by itself once per fixed step and per frame before the
    /// first query; call it after moving shapes when a query must see them in the same step.
    /// </summary>
    public void SyncTransforms()
    {
        _grid.SyncMoved();
        _syncedFrame = Core.Clock.FrameCount;
        _syncedStep = _stepCount;
    }

    private void EnsureSynced()
    {
        if (_syncedFrame != Core.Clock.FrameCount || _syncedStep != _stepCount) SyncTransforms();
    }

    /// <summary>Broad phase for the move solver: shapes whose bounds meet the region, movers included.</summary>
    public void Gather(in Bounds region, List<Shape> into)
    {
        EnsureSynced();
        _grid.Query(region, into);
        for (int i = 0; i < _movers.Count; i++)
            if (_movers[i].Bounds.Intersects(region)) into.Add(_movers[i]);
    }

    // ---- queries ----

    private static bool Accepts(Shape s, int layerMask, bool hitTriggers) =>
        (hitTriggers || !s.IsTrigger) && (layerMask & (1 << (s.Entity.Layer & 31))) != 0;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>; triggers are skipped unless asked for.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = DefaultLayers, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        EnsureSynced();
        float best = maxDistance;
        Shape? bestShape = null;
        var bestNormal = Vector3.Zero;

        for (int i = 0; i < _movers.Count; i++) TestRay(_movers[i], origin, dir, layerMask, hitTriggers, ref best, ref bestShape, ref bestNormal);
        var large = _grid.Large;
        for (int i = 0; i < large.Count; i++) TestRay(large[i], origin, dir, layerMask, hitTriggers, ref best, ref bestShape, ref bestNormal);
        WalkGrid(origin, dir, layerMask, hitTriggers, ref best, ref bestShape, ref bestNormal);

        if (bestShape == null) return false;
        hit = new RayHit(origin + dir * best, bestNormal, best, bestShape);
        return true;
    }

    private static void TestRay(Shape s, Vector3 origin, Vector3 dir, int layerMask, bool hitTriggers, ref float best, ref Shape? bestShape, ref Vector3 bestNormal)
    {
        if (!Accepts(s, layerMask, hitTriggers)) return;
        s.Sync();
        if (s.Raycast(origin, dir, best, out float d, out var n) && (d < best || bestShape == null))
        {
            best = d;
            bestShape = s;
            bestNormal = n;
        }
    }

    /// <summary>Walks the grid cells along the ray, nearest first, until a hit lies before the next cell.</summary>
    private void WalkGrid(Vector3 origin, Vector3 dir, int layerMask, bool hitTriggers, ref float best, ref Shape? bestShape, ref Vector3 bestNormal)
    {
        if (_grid.Count == 0) return;
        var ext = _grid.Extent.Expand(1e-3f);
        if (!RayTests.Clip(origin, dir, ext, out float t0, out float t1)) return;
        t1 = MathF.Min(t1, best);
        if (t0 > t1) return;
        float cs = _grid.CellSize;
        var p = origin + dir * t0;
        int x = _grid.Cell(p.X), y = _grid.Cell(p.Y), z = _grid.Cell(p.Z);
        int sx = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int sy = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        int sz = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        float nx = sx == 0 ? float.PositiveInfinity : t0 + ((x + (sx > 0 ? 1 : 0)) * cs - p.X) / dir.X;
        float ny = sy == 0 ? float.PositiveInfinity : t0 + ((y + (sy > 0 ? 1 : 0)) * cs - p.Y) / dir.Y;
        float nz = sz == 0 ? float.PositiveInfinity : t0 + ((z + (sz > 0 ? 1 : 0)) * cs - p.Z) / dir.Z;
        float dx = sx == 0 ? float.PositiveInfinity : cs / MathF.Abs(dir.X);
        float dy = sy == 0 ? float.PositiveInfinity : cs / MathF.Abs(dir.Y);
        float dz = sz == 0 ? float.PositiveInfinity : cs / MathF.Abs(dir.Z);
        int stamp = _grid.BeginVisit();
        var cands = _scratch;
        for (int guard = 0; guard < 1_000_000; guard++)
        {
            cands.Clear();
            _grid.VisitCell(x, y, z, stamp, cands);
            for (int i = 0; i < cands.Count; i++) TestRay(cands[i], origin, dir, layerMask, hitTriggers, ref best, ref bestShape, ref bestNormal);
            float next = MathF.Min(nx, MathF.Min(ny, nz));
            if (next > best || next > t1) break;
            if (nx <= ny && nx <= nz) { x += sx; nx += dx; }
            else if (ny <= nz) { y += sy; ny += dy; }
            else { z += sz; nz += dz; }
        }
    }

    /// <summary>Adds to <paramref name="results"/> every shape touching the sphere; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Shape> results, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        OverlapCapsule(center, center, radius, results, layerMask, hitTriggers);

    /// <summary>Adds to <paramref name="results"/> every shape touching the capsule around a-b; returns how many were added.</summary>
    public int OverlapCapsule(Vector3 a, Vector3 b, float radius, List<Shape> results, int layerMask = DefaultLayers, bool hitTriggers = false)
    {
        int before = results.Count;
        var cands = _scratch;
        cands.Clear();
        var e = new Vector3(MathF.Max(0f, radius));
        Gather(new Bounds(Vector3.Min(a, b) - e, Vector3.Max(a, b) + e), cands);
        for (int i = 0; i < cands.Count; i++)
        {
            var s = cands[i];
            if (!Accepts(s, layerMask, hitTriggers)) continue;
            if (s.Overlaps(a, b, radius)) results.Add(s);
        }
        cands.Clear();
        return results.Count - before;
    }

    /// <summary>Whether anything solid touches the capsule around a-b.</summary>
    public bool CheckCapsule(Vector3 a, Vector3 b, float radius, int layerMask = DefaultLayers, bool hitTriggers = false)
    {
        var cands = _scratch;
        cands.Clear();
        var e = new Vector3(MathF.Max(0f, radius));
        Gather(new Bounds(Vector3.Min(a, b) - e, Vector3.Max(a, b) + e), cands);
        bool any = false;
        for (int i = 0; i < cands.Count && !any; i++)
            any = Accepts(cands[i], layerMask, hitTriggers) && cands[i].Overlaps(a, b, radius);
        cands.Clear();
        return any;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultLayers, bool hitTriggers = false) =>
        CheckCapsule(center, center, radius, layerMask, hitTriggers);

    // ---- trigger volumes ----

    /// <summary>Runs after the components' fixed step: volume enter and leave events.</summary>
    internal void Step(Scene scene)
    {
        _stepCount++;
        SyncTransforms();
        _leaves.Clear();
        _enters.Clear();
        // Pairs ended by a disable or destroy since the last step leave first.
        _leaves.AddRange(_ended);
        _ended.Clear();

        int seen = ++_seen;
        for (int i = 0; i < _movers.Count; i++) TestBody(_movers[i], seen);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var kb = _bodies[i];
            var comps = kb.Entity.ComponentList;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Shape s && s is not CharacterMover && !s.IsTrigger && s.World == this) TestBody(s, seen);
        }
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            if (_pairs[i].Seen == seen) continue;
            _leaves.Add(_pairs[i]);
            _pairs.RemoveAt(i);
        }

        for (int i = 0; i < _leaves.Count; i++)
        {
            var p = _leaves[i];
            Deliver(p.Trigger.Entity, p.Body, enter: false);
            Deliver(p.Body.Entity, p.Trigger, enter: false);
        }
        for (int i = 0; i < _enters.Count; i++)
        {
            var p = _enters[i];
            Deliver(p.Trigger.Entity, p.Body, enter: true);
            Deliver(p.Body.Entity, p.Trigger, enter: true);
        }
        _leaves.Clear();
        _enters.Clear();
    }

    private void TestBody(Shape body, int seen)
    {
        var cands = _bodyScratch;
        cands.Clear();
        _grid.Query(body.Bounds, cands);
        for (int i = 0; i < cands.Count; i++)
        {
            var t = cands[i];
            if (!t.IsTrigger || t.Entity == body.Entity) continue;
            if (!Touching(body, t)) continue;
            int at = FindPair(body, t);
            if (at >= 0)
            {
                var p = _pairs[at];
                p.Seen = seen;
                _pairs[at] = p;
                continue;
            }
            var pair = new TriggerPair { Body = body, Trigger = t, Seen = seen };
            _pairs.Add(pair);
            _enters.Add(pair);
        }
        cands.Clear();
    }

    private int FindPair(Shape body, Shape trigger)
    {
        for (int i = 0; i < _pairs.Count; i++)
            if (_pairs[i].Body == body && _pairs[i].Trigger == trigger) return i;
        return -1;
    }

    /// <summary>Overlap of two shapes: exact for rounded shapes and boxes, by bounds for the rest.</summary>
    internal static bool Touching(Shape a, Shape b)
    {
        a.Sync();
        b.Sync();
        if (a.TryGetSegment(out var p, out var q, out float r)) return b.Overlaps(p, q, r);
        if (b.TryGetSegment(out p, out q, out r)) return a.Overlaps(p, q, r);
        if (a is BoxShape ba && b is BoxShape bb) return ba.OverlapsBox(bb);
        return a.Bounds.Intersects(b.Bounds);
    }

    private void Deliver(Entity target, Shape other, bool enter)
    {
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Created || !c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnVolumeEnter(other);
                else c.OnVolumeLeave(other);
            }
            catch (Exception ex) { Core.Log.Exception(c, enter ? "volume enter" : "volume leave", ex); }
        }
    }
}
