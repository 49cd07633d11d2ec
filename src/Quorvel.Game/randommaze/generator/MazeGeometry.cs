using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Game.RandomMaze;

/// <summary>
/// Builds a generated maze's pieces under its generator. Every wall, pillar and the floor slab
/// is a static piece entity with its own box collider; what is drawn is one merged mesh per
/// material (walls and pillars, floor), because the pieces appear after the scene has loaded
/// and so after the renderer's own merging of static entities.
/// </summary>
internal static class MazeGeometry
{
    public const string FloorName = "Floor";
    public const string WallName = "Wall";
    public const string CornerName = "Corner";
    public const string WallsMeshName = "Walls mesh";
    public const string FloorMeshName = "Floor mesh";
    /// <summary>A box has its own four corners on each of its six faces.</summary>
    private const int BoxVertices = 24;

    public static void Build(MazeGenerator g, MazeGrid grid, List<Entity> pieces)
    {
        float w = g.PieceWidth, d = g.PieceDepth;
        float t = g.WallThickness, c = MathF.Max(g.CornerSize, t);
        float h = g.WallHeight, ch = MathF.Max(g.CornerHeight, h);
        var parent = g.Transform;
        var walls = new List<MeshBuilder> { new() };
        var floor = new List<MeshBuilder> { new() };

        void Piece(string name, Vector3 center, Vector3 size, List<MeshBuilder> drawn)
        {
            var e = g.Scene.CreateEntity(name, parent);
            e.IsStatic = true;
            e.Transform.LocalPosition = center;
            // Sized before it joins the physics world.
            e.AddComponent<BoxShape>(b => b.Size = size);
            // A mesh stays small enough for 16-bit indices: a large maze draws with several.
            if (drawn[^1].VertexCount + BoxVertices > StaticBatcher.MaxVerticesPerBatch) drawn.Add(new MeshBuilder());
            drawn[^1].AddBox(center, size, g.TexturePerMetre);
            pieces.Add(e);
        }

        // The floor: one slab under every cell, its top at y = 0.
        float spanX = grid.Width * w, spanZ = grid.Height * d;
        var floorCenter = new Vector3((grid.Width - 1) * w * 0.5f, -g.FloorThickness * 0.5f, -(grid.Height - 1) * d * 0.5f);
        Piece(FloorName, floorCenter, new Vector3(spanX, g.FloorThickness, spanZ), floor);

        // Walls across x: on the line between column x and x + 1 (x = −1 and Width − 1 are the border).
        for (int y = 0; y < grid.Height; y++)
            for (int x = -1; x < grid.Width; x++)
                if (!grid.HasPassageX(x, y))
                    Piece(WallName, new Vector3(x * w + w * 0.5f, h * 0.5f, -y * d), new Vector3(t, h, d - c), walls);

        // Walls across y: on the line between row y and y + 1.
        for (int y = -1; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
                if (!grid.HasPassageY(x, y))
                    Piece(WallName, new Vector3(x * w, h * 0.5f, -y * d - d * 0.5f), new Vector3(w - c, h, t), walls);

        // A pillar on every grid corner: a perfect maze has a wall at each of them.
        for (int j = 0; j <= grid.Height; j++)
            for (int i = 0; i <= grid.Width; i++)
                Piece(CornerName, new Vector3(i * w - w * 0.5f, ch * 0.5f, d * 0.5f - j * d), new Vector3(c, ch, c), walls);

        var wallMaterial = g.WallMaterial ??= DefaultMaterial("maze wall", new Color(0.6f, 0.6f, 0.64f));
        var floorMaterial = g.FloorMaterial ??= DefaultMaterial("maze floor", new Color(0.7f, 0.68f, 0.62f));
        foreach (var mesh in walls) pieces.Add(Drawn(g.Scene, parent, WallsMeshName, mesh, wallMaterial));
        foreach (var mesh in floor) pieces.Add(Drawn(g.Scene, parent, FloorMeshName, mesh, floorMaterial));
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
