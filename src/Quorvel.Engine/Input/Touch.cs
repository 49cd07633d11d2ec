using System.Numerics;

namespace Quorvel.Engine.Input;

/// <summary>One finger (or the left mouse button). Position in screen pixels, origin bottom left, y up.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
