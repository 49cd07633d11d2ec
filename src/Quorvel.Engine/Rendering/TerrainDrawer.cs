using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// Draws a grid of heights as terrain, in square chunks. After each frame's updates every chunk
/// takes the coarsest level of detail whose height error, as the camera on top sees it, stays within
/// the scene's <see cref="RenderSettings.TerrainPixelError"/>. Chunks hang a skirt down along
/// their edges, so neighbours of different detail show no cracks between them.
/// Set the fields, then add the component while the scene is built.
/// </summary>
public sealed class TerrainDrawer : Component
{
    /// <summary>Heights[row, column], in local units; sample (i, j) stands at (i × Size.X / (columns − 1), h, j × Size.Z / (rows − 1)).</summary>
    public float[,] Heights = new float[2, 2];
    /// <summary>Extent in x and z; y is unused.</summary>
    public Vector3 Size = new(10f, 0f, 10f);
    public Material? Material;
    /// <summary>Cells along a chunk's side at full detail; a power of two.</summary>
    public int ChunkCells = 16;
    /// <summary>How many levels of detail each chunk has (1: full detail only).</summary>
    public int LevelCount = 4;
    /// <summary>Texture repeats per world unit, over x and z.</summary>
    public float UvPerUnit = 0.1f;
    /// <summary>How far the skirts reach down below the edges.</summary>
    public float SkirtDepth = 1.5f;
    /// <summary>
    /// A region (local x and z) that always keeps full detail: flat ground that other things stand
    /// on, where a coarser surface would rise through them. Null for none.
    /// </summary>
    public Bounds? FineArea;
    /// <summary>Vertex colour of a point from its local position and its normal; white when null.</summary>
    public Func<Vector3, Vector3, Color>? Colour;

    private readonly List<TerrainChunk> _chunks = new();

    public IReadOnlyList<TerrainChunk> Chunks => _chunks;

