/*
 * Holds one ray cast result, and derives the entity from the shape.
 */
using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Physics;

public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Shape Shape)
{
    public Entity Entity => Shape.Entity;
}
