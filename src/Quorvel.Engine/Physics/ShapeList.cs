using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>A fixed set of shapes with no broad phase, for the solver on its own.</summary>
public sealed class ShapeList : IShapeSource
{
    private readonly List<Shape> _shapes = new();

    public ShapeList(params Shape[] shapes) => _shapes.AddRange(shapes);

    public ShapeList Add(Shape shape) { _shapes.Add(shape); return this; }

    public void Gather(in Bounds region, List<Shape> into)
    {
        for (int i = 0; i < _shapes.Count; i++)
            if (_shapes[i].Bounds.Intersects(region)) into.Add(_shapes[i]);
    }
}
