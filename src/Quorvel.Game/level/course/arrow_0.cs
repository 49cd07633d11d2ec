using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Level.Course;

/// <summary>A direction arrow along the way: it bobs between heights 1.5 and 2.5 every 2 s, and goes once a body walks into it.</summary>
public sealed class arrow_0 : Component
{
    public Entity? arrow;

    protected override void OnFrame() => ArrowBob.Apply(Transform, Clock.Time, 1.5f);

    protected override void OnVolumeEnter(Shape other) => arrow?.SetActive(false);
}
