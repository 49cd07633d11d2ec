using System.Numerics;

namespace Quorvel.Engine.Physics;

/// <summary>Where a rounded query (capsule or sphere) reaches into a shape, and how far.</summary>
internal struct Penetration
{
    public Shape Shape;
    /// <summary>The nearest point on the shape's surface.</summary>
    public Vector3 Point;
    /// <summary>Out of the shape, towards the query.</summary>
    public Vector3 Normal;
    /// <summary>
    /// Normal of the touched face itself (for an edge or corner, the most upward of its faces):
    /// tells a ledge's top from a steep slope.
    /// </summary>
    public Vector3 Surface;
    /// <summary>How far the query must move along <see cref="Normal"/> to just touch.</summary>
    public float Depth;
}