    /// <summary>Triangles drawn with the current choice of levels (skirts included).</summary>
    public int TrianglesDrawn
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _chunks.Count; i++) n += _chunks[i].Levels[_chunks[i].Level].TriangleCount;
            return n;
        }
    }

    private int Rows => Heights.GetLength(0);
    private int Columns => Heights.GetLength(1);
    private float CellX => Size.X / (Columns - 1);
    private float CellZ => Size.Z / (Rows - 1);

    protected internal override void OnCreate()
    {
        if (Rows < 2 || Columns < 2) return;
        int step = Math.Max(1, ChunkCells);
        int levels = Math.Max(1, LevelCount);
        for (int j0 = 0; j0 < Rows - 1; j0 += step)
            for (int i0 = 0; i0 < Columns - 1; i0 += step)
                _chunks.Add(BuildChunk(i0, j0, Math.Min(step, Columns - 1 - i0), Math.Min(step, Rows - 1 - j0), levels));
        Select();
    }

    protected internal override void OnAfterFrame() => Select();

    /// <summary>Chooses each chunk's level for the main camera now (the frame does this by itself).</summary>
    public void Select()
    {
        var cam = Viewer();
        if (cam == null || _chunks.Count == 0) return;
        float tolerance = Scene.Render.TerrainPixelError;
        // Drawn pixels per world unit at distance 1 along the view.
        float pixels = Core.Screen.Height * Math.Clamp(Core.Screen.WorldScale, 0.1f, 1f) / (2f * MathF.Tan(cam.FieldOfView * 0.5f * Quat.Deg2Rad));
        var toLocal = Matrix4x4.Invert(Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        var eye = Vector3.Transform(cam.Transform.Position, toLocal);
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            var nearest = Vector3.Clamp(eye, c.Bounds.Min, c.Bounds.Max);
            int level = ChooseLevel(c.Errors, Vector3.Distance(eye, nearest), pixels, tolerance);
            if (level == c.Level) continue;
            c.Level = level;
            c.Drawer.Mesh = c.Levels[level];
        }
    }

    /// <summary>The camera whose picture is on top: the active one of the highest depth.</summary>
    private ViewCamera? Viewer()
    {
        ViewCamera? best = null;
        var all = Scene.AllEntities;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e.IsDestroyed || !e.ActiveInHierarchy) continue;
            var cam = e.GetComponent<ViewCamera>();
            if (cam != null && cam.Enabled && (best == null || cam.Depth > best.Depth)) best = cam;
        }
        return best;
    }

    /// <summary>
    /// The coarsest level whose height error, seen from <paramref name="distance"/> with
    /// <paramref name="pixelsPerUnit"/> screen pixels per unit at distance 1, is at most
    /// <paramref name="tolerance"/> pixels. Errors grow with the level.
    /// </summary>
    public static int ChooseLevel(ReadOnlySpan<float> errors, float distance, float pixelsPerUnit, float tolerance)
    {
        float d = MathF.Max(distance, 1e-3f);
        int best = 0;
        for (int l = 1; l < errors.Length; l++)
        {
            if (errors[l] * pixelsPerUnit / d > tolerance) break;
            best = l;
        }
        return best;
    }

    private TerrainChunk BuildChunk(int i0, int j0, int wide, int deep, int levels)
    {
        var meshes = new Mesh[levels];
        var errors = new float[levels];
        var bounds = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (int l = 0; l < levels; l++)
        {
            int s = 1 << l;
            // A level coarser than the chunk keeps the last one that fits.
            if (s > wide || s > deep)
            {
                meshes[l] = meshes[l - 1];
                errors[l] = errors[l - 1];
                continue;
            }
            meshes[l] = BuildMesh(i0, j0, wide, deep, s);
            errors[l] = ErrorOf(i0, j0, wide, deep, s);
        }
        if (FineArea is Bounds fine && Overlaps(fine, i0, j0, wide, deep))
            for (int l = 1; l < levels; l++) errors[l] = float.PositiveInfinity;
        foreach (var p in meshes[0].Positions) bounds = bounds.Encapsulate(p);
        var e = Scene.CreateEntity("TerrainChunk", Transform);
        var drawer = e.AddComponent<MeshDrawer>(d => { d.Mesh = meshes[0]; d.Material = Material; });
        return new TerrainChunk(meshes, errors, bounds, drawer);
    }

    private bool Overlaps(Bounds area, int i0, int j0, int wide, int deep) =>
        i0 * CellX <= area.Max.X && (i0 + wide) * CellX >= area.Min.X && j0 * CellZ <= area.Max.Z && (j0 + deep) * CellZ >= area.Min.Z;

    private Vector3 Point(int i, int j) => new(i * CellX, Heights[j, i], j * CellZ);

    private Vector3 NormalAt(int i, int j)
    {
        float hl = Heights[j, Math.Max(0, i - 1)], hr = Heights[j, Math.Min(Columns - 1, i + 1)];
        float hd = Heights[Math.Max(0, j - 1), i], hu = Heights[Math.Min(Rows - 1, j + 1), i];
        float dx = (hr - hl) / (CellX * ((i > 0 ? 1 : 0) + (i < Columns - 1 ? 1 : 0)));
        float dz = (hu - hd) / (CellZ * ((j > 0 ? 1 : 0) + (j < Rows - 1 ? 1 : 0)));
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>Samples i0..i0+wide by step s (the last sample always included), with a skirt round the edge.</summary>
    private Mesh BuildMesh(int i0, int j0, int wide, int deep, int s)
    {
        var xs = Samples(i0, wide, s);
        var zs = Samples(j0, deep, s);
        int nx = xs.Length, nz = zs.Length;
        var pos = new List<Vector3>(nx * nz + 4 * (nx + nz));
        var nor = new List<Vector3>(pos.Capacity);
        var uv = new List<Vector2>(pos.Capacity);
        var col = new List<Color>(pos.Capacity);
        var idx = new List<int>(6 * nx * nz);
        void Add(Vector3 p, Vector3 n)
        {
            pos.Add(p);
            nor.Add(n);
            uv.Add(new Vector2(p.X * UvPerUnit, p.Z * UvPerUnit));
            col.Add(Colour?.Invoke(p, n) ?? Color.White);
        }
        for (int b = 0; b < nz; b++)
            for (int a = 0; a < nx; a++)
                Add(Point(xs[a], zs[b]), NormalAt(xs[a], zs[b]));
        for (int b = 0; b < nz - 1; b++)
            for (int a = 0; a < nx - 1; a++)
            {
                int p00 = b * nx + a, p10 = p00 + 1, p01 = p00 + nx, p11 = p01 + 1;
                // Front faces up (the same split as the height field's collision).
                idx.Add(p00); idx.Add(p01); idx.Add(p10);
                idx.Add(p10); idx.Add(p01); idx.Add(p11);
            }
        // Skirts: each edge's vertices again, lowered, joined to the edge, facing outwards.
        void Skirt(int count, Func<int, int> at, bool flip)
        {
            int start = pos.Count;
            for (int k = 0; k < count; k++)
            {
                var p = pos[at(k)];
                Add(p - new Vector3(0f, SkirtDepth, 0f), nor[at(k)]);
            }
            for (int k = 0; k < count - 1; k++)
            {
                int top0 = at(k), top1 = at(k + 1), low0 = start + k, low1 = start + k + 1;
                if (flip) { idx.Add(top0); idx.Add(top1); idx.Add(low0); idx.Add(top1); idx.Add(low1); idx.Add(low0); }
                else { idx.Add(top0); idx.Add(low0); idx.Add(top1); idx.Add(top1); idx.Add(low0); idx.Add(low1); }
            }
        }
        Skirt(nx, k => k, true);                        // south edge (z low), faces −z
        Skirt(nx, k => (nz - 1) * nx + k, false);       // north edge, faces +z
        Skirt(nz, k => k * nx, false);                  // west edge, faces −x
        Skirt(nz, k => k * nx + nx - 1, true);          // east edge, faces +x
        return new Mesh("terrain", pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray(), col.ToArray());
    }

    private static int[] Samples(int start, int count, int s)
    {
        var list = new List<int>();
        for (int k = 0; k < count; k += s) list.Add(start + k);
        list.Add(start + count);
        return list.ToArray();
    }

    /// <summary>The largest height difference between the full grid and its surface at step s.</summary>
    private float ErrorOf(int i0, int j0, int wide, int deep, int s)
    {
        if (s == 1) return 0f;
        var xs = Samples(i0, wide, s);
        var zs = Samples(j0, deep, s);
        float worst = 0f;
        for (int b = 0; b < zs.Length - 1; b++)
            for (int a = 0; a < xs.Length - 1; a++)
            {
                int ia = xs[a], ib = xs[a + 1], ja = zs[b], jb = zs[b + 1];
                for (int j = ja; j <= jb; j++)
                    for (int i = ia; i <= ib; i++)
                    {
                        float u = (float)(i - ia) / (ib - ia), v = (float)(j - ja) / (jb - ja);
                        float h00 = Heights[ja, ia], h10 = Heights[ja, ib], h01 = Heights[jb, ia], h11 = Heights[jb, ib];
                        float coarse = u + v <= 1f ? h00 + (h10 - h00) * u + (h01 - h00) * v : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
                        worst = MathF.Max(worst, MathF.Abs(coarse - Heights[j, i]));
                    }
            }
        return worst;
    }
}
