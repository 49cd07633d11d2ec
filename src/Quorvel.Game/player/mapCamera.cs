using Quorvel.Engine;

namespace Quorvel.Game.Player;

/// <summary>Marks an overview map camera; it has no behaviour.</summary>
public sealed class mapCamera : Component
{
}
