using Quorvel.Engine.Core;

namespace Quorvel.Game.Player;

/// <summary>Marks the overview map's camera; it has no behaviour of its own (<see cref="MapView"/> shows and hides it).</summary>
public sealed class mapCamera : Component
{
}
