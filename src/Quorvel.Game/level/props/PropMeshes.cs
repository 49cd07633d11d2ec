using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Level.Props;

/// <summary>Mesh pieces the level props share.</summary>
internal static class PropMeshes
{
    /// <summary>
    /// A box whose pictures are laid in world units (top and bottom by x and z, sides by their
    /// run and height), so boxes that touch or overlap show one continuous surface.
    /// <paramref name="offset"/> is where the mesh's origin stands in the world.
    /// </summary>
    public static void AddWorldBox(MeshBuilder b, Vector3 offset, Vector3 center, Vector3 size, float uvPerUnit)
    {
        var h = size * 0.5f;
        var w = offset + center;
        var lo = (w - h) * uvPerUnit;
        var hi = (w + h) * uvPerUnit;
        float x0 = center.X - h.X, x1 = center.X + h.X, y0 = center.Y - h.Y, y1 = center.Y + h.Y, z0 = center.Z - h.Z, z1 = center.Z + h.Z;
        // Each face's picture runs with the world's axes, whichever way the face looks.
        b.AddQuad(new(x0, y1, z0), new(x1, y1, z0), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitY, new(lo.X, lo.Z), new(hi.X, hi.Z));
        b.AddQuad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Vector3.UnitY, new(lo.X, lo.Z), new(hi.X, hi.Z));
        // East and west, by z and y.
        b.AddQuad(new(x1, y0, z0), new(x1, y0, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitX, new(lo.Z, lo.Y), new(hi.Z, hi.Y));
        b.AddQuad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX, new(lo.Z, lo.Y), new(hi.Z, hi.Y));
        // North and south, by x and y.
        b.AddQuad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ, new(lo.X, lo.Y), new(hi.X, hi.Y));
        b.AddQuad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y1, z0), new(x0, y1, z0), -Vector3.UnitZ, new(lo.X, lo.Y), new(hi.X, hi.Y));
    }

    /// <summary>A flat ring in the xz plane facing up, between two radii.</summary>
    public static Mesh Ring(float inner, float outer, int segments, string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float u = (float)i / segments;
            b.AddVertex(d * inner, Vector3.UnitY, new Vector2(u, 0f));
            b.AddVertex(d * outer, Vector3.UnitY, new Vector2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            b.AddFacingTriangle(a, a + 1, a + 2);
            b.AddFacingTriangle(a + 2, a + 1, a + 3);
        }
        return b.Build(name);
    }

    /// <summary>A cone standing on the origin, its tip <paramref name="height"/> above.</summary>
    public static Mesh Cone(float radius, float height, int segments, string name)
    {
        var b = new MeshBuilder();
        int tip = b.AddVertex(new Vector3(0f, height, 0f), Vector3.UnitY, new Vector2(0.5f, 1f));
        int first = b.VertexCount;
        float slope = radius / height;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.AddVertex(d * radius, Vector3.Normalize(d + Vector3.UnitY * slope), new Vector2((float)i / segments, 0f));
        }
        for (int i = 0; i < segments; i++) b.AddFacingTriangle(tip, first + i, first + (i + 1) % segments);
        return b.Build(name);
    }
}
