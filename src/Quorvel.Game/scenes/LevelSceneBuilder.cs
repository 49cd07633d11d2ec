using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Course;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// Makes a level scene from a parsed level file: the lawn and paths, the walls, the props, the
/// start line with the clock, the finish with its gate, the interface controller and the player rig.
/// </summary>
public static class LevelSceneBuilder
{
    private const float TriggerHeight = 3f;

    public static void Build(SceneKit kit, LevelPlan plan, IReadOnlyDictionary<string, Texture> textures)
    {
        var scene = kit.Scene;
        ApplyTheme(scene, plan.Theme);
        var root = scene.CreateEntity("Level");
        root.AddComponent<LevelRoute>(r => r.Plan = plan);
        var ctx = new LevelBuildContext(scene, plan, textures, root.Transform);

        Ground(ctx);
        Walls(ctx);
        Props(ctx);

        var ui = kit.LevelInterface(HasPlayableNext(kit.Level, LevelTable.Of(kit.Scene.Core)));

        var clock = StartLine(ctx, ui);
        Finish(ctx, clock, ui);
        Gate(ctx);

        var (sc, sr) = plan.Spawn;
        // The rig finds the controller and the level end by itself once the scene is complete.
        kit.Player(ctx.Center(sc, sr), plan.SpawnFacing);
        var (middle, extent) = plan.Area(0, 0, plan.Columns - 1, plan.Rows - 1);
        kit.Area = (middle + ctx.Root.Position, extent);
    }

    private static void ApplyTheme(Scene scene, LevelTheme theme)
    {
        var r = scene.Render;
        r.SkyTop = theme.SkyTop;
        r.SkyHorizon = theme.SkyHorizon;
        r.Ambient = theme.Ambient;
        r.Fog = theme.Fog;
        r.FogColor = theme.FogColor;
        r.FogDensity = theme.FogDensity;
        // Past the edge of the lawn the ground melts into the haze.
        if (theme.Fog) r.Ground = theme.FogColor;
        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = Quat.Euler(theme.SunPitch, theme.SunYaw, 0);
        sun.AddComponent<SunLight>(s => { s.Color = theme.SunColor; s.Intensity = theme.SunIntensity; });
    }

    /// <summary>The lawn out to the horizon, one collider under everything, and the paths laid on it.</summary>
    private static void Ground(LevelBuildContext ctx)
    {
        var plan = ctx.Plan;
        float m = plan.Theme.LawnMargin;
        var size = new Vector2(plan.Width + 2 * m, plan.Depth + 2 * m);
        Lawn(ctx, size);
        var blocks = LevelGeometry.Blocks(plan, (c, r) => plan.EntryAt(c, r) is { IsWall: false, Material: { } mat } ? mat : null);
        foreach (var (c0, r0, c1, r1, key) in blocks)
        {
            var (center, area) = plan.Area(c0, r0, c1, r1);
            var world = center + ctx.Root.Position;
            // Just above the lawn, so the two never fight for the same pixels.
            ctx.Piece("Path", world + new Vector3(0, 0.02f, 0), LevelGeometry.Ground(world, area, ctx.UvPerUnit(key), "path"), ctx.Material(key));
        }
    }

    private static void Lawn(LevelBuildContext ctx, Vector2 size)
    {
        var lawn = ctx.Plan.Theme.Ground;
        var at = ctx.Root.Position;
        ctx.Piece("Lawn", at, LevelGeometry.Ground(at, size, ctx.UvPerUnit(lawn), "lawn"), ctx.Material(lawn),
            new Vector3(size.X, 1f, size.Y), new Vector3(0, -0.5f, 0));
    }

    private static void Walls(LevelBuildContext ctx)
    {
        var plan = ctx.Plan;
        float h = plan.WallHeight;
        var blocks = LevelGeometry.Blocks(plan, (c, r) => plan.EntryAt(c, r) is { IsWall: true } e ? e.Material ?? "wall" : null);
        foreach (var (c0, r0, c1, r1, key) in blocks)
        {
            var (center, area) = plan.Area(c0, r0, c1, r1);
            var size = new Vector3(area.X, h, area.Y);
            var mesh = LevelGeometry.ShadedUpwards(MeshBuilder.Box(size, ctx.UvPerUnit(key), "wall"), 0.62f);
            ctx.Piece("Wall", center + ctx.Root.Position + new Vector3(0, h / 2f, 0), mesh, ctx.Material(key), size);
        }
    }

