using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Physics;

/// <summary>A surface that a character mover touched while moving.</summary>
public sealed class ControllerContact
{
    public Shape Shape { get; internal set; } = null!;
    public Entity Entity => Shape.Entity;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 MoveDirection { get; internal set; }
}
