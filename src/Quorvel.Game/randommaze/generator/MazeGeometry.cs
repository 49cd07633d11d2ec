using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.RandomMaze.Generator;

/// <summary>
/// Builds a generated maze's pieces under its generator: the floor slab with its box collider,
/// one entity whose collider holds every wall and corner pillar as a box in a grid of its own,
/// and the drawn meshes, merged per material and per square of cells so that the renderer can
/// leave out what is out of view. Only the faces that can be seen are drawn: a wall's ends lie
/// in the faces of the pillars beside it and every bottom on the floor.
/// The meshes are laid out once for a maze's size with a place for every wall there could be;
/// each new maze of that size rewrites their positions in place, and a wall it does not have is
/// folded into one point, which draws nothing. So the next maze makes no new vertex arrays.
/// </summary>
internal sealed class MazeGeometry
{
    public const string FloorName = "Floor";
    public const string WallsName = "Walls";
    public const string WallsMeshName = "Walls mesh";
    public const string FloorMeshName = "Floor mesh";
    /// <summary>The walls are drawn in squares of this many cells across.</summary>
    public const int ChunkCells = 5;

    private enum SlotKind : byte { WallX, WallZ, Pillar }

    /// <summary>A place for one wall or pillar: where its box lies and which vertices of which square's mesh are its own.</summary>
    private readonly record struct Slot(SlotKind Kind, int X, int Y, Vector3 Center, Vector3 Size, int Chunk, int First, int Count);

    private readonly List<BoxSetShape.Box> _boxes = new();
    private readonly List<Slot> _slots = new();
    private Mesh?[] _chunks = Array.Empty<Mesh?>();
    // Each square's positions with every wall in place, to copy from.
    private Vector3[][] _whole = Array.Empty<Vector3[]>();
    private Mesh? _floor;
    private (int, int, float, float, float, float, float, float, float, float) _layout;

