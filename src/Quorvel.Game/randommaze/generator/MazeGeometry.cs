using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Game.RandomMaze;

/// <summary>
/// Builds a generated maze's pieces under its generator: the floor slab with its box collider,
/// one entity whose collider holds every wall and corner pillar as a box in a grid of its own,
/// and the drawn meshes, merged per material and per square of cells so that the renderer can
/// leave out what is out of view. Only the faces that can be seen are drawn: a wall's ends lie
/// in the faces of the pillars beside it and every bottom on the floor. The mesh builders and
/// the box list are kept from one maze to the next.
/// </summary>
internal sealed class MazeGeometry
{
    public const string FloorName = "Floor";
    public const string WallsName = "Walls";
    public const string WallsMeshName = "Walls mesh";
    public const string FloorMeshName = "Floor mesh";
    /// <summary>The walls are drawn in squares of this many cells across.</summary>
    public const int ChunkCells = 5;

    private readonly List<BoxSetShape.Box> _boxes = new();
    private readonly List<MeshBuilder> _chunks = new();
    private readonly MeshBuilder _floor = new();

    public void Build(MazeGenerator g, MazeGrid grid, List<Entity> pieces)
    {
        float w = g.PieceWidth, d = g.PieceDepth;
        float t = g.WallThickness, c = MathF.Max(g.CornerSize, t);
        float h = g.WallHeight, ch = MathF.Max(g.CornerHeight, h);
        var parent = g.Transform;
        int across = (grid.Width + ChunkCells) / ChunkCells, deep = (grid.Height + ChunkCells) / ChunkCells;
        while (_chunks.Count < across * deep) _chunks.Add(new MeshBuilder());
        for (int i = 0; i < _chunks.Count; i++) _chunks[i].Clear();
        _boxes.Clear();

        void Wall(Vector3 center, Vector3 size, BoxFaces faces)
        {
            _boxes.Add(new BoxSetShape.Box(center, size));
            // The square of cells the piece stands in; the border belongs to the squares inside it.
            int cx = Math.Clamp((int)MathF.Floor((center.X + w * 0.5f) / w) / ChunkCells, 0, across - 1);
            int cz = Math.Clamp((int)MathF.Floor((-center.Z + d * 0.5f) / d) / ChunkCells, 0, deep - 1);
            _chunks[cz * across + cx].AddBox(center, size, g.TexturePerMetre, faces);
        }

        // Walls across x: on the line between column x and x + 1 (x = −1 and Width − 1 are the border).
        const BoxFaces sidesX = BoxFaces.Left | BoxFaces.Right | BoxFaces.Top;
        for (int y = 0; y < grid.Height; y++)
            for (int x = -1; x < grid.Width; x++)
                if (!grid.HasPassageX(x, y))
                    Wall(new Vector3(x * w + w * 0.5f, h * 0.5f, -y * d), new Vector3(t, h, d - c), sidesX);

        // Walls across y: on the line between row y and y + 1.
        const BoxFaces sidesZ = BoxFaces.Front | BoxFaces.Back | BoxFaces.Top;
        for (int y = -1; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
                if (!grid.HasPassageY(x, y))
                    Wall(new Vector3(x * w, h * 0.5f, -y * d - d * 0.5f), new Vector3(w - c, h, t), sidesZ);

        // A pillar on every grid corner: a perfect maze has a wall at each of them.
        const BoxFaces pillar = BoxFaces.All & ~BoxFaces.Bottom;
        for (int j = 0; j <= grid.Height; j++)
            for (int i = 0; i <= grid.Width; i++)
                Wall(new Vector3(i * w - w * 0.5f, ch * 0.5f, d * 0.5f - j * d), new Vector3(c, ch, c), pillar);

        // The floor: one slab under every cell, its top at y = 0.
        float spanX = grid.Width * w, spanZ = grid.Height * d;
        var floorCenter = new Vector3((grid.Width - 1) * w * 0.5f, -g.FloorThickness * 0.5f, -(grid.Height - 1) * d * 0.5f);
        var floorSize = new Vector3(spanX, g.FloorThickness, spanZ);
        var floor = g.Scene.CreateEntity(FloorName, parent);
        floor.IsStatic = true;
        floor.Transform.LocalPosition = floorCenter;
        // Sized before it joins the physics world.
        floor.AddComponent<BoxShape>(b => b.Size = floorSize);
        pieces.Add(floor);
        _floor.Clear();
        _floor.AddBox(floorCenter, floorSize, g.TexturePerMetre);

        var walls = g.Scene.CreateEntity(WallsName, parent);
        walls.IsStatic = true;
        walls.AddComponent<BoxSetShape>(s => s.SetBoxes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_boxes)));
        pieces.Add(walls);

        var wallMaterial = g.WallMaterial ??= DefaultMaterial("maze wall", new Color(0.6f, 0.6f, 0.64f));
        var floorMaterial = g.FloorMaterial ??= DefaultMaterial("maze floor", new Color(0.7f, 0.68f, 0.62f));
        for (int i = 0; i < across * deep; i++)
            if (!_chunks[i].IsEmpty) pieces.Add(Drawn(g.Scene, parent, WallsMeshName, _chunks[i], wallMaterial));
        pieces.Add(Drawn(g.Scene, parent, FloorMeshName, _floor, floorMaterial));
    }

    /// <summary>A static entity that draws everything <paramref name="mesh"/> holds with <paramref name="material"/>.</summary>
    public static Entity Drawn(Scene scene, Transform parent, string name, MeshBuilder mesh, Material material)
    {
        var e = scene.CreateEntity(name, parent);
        e.IsStatic = true;
        var built = mesh.Build(name);
        e.AddComponent<MeshDrawer>(m =>
        {
            m.Mesh = built;
            m.Material = material;
        });
        return e;
    }

    private static Material DefaultMaterial(string name, Color color) => new(name) { Color = color };
}
