using Quorvel.Engine.Core;

namespace Quorvel.Game.Player;

/// <summary>Marks the on-screen buttons' holder; it has no behaviour. No scene uses it yet.</summary>
public sealed class GUIbuttons : Component
{
}
