using Quorvel.Engine;

namespace Quorvel.Game.Player;

/// <summary>Marks the on-screen buttons' holder; it has no behaviour.</summary>
public sealed class GUIbuttons : Component
{
}
