using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Player;

namespace Quorvel.Game.Level.Props;

/// <summary>
/// The environment effects a level file places in [markers]: water to dive into, scrolling
/// textures, a rolling wave, spinning and turning props, rain and sparks with the burst filter.
/// </summary>
[LevelPropSet]
public static class EffectProps
{
    public static IEnumerable<LevelPropKind> All => new[]
    {
        new LevelPropKind("water", false, Water) { Check = CheckWater },
        new LevelPropKind("scroll", false, Scroll) { Check = CheckScroll },
        new LevelPropKind("wave", false, Wave) { Check = CheckWave },
        new LevelPropKind("spin", false, Spin) { Check = CheckTurning },
        new LevelPropKind("rotate", false, Rotate) { Check = CheckTurning },
        new LevelPropKind("rain", false, Rain) { Check = CheckRain },
        new LevelPropKind("sparks", false, Sparks) { Check = CheckSparks },
    };

    /// <summary>The player's object, which the water volumes react to as their diver.</summary>
    public const string DiverName = "Player";

    private static readonly Color DeepBlue = new(0f, 0.4f, 0.7f, 1f);

    private static void CheckWater(LevelPlan plan, LevelMarker at)
    {
        MarkerValues.OnlyOptions(at, "to", "surface", "depth", "density", "colour");
        MarkerValues.Area(plan, at);
        MarkerValues.Number(at, "surface", 0f, -200f, 200f);
        MarkerValues.Number(at, "depth", 6f, 0.1f, 500f);
        MarkerValues.Number(at, "density", 0.04f, 0f, 1f);
        Colour(at, DeepBlue);
    }

    private static Color Colour(LevelMarker at, Color fallback)
    {
        if (!at.Options.TryGetValue("colour", out var text)) return fallback;
        try { return Color.FromHex(text); }
        catch (Exception ex) when (ex is FormatException or ArgumentException)
        {
            throw new MarkerValueException($"colour: '{text}' is not a colour of the form #rrggbb");
        }
    }

    /// <summary>
    /// Water to dive into: below <c>surface=</c> down to <c>depth=</c>, the player sees the scene
    /// through deep-blue fog (<c>colour=</c>, <c>density=</c>) and the surface from underneath.
    /// </summary>
    private static void Water(LevelBuildContext ctx, LevelMarker at)
    {
        var (center, size) = MarkerValues.Area(ctx.Plan, at);
        float surface = MarkerValues.Number(at, "surface", 0f, -200f, 200f);
        float depth = MarkerValues.Number(at, "depth", 6f, 0.1f, 500f);
        var e = ctx.Scene.CreateEntity("Underwater", ctx.Root);
        e.Transform.Position = center + ctx.Root.Position + new Vector3(0f, surface - depth, 0f);
        // A body counts once it touches the volume: its top lies 1.6 below the surface, so the fog starts once the head is under.
        e.AddComponent<BoxShape>(b => { b.IsTrigger = true; b.Size = new Vector3(size.X, depth, size.Y); b.Center = new Vector3(0f, depth / 2f - 1.6f, 0f); });

        // The surface seen from below: a pale sheet facing down, shown only while under water.
        var plane = ctx.Scene.CreateEntity("UnderWaterPlane", ctx.Root);
        plane.Transform.Position = center + ctx.Root.Position + new Vector3(0f, surface - 0.02f, 0f);
        var sheet = new MeshBuilder();
        float hx = size.X / 2f, hz = size.Y / 2f;
        sheet.AddQuad(new Vector3(-hx, 0, -hz), new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz), new Vector3(hx, 0, -hz), -Vector3.UnitY, Vector2.Zero, Vector2.One);
        plane.AddComponent<MeshDrawer>(d => { d.Mesh = sheet.Build("underwater"); d.Material = ctx.Material("underwater", new Color(0.55f, 0.85f, 1f, 0.45f)); });
        plane.SetActive(false);

