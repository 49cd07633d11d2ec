using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Course;

namespace Quorvel.Game.Level.Volcano;

/// <summary>The volcano level's shapes: the boat's parts, a ribbon of lava over the ground, a disc.</summary>
public static class VolcanoMeshes
{
    /// <summary>The hull's outline seen from above, bow to +z, about 2.6 wide and 7 long.</summary>
    private static Vector2[] HullOutline(float scale) => new[]
    {
        new Vector2(-1.3f, -3.2f), new Vector2(1.3f, -3.2f), new Vector2(1.35f, 0.6f), new Vector2(1.05f, 2.2f),
        new Vector2(0f, 3.8f), new Vector2(-1.05f, 2.2f), new Vector2(-1.35f, 0.6f),
    }.Select(p => p * scale).ToArray();

    /// <summary>The parts of a small motor boat, each with the name of its material; the deck is at y = 0.</summary>
    public static IEnumerable<(string Material, Mesh Mesh)> Boat()
    {
        var b = new MeshBuilder();
        b.Add(CourseMeshes.Prism("hull", HullOutline(1f), 1.1f), Matrix4x4.CreateTranslation(0f, -0.55f, 0f));
        yield return ("boat_hull", b.Build("hull"));
        var trim = new MeshBuilder();
        trim.Add(CourseMeshes.Prism("trim", HullOutline(1.02f), 0.16f), Matrix4x4.CreateTranslation(0f, 0.05f, 0f));
        yield return ("boat_trim", trim.Build("trim"));
        var deck = new MeshBuilder();
        deck.Add(CourseMeshes.Prism("deck", HullOutline(0.9f), 0.06f), Matrix4x4.CreateTranslation(0f, 0.1f, 0f));
        yield return ("boat_deck", deck.Build("deck"));
        var cabin = new MeshBuilder();
        cabin.AddBox(new Vector3(0f, 0.75f, 0.7f), new Vector3(1.8f, 1.3f, 1.9f));
        cabin.AddBox(new Vector3(0f, 1.45f, 0.6f), new Vector3(2.1f, 0.12f, 2.3f));
        cabin.AddBox(new Vector3(0f, 1.9f, 0.2f), new Vector3(0.08f, 0.9f, 0.08f));
        yield return ("boat_trim", cabin.Build("cabin"));
        var glass = new MeshBuilder();
        glass.AddBox(new Vector3(0f, 0.95f, 1.66f), new Vector3(1.5f, 0.5f, 0.04f));
        yield return ("boat_glass", glass.Build("windscreen"));
    }

    /// <summary>A flat strip from <paramref name="a"/> to <paramref name="b"/> (world points), its width tapering from <paramref name="wa"/> to <paramref name="wb"/>, facing up.</summary>
    public static Mesh Ribbon(Vector3 a, Vector3 b, float wa, float wb, Vector3 origin)
    {
        var along = MathX.SafeNormalize(MathX.Horizontal(b - a));
        var side = new Vector3(along.Z, 0f, -along.X);
        var m = new MeshBuilder();
        float len = Vector3.Distance(a, b);
        int i0 = m.AddVertex(a - side * wa / 2f - origin, Vector3.UnitY, new Vector2(0f, 0f));
        int i1 = m.AddVertex(a + side * wa / 2f - origin, Vector3.UnitY, new Vector2(1f, 0f));
        int i2 = m.AddVertex(b + side * wb / 2f - origin, Vector3.UnitY, new Vector2(1f, len / 4f));
        int i3 = m.AddVertex(b - side * wb / 2f - origin, Vector3.UnitY, new Vector2(0f, len / 4f));
        m.AddFacingTriangle(i0, i2, i1);
        m.AddFacingTriangle(i0, i3, i2);
        return m.Build("lava");
    }

    /// <summary>A flat disc facing up.</summary>
    public static Mesh Disc(float radius, int segments = 32)
    {
        var m = new MeshBuilder();
        int centre = m.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f));
        int first = -1, last = -1;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            int v = m.AddVertex(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius), Vector3.UnitY, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f + new Vector2(0.5f));
            if (last >= 0) m.AddFacingTriangle(centre, last, v);
            if (first < 0) first = v;
            last = v;
        }
        return m.Build("disc");
    }
}
