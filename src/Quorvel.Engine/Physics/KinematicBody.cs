namespace Quorvel.Engine;

/// <summary>
/// Marks an entity with a shape as a moving body that trigger volumes notice. Character movers
/// are bodies already.
/// </summary>
public sealed class KinematicBody : Component
{
}
