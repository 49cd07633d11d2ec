using System.Numerics;

namespace Quorvel.Engine;

/// <summary>Static shapes, trigger volumes, ray casts and the bodies that move among them.</summary>
public sealed class PhysicsWorld
{
    /// <summary>Every layer except 2 ("ignore ray casts").</summary>
    public const int DefaultLayers = ~(1 << 2);

    internal PhysicsWorld(EngineCore core) => Core = core;

    internal EngineCore Core { get; }
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>; triggers are skipped unless asked for.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = DefaultLayers, bool hitTriggers = false)
    {
        throw new NotImplementedException();
    }

    /// <summary>Runs after the components' fixed step: volume enter and leave events.</summary>
    internal void Step(Scene scene) { }

    internal void Clear() { }
}
