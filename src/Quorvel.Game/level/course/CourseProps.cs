using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Game.Level.Course;

/// <summary>
/// The course markers a level file places in [markers]: direction arrows, fall-out volumes,
/// wrong-way warnings, the volcano's rescue point and the Mazecraft mine's one-shot trigger.
/// Volumes cover the marker's cell, or the block of cells up to its <c>to=</c> cell.
/// </summary>
[LevelPropSet]
public static class CourseProps
{
    public static IEnumerable<LevelPropKind> All => new[]
    {
        new LevelPropKind("arrow", false, Arrow0) { Check = (_, at) => MarkerValues.OnlyOptions(at) },
        new LevelPropKind("arrow_high", false, ArrowHigh) { Check = (_, at) => MarkerValues.OnlyOptions(at) },
        new LevelPropKind("fall", false, Fall) { Check = CheckFall },
        new LevelPropKind("wrongway", false, WrongWay) { Check = CheckWrongWay },
        new LevelPropKind("rescue", false, Rescue) { Check = CheckVolume },
        new LevelPropKind("mine", false, Mine) { Check = CheckVolume },
    };

    /// <summary>The warning a wrong-way volume floats when its marker names no text of its own.</summary>
    public const string DefaultWarning = "course.wrongWay";

    private static readonly Color ArrowColour = new(1f, 0.78f, 0.18f);

    /// <summary>How far below the ground a fall-out volume starts by default, and how deep it is.</summary>
    private const float FallTop = -2f, FallDepth = 60f;
    private const float VolumeHeight = 3f;

    /// <summary>An arrow at head height that bobs and goes once the player walks into it.</summary>
    private static void Arrow0(LevelBuildContext ctx, LevelMarker at)
    {
        var e = ArrowEntity(ctx, at, "arrow_0", 2f);
        float cell = MathF.Max(ctx.Plan.SizeOf(at.Column), ctx.Plan.SizeOf(at.Row));
        // The volume hangs from the arrow down to the ground, wherever the bob has taken it.
        e.AddComponent<BoxShape>(b => { b.IsTrigger = true; b.Size = new Vector3(cell, VolumeHeight, cell); b.Center = new Vector3(0f, -0.6f, 0f); });
        e.AddComponent<arrow_0>(a => a.arrow = e);
    }

    /// <summary>A tall arrow high over the walls, seen from afar.</summary>
    private static void ArrowHigh(LevelBuildContext ctx, LevelMarker at)
    {
        var e = ArrowEntity(ctx, at, "Arrow", 10f);
        e.Transform.LocalScale = new Vector3(2.2f);
        e.AddComponent<Arrow>(a => a.arrow = e);
    }

    private static Entity ArrowEntity(LevelBuildContext ctx, LevelMarker at, string name, float height)
    {
        var e = ctx.Scene.CreateEntity(name, ctx.Root);
        e.Transform.Position = ctx.Center(at.Column, at.Row) + new Vector3(0f, height, 0f);
        // Tipped a little towards the viewer behind it, so that it reads from above and behind.
        e.Transform.Rotation = Quat.Euler(-18f, at.Facing, 0f);
        e.AddComponent<MeshDrawer>(d => { d.Mesh = CourseMeshes.Arrow; d.Material = ctx.Material("arrow", ArrowColour); });
        return e;
    }

    private static Entity Volume(LevelBuildContext ctx, LevelMarker at, string name, float bottom, float height)
    {
        var (center, size) = MarkerValues.Area(ctx.Plan, at);
        var e = ctx.Scene.CreateEntity(name, ctx.Root);
        e.Transform.Position = center + ctx.Root.Position + new Vector3(0f, bottom, 0f);
        e.AddComponent<BoxShape>(b => { b.IsTrigger = true; b.Size = new Vector3(size.X, height, size.Y); b.Center = new Vector3(0f, height / 2f, 0f); });
        return e;
    }

    private static void CheckVolume(LevelPlan plan, LevelMarker at)
    {
        MarkerValues.OnlyOptions(at, "to");
        MarkerValues.Area(plan, at);
    }

    private static void CheckFall(LevelPlan plan, LevelMarker at)
    {
        MarkerValues.OnlyOptions(at, "to", "spawn", "area", "top");
        MarkerValues.Area(plan, at);
        MarkerValues.Cell(plan, at, "spawn", plan.Spawn);
        MarkerValues.Choice(at, "area", "cells", "world");
        MarkerValues.Number(at, "top", FallTop, -500f, 50f);
    }

    /// <summary>
    /// A fall-out volume under the cells (or under the whole world with <c>area=world</c>): a player
    /// who falls into it is put back on the cell of <c>spawn=</c> (the level's spawn by default).
    /// </summary>
    private static void Fall(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        float top = MarkerValues.Number(at, "top", FallTop, -500f, 50f);
        Entity e;
        if (MarkerValues.Choice(at, "area", "cells", "world") == "world")
        {
            float reach = plan.Width + plan.Depth + 2f * plan.Theme.LawnMargin + 400f;
            e = ctx.Scene.CreateEntity("fall", ctx.Root);
            e.Transform.Position = ctx.Root.Position + new Vector3(0f, top - FallDepth, 0f);
            e.AddComponent<BoxShape>(b => { b.IsTrigger = true; b.Size = new Vector3(reach, FallDepth, reach); b.Center = new Vector3(0f, FallDepth / 2f, 0f); });
        }
        else e = Volume(ctx, at, "fall", top - FallDepth, FallDepth);
        var (sc, sr) = MarkerValues.Cell(plan, at, "spawn", plan.Spawn);
        var spawn = ctx.Scene.CreateEntity("fallSpawnPoint", ctx.Root);
        // A little above the ground, so that the character settles onto it.
        spawn.Transform.Position = ctx.Center(sc, sr) + new Vector3(0f, 0.3f, 0f);
        e.AddComponent<fall>(f => f.spawnPoint = spawn);
    }

    private static void CheckWrongWay(LevelPlan plan, LevelMarker at)
    {
        MarkerValues.OnlyOptions(at, "to", "text");
        MarkerValues.Area(plan, at);
        MarkerValues.TextKey(at, "text", DefaultWarning);
    }

    /// <summary>A wrong-way volume whose floating warning (<c>text=</c> a key of the language files) rises once it is entered.</summary>
    private static void WrongWay(LevelBuildContext ctx, LevelMarker at)
    {
        var e = Volume(ctx, at, "wrongwaytrigger", 0f, VolumeHeight);
        var texts = Texts.Of(ctx.Scene.Core);
        var text = at.Options.ContainsKey("text") ? texts.Get(MarkerValues.TextKey(at, "text", DefaultWarning)) : texts.Get("course.wrongWay");
        e.AddComponent<PointC>(p =>
        {
            p.Popup = text;
            p.Random = ctx.RandomFor(at.Column, at.Row);
            p.Enabled = false;
        });
        e.AddComponent<wrongwaytrigger>();
    }

    /// <summary>The volcano level's rescue point.</summary>
    private static void Rescue(LevelBuildContext ctx, LevelMarker at) =>
        Volume(ctx, at, "TriggerHappyEnd", 0f, VolumeHeight).AddComponent<TriggerHappyEnd>();

    /// <summary>The mine house's one-shot analytics trigger.</summary>
    private static void Mine(LevelBuildContext ctx, LevelMarker at) =>
        Volume(ctx, at, "userMine", 0f, VolumeHeight).AddComponent<userMine>();
}