    public void Build(MazeGenerator g, MazeGrid grid, List<Entity> pieces)
    {
        var parent = g.Transform;
        var key = (grid.Width, grid.Height, g.PieceWidth, g.PieceDepth, g.WallThickness, g.CornerSize, g.WallHeight, g.CornerHeight, g.TexturePerMetre, g.FloorThickness);
        if (_floor == null || key != _layout) Layout(g, grid, key);
        _boxes.Clear();
        for (int i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            bool there = slot.Kind switch
            {
                SlotKind.WallX => !grid.HasPassageX(slot.X, slot.Y),
                SlotKind.WallZ => !grid.HasPassageY(slot.X, slot.Y),
                _ => true,
            };
            var positions = _chunks[slot.Chunk]!.Positions.AsSpan(slot.First, slot.Count);
            if (there)
            {
                _boxes.Add(new BoxSetShape.Box(slot.Center, slot.Size));
                _whole[slot.Chunk].AsSpan(slot.First, slot.Count).CopyTo(positions);
            }
            else positions.Fill(slot.Center);
        }
        foreach (var mesh in _chunks) mesh?.VerticesChanged();

        var floorSize = _floor!.Bounds.Size;
        var floor = g.Scene.CreateEntity(FloorName, parent);
        floor.IsStatic = true;
        floor.Transform.LocalPosition = _floor.Bounds.Center;
        // Sized before it joins the physics world.
        floor.AddComponent<BoxShape>(b => b.Size = floorSize);
        pieces.Add(floor);

        var walls = g.Scene.CreateEntity(WallsName, parent);
        walls.IsStatic = true;
        walls.AddComponent<BoxSetShape>(s => s.SetBoxes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_boxes)));
        pieces.Add(walls);

        var wallMaterial = g.WallMaterial ??= DefaultMaterial("maze wall", new Color(0.6f, 0.6f, 0.64f));
        var floorMaterial = g.FloorMaterial ??= DefaultMaterial("maze floor", new Color(0.7f, 0.68f, 0.62f));
        foreach (var mesh in _chunks)
            if (mesh != null) pieces.Add(Drawn(g.Scene, parent, WallsMeshName, mesh, wallMaterial));
        pieces.Add(Drawn(g.Scene, parent, FloorMeshName, _floor, floorMaterial));
    }

    /// <summary>Lays out the squares' meshes for a maze of this size, with every wall and pillar in place.</summary>
    private void Layout(MazeGenerator g, MazeGrid grid, (int, int, float, float, float, float, float, float, float, float) key)
    {
        _layout = key;
        float w = g.PieceWidth, d = g.PieceDepth;
        float t = g.WallThickness, c = MathF.Max(g.CornerSize, t);
        float h = g.WallHeight, ch = MathF.Max(g.CornerHeight, h);
        int across = (grid.Width + ChunkCells) / ChunkCells, deep = (grid.Height + ChunkCells) / ChunkCells;
        var builders = new MeshBuilder[across * deep];
        for (int i = 0; i < builders.Length; i++) builders[i] = new MeshBuilder();
        _slots.Clear();

        void Place(SlotKind kind, int x, int y, Vector3 center, Vector3 size, BoxFaces faces)
        {
            // The square of cells the piece stands in; the border belongs to the squares inside it.
            int cx = Math.Clamp((int)MathF.Floor((center.X + w * 0.5f) / w) / ChunkCells, 0, across - 1);
            int cz = Math.Clamp((int)MathF.Floor((-center.Z + d * 0.5f) / d) / ChunkCells, 0, deep - 1);
            var builder = builders[cz * across + cx];
            int first = builder.VertexCount;
            builder.AddBox(center, size, g.TexturePerMetre, faces);
            _slots.Add(new Slot(kind, x, y, center, size, cz * across + cx, first, builder.VertexCount - first));
        }

        // Walls across x: on the line between column x and x + 1 (x = −1 and Width − 1 are the border).
        const BoxFaces sidesX = BoxFaces.Left | BoxFaces.Right | BoxFaces.Top;
        for (int y = 0; y < grid.Height; y++)
            for (int x = -1; x < grid.Width; x++)
                Place(SlotKind.WallX, x, y, new Vector3(x * w + w * 0.5f, h * 0.5f, -y * d), new Vector3(t, h, d - c), sidesX);

        // Walls across y: on the line between row y and y + 1.
        const BoxFaces sidesZ = BoxFaces.Front | BoxFaces.Back | BoxFaces.Top;
        for (int y = -1; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
                Place(SlotKind.WallZ, x, y, new Vector3(x * w, h * 0.5f, -y * d - d * 0.5f), new Vector3(w - c, h, t), sidesZ);

        // A pillar on every grid corner: a perfect maze has a wall at each of them.
        const BoxFaces pillar = BoxFaces.All & ~BoxFaces.Bottom;
        for (int j = 0; j <= grid.Height; j++)
            for (int i = 0; i <= grid.Width; i++)
                Place(SlotKind.Pillar, i, j, new Vector3(i * w - w * 0.5f, ch * 0.5f, d * 0.5f - j * d), new Vector3(c, ch, c), pillar);

        _chunks = new Mesh?[builders.Length];
        _whole = new Vector3[builders.Length][];
        for (int i = 0; i < builders.Length; i++)
        {
            if (builders[i].IsEmpty) continue;
            _chunks[i] = builders[i].Build(WallsMeshName);
            _whole[i] = (Vector3[])_chunks[i]!.Positions.Clone();
        }

        // The floor: one slab under every cell, its top at y = 0.
        var floorCenter = new Vector3((grid.Width - 1) * w * 0.5f, -g.FloorThickness * 0.5f, -(grid.Height - 1) * d * 0.5f);
        var floor = new MeshBuilder();
        floor.AddBox(floorCenter, new Vector3(grid.Width * w, g.FloorThickness, grid.Height * d), g.TexturePerMetre);
        _floor = floor.Build(FloorMeshName);
    }

    /// <summary>
    /// The maze's walls on a grid for the renderer to leave out what they hide (see
    /// <see cref="WallGrid"/>), in world space under <paramref name="toWorld"/>: along x, each line
    /// between cells is a column as thick as a wall with, when the pillars are thicker, a column on
    /// each side as wide as a pillar's overhang, and the corridor between two lines is one column;
    /// rows likewise along z, south to north. A pillar fills its line's cells across both ways, a
    /// wall its middle column (or row) along the corridor it closes, so every solid cell lies
    /// wholly inside a wall or pillar and every other cell is clear of both. The walls stand from
    /// the floor to the walls' height (the pillars rise higher). Null when the maze is turned or
    /// mirrored in the world, or its pieces leave no room between the walls.
    /// </summary>
    public static WallGrid? WallGridOf(MazeGrid grid, MazeGenerator g, in Matrix4x4 toWorld)
    {
        var m = toWorld;
        const float square = 1e-5f;
        if (MathF.Abs(m.M12) > square || MathF.Abs(m.M13) > square || MathF.Abs(m.M21) > square || MathF.Abs(m.M23) > square
            || MathF.Abs(m.M31) > square || MathF.Abs(m.M32) > square || !(m.M11 > 0f) || !(m.M22 > 0f) || !(m.M33 > 0f)) return null;
        float w = g.PieceWidth, d = g.PieceDepth, t = g.WallThickness, c = MathF.Max(g.CornerSize, t);
        if (!(t > 0f) || !(w > c) || !(d > c) || !(g.WallHeight > 0f)) return null;
        var x = LineEdges(grid.Width, w, t, c);
        var z = LineEdges(grid.Height, d, t, c);
        // The lines across z run south to north, from the one south of the maze's last row (y grows towards −z).
        for (int i = 0; i < z.Length; i++) z[i] -= (grid.Height - 1) * d;
        int parts = c > t ? 3 : 1, columns = x.Length - 1, rows = z.Length - 1;
        var solid = new bool[columns * rows];
        for (int row = 0; row < rows; row++)
        {
            // Each line's rows, then the corridor north of it; likewise the columns, west to east.
            var (rowLine, rowPart) = (row / (parts + 1), row % (parts + 1));
            for (int col = 0; col < columns; col++)
            {
                var (colLine, colPart) = (col / (parts + 1), col % (parts + 1));
                bool onColumnLine = colPart < parts, onRowLine = rowPart < parts;
                bool middleColumn = colPart == parts / 2, middleRow = rowPart == parts / 2;
                // The maze's row y of the corridor north of line rowLine, and the line's place between rows y − 1 and y.
                int y = grid.Height - 1 - rowLine;
                solid[col + row * columns] = (onColumnLine, onRowLine) switch
                {
                    (true, true) => true,
                    (true, false) => middleColumn && !grid.HasPassageX(colLine - 1, y),
                    (false, true) => middleRow && !grid.HasPassageY(colLine, y),
                    _ => false,
                };
            }
        }
        for (int i = 0; i < x.Length; i++) x[i] = x[i] * m.M11 + m.M41;
        for (int i = 0; i < z.Length; i++) z[i] = z[i] * m.M33 + m.M43;
        return new WallGrid(x, z, solid, m.M42, g.WallHeight * m.M22 + m.M42);
    }

    /// <summary>
    /// The edges across one way of <paramref name="cells"/> cells of side <paramref name="side"/>,
    /// local to the maze with the first line at −side / 2: each line's columns (one of the wall's
    /// thickness, between two of the pillar's overhang when it has one), then the corridor to the next.
    /// </summary>
    private static float[] LineEdges(int cells, float side, float thickness, float pillar)
    {
        var edges = new List<float>();
        for (int i = 0; i <= cells; i++)
        {
            float line = (i - 0.5f) * side;
            if (pillar > thickness) edges.Add(line - pillar * 0.5f);
            edges.Add(line - thickness * 0.5f);
            edges.Add(line + thickness * 0.5f);
            if (pillar > thickness) edges.Add(line + pillar * 0.5f);
        }
        return edges.ToArray();
    }

    /// <summary>A static entity that draws <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static Entity Drawn(Scene scene, Transform parent, string name, Mesh mesh, Material material)
    {
        var e = scene.CreateEntity(name, parent);
        e.IsStatic = true;
        e.AddComponent<MeshDrawer>(m =>
        {
            m.Mesh = mesh;
            m.Material = material;
        });
        return e;
    }

    private static Material DefaultMaterial(string name, Color color) => new(name) { Color = color };
}