    private static void Props(LevelBuildContext ctx)
    {
        var plan = ctx.Plan;
        var none = new Dictionary<string, string>();
        for (int r = 0; r < plan.Rows; r++)
            for (int c = 0; c < plan.Columns; c++)
                if (plan.EntryAt(c, r) is { Prop: { } prop } e)
                    LevelProps.Find(prop)!.Build(ctx, new LevelMarker(prop, c, r, 0f, none, e.Line));
        foreach (var marker in plan.Markers) LevelProps.Find(marker.Kind)!.Build(ctx, marker);
    }

    private static (Vector3 Center, Vector2 Size) AreaOf(LevelBuildContext ctx, CellKind kind)
    {
        var (c0, r0, c1, r1) = ctx.Plan.BoundsOf(kind)!.Value;
        var (center, size) = ctx.Plan.Area(c0, r0, c1, r1);
        return (center + ctx.Root.Position, size);
    }

    /// <summary>The clock's trigger on the start line, and the pulsing marker that vanishes when crossed.</summary>
    private static timer StartLine(LevelBuildContext ctx, LevelInterface ui)
    {
        var (center, size) = AreaOf(ctx, CellKind.Start);
        var trigger = new Vector3(size.X, TriggerHeight, size.Y);

        var clockEntity = ctx.Scene.CreateEntity("Timer", ctx.Root);
        clockEntity.Transform.Position = center;
        clockEntity.AddComponent<BoxShape>(b => { b.IsTrigger = true; b.Size = trigger; b.Center = new Vector3(0, TriggerHeight / 2f, 0); });
        var clock = clockEntity.AddComponent<timer>(t => { t.TimerTextUI = ui.Clock; t.HundredthsUI = ui.ClockHundredths; });

        var marker = ctx.Scene.CreateEntity("startline", ctx.Root);
        marker.Transform.Position = center + new Vector3(0, 0.05f, 0);
        marker.AddComponent<MeshDrawer>(d => { d.Mesh = LevelGeometry.Ground(center, size, 0f, "startline"); d.Material = ctx.Material("start"); });
        marker.AddComponent<BoxShape>(b => { b.IsTrigger = true; b.Size = trigger; b.Center = new Vector3(0, TriggerHeight / 2f, 0); });
        marker.AddComponent<Startline>(s => s.startline = marker);
        return clock;
    }

    /// <summary>
    /// Whether the end panel offers the next level: the last scene of the list has none, and a
    /// hand-built scene whose level file is missing or does not read could not be built.
    /// </summary>
    public static bool HasPlayableNext(LevelInfo? level, LevelTable? levels = null)
    {
        var next = level == null ? null : (levels ?? LevelTable.Designed).ById(level.Id + 1);
        if (next == null) return false;
        return next.IsRandomMaze || LevelScene.CanBuild(next);
    }

    private static void Finish(LevelBuildContext ctx, timer clock, LevelInterface ui)
    {
        var (center, size) = AreaOf(ctx, CellKind.Finish);
        var finish = ctx.Scene.CreateEntity("Finish", ctx.Root);
        finish.Transform.Position = center;
        finish.AddComponent<BoxShape>(b => { b.IsTrigger = true; b.Size = new Vector3(size.X, TriggerHeight, size.Y); b.Center = new Vector3(0, TriggerHeight / 2f, 0); });
        finish.AddComponent<EndTimer2>(e =>
        {
            e.script2 = clock;
            e.your_time_UI = ui.YourTime;
            e.best_time_UI = ui.BestTime;
            e.rescue_time_UI = ui.RescueTime;
            e.record_time_UI = ui.RecordMark;
            e.EndLevel_Panel = ui.EndLevelPanel;
            e.OnScreengui_Panel = ui.OnScreenGui;
        });
    }

