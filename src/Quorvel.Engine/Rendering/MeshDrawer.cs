using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>Draws a mesh with a material at its entity's transform.</summary>
public sealed class MeshDrawer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>Set when the mesh has been merged into a static batch; the renderer then skips it.</summary>
    public bool Batched { get; internal set; }
    /// <summary>Shown as a flat outline where something opaque hides it (the character behind a wall), when the player wants it.</summary>
    public bool Silhouette { get; set; }
}
