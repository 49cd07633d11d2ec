namespace Quorvel.Engine;

/// <summary>
/// Base of every collision shape. Shapes register with the physics world while active and
/// enabled. A trigger shape does not block; it reports bodies entering and leaving it.
/// </summary>
public abstract class Shape : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>World-space bounds, for the broad phase.</summary>
    public abstract Bounds WorldBounds { get; }
}
