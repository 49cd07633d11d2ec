using System.Numerics;

namespace Quorvel.Engine.Physics;

/// <summary>
/// The moving capsule: upright, centred at the position plus <see cref="Center"/>, with the
/// stepping and slope rules of a character.
/// </summary>
public readonly record struct MoverCapsule(Vector3 Center, float Radius, float Height, float StepOffset, float SlopeLimit, float SkinWidth)
{
    public static MoverCapsule Default => new(new Vector3(0, 1, 0), 0.4f, 2f, 0.3f, 45f, 0.02f);

    /// <summary>Height above the bottom of the lower cap's centre (and below the top of the upper one's).</summary>
    internal float HalfSegment => MathF.Max(0f, Height * 0.5f - Radius);

    internal Vector3 Bottom(Vector3 position) => position + Center - new Vector3(0, HalfSegment, 0);
    internal Vector3 Top(Vector3 position) => position + Center + new Vector3(0, HalfSegment, 0);
}
