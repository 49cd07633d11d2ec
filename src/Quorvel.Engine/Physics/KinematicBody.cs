using Quorvel.Engine.Core;

namespace Quorvel.Engine.Physics;

/// <summary>
/// Marks an entity with a shape as a moving body that trigger volumes notice: each non-trigger
/// shape on the same entity counts. Character movers are bodies already.
/// </summary>
public sealed class KinematicBody : Component
{
    internal PhysicsWorld? World;

    protected internal override void OnEnable() => Core.Physics.AddBody(this);
    protected internal override void OnDisable() => World?.RemoveBody(this);
    protected internal override void OnDestroy() => World?.RemoveBody(this);
    protected internal override void OnCopied(Component original) => World = null;
}
