using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>Where the move solver finds the shapes near a region: the world's broad phase, or a plain list.</summary>
public interface IShapeSource
{
    /// <summary>Adds every shape whose bounds may meet <paramref name="region"/>; triggers may be included.</summary>
    void Gather(in Bounds region, List<Shape> into);
}
