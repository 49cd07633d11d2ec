using System.Numerics;

namespace Quorvel.Engine.Input;

/// <summary>A pointer that is down this frame, as an input device reports it. Screen pixels, origin bottom left.</summary>
public readonly record struct PointerContact(int Id, Vector2 Position, bool Cancelled = false);
