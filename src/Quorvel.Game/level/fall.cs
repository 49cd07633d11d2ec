using Quorvel.Engine;
using Quorvel.Game.Player;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Level;

/// <summary>
/// A fall-out volume: the player who falls into it is put back at <see cref="spawnPoint"/>, with
/// the orientation and motion it had. Other bodies are left where they are.
/// </summary>
public sealed class fall : Component
{
    public Entity? spawnPoint;

    protected override void OnVolumeEnter(Shape other)
    {
        if (other.Entity.Name != PlayerRig.PlayerName || spawnPoint == null) return;
        other.Entity.Transform.Position = spawnPoint.Transform.Position;
    }
}
