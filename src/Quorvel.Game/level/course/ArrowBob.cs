using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Game.Level.Course;

/// <summary>The bob of the direction arrows: one unit up and down every 2 s of game time above a base height.</summary>
internal static class ArrowBob
{
    public static void Apply(Transform t, float time, float baseHeight) =>
        t.Position = t.Position with { Y = MathX.Bounce(time, 1f) + baseHeight };
}
