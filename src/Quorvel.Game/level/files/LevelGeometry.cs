using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Level.Files;

/// <summary>Grid-to-mesh helpers of the level builder.</summary>
internal static class LevelGeometry
{
    /// <summary>
    /// Covers the cells that have a key with as few blocks as it can, each of one key: runs along
    /// a row first, then grown down while the rows below match.
    /// </summary>
    public static List<(int C0, int R0, int C1, int R1, string Key)> Blocks(LevelPlan plan, Func<int, int, string?> keyOf)
    {
        int w = plan.Columns, h = plan.Rows;
        var keys = new string?[w, h];
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++) keys[c, r] = keyOf(c, r);
        var done = new bool[w, h];
        var blocks = new List<(int, int, int, int, string)>();
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                var key = keys[c, r];
                if (key == null || done[c, r]) continue;
                int c1 = c;
                while (c1 + 1 < w && !done[c1 + 1, r] && keys[c1 + 1, r] == key) c1++;
                int r1 = r;
                while (r1 + 1 < h && RowMatches(keys, done, c, c1, r1 + 1, key)) r1++;
                for (int y = r; y <= r1; y++)
                    for (int x = c; x <= c1; x++) done[x, y] = true;
                blocks.Add((c, r, c1, r1, key));
            }
        }
        return blocks;
    }

    private static bool RowMatches(string?[,] keys, bool[,] done, int c0, int c1, int r, string key)
    {
        for (int c = c0; c <= c1; c++) if (done[c, r] || keys[c, r] != key) return false;
        return true;
    }

    /// <summary>A flat rectangle facing up, its picture laid in world units so neighbouring pieces join without a seam.</summary>
    public static Mesh Ground(Vector3 worldCenter, Vector2 size, float uvPerUnit, string name)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        var uvMin = new Vector2(worldCenter.X - h.X, worldCenter.Z - h.Y) * uvPerUnit;
        var uvMax = new Vector2(worldCenter.X + h.X, worldCenter.Z + h.Y) * uvPerUnit;
        if (uvPerUnit <= 0f) { uvMin = Vector2.Zero; uvMax = Vector2.One; }
        b.AddQuad(new Vector3(-h.X, 0, -h.Y), new Vector3(h.X, 0, -h.Y), new Vector3(h.X, 0, h.Y), new Vector3(-h.X, 0, h.Y), Vector3.UnitY, uvMin, uvMax);
        return b.Build(name);
    }

    /// <summary>
    /// The same mesh with vertex colours darkening towards its foot: light under a hedge is
    /// dimmer near the ground, which gives the walls depth.
    /// </summary>
    public static Mesh ShadedUpwards(Mesh mesh, float foot, float top = 1f)
    {
        var b = mesh.Bounds;
        float span = MathF.Max(1e-4f, b.Max.Y - b.Min.Y);
        var colors = new Color[mesh.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            float t = (mesh.Positions[i].Y - b.Min.Y) / span;
            float s = foot + (top - foot) * MathF.Sqrt(t);
            // Tops catch the most light.
            if (mesh.Normals[i].Y > 0.5f) s = top;
            colors[i] = new Color(s, s, s);
        }
        return new Mesh(mesh.Name, mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Indices, colors);
    }
}
