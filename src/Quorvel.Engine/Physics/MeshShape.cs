namespace Quorvel.Engine;

/// <summary>A static triangle mesh, for terrain and odd-shaped props.</summary>
public sealed class MeshShape : Shape
{
    public Mesh? Mesh { get; set; }
    public override Bounds WorldBounds => Mesh == null ? default : Mesh.Bounds.Transformed(Transform.LocalToWorld);
}
