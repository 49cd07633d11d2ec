using Quorvel.Engine.Core;

namespace Quorvel.Game.Player;

/// <summary>Marks a wire-frame view camera; it has no behaviour. No scene uses it yet.</summary>
public sealed class WireFrameCamera : Component
{
}
