/*
 * Assembles the menu's scenery in one pass from the values in MenuData. Build sets the scene-wide
 * light first, then hangs the garden under one root entity, making each material once and handing
 * it to all the pieces that use it. The helpers turn a row of numbers or a settings block into
 * meshes, and each mesh becomes an entity through Piece. Nothing is kept between calls; what the
 * caller gets back is the point from Podium, which MenuScene uses both to stand the character and
 * to aim the camera.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Props;
using Quorvel.Game.Level.Textures;
using Quorvel.Game.Menu;
using Quorvel.Game.RandomMaze;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The garden behind the menu: sky and evening light, a lawn, a gravel court round a stone
/// podium, the mouth of a hedge maze, trees, lamps, flower beds and a few drifting fireflies.
/// Nothing here moves or collides; it is all drawn as static scenery.
/// </summary>
public static class MenuBackdrop
{
    public const string PodiumName = "Podium";

    /// <summary>
    /// The length of this list sets how many blossom materials Build makes and how many mesh
    /// builders each bed uses, so a colour can be added here alone; doing so changes which colour
    /// the seeded flowers draw.
    /// </summary>
    private static readonly Color[] Blossoms =
    {
        new(0.86f, 0.24f, 0.3f), new(0.97f, 0.8f, 0.22f), new(0.95f, 0.94f, 0.9f), new(0.6f, 0.38f, 0.82f),
    };

    /// <summary>Builds the garden; returns the point on top of the podium where the character stands.</summary>
    public static Vector3 Build(Scene scene, MenuData data)
    {
        Light(scene, data.Sky);
        var root = scene.CreateEntity("Garden");
        var g = data.Garden;

        var leaves = LevelTextures.Make("leaves");
        var lawn = new Material("menu lawn") { Color = Color.FromHex(g.Lawn), Texture = LevelTextures.Make("grass"), TextureScale = new Vector2(60, 60) };
        Piece(scene, root, "Lawn", MeshBuilder.Plane(new Vector2(160, 160)), lawn, Vector3.Zero);

        var gravel = new Material("menu gravel") { Color = Color.FromHex(g.Gravel), Texture = LevelTextures.Make("gravel"), TextureScale = new Vector2(3, 3) };
        // Raised by half its 0.04 thickness, so the court rests on y = 0. The way is set 0.001
        // higher, which keeps the two top faces from flickering where they overlap.
        Piece(scene, root, "Court", MeshBuilder.Cylinder(g.CourtRadius, 0.04f, 48), gravel, new Vector3(0, 0.02f, 0));
        // A gravel way from the court into the maze's mouth.
        Piece(scene, root, "Way", MeshBuilder.Box(new Vector3(3.2f, 0.04f, 12f), 0.6f), gravel, new Vector3(0, 0.021f, -9f));

        var hedge = new Material("menu hedge") { Color = Color.FromHex(g.Hedge), Texture = leaves };
        // Each row is x, z, width, depth, with x and z at the hedge's centre; a shorter row throws
        // an index error. The height is common to all hedges, and half of it lifts the box onto
        // the lawn: height 2 puts the centre at y = 1.
        foreach (var h in g.Hedges)
        {
            var size = new Vector3(h[2], g.HedgeHeight, h[3]);
            var mesh = LevelGeometry.ShadedUpwards(MeshBuilder.Box(size, 0.6f, "menu hedge"), 0.62f);
            Piece(scene, root, "Hedge", mesh, hedge, new Vector3(h[0], size.Y / 2f, h[1]));
        }

        var bark = new Material("menu bark") { Color = new Color(0.42f, 0.29f, 0.18f) };
        var crown = new Material("menu crown") { Color = Color.Lerp(Color.FromHex(g.Hedge), new Color(0.55f, 0.75f, 0.3f), 0.35f), Texture = leaves };
        // Each row is x, z and a size that scales the tree.
        foreach (var t in g.Trees) Tree(scene, root, new Vector3(t[0], 0, t[1]), t[2], bark, crown);

        var post = new Material("menu lamp post") { Color = new Color(0.16f, 0.17f, 0.19f) };
        var glow = new Material("menu lamp glow") { Color = new Color(1f, 0.95f, 0.75f), Unlit = true, Emission = new Color(1f, 0.9f, 0.6f) };
        foreach (var l in g.Lamps)
        {
            // The post is centred at half its height and so ends at y = 2.4. The globe's centre is
            // 0.18 above that, less than its 0.22 radius, so the two overlap without a gap.
            Piece(scene, root, "LampPost", MeshBuilder.Cylinder(0.07f, 2.4f, 12), post, new Vector3(l[0], 1.2f, l[1]));
            Piece(scene, root, "LampGlobe", MeshBuilder.Sphere(0.22f, 16, 10), glow, new Vector3(l[0], 2.58f, l[1]));
        }

        var bed = new Material("menu flower bed") { Color = Color.FromHex(g.Hedge), Texture = leaves };
        var blossoms = new Material[Blossoms.Length];
        // Keeps the order of Blossoms, because FlowerBed pairs builder i with material i.
        for (int i = 0; i < blossoms.Length; i++) blossoms[i] = new Material("menu blossom " + i) { Color = Blossoms[i] };
        for (int i = 0; i < g.Flowers.Length; i++) FlowerBed(scene, root, g.Flowers[i], bed, blossoms, i);

        var top = Podium(scene, root, data.Podium);
        // A rate of zero or less leaves the emitter out altogether.
        if (g.Fireflies > 0f) Fireflies(scene, root, g);
        return top;
    }

    private static void Light(Scene scene, MenuData.SkyData sky)
    {
        var r = scene.Render;
        r.SkyTop = Color.FromHex(sky.Top);
        r.SkyHorizon = Color.FromHex(sky.Horizon);
        r.Ambient = Color.FromHex(sky.Ambient);
        // A density of zero in the data switches fog off; there is no separate flag.
        r.Fog = sky.FogDensity > 0f;
        r.FogColor = Color.FromHex(sky.Fog);
        r.FogDensity = sky.FogDensity;
        r.Ground = Color.FromHex(sky.Horizon);
        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = Quat.Euler(sky.SunPitch, sky.SunYaw, 0f);
        sun.AddComponent<SunLight>(s => { s.Color = Color.FromHex(sky.Sun); s.Intensity = sky.SunIntensity; });
    }

    /// <summary>A round stone podium on a wider step, with a glowing ring where the two meet.</summary>
    private static Vector3 Podium(Scene scene, Entity root, MenuData.PodiumData p)
    {
        var stone = new Material("menu podium") { Color = Color.FromHex(p.Stone), Texture = LevelTextures.Make("stone") };
        var ring = new Material("menu podium glow") { Color = Color.FromHex(p.Glow), Unlit = true, Emission = Color.FromHex(p.Glow) };
        var podium = scene.CreateEntity(PodiumName, root.Transform);
        podium.IsStatic = true;
        // The step takes 40% of the height and the upper drum the rest. With a height of 1, the
        // step ends at 0.4, the ring spans 0.4 to 0.45, and the drum runs from 0.4 to 1, centred
        // at 0.7. The ring's radius lies between the drum's and the step's, so only a thin rim of
        // it shows.
        float step = p.Height * 0.4f;
        Piece(scene, podium, "Step", MeshBuilder.Cylinder(p.Radius * 1.3f, step, 40), stone, new Vector3(0, step / 2f, 0));
        Piece(scene, podium, "Ring", MeshBuilder.Cylinder(p.Radius * 1.06f, 0.05f, 40), ring, new Vector3(0, step + 0.025f, 0));
        Piece(scene, podium, "Top", MeshBuilder.Cylinder(p.Radius, p.Height - step, 40), stone, new Vector3(0, step + (p.Height - step) / 2f, 0));
        return new Vector3(0, p.Height, 0);
    }

    private static void Tree(Scene scene, Entity root, Vector3 foot, float size, Material bark, Material crown)
    {
        var form = TreeMeshes.Garden;
        // The trunk is lifted by half its scaled height, while the crown is placed at the foot
        // itself, so its mesh has to carry its own height above the ground.
        Piece(scene, root, "Trunk", TreeMeshes.Trunk(form, size), bark, foot + new Vector3(0, form.TrunkHeight * size / 2f, 0));
        Piece(scene, root, "Crown", TreeMeshes.Crown(form, size, "menu crown"), crown, foot);
    }

    private static void FlowerBed(Scene scene, Entity root, float[] f, Material leaves, Material[] blossoms, int index)
    {
        var center = new Vector3(f[0], 0, f[1]);
        float w = f[2], d = f[3];
        Piece(scene, root, "FlowerBed", MeshBuilder.Box(new Vector3(w, 0.3f, d), 0.6f), leaves, center + new Vector3(0, 0.15f, 0));
        // Seeded by the bed's place in the list (17, 48, 79...), so a bed looks the same on every
        // start yet differs from its neighbours. Reordering the beds in the data rearranges their
        // flowers.
        var rng = new Random(17 + index * 31);
        // One builder per colour gathers all flowers of that colour into a single mesh, instead of
        // an entity for each flower.
        var heads = new MeshBuilder[blossoms.Length];
        for (int i = 0; i < heads.Length; i++) heads[i] = new MeshBuilder();
        // Six flowers per square unit, rounded down: a 2 by 1.5 bed gets 18, and one of 0.4 by 0.4
        // gets none.
        int count = (int)(w * d * 6f);
        for (int n = 0; n < count; n++)
        {
            // Offsets are relative to the bed's centre, and the 0.9 keeps flower centres off the
            // edge: a width of 2 gives x from -0.9 to 0.9. The order of the random draws is part
            // of the layout.
            var at = new Vector3(((float)rng.NextDouble() - 0.5f) * w * 0.9f, 0.34f + (float)rng.NextDouble() * 0.08f, ((float)rng.NextDouble() - 0.5f) * d * 0.9f);
            heads[rng.Next(heads.Length)].AddBox(at, new Vector3(0.14f, 0.1f, 0.14f));
        }
        // A colour that no flower drew has an empty builder and gets no entity.
        for (int i = 0; i < heads.Length; i++)
            if (!heads[i].IsEmpty)
                Piece(scene, root, "Blossoms", heads[i].Build("menu blossoms"), blossoms[i], center);
    }

    private static void Fireflies(Scene scene, Entity root, MenuData.GardenData g)
    {
        var motes = scene.CreateEntity("Fireflies", root.Transform);
        motes.Transform.Position = new Vector3(0, 0.6f, -1.5f);
        motes.AddComponent<ParticleEmitter>(p =>
        {
            p.EmissionRate = g.Fireflies;
            p.Lifetime = 6f;
            p.LifetimeVariance = 2f;
            p.StartSpeed = 0.25f;
            p.SpeedVariance = 0.15f;
            p.Spread = 70f;
            // The spawn box grows with the court: a radius of 5 gives 13 by 1.2 by 8.
            p.BoxSize = new Vector3(g.CourtRadius * 2.6f, 1.2f, g.CourtRadius * 1.6f);
            p.GravityFactor = -0.004f;
            p.StartSize = 0.07f;
            p.EndSize = 0.02f;
            p.StartColor = new Color(1f, 0.92f, 0.55f, 0.9f);
            p.EndColor = new Color(1f, 0.75f, 0.3f, 0f);
            p.Additive = true;
            p.Seed = 3;
        });
    }

    private static void Piece(Scene scene, Entity parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        // Names repeat, as with each "Hedge", so a name does not identify one piece.
        var e = scene.CreateEntity(name, parent.Transform);
        e.IsStatic = true;
        e.Transform.Position = position;
        e.AddComponent<MeshDrawer>(d => { d.Mesh = mesh; d.Material = material; });
    }
}
