/*
 * Bundles a move's end position, contact flags and ground normal, deriving IsGrounded from Below.
 */
using System.Numerics;

namespace Quorvel.Engine.Physics;

/// <summary>The outcome of <see cref="MoveSolver.Compute"/>.</summary>
public readonly record struct MoveResult(Vector3 Position, MoveFlags Flags, Vector3 GroundNormal)
{
    public bool IsGrounded => (Flags & MoveFlags.Below) != 0;
}
