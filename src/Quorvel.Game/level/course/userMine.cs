using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Game.Services.Analytics;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Level.Course;

/// <summary>
/// The Mazecraft level's one-shot trigger: the first time the player walks into the mine house
/// it logs the analytics screen (when a sender exists) and removes itself.
/// </summary>
public sealed class userMine : Component
{
    public const string Screen = "User in MineHouse Maze";
    /// <summary>The tag of the player's collider: only the player sets the trigger off.</summary>
    public const string PlayerTag = "Player";

    protected override void OnVolumeEnter(Shape other)
    {
        if (!other.Entity.CompareTag(PlayerTag)) return;
        GoogleAnalytics.LogIfLive(Core, Screen);
        Scene.Destroy(Entity);
    }
}
