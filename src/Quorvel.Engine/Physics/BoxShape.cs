using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A box in its entity's frame (so oriented and scaled with it).</summary>
public sealed class BoxShape : Shape
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public override Bounds WorldBounds => Bounds.FromCenterSize(Center, Size).Transformed(Transform.LocalToWorld);
}
