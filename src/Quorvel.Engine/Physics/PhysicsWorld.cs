using System.Numerics;

namespace Quorvel.Engine;

/// <summary>Static shapes, trigger volumes, ray casts and the bodies that move among them.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(EngineCore core) => Core = core;

    internal EngineCore Core { get; }
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Runs after the components' fixed step: volume enter and leave events.</summary>
    internal void Step(Scene scene) { }

    internal void Clear() { }
}
