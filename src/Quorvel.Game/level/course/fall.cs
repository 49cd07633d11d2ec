using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Level.Course;

/// <summary>
/// A fall-out volume: the player who falls into it is put back at <see cref="spawnPoint"/>, with
/// the orientation and motion it had. Other bodies are left where they are.
/// </summary>
public sealed class fall : Component
{
    /// <summary>The name of the player's object: the only body the volume puts back.</summary>
    public const string PlayerName = "Player";

    public Entity? spawnPoint;

    protected override void OnVolumeEnter(Shape other)
    {
        if (other.Entity.Name != PlayerName || spawnPoint == null) return;
        other.Entity.Transform.Position = spawnPoint.Transform.Position;
    }
}