        var fog = Colour(at, DeepBlue);
        float density = MarkerValues.Number(at, "density", 0.04f, 0f, 1f);
        e.AddComponent<Underwater>(u =>
        {
            u.cFogColor = fog;
            u.nFogDensity = density;
            u.UnderWaterPlane = plane;
            u.bodyName = DiverName;
        });
    }

    private static void CheckScroll(LevelPlan plan, LevelMarker at)
    {
        MarkerValues.OnlyOptions(at, "material", "speed", "dir");
        if (!at.Options.TryGetValue("material", out var m) || !plan.Materials.ContainsKey(m))
            throw new MarkerValueException($"material: needs one of the level's materials (found '{m ?? ""}')");
        MarkerValues.Number(at, "speed", 0.01f, -10f, 10f);
        MarkerValues.Number(at, "dir", 0f, -10f, 10f);
    }

    /// <summary>Slides the texture of <c>material=</c> along u by <c>speed=</c> repeats a second (water, lava).</summary>
    private static void Scroll(LevelBuildContext ctx, LevelMarker at)
    {
        var material = ctx.Material(at.Options["material"]);
        ctx.Scene.CreateEntity("OceanTexMovement", ctx.Root).AddComponent<OceanTexMovement>(o =>
        {
            o.material = material;
            o.scrollSpeed = MarkerValues.Number(at, "speed", 0.01f, -10f, 10f);
            o.dir = MarkerValues.Number(at, "dir", 0f, -10f, 10f);
        });
    }

    private static void CheckWave(LevelPlan plan, LevelMarker at)
    {
        MarkerValues.OnlyOptions(at, "to", "height", "scale", "speed", "spacing", "material", "margin");
        MarkerValues.Area(plan, at);
        MarkerValues.Number(at, "height", 0.05f, -200f, 200f);
        MarkerValues.Number(at, "scale", 0.2f, 0f, 50f);
        MarkerValues.Number(at, "speed", 1f, -20f, 20f);
        MarkerValues.Number(at, "spacing", 0.6f, 0.1f, 20f);
        MarkerValues.Number(at, "margin", 0f, 0f, 1000f);
    }

    /// <summary>A sheet of water (<c>material=</c>, default "water") that rolls like a swell over the area.</summary>
    private static void Wave(LevelBuildContext ctx, LevelMarker at)
    {
        var (center, size) = MarkerValues.Area(ctx.Plan, at);
        float margin = MarkerValues.Number(at, "margin", 0f, 0f, 1000f);
        size += new Vector2(2f * margin);
        float spacing = MarkerValues.Number(at, "spacing", 0.6f, 0.1f, 20f);
        var e = ctx.Scene.CreateEntity("Wave", ctx.Root);
        e.Transform.Position = center + ctx.Root.Position + new Vector3(0f, MarkerValues.Number(at, "height", 0.05f, -200f, 200f), 0f);
        var mesh = WaveSheet(size, spacing);
        var material = ctx.Material(at.Options.TryGetValue("material", out var m) ? m : "water", new Color(0.3f, 0.6f, 0.85f, 0.8f));
        e.AddComponent<MeshDrawer>(d => { d.Mesh = mesh; d.Material = material; });
        e.AddComponent<SinusCurveModifier>(s =>
        {
            s.scale = MarkerValues.Number(at, "scale", 0.2f, 0f, 50f);
            s.speed = MarkerValues.Number(at, "speed", 1f, -20f, 20f);
        });
    }

    /// <summary>
    /// A flat grid of vertices, <paramref name="spacing"/> apart, centred on the origin; with
    /// <paramref name="fadeEdges"/> its vertex alpha falls to nothing at the rim, so it melts into the water round it.
    /// </summary>
    public static Mesh WaveSheet(Vector2 size, float spacing, bool fadeEdges = false)
    {
        int nx = Math.Clamp((int)MathF.Ceiling(size.X / spacing), 1, 250) + 1;
        int nz = Math.Clamp((int)MathF.Ceiling(size.Y / spacing), 1, 250) + 1;
        var b = new MeshBuilder();
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                float u = i / (float)(nx - 1), v = j / (float)(nz - 1);
                var uv = new Vector2(u * size.X / 4f, v * size.Y / 4f);
                var p = new Vector3((u - 0.5f) * size.X, 0f, (v - 0.5f) * size.Y);
                if (!fadeEdges) b.AddVertex(p, Vector3.UnitY, uv);
                else
                {
                    float rim = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v)) * 4f;
                    b.AddVertex(p, Vector3.UnitY, uv, Color.White.WithAlpha(MathF.Min(1f, rim)));
                }
            }
        for (int j = 0; j < nz - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                int p00 = j * nx + i, p10 = p00 + 1, p01 = p00 + nx, p11 = p01 + 1;
                b.AddTriangle(p00, p01, p10);
                b.AddTriangle(p10, p01, p11);
            }
        return b.Build("wave");
    }

    private static void CheckTurning(LevelPlan plan, LevelMarker at)
    {
        MarkerValues.OnlyOptions(at, "height", "speed", "shape", "size", "material", "manual");
        MarkerValues.Number(at, "height", 1.6f, -50f, 200f);
        MarkerValues.Vector(at, "speed", new Vector3(20f, 15f, 5f), -3600f, 3600f);
        MarkerValues.Choice(at, "shape", "gem", "star", "ring");
        MarkerValues.Number(at, "size", 1f, 0.05f, 50f);
        MarkerValues.Switch(at, "manual", false);
    }

    private static Entity Turning(LevelBuildContext ctx, LevelMarker at, string name)
    {
        var e = ctx.Scene.CreateEntity(name, ctx.Root);
        e.Transform.Position = ctx.Center(at.Column, at.Row) + new Vector3(0f, MarkerValues.Number(at, "height", 1.6f, -50f, 200f), 0f);
        e.Transform.LocalScale = new Vector3(MarkerValues.Number(at, "size", 1f, 0.05f, 50f));
        var shape = MarkerValues.Choice(at, "shape", "gem", "star", "ring");
        var fallback = shape == "ring" ? new Color(0.95f, 0.8f, 0.3f) : new Color(0.45f, 0.85f, 1f);
        var material = ctx.Material(at.Options.TryGetValue("material", out var m) ? m : "gem", fallback);
        e.AddComponent<MeshDrawer>(d => { d.Mesh = EffectMeshes.For(ctx.Scene.Core, shape); d.Material = material; });
        return e;
    }

    /// <summary>A prop whose angles follow the scene time (<c>speed=</c> degrees a second about x, y, z): all with one speed agree.</summary>
    private static void Spin(LevelBuildContext ctx, LevelMarker at)
    {
        var speed = MarkerValues.Vector(at, "speed", new Vector3(20f, 15f, 5f), -3600f, 3600f);
        Turning(ctx, at, "SimpleRotate").AddComponent<SimpleRotate>(s => s.speed = speed);
    }

    /// <summary>A prop that turns steadily about the world's axes, or by the player's axes with <c>manual=on</c>.</summary>
    private static void Rotate(LevelBuildContext ctx, LevelMarker at)
    {
        var speed = MarkerValues.Vector(at, "speed", new Vector3(1f, 1f, 1f), -3600f, 3600f);
        bool manual = MarkerValues.Switch(at, "manual", false);
        Turning(ctx, at, "rotater").AddComponent<rotater>(r => { r.xSpeed = speed.X; r.ySpeed = speed.Y; r.zSpeed = speed.Z; r.manual = manual; });
    }

    private static void CheckRain(LevelPlan plan, LevelMarker at)
    {
        MarkerValues.OnlyOptions(at, "rate", "burst", "height");
        MarkerValues.Number(at, "rate", 600f, 0f, 5000f);
        MarkerValues.Number(at, "burst", 10f, 0f, 1000f);
        MarkerValues.Number(at, "height", 14f, 1f, 200f);
    }

    /// <summary>Rain over the whole maze: short-lived drops, so the burst filter (<c>burst=</c> seconds) leaves them be.</summary>
    private static void Rain(LevelBuildContext ctx, LevelMarker at)
    {
        var plan = ctx.Plan;
        float height = MarkerValues.Number(at, "height", 14f, 1f, 200f);
        var e = ctx.Scene.CreateEntity("Rain", ctx.Root);
        e.Transform.Position = ctx.Root.Position + new Vector3(0f, height, 0f);
        e.AddComponent<ParticleEmitter>(p =>
        {
            p.MaxParticles = 1400;
            p.EmissionRate = MarkerValues.Number(at, "rate", 600f, 0f, 5000f);
            p.Lifetime = 1.1f;
            p.LifetimeVariance = 0.15f;
            p.StartSpeed = 13f;
            p.SpeedVariance = 0.1f;
            p.Direction = new Vector3(0.08f, -1f, 0.05f);
            p.Spread = 2f;
            // Fine drops, faint: a drop that passes close to the camera must not hide the way.
            p.StartSize = 0.05f;
            p.EndSize = 0.04f;
            p.StartColor = new Color(0.82f, 0.9f, 1f, 0.45f);
            p.EndColor = new Color(0.82f, 0.9f, 1f, 0.25f);
            p.BoxSize = new Vector3(plan.Width + 8f, 0.5f, plan.Depth + 8f);
            p.Seed = 7;
        });
        e.AddComponent<rainscript>(r => r.burstEnergy = MarkerValues.Number(at, "burst", 10f, 0f, 1000f));
    }

    private static void CheckSparks(LevelPlan plan, LevelMarker at)
    {
        MarkerValues.OnlyOptions(at, "rate", "burst", "height", "spread", "life");
        MarkerValues.Number(at, "rate", 40f, 0f, 2000f);
        MarkerValues.Number(at, "burst", 10f, 0f, 1000f);
        MarkerValues.Number(at, "height", 0.5f, -50f, 300f);
        MarkerValues.Number(at, "spread", 2f, 0f, 100f);
        MarkerValues.Number(at, "life", 8f, 0.1f, 60f);
    }

    /// <summary>
    /// Glowing sparks rising from a cell. Their lives vary around <c>life=</c>; those given more
    /// than <c>burst=</c> seconds burst at once into a flash of embers.
    /// </summary>
    private static void Sparks(LevelBuildContext ctx, LevelMarker at)
    {
        var e = ctx.Scene.CreateEntity("Sparks", ctx.Root);
        e.Transform.Position = ctx.Center(at.Column, at.Row) + new Vector3(0f, MarkerValues.Number(at, "height", 0.5f, -50f, 300f), 0f);
        float spread = MarkerValues.Number(at, "spread", 2f, 0f, 100f);
        e.AddComponent<ParticleEmitter>(p =>
        {
            p.MaxParticles = 400;
            p.EmissionRate = MarkerValues.Number(at, "rate", 40f, 0f, 2000f);
            p.Lifetime = MarkerValues.Number(at, "life", 8f, 0.1f, 60f);
            p.LifetimeVariance = 0.5f;
            p.StartSpeed = 2.5f;
            p.SpeedVariance = 0.5f;
            p.Spread = 25f;
            p.GravityFactor = -0.02f;
            p.Damping = 0.3f;
            p.StartSize = 0.22f;
            p.EndSize = 0.05f;
            p.StartColor = new Color(1f, 0.75f, 0.25f, 1f);
            p.EndColor = new Color(1f, 0.25f, 0.05f, 0f);
            p.BoxSize = new Vector3(spread, 0.2f, spread);
            p.Additive = true;
            p.Seed = at.Column * 31 + at.Row;
        });
        var flash = SparkFlash(ctx, e);
        e.AddComponent<findcollideparticles>(f =>
        {
            f.burstEnergy = MarkerValues.Number(at, "burst", 10f, 0f, 1000f);
            f.explosionObject = flash;
        });
    }

    /// <summary>The hidden template of a spark's flash: a burst of embers that removes itself.</summary>
    public static Entity SparkFlash(LevelBuildContext ctx, Entity owner)
    {
        var flash = ctx.Scene.CreateEntity("SparkFlash", owner.Transform);
        flash.AddComponent<ParticleEmitter>(p =>
        {
            p.MaxParticles = 24;
            p.EmissionRate = 0f;
            p.BurstCount = 18;
            p.Lifetime = 0.7f;
            p.LifetimeVariance = 0.3f;
            p.StartSpeed = 4f;
            p.SpeedVariance = 0.4f;
            p.Spread = 180f;
            p.GravityFactor = 0.5f;
            p.StartSize = 0.16f;
            p.EndSize = 0.02f;
            p.StartColor = new Color(1f, 0.9f, 0.5f, 1f);
            p.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
            p.Additive = true;
        });
        flash.AddComponent<TimedRemoval>(t => t.seconds = 1.2f);
        flash.SetActive(false);
        return flash;
    }
}
