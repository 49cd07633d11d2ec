using System.Numerics;
using Raylib_cs;
using Quorvel.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Mesh = Quorvel.Engine.Rendering.Mesh;
using Texture = Quorvel.Engine.Rendering.Texture;

namespace Quorvel.Desktop;

/// <summary>
/// Uploads meshes and textures to the GPU the first time they are drawn and keeps them while
/// they are used. A replaced texture (new <see cref="Texture.Version"/>) is uploaded again;
/// what a frame has not used for a while, and everything at a scene change, is released.
/// Meshes above the 16-bit index limit are split into several GPU meshes. Once a mesh is on the
/// GPU its vertices live there alone: the copy raylib keeps beside the buffers is freed (all but
/// the indices), and a moving surface is written again from the game's own arrays. A mesh drawn again after it was
/// released as idle or first drawn in play (a terrain chunk's detail level as the camera comes
/// near) is uploaded without allocating: its entry comes from a reserve that released meshes,
/// those of earlier scenes included, go back to.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// A full chunk numbers its vertices 0 to 65534, so each index fits a ushort.
    /// </summary>
    public const int MaxChunkVertices = 65535;
    /// <summary>Resources unused for this many frames are released.</summary>
    public const int IdleFrames = 600;

    /// <summary>
    /// Chunks is empty for a mesh with nothing to draw. Version is the mesh's version at the last
    /// upload or refresh, and LastUsed is a value of _frame.
    /// </summary>
    private sealed class MeshEntry(RlMesh[] chunks, int version)
    {
        public RlMesh[] Chunks = chunks;
        public int Version = version;
        public int LastUsed;
    }

    /// <summary>
    /// The source's properties as they were at upload; comparing them with the current ones decides
    /// between reuse, update and a new upload.
    /// </summary>
    private sealed class TextureEntry(RlTexture gpu)
    {
        public RlTexture Gpu = gpu;
        public int Version, Width, Height;
        public bool Repeat, Smooth;
        public int LastUsed;
    }

    /// <summary>Entries kept ready from the start, more than a level draws.</summary>
    private const int ReservedEntries = 512;

    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReservedEntries, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _staleMeshes = new(64);
    private readonly List<Texture> _staleTextures = new(64);
    private readonly Stack<MeshEntry> _spareEntries = new(ReservedEntries);
    // A moving surface's colours as bytes, on their way to the GPU; grows to the largest such mesh.
    private byte[] _colorBytes = Array.Empty<byte>();
    private int _frame;

    public GpuResources()
    {
        for (int i = 0; i < ReservedEntries; i++) _spareEntries.Push(new MeshEntry(new RlMesh[1], 0));
    }

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    /// <summary>What the uploaded textures take, mipmaps included, in bytes.</summary>
    public long TextureBytes
    {
        get
        {
            long sum = 0;
            // Four bytes a pixel, and a third more for the mipmaps of a smooth texture: 256 x 256
            // takes 262144 bytes, or 349525 when smooth. The cast to long comes first so that the
            // product cannot overflow an int.
            foreach (var e in _textures.Values) sum += (long)e.Width * e.Height * 4 * (e.Smooth ? 4 : 3) / 3;
            return sum;
        }
    }

    /// <summary>What the uploaded meshes' vertices take, in bytes.</summary>
    public long MeshBytes
    {
        get
        {
            long sum = 0;
            // 36 bytes are position 12, normal 12, texture coordinates 8 and colour 4; a triangle
            // is three 2-byte indices.
            foreach (var e in _meshes.Values) foreach (var c in e.Chunks) sum += (long)c.VertexCount * 36 + c.TriangleCount * 6;
            return sum;
        }
    }

    public void BeginFrame()
    {
        _frame++;
        // The sweep runs on every 120th frame only, so an unused resource goes 601 to 720 frames
        // after its last use.
        if (_frame % 120 == 0) ReleaseIdle();
    }

    public RlMesh[] Mesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var entry))
        {
            if (_spareEntries.TryPop(out var spare))
            {
                spare.Chunks = Upload(mesh, spare.Chunks);
                spare.Version = mesh.Version;
                entry = spare;
            }
            else entry = new MeshEntry(Upload(mesh, null), mesh.Version);
            _meshes[mesh] = entry;
        }
        else if (entry.Version != mesh.Version) Refresh(mesh, entry);
        entry.LastUsed = _frame;
        return entry.Chunks;
    }

    /// <summary>
    /// Vertices rewritten since the upload (a moving surface): a mesh in one piece has its
    /// positions, normals and colours copied into the GPU buffers it has; a split one is uploaded anew.
    /// </summary>
    private void Refresh(Mesh mesh, MeshEntry entry)
    {
        entry.Version = mesh.Version;
        if (entry.Chunks.Length != 1 || entry.Chunks[0].VertexCount != mesh.VertexCount)
        {
            foreach (var chunk in entry.Chunks) Raylib.UnloadMesh(chunk);
            entry.Chunks = Upload(mesh, entry.Chunks);
            return;
        }
        var gpu = entry.Chunks[0];
        int n = mesh.VertexCount;
        fixed (Vector3* positions = mesh.Positions) Raylib.UpdateMeshBuffer(gpu, 0, positions, n * sizeof(Vector3), 0);
        fixed (Vector3* normals = mesh.Normals) Raylib.UpdateMeshBuffer(gpu, 2, normals, n * sizeof(Vector3), 0);
        if (mesh.Colors is { } colors && gpu.VboId[3] != 0)
        {
            if (_colorBytes.Length < n * 4) _colorBytes = new byte[n * 4];
            WriteColors(colors, null, _colorBytes.AsSpan(0, n * 4));
            fixed (byte* col = _colorBytes) Raylib.UpdateMeshBuffer(gpu, 3, col, n * 4, 0);
        }
    }

    /// <summary>The colours of <paramref name="vertices"/> (null: all, in order) as four bytes each.</summary>
    private static void WriteColors(Quorvel.Engine.Maths.Color[] colors, int[]? vertices, Span<byte> into)
    {
        int count = into.Length / 4;
        for (int i = 0; i < count; i++)
        {
            var c = colors[vertices?[i] ?? i];
            into[i * 4] = ToByte(c.R);
            into[i * 4 + 1] = ToByte(c.G);
            into[i * 4 + 2] = ToByte(c.B);
            into[i * 4 + 3] = ToByte(c.A);
        }
    }

    public RlTexture Texture(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == texture.Version && e.Repeat == texture.Repeat && e.Smooth == texture.Smooth) return e.Gpu;
            // Same size and smoothness: the pixels are overwritten and the texture keeps its id. A
            // change of either needs a new texture, since storage or mipmaps differ.
            if (e.Width == texture.Width && e.Height == texture.Height && e.Smooth == texture.Smooth)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                if (texture.Smooth)
                {
                    // The update writes only the base level, so the smaller levels must be rebuilt
                    // from the new pixels.
                    Raylib.GenTextureMipmaps(ref e.Gpu);
                    SmoothFilter(e.Gpu);
                }
                Raylib.SetTextureWrap(e.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
                e.Version = texture.Version;
                e.Repeat = texture.Repeat;
                return e.Gpu;
            }
            // The old texture is freed before the code below stores a new one under the same key.
            Raylib.UnloadTexture(e.Gpu);
            _textures.Remove(texture);
        }
        var entry = new TextureEntry(UploadTexture(texture))
        {
            Version = texture.Version, Width = texture.Width, Height = texture.Height,
            Repeat = texture.Repeat, Smooth = texture.Smooth, LastUsed = _frame,
        };
        _textures[texture] = entry;
        return entry.Gpu;
    }

    private static RlTexture UploadTexture(Texture t)
    {
        RlTexture gpu;
        // A smooth picture's mipmaps are made on the CPU (MipChain), not by the GPU.
        if (t.Smooth)
        {
            gpu = MipChain.Upload(t.Pixels, t.Width, t.Height);
            SmoothFilter(gpu);
        }
        else
        {
            fixed (byte* p = t.Pixels)
            {
                var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        }
        Raylib.SetTextureWrap(gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>
    /// Bilinear within the nearest mipmap level: far surfaces do not shimmer, and it costs about
    /// half of blending two levels, which counts on software OpenGL.
    /// </summary>
    private static void SmoothFilter(RlTexture gpu)
    {
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Must come second, because SetTextureFilter sets the minifying filter too and would
        // overwrite this value.
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
    }

    /// <param name="reuse">An array of GPU meshes no longer in use, filled again when it has the length needed.</param>
    private static RlMesh[] Upload(Mesh mesh, RlMesh[]? reuse)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length == 0) return Array.Empty<RlMesh>();
        if (mesh.VertexCount <= MaxChunkVertices)
        {
            var one = reuse is { Length: 1 } ? reuse : new RlMesh[1];
            one[0] = UploadChunk(mesh, null, mesh.Indices);
            return one;
        }
        // Too many vertices for 16-bit indices: cut the triangles into runs that fit.
        var chunks = new List<RlMesh>();
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var local = new List<int>();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            if (used.Count + 3 > MaxChunkVertices)
            {
                chunks.Add(UploadChunk(mesh, used.ToArray(), local.ToArray()));
                foreach (var v in used) remap[v] = -1;
                used.Clear();
                local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = used.Count;
                    used.Add(v);
                }
                local.Add(remap[v]);
            }
        }
        if (local.Count > 0) chunks.Add(UploadChunk(mesh, used.ToArray(), local.ToArray()));
        return chunks.ToArray();
    }

    /// <summary>Uploads the vertices <paramref name="vertices"/> of the mesh (null: all of them, in order) and triangles indexing into that list.</summary>
    private static RlMesh UploadChunk(Mesh mesh, int[]? vertices, int[] indices)
    {
        int count = vertices?.Length ?? mesh.VertexCount;
        var gpu = new RlMesh(count, indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var pos = gpu.VerticesAs<Vector3>();
        var nor = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        for (int i = 0; i < count; i++)
        {
            int v = vertices?[i] ?? i;
            pos[i] = mesh.Positions[v];
            nor[i] = mesh.Normals[v];
            uv[i] = mesh.Uvs[v];
        }
        if (mesh.Colors is { } colors)
        {
            gpu.AllocColors();
            WriteColors(colors, vertices, gpu.ColorsAs<byte>());
        }
        var ind = gpu.IndicesAs<ushort>();
        for (int i = 0; i < indices.Length; i += 3)
        {
            var (a, b, c) = RenderMath.FrontFaceOrder(indices[i], indices[i + 1], indices[i + 2]);
            ind[i] = (ushort)a;
            ind[i + 1] = (ushort)b;
            ind[i + 2] = (ushort)c;
        }
        Raylib.UploadMesh(ref gpu, false);
        FreeCpuCopy(ref gpu);
        return gpu;
    }

    /// <summary>
    /// Frees the vertex arrays raylib keeps beside a mesh's GPU buffers; drawing and unloading need
    /// only the buffers. The indices stay: raylib draws a mesh by its indices only while it has them.
    /// </summary>
    private static void FreeCpuCopy(ref RlMesh gpu)
    {
        Raylib.MemFree(gpu.Vertices);
        Raylib.MemFree(gpu.Normals);
        Raylib.MemFree(gpu.TexCoords);
        Raylib.MemFree(gpu.Colors);
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.TexCoords = null;
        gpu.Colors = null;
    }

    /// <summary>
    /// Rounds, then clamps, so colours outside 0 to 1 saturate instead of wrapping: 0.5 gives 128,
    /// 1.5 gives 255, -0.2 gives 0.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void ReleaseIdle()
    {
        _staleMeshes.Clear();
        // Keys are gathered first and released afterwards, so the dictionary is not changed while
        // it is being walked.
        foreach (var kv in _meshes) if (_frame - kv.Value.LastUsed > IdleFrames) _staleMeshes.Add(kv.Key);
        foreach (var m in _staleMeshes) ReleaseMesh(m);
        _staleTextures.Clear();
        foreach (var kv in _textures) if (_frame - kv.Value.LastUsed > IdleFrames) _staleTextures.Add(kv.Key);
        foreach (var t in _staleTextures)
        {
            Raylib.UnloadTexture(_textures[t].Gpu);
            _textures.Remove(t);
        }
    }

    private void ReleaseMesh(Mesh m)
    {
        var entry = _meshes[m];
        foreach (var chunk in entry.Chunks) Raylib.UnloadMesh(chunk);
        _meshes.Remove(m);
        _spareEntries.Push(entry);
    }

    /// <summary>Releases everything; used at a scene change and at shutdown.</summary>
    public void ReleaseAll()
    {
        foreach (var e in _meshes.Values)
        {
            foreach (var chunk in e.Chunks) Raylib.UnloadMesh(chunk);
            _spareEntries.Push(e);
        }
        _meshes.Clear();
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        _textures.Clear();
    }

    public void Dispose() => ReleaseAll();
}
