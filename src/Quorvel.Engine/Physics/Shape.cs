using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>
/// Base of every collision shape. Shapes register with the physics world while active and
/// enabled. A trigger shape does not block; it reports bodies entering and leaving it.
/// World-space data is cached and refreshed when the transform's version or a shape property changes.
/// </summary>
public abstract class Shape : Component
{
    private int _syncedTransform = int.MinValue;
    private int _syncedParams = -1;
    private int _params;
    private Bounds _bounds;

    public bool IsTrigger { get; set; }

    /// <summary>World-space bounds, for the broad phase.</summary>
    public abstract Bounds WorldBounds { get; }

    // ---- bookkeeping of the physics world ----
    internal PhysicsWorld? World;
    /// <summary>Position in the world's list of binned shapes, or -1.</summary>
    internal int RegistryIndex = -1;
    internal int QueryStamp;
    internal int GridX0, GridY0, GridZ0, GridX1, GridY1, GridZ1;
    internal bool InLargeList;
    internal bool Binned;

    protected internal override void OnEnable() => Core.Physics.Register(this);

    /// <summary>A copy starts unregistered and with nothing cached: it shares no bookkeeping with its original.</summary>
    protected internal override void OnCopied(Component original)
    {
        World = null;
        RegistryIndex = -1;
        QueryStamp = 0;
        InLargeList = false;
        Binned = false;
        _syncedTransform = int.MinValue;
        _syncedParams = -1;
        OnCopiedShape();
    }

    /// <summary>Gives a copy its own buffers for the world-space data.</summary>
    private protected virtual void OnCopiedShape() { }
    protected internal override void OnDisable() => World?.Unregister(this);
    protected internal override void OnDestroy() => World?.Unregister(this);

    /// <summary>Call from property setters: the cached world data is rebuilt on next use.</summary>
    protected void Invalidate()
    {
        _params++;
        World?.ShapeChanged(this);
    }

    /// <summary>Cached world bounds, refreshed first when the transform or a property changed.</summary>
    internal ref readonly Bounds Bounds
    {
        get { Sync(); return ref _bounds; }
    }

    internal void Sync()
    {
        int v = Transform.Version;
        if (v == _syncedTransform && _params == _syncedParams) return;
        _syncedTransform = v;
        _syncedParams = _params;
        _bounds = Rebuild();
    }

    /// <summary>Recomputes the world-space data from the transform; returns the world bounds.</summary>
    private protected abstract Bounds Rebuild();

    /// <summary>
    /// Adds a penetration when the capsule around segment a-b of the given radius reaches into
    /// this shape (triangle shapes may add several). Data must be synced.
    /// </summary>
    internal abstract void Penetrate(Vector3 a, Vector3 b, float radius, List<Penetration> into);

    /// <summary>Nearest hit of a ray (unit direction) within maxDistance; data must be synced.</summary>
    internal abstract bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Whether the capsule around a-b (radius may be 0) touches or is inside this shape.</summary>
    internal abstract bool Overlaps(Vector3 a, Vector3 b, float radius);

    /// <summary>Spheres and capsules describe themselves as a segment with a radius.</summary>
    internal virtual bool TryGetSegment(out Vector3 a, out Vector3 b, out float radius)
    {
        a = b = default;
        radius = 0f;
        return false;
    }

    /// <summary>Shared by the rounded shapes: a penetration of the capsule a-b (r) into the capsule p-q (R).</summary>
    private protected void PenetrateRounded(Vector3 p, Vector3 q, float bigR, Vector3 a, Vector3 b, float radius, List<Penetration> into)
    {
        float d2 = Closest.SegmentSegment(a, b, p, q, out var onQuery, out var onShape);
        float reach = radius + bigR;
        if (d2 >= reach * reach) return;
        float d = MathF.Sqrt(d2);
        var n = d > 1e-6f ? (onQuery - onShape) / d : Vector3.UnitY;
        into.Add(new Penetration { Shape = this, Point = onShape + n * bigR, Normal = n, Surface = n, Depth = reach - d });
    }

    /// <summary>Largest axis length of the transform's linear part: scales radii.</summary>
    private protected static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }
}
