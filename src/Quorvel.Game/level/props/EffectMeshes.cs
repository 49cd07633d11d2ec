/*
 * Makes the meshes that the turning props draw, centred on the origin so that they turn about
 * their own middle. A request goes through the run's store, keyed by this class and the shape
 * name, and a builder runs when the store calls for it. The gem and ring are laid out vertex by
 * vertex, while the star is a prism stood upright.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Course;
using Quorvel.Game.Platform;

namespace Quorvel.Game.Level.Props;

/// <summary>The shapes of the turning props, made once each: a cut gem, a five-pointed star, a ring.</summary>
public static class EffectMeshes
{
    /// <summary>The mesh of <paramref name="shape"/>, made once in each run.</summary>
    public static Mesh For(EngineCore core, string shape) => MadeInRun.Of(core).Get(typeof(EffectMeshes), shape, () => Make(shape));

    /// <summary>
    /// Any name other than star or ring yields the gem, so a misspelt shape raises no error here.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "star" => Star(),
        "ring" => Ring(),
        _ => Gem(),
    };

    /// <summary>An octahedron stretched upwards, with flat faces.</summary>
    private static Mesh Gem()
    {
        // Two points and a belt of six corners give twelve faces; the belt sits at 0.05, so the
        // lower half is slightly longer.
        var b = new MeshBuilder();
        var top = new Vector3(0f, 0.55f, 0f);
        var bottom = new Vector3(0f, -0.55f, 0f);
        var around = new Vector3[6];
        for (int i = 0; i < 6; i++) around[i] = new Vector3(MathF.Cos(i * MathF.Tau / 6f) * 0.35f, 0.05f, MathF.Sin(i * MathF.Tau / 6f) * 0.35f);
        for (int i = 0; i < 6; i++)
        {
            var a = around[i];
            // The remainder closes the belt: corner 5 joins corner 0.
            var c = around[(i + 1) % 6];
            Face(b, top, a, c);
            Face(b, bottom, c, a);
        }
        return b.Build("gem");
    }

    private static void Face(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r)
    {
        // The outward test works because the origin lies inside the gem. Each face adds its own
        // three vertices, as shared ones could not hold a separate flat normal per face.
        var centroid = (p + q + r) / 3f;
        var n = Vector3.Normalize(Vector3.Cross(q - p, r - p));
        // Outwards from the middle.
        if (Vector3.Dot(n, centroid) < 0f) n = -n;
        int i0 = b.AddVertex(p, n, Vector2.Zero), i1 = b.AddVertex(q, n, Vector2.UnitX), i2 = b.AddVertex(r, n, Vector2.One);
        b.AddFacingTriangle(i0, i1, i2);
    }

    private static Mesh Star()
    {
        var outline = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even corners are tips and odd ones notches, 36 degrees apart.
            float r = i % 2 == 0 ? 0.6f : 0.26f;
            float a = MathF.PI / 2f + i * MathF.Tau / 10f;
            outline[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        // Standing up: the prism's plane turned from the ground to face along z.
        var flat = CourseMeshes.Prism("star", outline, 0.16f);
        var b = new MeshBuilder();
        b.Add(flat, Matrix4x4.CreateRotationX(MathF.PI / 2f));
        return b.Build("star");
    }

    private static Mesh Ring()
    {
        var b = new MeshBuilder();
        const int seg = 28, tube = 8;
        const float R = 0.45f, r = 0.09f;
        // One extra row each way repeats the seam, so texture coordinates reach 1 there instead of
        // jumping back to 0.
        var idx = new int[seg + 1, tube + 1];
        for (int i = 0; i <= seg; i++)
            for (int j = 0; j <= tube; j++)
            {
                float u = i * MathF.Tau / seg, v = j * MathF.Tau / tube;
                var centre = new Vector3(MathF.Cos(u) * R, MathF.Sin(u) * R, 0f);
                // Already of unit length, so it also serves as the offset from the tube's centre
                // line: at u = v = 0 the vertex lies at x = 0.45 + 0.09 = 0.54.
                var n = new Vector3(MathF.Cos(u) * MathF.Cos(v), MathF.Sin(u) * MathF.Cos(v), MathF.Sin(v));
                idx[i, j] = b.AddVertex(centre + n * r, n, new Vector2(i / (float)seg, j / (float)tube));
            }
        for (int i = 0; i < seg; i++)
            for (int j = 0; j < tube; j++)
            {
                b.AddFacingTriangle(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1]);
                b.AddFacingTriangle(idx[i, j], idx[i + 1, j + 1], idx[i, j + 1]);
            }
        return b.Build("ring");
    }
}
