using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// A kinematic upright capsule that moves by a requested displacement, slides along what it hits
/// and steps over low ledges. The capsule stands on its entity's position plus <see cref="Center"/>.
/// </summary>
public sealed class CharacterMover : Component
{
    public Vector3 Center { get; set; } = new(0, 1, 0);
    public float Radius { get; set; } = 0.4f;
    public float Height { get; set; } = 2f;
    /// <summary>Ledges up to this height are stepped over.</summary>
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Steepest slope, in degrees, that counts as ground.</summary>
    public float SlopeLimit { get; set; } = 45f;
    public float SkinWidth { get; set; } = 0.02f;

    public bool IsGrounded { get; private set; }
    /// <summary>The velocity of the last move: actual displacement over the step's duration.</summary>
    public Vector3 Velocity { get; private set; }
    public MoveFlags CollisionFlags { get; private set; }

    /// <summary>Moves by <paramref name="displacement"/>, sending a contact notification per touched shape.</summary>
    public MoveFlags Move(Vector3 displacement)
    {
        throw new NotImplementedException();
    }
}
