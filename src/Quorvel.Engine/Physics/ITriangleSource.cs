using System.Numerics;

namespace Quorvel.Engine.Physics;

/// <summary>Triangles that a <see cref="MeshShape"/> collides with: corner positions in local space, three indices a triangle.</summary>
public interface ITriangleSource
{
    Vector3[] Positions { get; }
    int[] Indices { get; }
    int TriangleCount { get; }
}
