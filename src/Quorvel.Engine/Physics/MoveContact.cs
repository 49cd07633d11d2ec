using System.Numerics;

namespace Quorvel.Engine.Physics;

/// <summary>A shape that a computed move touched, with the first contact's point and normal.</summary>
public readonly record struct MoveContact(Shape Shape, Vector3 Point, Vector3 Normal);
