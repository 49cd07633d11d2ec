using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Level.Course;

/// <summary>Shapes of the course markers, made once.</summary>
public static class CourseMeshes
{
    private static readonly Lazy<Mesh> FlatArrow = new(() => Prism("arrow", ArrowOutline(), 0.22f));

    /// <summary>A thick flat arrow lying on the ground plane, pointing along +z, about 1.6 long.</summary>
    public static Mesh Arrow => FlatArrow.Value;

    private static Vector2[] ArrowOutline() => new[]
    {
        new Vector2(-0.22f, -0.8f), new Vector2(0.22f, -0.8f), new Vector2(0.22f, 0.05f), new Vector2(0.55f, 0.05f),
        new Vector2(0f, 0.8f), new Vector2(-0.55f, 0.05f), new Vector2(-0.22f, 0.05f),
    };

    /// <summary>
    /// An outline in x and z (counter-clockwise seen from above), raised to a slab of
    /// <paramref name="thickness"/>: top, bottom and sides. The outline is cut into triangles by
    /// ear clipping, so it may be concave.
    /// </summary>
    public static Mesh Prism(string name, Vector2[] outline, float thickness)
    {
        var b = new MeshBuilder();
        float h = thickness / 2f;
        var tris = EarClip(outline);
        foreach (var (y, up) in new[] { (h, Vector3.UnitY), (-h, -Vector3.UnitY) })
        {
            var idx = new int[outline.Length];
            for (int i = 0; i < outline.Length; i++)
                idx[i] = b.AddVertex(new Vector3(outline[i].X, y, outline[i].Y), up, outline[i] * 0.5f + new Vector2(0.5f));
            foreach (var (p, q, r) in tris) b.AddFacingTriangle(idx[p], idx[q], idx[r]);
        }
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Length];
            var edge = c - a;
            // Counter-clockwise from above: the outside lies to the right of each edge.
            var n = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            b.AddQuad(new Vector3(a.X, -h, a.Y), new Vector3(c.X, -h, c.Y), new Vector3(c.X, h, c.Y), new Vector3(a.X, h, a.Y), n, Vector2.Zero, Vector2.One);
        }
        return b.Build(name);
    }

    private static List<(int, int, int)> EarClip(Vector2[] poly)
    {
        var left = Enumerable.Range(0, poly.Length).ToList();
        var tris = new List<(int, int, int)>();
        float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        float area = 0f;
        for (int i = 0; i < poly.Length; i++) area += Cross(Vector2.Zero, poly[i], poly[(i + 1) % poly.Length]);
        float sign = MathF.Sign(area);
        int guard = 0;
        while (left.Count > 3 && guard++ < 1000)
        {
            for (int k = 0; k < left.Count; k++)
            {
                int i0 = left[(k + left.Count - 1) % left.Count], i1 = left[k], i2 = left[(k + 1) % left.Count];
                if (Cross(poly[i0], poly[i1], poly[i2]) * sign <= 0f) continue;
                bool inside = false;
                foreach (int j in left)
                {
                    if (j == i0 || j == i1 || j == i2) continue;
                    var p = poly[j];
                    if (Cross(poly[i0], poly[i1], p) * sign >= 0f && Cross(poly[i1], poly[i2], p) * sign >= 0f && Cross(poly[i2], poly[i0], p) * sign >= 0f) { inside = true; break; }
                }
                if (inside) continue;
                tris.Add((i0, i1, i2));
                left.RemoveAt(k);
                break;
            }
        }
        if (left.Count == 3) tris.Add((left[0], left[1], left[2]));
        return tris;
    }
}
