/*
 * Checks generated meshes by measuring their geometry, so a change in vertex layout passes as long
 * as the shape, facing and texture mapping hold. Winding decides facing throughout: the cross
 * product of a triangle's edges has to point out of the solid. SignedVolume turns that into a
 * single number, and Centered brings a moved mesh back to the origin before it is measured.
 */
using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Tests.Desktop;

public class MeshBuilderTests
{
    /// <summary>
    /// Each expected volume comes from the plain formula: 2 · 3 · 4 = 24 for the box, 2³ = 8 for
    /// the cube, π · 1² · 2 for the cylinder.
    /// </summary>
    public static TheoryData<string, Mesh, float> ClosedSolids => new()
    {
        { "box", MeshBuilder.Box(new Vector3(2, 3, 4)), 24f },
        { "cube", MeshBuilder.Cube(2f), 8f },
        { "cylinder", MeshBuilder.Cylinder(1f, 2f, 64), MathF.PI * 2f },
        { "sphere", MeshBuilder.Sphere(1f, 64, 32), 4f / 3f * MathF.PI },
    };

    // Sum of signed tetrahedra: positive only when every face turns outwards.
    private static float SignedVolume(Mesh m)
    {
        float v = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            // A triangle wound the wrong way subtracts its share. On a closed mesh the sum doesn't
            // depend on where the origin lies.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return v;
    }

    [Theory]
    [MemberData(nameof(ClosedSolids))]
    public void Solids_are_closed_face_outwards_and_have_their_volume(string kind, Mesh mesh, float volume)
    {
        // One percent leaves room for flat facets: a 64-sided polygon inside a circle fills about
        // 99.84% of it.
        Assert.Equal(volume, SignedVolume(mesh), volume * 0.01f);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-9f, $"{kind}: triangle {i / 3} has no area");
            // Comparing with the triangle's centre works only because these solids are convex and
            // surround the origin.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{kind}: triangle {i / 3} faces inwards");
            var n = mesh.Normals[mesh.Indices[i]];
            Assert.Equal(1f, n.Length(), 3);
            // Asks only for the same side, so a normal that leans away from its flat triangle, as
            // on a rounded surface, still passes.
            Assert.True(Vector3.Dot(n, face) > 0f, $"{kind}: normal disagrees with the face of triangle {i / 3}");
        }
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_forward_with_the_picture_upright()
    {
        var q = MeshBuilder.Quad(new Vector2(2, 1));
        var a = q.Positions[q.Indices[0]];
        var face = Vector3.Cross(q.Positions[q.Indices[1]] - a, q.Positions[q.Indices[2]] - a);
        // A camera looking along +z sees the faces that point back at it, towards -z.
        Assert.True(face.Z < 0f);
        Assert.All(q.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // u grows to the right (+x), v grows upwards (+y).
        for (int i = 0; i < q.VertexCount; i++)
        {
            Assert.Equal(q.Positions[i].X > 0 ? 1f : 0f, q.Uvs[i].X);
            Assert.Equal(q.Positions[i].Y > 0 ? 1f : 0f, q.Uvs[i].Y);
        }
    }

    [Fact]
    public void Box_repeats_its_picture_per_unit_when_asked()
    {
        // The expected repeats are size times density: 4 · 0.5 = 2 across and 2 · 0.5 = 1 up.
        var box = MeshBuilder.Box(new Vector3(4, 2, 1), uvPerUnit: 0.5f);
        // The +z face is 4 wide and 2 high: the picture spans 2 by 1.
        var maxU = 0f; var maxV = 0f;
        for (int i = 0; i < box.VertexCount; i++)
        {
            if (box.Normals[i] != Vector3.UnitZ) continue;
            maxU = MathF.Max(maxU, box.Uvs[i].X);
            maxV = MathF.Max(maxV, box.Uvs[i].Y);
        }
        Assert.Equal(2f, maxU);
        Assert.Equal(1f, maxV);
    }

    /// <summary>
    /// The row with -1 mirrors the cube, which reverses its winding; unless the merge turns the
    /// triangles back, the volume comes out negative.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(3f, 0.5f, 1f)]
    public void Merged_copies_keep_facing_out_under_scale_and_mirroring(float sx, float sy, float sz)
    {
        var builder = new MeshBuilder();
        var place = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(10, 0, 0);
        builder.Add(MeshBuilder.Cube(), place);
        var merged = builder.Build("merged");
        // Rotation keeps the volume, so only the scale counts: 3 · 0.5 · 1 = 1.5.
        Assert.Equal(MathF.Abs(sx * sy * sz), SignedVolume(Centered(merged, new Vector3(10, 0, 0))), 3);
        for (int i = 0; i < merged.Indices.Length; i += 3)
        {
            var a = merged.Positions[merged.Indices[i]];
            var face = Vector3.Cross(merged.Positions[merged.Indices[i + 1]] - a, merged.Positions[merged.Indices[i + 2]] - a);
            Assert.True(Vector3.Dot(Vector3.Normalize(face), merged.Normals[merged.Indices[i]]) > 0.99f);
        }
        Assert.Null(merged.Colors);
    }

    [Fact]
    public void Tinted_parts_bring_vertex_colours_and_indices_follow_the_parts()
    {
        var builder = new MeshBuilder();
        builder.Add(MeshBuilder.Cube(), Matrix4x4.Identity);
        builder.Add(MeshBuilder.Cube(), Matrix4x4.CreateTranslation(5, 0, 0), new Color(1, 0, 0));
        var m = builder.Build("two");
        Assert.Equal(48, m.VertexCount);
        Assert.NotNull(m.Colors);
        // Once one part is tinted every vertex needs a colour, so the untinted cube is filled with
        // white.
        Assert.Equal(Color.White, m.Colors![0]);
        Assert.Equal(new Color(1, 0, 0), m.Colors[47]);
        // A cube has 24 vertices and 36 indices, so the second cube's indices start at position 36
        // and must be shifted by 24.
        Assert.All(m.Indices.Skip(36), i => Assert.InRange(i, 24, 47));
    }

    private static Mesh Centered(Mesh m, Vector3 c) =>
        new(m.Name, m.Positions.Select(p => p - c).ToArray(), m.Normals, m.Uvs, m.Indices, m.Colors);
}
