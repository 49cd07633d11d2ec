using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Level.Props;

/// <summary>Dressing for a world of blocks: a square-cut tree, and a torch on a stick.</summary>
[LevelPropSet]
public static class BlockProps
{
    public static IEnumerable<LevelPropKind> All => new[]
    {
        new LevelPropKind("block_tree", true, Tree),
        new LevelPropKind("torch", false, Torch),
    };

    /// <summary>A trunk of log blocks under a stepped crown of leaf blocks; <c>block=</c> the size of one block (1).</summary>
    private static void Tree(LevelBuildContext ctx, LevelMarker at)
    {
        var center = ctx.Center(at.Column, at.Row);
        var rng = ctx.RandomFor(at.Column, at.Row);
        int trunk = 3 + rng.Next(2);
        var origin = center;
        float k = PropOptions.Number(at, "block", 1f);
        var unit = new Vector3(k);
        // Pictures laid from a block corner, so every block face shows one whole picture.
        var grid = new Vector3(k / 2f, 0f, k / 2f);
        var logs = new MeshBuilder();
        for (int y = 0; y < trunk; y++) PropMeshes.AddWorldBox(logs, grid, new Vector3(0f, y + 0.5f, 0f) * k, unit, 1f / k);
        ctx.Piece("TreeTrunk", origin, logs.Build("logs"), ctx.Material("log", new Color(0.42f, 0.31f, 0.2f)),
            new Vector3(k, trunk * k, k), new Vector3(0f, trunk * k / 2f, 0f));
        var leaves = new MeshBuilder();
        // Two layers three blocks wide round the top of the trunk, then a cross on top, with a few corners left off.
        for (int layer = 0; layer < 3; layer++)
        {
            float y = trunk - 1 + layer + 0.5f;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (layer < 2 && dx == 0 && dz == 0) continue;
                    bool corner = dx != 0 && dz != 0;
                    if (corner && (layer == 2 || rng.Next(4) == 0)) continue;
                    PropMeshes.AddWorldBox(leaves, grid, new Vector3(dx, y, dz) * k, unit, 1f / k);
                }
        }
        ctx.Piece("TreeLeaves", origin, leaves.Build("leaves"), ctx.Material("leaves", new Color(0.25f, 0.5f, 0.2f)));
    }

    /// <summary>A stick with a glowing block on top, standing on the ground or on a wall.</summary>
    private static void Torch(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var center = ctx.Center(at.Column, at.Row);
        float foot = plan.EntryAt(at.Column, at.Row).IsWall ? plan.WallHeight : 0f;
        ctx.Piece("TorchStick", center + new Vector3(0f, foot + 0.5f, 0f), MeshBuilder.Box(new Vector3(0.16f, 1f, 0.16f)), ctx.Material("torch_stick", new Color(0.45f, 0.33f, 0.2f)));
        ctx.Piece("TorchFlame", center + new Vector3(0f, foot + 1.1f, 0f), MeshBuilder.Box(new Vector3(0.22f, 0.22f, 0.22f)), ctx.Material("torch_flame", new Color(1f, 0.82f, 0.35f)));
    }
}
