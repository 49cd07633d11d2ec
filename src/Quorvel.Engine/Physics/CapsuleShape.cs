using System.Numerics;

namespace Quorvel.Engine;

/// <summary>An upright capsule (along the entity's y axis): total height includes both caps.</summary>
public sealed class CapsuleShape : Shape
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public override Bounds WorldBounds => Bounds.FromCenterSize(Center, new Vector3(Radius * 2, MathF.Max(Height, Radius * 2), Radius * 2)).Transformed(Transform.LocalToWorld);
}
