using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>
/// A kinematic upright capsule that moves by a requested displacement, slides along what it hits
/// and steps over low ledges. The capsule stands on its entity's position plus <see cref="Center"/>
/// (turned with the entity, never tilted). It is a shape too: rays hit it, other movers bump into
/// it, and trigger volumes see it as a body. Its own moves pass through triggers and through the
/// shapes of its own entity.
/// </summary>
public sealed class CharacterMover : Shape
{
    private Vector3 _center = new(0, 1, 0);
    private float _radius = 0.4f;
    private float _height = 2f;
    private Vector3 _p, _q;
    private List<MoveContact> _contacts = new(8);
    private List<ControllerContact> _notices = new(8);
    // A handler may move the mover again: nested notices use the slots above the outer ones.
    private int _noticesInUse;

    public Vector3 Center { get => _center; set { _center = value; Invalidate(); } }
    public float Radius { get => _radius; set { _radius = value; Invalidate(); } }
    public float Height { get => _height; set { _height = value; Invalidate(); } }
    /// <summary>Ledges up to this height are stepped over.</summary>
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Steepest slope, in degrees, that counts as ground.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>Gap kept between the capsule and what it touches; contacts within it still count.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    public bool IsGrounded { get; private set; }
    /// <summary>The velocity of the last move: actual displacement over the step's duration.</summary>
    public Vector3 Velocity { get; private set; }
    public MoveFlags CollisionFlags { get; private set; }

    /// <summary>The capsule as the move solver sees it (centre turned with the entity).</summary>
    public MoverCapsule Capsule => new(Vector3.Transform(_center, Transform.Rotation), _radius, _height, StepOffset, SlopeLimit, SkinWidth);

    public override Bounds WorldBounds => Bounds;

    /// <summary>As a mover that has not moved yet: not grounded, no speed, no collision.</summary>
    public void Halt()
    {
        IsGrounded = false;
        Velocity = Vector3.Zero;
        CollisionFlags = default;
    }

    /// <summary>
    /// Moves by <paramref name="displacement"/>, sending a contact notification per touched shape
    /// to the components of this entity at once. A notification is only valid during its call.
    /// </summary>
    public MoveFlags Move(Vector3 displacement)
    {
        var start = Transform.Position;
        var world = World ?? Core.Physics;
        var result = MoveSolver.Compute(Capsule, start, displacement, world, Entity, IsGrounded, _contacts);
        Transform.Position = result.Position;
        float dt = Clock.DeltaTime;
        Velocity = dt > 0f ? (result.Position - start) / dt : Vector3.Zero;
        IsGrounded = result.IsGrounded;
        CollisionFlags = result.Flags;
        if (_contacts.Count > 0) Notify(displacement);
        return result.Flags;
    }

    private void Notify(Vector3 displacement)
    {
        var dir = displacement.LengthSquared() > 1e-12f ? Vector3.Normalize(displacement) : Vector3.Zero;
        int first = _noticesInUse;
        int count = _contacts.Count;
        while (_notices.Count < first + count) _notices.Add(new ControllerContact());
        // Copied first: a handler may start another move, which refills the contact list.
        for (int i = 0; i < count; i++)
        {
            var c = _contacts[i];
            var n = _notices[first + i];
            n.Shape = c.Shape;
            n.Point = c.Point;
            n.Normal = c.Normal;
            n.MoveDirection = dir;
        }
        _noticesInUse = first + count;
        try
        {
            var comps = Entity.ComponentList;
            for (int i = 0; i < count; i++)
            {
                var notice = _notices[first + i];
                for (int k = 0; k < comps.Count; k++)
                {
                    var comp = comps[k];
                    if (!comp.Created || !comp.IsActiveAndEnabled) continue;
                    try { comp.OnControllerContact(notice); }
                    catch (Exception ex) { Core.Log.Exception(comp, "controller contact", ex); }
                }
            }
        }
        finally { _noticesInUse = first; }
    }

    private protected override void OnCopiedShape()
    {
        _contacts = new List<MoveContact>(8);
        _notices = new List<ControllerContact>(8);
        _noticesInUse = 0;
    }

    private protected override Bounds Rebuild()
    {
        var capsule = Capsule;
        var pos = Transform.Position;
        _p = capsule.Bottom(pos);
        _q = capsule.Top(pos);
        var e = new Vector3(MathF.Abs(_radius));
        return new Bounds(Vector3.Min(_p, _q) - e, Vector3.Max(_p, _q) + e);
    }

    internal override void Penetrate(Vector3 a, Vector3 b, float radius, List<Penetration> into) => PenetrateRounded(_p, _q, MathF.Abs(_radius), a, b, radius, into);

    internal override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        RayTests.Capsule(origin, dir, _p, _q, MathF.Abs(_radius), maxDistance, out distance, out normal);

    internal override bool Overlaps(Vector3 a, Vector3 b, float radius)
    {
        float r = radius + MathF.Abs(_radius);
        return Closest.SegmentSegment(a, b, _p, _q, out _, out _) <= r * r;
    }

    internal override bool TryGetSegment(out Vector3 a, out Vector3 b, out float radius)
    {
        Sync();
        a = _p; b = _q; radius = MathF.Abs(_radius);
        return true;
    }
}
