/*
 * Builds the sandbox in one pass: sky and fog, sun, camera, room, props, sparks, then the
 * interface. Fixed pieces go through Static, walls through Wall, which works out the height and
 * calls Static, and turned objects through Prop. After the build, SandboxOrbit moves the camera
 * and SandboxCaption draws the caption. The turn button acts on the orbit component, so the camera
 * must be made before the interface.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Textures;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// A small test scene that shows the whole stack working: a lit, fogged room with a few boxes
/// and props, a slowly orbiting camera and a line of Chinese text.
/// </summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    public static void Build(Scene scene)
    {
        var look = scene.Render;
        look.Ambient = new Color(0.46f, 0.47f, 0.55f);
        look.Fog = true;
        look.FogColor = new Color(0.70f, 0.74f, 0.82f);
        look.FogDensity = 0.028f;
        look.SkyTop = new Color(0.20f, 0.40f, 0.78f);
        look.SkyHorizon = new Color(0.80f, 0.85f, 0.93f);
        look.Ground = new Color(0.32f, 0.30f, 0.28f);

        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = Quat.Euler(48f, 35f, 0f);
        sun.AddComponent<SunLight>(l => { l.Color = new Color(1f, 0.93f, 0.80f); l.Intensity = 1.05f; });

        var camera = scene.CreateEntity("Main Camera");
        camera.Tag = ViewCamera.MainTag;
        camera.AddComponent<ViewCamera>(c => { c.FieldOfView = 50f; c.Far = 200f; });
        // Its defaults circle at radius 15 and y = 8.5 (centre 1 plus height 7.5): outside the
        // room, whose corners lie about 10.3 from the middle, and above the walls, which end at
        // 2.6.
        camera.AddComponent<SandboxOrbit>();

        var grass = new Material("ground") { Color = new Color(0.58f, 0.66f, 0.48f), Texture = ProceduralTextures.SoftNoise("ground noise", new Color(0.82f, 0.82f, 0.82f), Color.White, 64, 7), TextureScale = new Vector2(40, 40) };
        // Slightly below zero, so that the plane does not share a height with the floor's
        // underside and the pillars' bases at y = 0.
        Static(scene, "Ground", MeshBuilder.Plane(new Vector2(400, 400)), grass, new Vector3(0, -0.01f, 0));

        var tiles = new Material("floor tiles") { Texture = LevelTextures.Make("tiles"), Color = new Color(0.86f, 0.83f, 0.76f), TextureScale = new Vector2(7, 7) };
        // Centred at 0.1 and 0.2 thick, the slab has its top at y = 0.2, the height walls and
        // props stand on.
        Static(scene, "Floor", MeshBuilder.Box(new Vector3(14, 0.2f, 14)), tiles, new Vector3(0, 0.1f, 0));

        var brick = new Material("brick") { Texture = ProceduralTextures.Bricks("brick", new Color(0.72f, 0.36f, 0.26f), new Color(0.78f, 0.76f, 0.72f), 128, 11), Color = new Color(0.95f, 0.85f, 0.78f) };
        const float wallHeight = 2.4f, half = 7f, thick = 0.5f;
        // The back wall spans x from -7.25 to 7.25 and takes the corners; the side walls,
        // shortened to 13.5, end at its inner face, z = 6.75, so the boxes meet without
        // overlapping.
        Wall(scene, brick, new Vector3(0, 0, half), new Vector3(14 + thick, wallHeight, thick));
        Wall(scene, brick, new Vector3(-half, 0, 0), new Vector3(thick, wallHeight, 14 - thick));
        Wall(scene, brick, new Vector3(half, 0, 0), new Vector3(thick, wallHeight, 14 - thick));
        // The near wall has a doorway in its middle.
        Wall(scene, brick, new Vector3(-4.5f, 0, -half), new Vector3(5 + thick, wallHeight, thick));
        // The halves cover x from -7.25 to -1.75 and from 1.75 to 7.25, leaving an opening 3.5
        // wide.
        Wall(scene, brick, new Vector3(4.5f, 0, -half), new Vector3(5 + thick, wallHeight, thick));

        var pillar = new Material("pillar") { Color = new Color(0.93f, 0.93f, 0.95f) };
        // One pillar at each corner hides the wall joints: its radius of 0.55 reaches past the
        // walls' outer corner, about 0.35 from its axis.
        foreach (var x in new[] { -half, half })
            foreach (var z in new[] { -half, half })
                Static(scene, "Pillar", MeshBuilder.Cylinder(0.55f, 3.0f, 32), pillar, new Vector3(x, 1.5f, z));

        var crate = new Material("crate") { Texture = LevelTextures.Make("block_planks"), Color = new Color(0.95f, 0.78f, 0.55f) };
        Prop(scene, "Crate", MeshBuilder.Cube(1.4f), crate, new Vector3(-3.2f, 0.9f, 2.4f), 12f);
        Prop(scene, "Crate", MeshBuilder.Cube(1.0f), crate, new Vector3(-2.3f, 0.7f, 3.6f), -20f);
        // Stands on the first crate, whose top is at 0.2 + 1.4 = 1.6, so y is 1.6 + 0.45; the two
        // must be moved together.
        Prop(scene, "Crate", MeshBuilder.Cube(0.9f), crate, new Vector3(-3.0f, 2.05f, 2.5f), 35f);

        var blue = new Material("blue box") { Color = new Color(0.26f, 0.48f, 0.86f) };
        Prop(scene, "Blue box", MeshBuilder.Box(new Vector3(1.2f, 2.2f, 1.2f)), blue, new Vector3(3.4f, 1.3f, 3.0f), 25f);
        var orange = new Material("orange box") { Color = new Color(0.95f, 0.52f, 0.18f) };
        Prop(scene, "Orange box", MeshBuilder.Box(new Vector3(2.2f, 0.8f, 1.2f)), orange, new Vector3(2.8f, 0.6f, -2.8f), -15f);

        var red = new Material("red ball") { Color = new Color(0.86f, 0.16f, 0.18f) };
        Prop(scene, "Ball", MeshBuilder.Sphere(0.75f, 40, 24), red, new Vector3(0.6f, 0.95f, 0.4f), 0f);

        var glass = new Material("glass") { Color = new Color(0.55f, 0.9f, 1f, 0.4f), Transparent = true };
        Prop(scene, "Glass", MeshBuilder.Box(new Vector3(1.6f, 1.6f, 1.6f)), glass, new Vector3(-1.2f, 1.0f, -3.4f), 40f);

        var glow = new Material("marker") { Color = new Color(1f, 0.85f, 0.25f), Unlit = true };
        Prop(scene, "Marker", MeshBuilder.Cylinder(0.9f, 0.06f, 40), glow, new Vector3(0, 0.23f, -5.2f), 0f);

        var sparks = scene.CreateEntity("Sparks");
        // Just above the marker, whose top is at 0.26; x and z repeat the marker's and must follow
        // it.
        sparks.Transform.Position = new Vector3(0, 0.3f, -5.2f);
        sparks.AddComponent<ParticleEmitter>(p =>
        {
            p.EmissionRate = 45f;
            p.Lifetime = 2.4f;
            p.LifetimeVariance = 0.3f;
            p.StartSpeed = 1.2f;
            p.SpeedVariance = 0.4f;
            p.Spread = 18f;
            p.BoxSize = new Vector3(1.3f, 0f, 1.3f);
            p.GravityFactor = -0.05f;
            p.StartSize = 0.22f;
            p.EndSize = 0.04f;
            p.StartColor = new Color(1f, 0.9f, 0.45f, 0.9f);
            p.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
            p.Additive = true;
            p.Seed = 7;
        });

        var canvas = scene.CreateEntity("Canvas");
        canvas.AddComponent<UiCanvas>();
        var texts = Texts.Of(scene.Core);
        var banner = Widgets.Panel(scene, canvas.Transform, "Greeting panel", Theme.SandboxPanel, blocksClicks: false);
        // The offset of -250 is half the width, which centres the panel on its anchor at the top
        // middle.
        banner.Place(new Vector2(0.5f, 0f), new Vector2(-250, 26), new Vector2(500, 104));
        Widgets.Label(scene, banner.Entity.Transform, "Greeting text", texts.Get("sandbox.greeting"), 64f, wrap: false).Stretch();
        // Never null here, since the component was added to the camera above; the button's action
        // keeps this reference.
        var orbit = camera.GetComponent<SandboxOrbit>()!;
        Widgets.Button(scene, canvas.Transform, "Turn button", texts.Get("sandbox.turn"), Theme.SandboxButton, () => orbit.Speed = -orbit.Speed, shortcut: Key.T)
            .Place(new Vector2(1f, 1f), new Vector2(-196, -84), new Vector2(168, 56));

        scene.CreateEntity("Caption").AddComponent<SandboxCaption>();
    }

    private static void Static(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        var e = scene.CreateEntity(name);
        e.IsStatic = true;
        e.Transform.Position = position;
        e.AddComponent<MeshDrawer>(d => { d.Mesh = mesh; d.Material = material; });
    }

    /// <summary>
    /// Takes the wall's foot, not its centre: 0.2 lifts it onto the floor and half the height
    /// centres the box, so a height of 2.4 gives y = 1.4.
    /// </summary>
    private static void Wall(Scene scene, Material material, Vector3 foot, Vector3 size) =>
        Static(scene, "Wall", MeshBuilder.Box(size, uvPerUnit: 0.5f), material, foot + new Vector3(0, 0.2f + size.Y / 2f, 0));

    /// <summary>
    /// The position is the mesh's centre, so callers add half the height to the floor's 0.2: a cube
    /// of 1.4 goes at 0.9.
    /// </summary>
    private static void Prop(Scene scene, string name, Mesh mesh, Material material, Vector3 position, float turn)
    {
        var e = scene.CreateEntity(name);
        e.Transform.Position = position;
        e.Transform.Rotation = Quat.Euler(0, turn, 0);
        e.AddComponent<MeshDrawer>(d => { d.Mesh = mesh; d.Material = material; });
    }
}
