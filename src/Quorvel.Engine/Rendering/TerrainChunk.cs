using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>One square piece of a <see cref="TerrainDrawer"/>: a mesh per level of detail, and the height error of each.</summary>
public sealed class TerrainChunk
{
    internal TerrainChunk(Mesh[] levels, float[] errors, Bounds bounds, MeshDrawer drawer)
    {
        Levels = levels;
        Errors = errors;
        Bounds = bounds;
        Drawer = drawer;
    }

    /// <summary>Level 0 is the full grid; each next level takes every second sample of the one before.</summary>
    public Mesh[] Levels { get; }
    /// <summary>World units by which each level's surface misses the full grid at worst (0 for level 0).</summary>
    public float[] Errors { get; }
    /// <summary>Bounds in the terrain's local space.</summary>
    public Bounds Bounds { get; }
    public MeshDrawer Drawer { get; }
    /// <summary>The level drawn now.</summary>
    public int Level { get; internal set; }

    public Vector3 Center => Bounds.Center;
}