    private static readonly (int Dc, int Dr)[] Sides = { (0, -1), (1, 0), (0, 1), (-1, 0) };

    /// <summary>
    /// A glowing gate where the way comes into the finish, and a beam of light over the finish
    /// that shows above the walls from anywhere in the maze.
    /// </summary>
    private static void Gate(LevelBuildContext ctx)
    {
        var plan = ctx.Plan;
        // Finish cells that a walkable cell outside the finish leads into, by the side it comes from.
        var entries = new List<(int C, int R, int Side)>();
        foreach (var (c, r) in plan.CellsOf(CellKind.Finish))
            for (int s = 0; s < Sides.Length; s++)
            {
                int nc = c + Sides[s].Dc, nr = r + Sides[s].Dr;
                if (plan.IsWalkable(nc, nr) && plan.KindAt(nc, nr) != CellKind.Finish) entries.Add((c, r, s));
            }

        var (beamCenter, beamArea) = AreaOf(ctx, CellKind.Finish);
        float beamWidth = MathF.Min(plan.Cell, MathF.Min(beamArea.X, beamArea.Y)) * 0.7f;
        var beamSize = new Vector3(beamWidth, 16f, beamWidth);
        ctx.Piece("FinishBeam", beamCenter + new Vector3(0, beamSize.Y / 2f, 0), MeshBuilder.Box(beamSize), ctx.Material("finish"));
        if (entries.Count == 0) return;

        int side = entries.GroupBy(e => e.Side).OrderByDescending(g => g.Count()).First().Key;
        var at = entries.Where(e => e.Side == side).ToList();
        var (center, area) = plan.Area(at.Min(e => e.C), at.Min(e => e.R), at.Max(e => e.C), at.Max(e => e.R));
        center += ctx.Root.Position;
        // Across the way in: along x for a way from north or south, along z for one from east or west.
        bool acrossX = Sides[side].Dc == 0;
        float span = acrossX ? area.X : area.Y;
        float depth = MathF.Min(plan.Wall, acrossX ? area.Y : area.X);
        var across = acrossX ? Vector3.UnitX : Vector3.UnitZ;
        float pillarHeight = plan.WallHeight + 1.4f;
        // A little thicker than the wall it ends, so the two never share a face.
        float post = MathF.Max(plan.Wall, 0.5f) + 0.3f;
        var gateMat = ctx.Material("gate");
        var glow = ctx.Material("glow");
        foreach (int sign in new[] { -1, 1 })
        {
            // On the wall line beside the way in, wrapping the hedge's end.
            var p = center + across * (sign * (span + plan.Wall) / 2f);
            ctx.Piece("GatePillar", p + new Vector3(0, pillarHeight / 2f, 0), MeshBuilder.Box(new Vector3(post, pillarHeight, post), ctx.UvPerUnit("gate")), gateMat, new Vector3(post, pillarHeight, post));
            ctx.Piece("GateLamp", p + new Vector3(0, pillarHeight + 0.3f, 0), MeshBuilder.Sphere(post * 0.45f, 16, 10), glow);
        }
        float reach = span + plan.Wall + post;
        var lintel = acrossX ? new Vector3(reach, 0.5f, post) : new Vector3(post, 0.5f, reach);
        ctx.Piece("GateLintel", center + new Vector3(0, pillarHeight - 0.25f, 0), MeshBuilder.Box(lintel, ctx.UvPerUnit("gate")), gateMat);
        var strip = acrossX ? new Vector3(span, 0.18f, post + 0.06f) : new Vector3(post + 0.06f, 0.18f, span);
        ctx.Piece("GateGlow", center + new Vector3(0, pillarHeight - 0.6f, 0), MeshBuilder.Box(strip), glow);
        // A shimmering veil in the gateway, facing the way in.
        var veil = acrossX ? new Vector3(span, pillarHeight - 0.7f, depth * 0.2f) : new Vector3(depth * 0.2f, pillarHeight - 0.7f, span);
        ctx.Piece("GateVeil", center + new Vector3(0, veil.Y / 2f, 0), MeshBuilder.Box(veil), ctx.Material("finish"));
    }
}
