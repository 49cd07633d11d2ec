using System.Numerics;

namespace Quorvel.Engine;

public sealed class SphereShape : Shape
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public override Bounds WorldBounds => Bounds.FromCenterSize(Center, new Vector3(Radius * 2)).Transformed(Transform.LocalToWorld);
}
