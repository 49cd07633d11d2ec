using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// Triangles in local space: positions, normals, texture coordinates, optional vertex colours.
/// The vertex arrays may be written in place (a moving surface); <see cref="VerticesChanged"/>
/// then tells the renderer to upload them again. The triangles never change.
/// </summary>
public sealed class Mesh : ITriangleSource
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length) throw new ArgumentException($"mesh '{name}': vertex arrays differ in length");
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': index count {indices.Length} is not a multiple of 3");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        var b = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var p in positions) b = b.Encapsulate(p);
        Bounds = positions.Length == 0 ? default : b;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public Bounds Bounds { get; private set; }
    /// <summary>Changes each time the vertices are rewritten, so the renderer knows to upload them again.</summary>
    public int Version { get; private set; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// Call after writing into <see cref="Positions"/>, <see cref="Normals"/> or <see cref="Colors"/>.
    /// <paramref name="bounds"/>, when given, replaces the bounds (culling uses them); otherwise they stay.
    /// </summary>
    public void VerticesChanged(Bounds? bounds = null)
    {
        if (bounds is Bounds b) Bounds = b;
        Version++;
    }

    /// <summary>Smooth normals from the triangles, each weighted by its area, written in place (no allocation).</summary>
    public void RecalculateNormals()
    {
        var n = Normals;
        var p = Positions;
        Array.Clear(n);
        var idx = Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
    }
}
