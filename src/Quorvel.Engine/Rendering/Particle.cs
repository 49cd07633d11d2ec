using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, as the renderer reads it.</summary>
public struct Particle
{
    /// <summary>World position, for drawing.</summary>
    public Vector3 Position;
    /// <summary>Velocity in the emitter's simulation space (world, or the emitter's own).</summary>
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Current diameter in world units.</summary>
    public float Size;
    /// <summary>Current colour, alpha included.</summary>
    public Color Color;
    /// <summary>Seconds of life left.</summary>
    public readonly float Energy => Lifetime - Age;
    /// <summary>Position in the simulation space.</summary>
    internal Vector3 Simulated;
}
