/*
 * Moves the mover on its own entity through PhysicsRig.GameStep each fixed step, carrying the fall
 * velocity over in Fall. Tests steer it by setting Walk.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;

namespace Quorvel.Tests.Physics;

/// <summary>Drives its entity's mover each fixed step the way the game's controller does, and records grounding.</summary>
internal sealed class Walker : Component
{
    public Vector3 Walk;
    public Vector3 Fall;
    public int Steps;
    public int GroundedSteps;
    public readonly List<Shape> Touched = new();
    private CharacterMover? _mover;

    /// <summary>
    /// The mover is looked up once, so it must already be on the entity.
    /// </summary>
    protected internal override void OnCreate() => _mover = GetComponent<CharacterMover>();

    protected internal override void OnFixedStep()
    {
        var mover = _mover!;
        PhysicsRig.GameStep(mover, ref Fall, Walk, Core.Physics.Gravity, Clock.DeltaTime);
        Steps++;
        // Read after the move, so it counts this step's grounding.
        if (mover.IsGrounded) GroundedSteps++;
    }

    protected internal override void OnControllerContact(ControllerContact contact) => Touched.Add(contact.Shape);
}
