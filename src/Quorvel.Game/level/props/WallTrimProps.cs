using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Level.Props;

/// <summary>
/// Trims laid along the walls of a whole level, each placed once in the markers list (the cell
/// given does not matter): capping stones on the wall tops, and glowing strips along the edges.
/// Options: <c>of=</c> a comma-separated list of wall materials to trim (default every wall).
/// </summary>
[LevelPropSet]
public static class WallTrimProps
{
    public static IEnumerable<LevelPropKind> All => new[]
    {
        new LevelPropKind("wall_caps", false, Caps),
        new LevelPropKind("wall_edges", false, Edges),
    };

    private static bool Trimmed(LevelPlan plan, HashSet<string>? of, int c, int r) =>
        c >= 0 && r >= 0 && c < plan.Columns && r < plan.Rows && plan.EntryAt(c, r) is { IsWall: true } e && (of == null || of.Contains(e.Material ?? "wall"));

    /// <summary>
    /// A slab on top of the walls, a little wider than they are: <c>material=</c> (default "cap"),
    /// <c>overhang=</c> units past each face (0.08), <c>thickness=</c> (0.16).
    /// </summary>
    private static void Caps(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var of = PropOptions.List(at, "of");
        string material = PropOptions.Text(at, "material", "cap");
        float overhang = PropOptions.Number(at, "overhang", 0.08f);
        float thickness = PropOptions.Number(at, "thickness", 0.16f);
        float uv = ctx.UvPerUnit(material);
        var origin = ctx.Root.Position;
        var b = new MeshBuilder();
        foreach (var (c0, r0, c1, r1, _) in LevelGeometry.Blocks(plan, (c, r) => Trimmed(plan, of, c, r) ? "cap" : null))
        {
            var (center, area) = plan.Area(c0, r0, c1, r1);
            // Its underside just inside the wall, so the wall's own top never shows through.
            var size = new Vector3(area.X + 2f * overhang, thickness, area.Y + 2f * overhang);
            PropMeshes.AddWorldBox(b, origin, center + new Vector3(0f, plan.WallHeight - 0.02f + thickness / 2f, 0f), size, uv);
        }
        if (!b.IsEmpty) ctx.Piece("WallCaps", origin, b.Build("caps"), ctx.Material(material, new Color(0.82f, 0.8f, 0.76f)));
    }

    private static readonly (int Dc, int Dr)[] Sides = { (0, -1), (1, 0), (0, 1), (-1, 0) };

    /// <summary>
    /// Thin strips along every wall edge that faces open ground, at the top and, with
    /// <c>bottom=on</c>, at the foot, and up the outer corners: <c>material=</c> (default
    /// "edge_glow"), <c>width=</c> (0.1).
    /// </summary>
    private static void Edges(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        var of = PropOptions.List(at, "of");
        string material = PropOptions.Text(at, "material", "edge_glow");
        float w = PropOptions.Number(at, "width", 0.1f);
        bool bottom = PropOptions.Switch(at, "bottom", false);
        float h = plan.WallHeight;
        var b = new MeshBuilder();
        for (int r = 0; r < plan.Rows; r++)
            for (int c = 0; c < plan.Columns; c++)
            {
                if (!Trimmed(plan, of, c, r)) continue;
                var (center, area) = plan.Area(c, r, c, r);
                var half = new Vector3(area.X / 2f, 0f, area.Y / 2f);
                for (int s = 0; s < Sides.Length; s++)
                {
                    var (dc, dr) = Sides[s];
                    if (IsWallAt(plan, c + dc, r + dr)) continue;
                    // Rows grow southwards, z northwards.
                    var normal = new Vector3(dc, 0f, -dr);
                    bool alongX = dc == 0;
                    var edge = center + new Vector3(normal.X * half.X, 0f, normal.Z * half.Z);
                    float run = alongX ? area.X : area.Y;
                    var size = alongX ? new Vector3(run + w, w, w) : new Vector3(w, w, run + w);
                    b.AddBox(edge + new Vector3(0f, h, 0f), size);
                    if (bottom) b.AddBox(edge + new Vector3(0f, w / 2f, 0f), size);
                    // Up the corner where this side and the next both face open ground.
                    var (nc, nr) = Sides[(s + 1) % Sides.Length];
                    if (!IsWallAt(plan, c + nc, r + nr))
                    {
                        var corner = center + new Vector3(normal.X * half.X + nc * half.X, h / 2f, normal.Z * half.Z - nr * half.Z);
                        b.AddBox(corner, new Vector3(w, h, w));
                    }
                }
            }
        if (!b.IsEmpty) ctx.Piece("WallEdges", ctx.Root.Position, b.Build("edges"), ctx.Material(material, new Color(0.3f, 0.9f, 1f)));
    }

    private static bool IsWallAt(LevelPlan plan, int c, int r) =>
        c >= 0 && r >= 0 && c < plan.Columns && r < plan.Rows && plan.EntryAt(c, r).IsWall;
}
