using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// Makes meshes: the basic solids (box, plane, quad, cylinder, sphere) as ready meshes, and an
/// accumulator that merges meshes placed by matrices into one (level pieces, static batches).
///
/// Conventions every mesh of the game follows:
///  - a triangle (a, b, c) faces the side that Vector3.Cross(b - a, c - a) points to, which in
///    our left-handed world looks clockwise from the front; normals point outwards;
///  - texture coordinates have (0, 0) at the bottom left of the picture and v going up.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private bool _hasColors;

    public int VertexCount => _positions.Count;
    public int IndexCount => _indices.Count;
    public bool IsEmpty => _positions.Count == 0;

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        _hasColors = false;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(Color.White);
        return _positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        int i = AddVertex(position, normal, uv);
        SetColor(i, color);
        return i;
    }

    private void SetColor(int index, Color color)
    {
        _colors[index] = color;
        if (color != Color.White) _hasColors = true;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a triangle turned so that it faces the way its vertices' normals point.</summary>
    public void AddFacingTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        var normal = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, normal) < 0f) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>
    /// Adds a quad of four corners given bottom left, bottom right, top right, top left as seen
    /// from the front; its normal is <paramref name="normal"/> and its picture spans <paramref name="uvMin"/> to <paramref name="uvMax"/>.
    /// </summary>
    public void AddQuad(Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, Vector3 topLeft, Vector3 normal, Vector2 uvMin, Vector2 uvMax)
    {
        int i0 = AddVertex(bottomLeft, normal, uvMin);
        int i1 = AddVertex(bottomRight, normal, new Vector2(uvMax.X, uvMin.Y));
        int i2 = AddVertex(topRight, normal, uvMax);
        int i3 = AddVertex(topLeft, normal, new Vector2(uvMin.X, uvMax.Y));
        AddFacingTriangle(i0, i2, i1);
        AddFacingTriangle(i0, i3, i2);
    }

    /// <summary>
    /// Adds a copy of <paramref name="mesh"/> placed by <paramref name="transform"/> (row-vector
    /// convention, as Transform.LocalToWorld). A mirroring transform keeps the faces facing out.
    /// </summary>
    public void Add(Mesh mesh, in Matrix4x4 transform, Color? tint = null)
    {
        int baseIndex = _positions.Count;
        var normalMatrix = NormalMatrix(transform);
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        var t = tint ?? Color.White;
        for (int i = 0; i < pos.Length; i++)
        {
            _positions.Add(Vector3.Transform(pos[i], transform));
            var n = Vector3.TransformNormal(nor[i], normalMatrix);
            float len = n.Length();
            _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
            _uvs.Add(uv[i]);
            var c = col != null ? col[i] * t : t;
            _colors.Add(c);
            if (c != Color.White) _hasColors = true;
        }
        var idx = mesh.Indices;
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i < idx.Length; i += 3)
        {
            if (mirrored) AddTriangle(baseIndex + idx[i], baseIndex + idx[i + 2], baseIndex + idx[i + 1]);
            else AddTriangle(baseIndex + idx[i], baseIndex + idx[i + 1], baseIndex + idx[i + 2]);
        }
    }

    public void Add(Mesh mesh) => Add(mesh, Matrix4x4.Identity);

    /// <summary>The inverse transpose of the matrix's 3×3 part, which carries normals under non-uniform scale.</summary>
    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        if (!Matrix4x4.Invert(linear, out var inv)) return linear;
        return Matrix4x4.Transpose(inv);
    }

    /// <summary>Makes a mesh of everything added so far; vertex colours are kept only when some are not white.</summary>
    public Mesh Build(string name) => new(
        name,
        _positions.ToArray(),
        _normals.ToArray(),
        _uvs.ToArray(),
        _indices.ToArray(),
        _hasColors ? _colors.ToArray() : null);

    // ---- the solids ----

    /// <summary>
    /// A box centred on the origin. Each face shows the whole picture, or, when
    /// <paramref name="uvPerUnit"/> is above 0, repeats it that many times per unit of length.
    /// </summary>
    public static Mesh Box(Vector3 size, float uvPerUnit = 0f, string name = "box")
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, uvPerUnit);
        return b.Build(name);
    }

    public static Mesh Cube(float size = 1f, string name = "cube") => Box(new Vector3(size), 0f, name);

    /// <summary>Adds an axis-aligned box with its own faces (hard edges).</summary>
    public void AddBox(Vector3 center, Vector3 size, float uvPerUnit = 0f) => AddBox(center, size, uvPerUnit, BoxFaces.All);

    /// <summary>Adds only the chosen faces of an axis-aligned box: those that can be seen.</summary>
    public void AddBox(Vector3 center, Vector3 size, float uvPerUnit, BoxFaces faces)
    {
        var h = size * 0.5f;
        if ((faces & BoxFaces.Right) != 0) AddBoxFace(center, h, Vector3.UnitX, Vector3.UnitY, uvPerUnit);
        if ((faces & BoxFaces.Left) != 0) AddBoxFace(center, h, -Vector3.UnitX, Vector3.UnitY, uvPerUnit);
        if ((faces & BoxFaces.Front) != 0) AddBoxFace(center, h, Vector3.UnitZ, Vector3.UnitY, uvPerUnit);
        if ((faces & BoxFaces.Back) != 0) AddBoxFace(center, h, -Vector3.UnitZ, Vector3.UnitY, uvPerUnit);
        if ((faces & BoxFaces.Top) != 0) AddBoxFace(center, h, Vector3.UnitY, Vector3.UnitZ, uvPerUnit);
        if ((faces & BoxFaces.Bottom) != 0) AddBoxFace(center, h, -Vector3.UnitY, -Vector3.UnitZ, uvPerUnit);
    }

    private void AddBoxFace(Vector3 center, Vector3 half, Vector3 normal, Vector3 up, float uvPerUnit)
    {
        // Seen from outside, right is normal × up in our left-handed world.
        var right = Vector3.Cross(normal, up);
        float hn = Math.Abs(Vector3.Dot(half, normal));
        float hr = Math.Abs(Vector3.Dot(half, right));
        float hu = Math.Abs(Vector3.Dot(half, up));
        var c = center + normal * hn;
        var r = right * hr;
        var u = up * hu;
        var uvMax = uvPerUnit > 0f ? new Vector2(2f * hr * uvPerUnit, 2f * hu * uvPerUnit) : Vector2.One;
        AddQuad(c - r - u, c + r - u, c + r + u, c - r + u, normal, Vector2.Zero, uvMax);
    }

    /// <summary>
    /// A flat rectangle in the xz plane at y = 0, facing up, centred on the origin. Its picture
    /// repeats <paramref name="tiles"/> times across (default once); +z is the top of the picture.
    /// </summary>
    public static Mesh Plane(Vector2 size, Vector2? tiles = null, string name = "plane")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        var t = tiles ?? Vector2.One;
        b.AddQuad(new Vector3(-h.X, 0, -h.Y), new Vector3(h.X, 0, -h.Y), new Vector3(h.X, 0, h.Y), new Vector3(-h.X, 0, h.Y), Vector3.UnitY, Vector2.Zero, t);
        return b.Build(name);
    }

    /// <summary>
    /// A rectangle in the xy plane centred on the origin, facing -z: a camera looking along +z
    /// sees it the right way round (signs, billboards, particles).
    /// </summary>
    public static Mesh Quad(Vector2 size, string name = "quad")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        b.AddQuad(new Vector3(-h.X, -h.Y, 0), new Vector3(h.X, -h.Y, 0), new Vector3(h.X, h.Y, 0), new Vector3(-h.X, h.Y, 0), -Vector3.UnitZ, Vector2.Zero, Vector2.One);
        return b.Build(name);
    }

    /// <summary>An upright cylinder centred on the origin, with caps; smooth sides.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "cylinder")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "a cylinder needs at least 3 segments");
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        // Sides: one extra column closes the seam with its own texture coordinates.
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float u = (float)i / segments;
            b.AddVertex(n * radius + new Vector3(0, -hy, 0), n, new Vector2(u, 0));
            b.AddVertex(n * radius + new Vector3(0, hy, 0), n, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = first + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            b.AddFacingTriangle(b0, t0, b1);
            b.AddFacingTriangle(b1, t0, t1);
        }
        b.AddDisc(new Vector3(0, hy, 0), radius, Vector3.UnitY, segments);
        b.AddDisc(new Vector3(0, -hy, 0), radius, -Vector3.UnitY, segments);
        return b.Build(name);
    }

    private void AddDisc(Vector3 center, float radius, Vector3 normal, int segments)
    {
        int c = AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        int ring = VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float s = MathF.Sin(a), co = MathF.Cos(a);
            AddVertex(center + new Vector3(s, 0, co) * radius, normal, new Vector2(0.5f + 0.5f * s, 0.5f + 0.5f * co));
        }
        for (int i = 0; i < segments; i++) AddFacingTriangle(c, ring + i, ring + (i + 1) % segments);
    }

    /// <summary>A sphere centred on the origin: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "sphere")
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "a sphere needs at least 3 segments and 2 rings");
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float polar = r * MathF.PI / rings;
            float y = MathF.Cos(polar), ringRadius = MathF.Sin(polar);
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(a) * ringRadius, y, MathF.Cos(a) * ringRadius);
                b.AddVertex(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                // The pole rows would give triangles of no area.
                if (r != 0) b.AddFacingTriangle(a, c, a + 1);
                if (r != rings - 1) b.AddFacingTriangle(a + 1, c, c + 1);
            }
        }
        return b.Build(name);
    }
}
