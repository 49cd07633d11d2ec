using System.Numerics;

namespace Quorvel.Game.Platform.Services;

/// <summary>
/// Knows a level's walkable layout: the autoplayer asks it for a way from where the player
/// stands to the finish. Each kind of level (hand-built, generated maze) provides its own.
/// </summary>
public interface IRoutePlanner
{
    /// <summary>Waypoints on the ground, in world space, from near <paramref name="from"/> to inside the finish; empty when there is no way.</summary>
    IReadOnlyList<Vector3> RouteToFinish(Vector3 from);
}
