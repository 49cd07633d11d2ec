using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Level.Course;

/// <summary>A wrong-way volume: whatever enters it starts the floating warning on the same object.</summary>
public sealed class wrongwaytrigger : Component
{
    protected override void OnVolumeEnter(Shape other)
    {
        var message = GetComponent<PointC>();
        if (message != null) message.Enabled = true;
    }
}
