using Quorvel.Engine.Core;

namespace Quorvel.Game.Level.Course;

/// <summary>A tall direction arrow, seen over the walls: it bobs between heights 10 and 11 every 2 s of game time.</summary>
public sealed class Arrow : Component
{
    /// <summary>Wired by the scene; the arrow itself never reads it.</summary>
    public Entity? arrow;

    protected override void OnFrame() => ArrowBob.Apply(Transform, Clock.Time, 10f);
}
