using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// Terrain as a grid of heights. Sample (i, j) stands at local (i × Size.X / (columns − 1),
/// Heights[j, i], j × Size.Z / (rows − 1)) from the entity's origin.
/// </summary>
public sealed class HeightFieldShape : Shape
{
    public float[,] Heights { get; set; } = new float[2, 2];
    /// <summary>Extent in x and z; y is unused (heights are in world units).</summary>
    public Vector3 Size { get; set; } = new(10, 0, 10);

    public override Bounds WorldBounds
    {
        get
        {
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var h in Heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
            return new Bounds(new Vector3(0, lo, 0), new Vector3(Size.X, hi, Size.Z)).Transformed(Transform.LocalToWorld);
        }
    }
}
