using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Textures;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.RandomMaze.Generator;
using Data = Quorvel.Game.RandomMaze.RandomLevelData;

namespace Quorvel.Game.Scenes;

/// <summary>
/// Builds the scene "level_random" from its data file: the maze generator and its builder, the
/// finish-trigger template, the three ground sets, the wall textures, the player, the level
/// clock, the level end and the end-of-level pop-up. The maze itself appears in the first frame.
/// </summary>
public static class RandomLevelScene
{
    public static SceneEntry Entry(string name) => SceneSetup.Entry(name, Build, () => Prepare(Data.DefaultPath));

    /// <summary>What the preparation hands to the build: the settings, or the reason there are none.</summary>
    public sealed record Prepared(Data? Data, string? Error);

    /// <summary>Reads the data file; a broken one is reported, not thrown, so that a background load still completes.</summary>
    public static Prepared Prepare(string path)
    {
        try { return new Prepared(Data.Load(path), null); }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return new Prepared(null, ex.Message);
        }
    }

    private static void Build(SceneKit kit, object? prepared)
    {
        var p = prepared as Prepared ?? Prepare(Data.DefaultPath);
        if (p.Data == null)
        {
            kit.Fail(p.Error ?? "no data");
            return;
        }
        Build(kit, p.Data);
    }

    public static void Build(SceneKit kit, Data data)
    {
        const string file = Data.FileName;
        var scene = kit.Scene;
        var gui = kit.Gui;
        // The clock, the on-screen controls' layer and the loading screen are those of every level.
        var ui = kit.LevelInterface(offerNextLevel: false);
        var sun = scene.CreateEntity("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, 35f, 0f);
        sun.AddComponent<SunLight>();

        // Walls take one of three textures on the one material they all share.
        var standardColor = new Material("standardColor");
        var floorMaterial = new Material("maze floor") { Texture = Texture(data.Floor, "maze floor", file) };

        var m = data.Maze;
        var generatorEntity = scene.CreateEntity("MazeGenerator");
        var generator = generatorEntity.AddComponent<MazeGenerator>(g =>
        {
            m.ApplyTo(g);
            g.WallMaterial = standardColor;
            g.FloorMaterial = floorMaterial;
        });
        generatorEntity.AddComponent<MazeRoutePlanner>(p => p.generator = generator);

        var finishTemplate = FinishTemplate(scene, data.Finish, file);
        var popup = RandomEndPopup.Build(scene, gui);
        // The rig stands on the first cell; the maze builder moves the character onto the start cell.
        var rig = kit.Player(new Vector3(0f, 0.9f, 0f), 90f);

        var clock = scene.CreateEntity("LevelClock").AddComponent<timer>(t => { t.TimerTextUI = ui.Clock; t.HundredthsUI = ui.ClockHundredths; });
        var end = scene.CreateEntity("EndTimer2").AddComponent<EndTimer2>(e =>
        {
            e.script2 = clock;
            e.text_timer_random = popup.MazeTime;
            e.text_timer_random_whole = popup.TotalTime;
            e.OnScreengui_Panel = ui.OnScreenGui;
        });

        scene.CreateEntity("mazeSpawnerGenMazes").AddComponent<mazeSpawnerGenMazes>(s =>
        {
            s.mazeEngine = generator;
            s._endtimer = end;
            s.finishTriggerTemplate = finishTemplate;
            s.mazePlayer = rig.Player;
            s.Popup_EndLevel = popup.Popup;
        });

        // The land is laid around the maze that the chosen difficulty will ask for.
        var (cellsX, cellsY) = mazeSpawnerGenMazes.ChosenSize(m.Width, m.Height);
        var area = new GroundSets.Area(-m.PieceWidth * 0.5f, (cellsX - 0.5f) * m.PieceWidth, -(cellsY - 0.5f) * m.PieceDepth, m.PieceDepth * 0.5f);
        kit.Area = (new Vector3((area.MinX + area.MaxX) * 0.5f, 0f, (area.MinZ + area.MaxZ) * 0.5f), new Vector2(area.MaxX - area.MinX, area.MaxZ - area.MinZ));
        var envRoot = scene.CreateEntity("Environment");
        var g = data.Grounds;
        var green = GroundSets.Green(scene, envRoot.Transform, area, g.Margin, g.Green, file);
        var desert = GroundSets.Desert(scene, envRoot.Transform, area, g.Margin, g.Desert, file);
        var snow = GroundSets.Snow(scene, envRoot.Transform, area, g.Margin, g.Snow, file);
        var snowfall = Snowfall(scene, rig.Player.Transform, g.Snowfall);
        envRoot.AddComponent<generateRandomEnvironment>(e =>
        {
            e.env_green = green;
            e.env_desert = desert;
            e.env_snow = snow;
            e.snowParticle = snowfall;
            e.blueTex = Texture(data.Walls.Blue, "blue walls", file);
            e.greenTex = Texture(data.Walls.Green, "green walls", file);
            e.redTex = Texture(data.Walls.Red, "red walls", file);
            e.standardColor = standardColor;
        });
    }

    private static Texture Texture(Data.TextureData t, string name, string file) =>
        ProceduralTextures.Make(name, t.Pattern, Data.ColorOf(file, name + " color", t.Color), Data.ColorOf(file, name + " second", t.Second), t.Size, t.Seed);

    /// <summary>A hidden finish: a trigger volume standing on the floor, a glowing pad and a beam of light that shows above the walls.</summary>
    private static Entity FinishTemplate(Scene scene, Data.FinishData f, string file)
    {
        var color = Data.ColorOf(file, "finish.color", f.Color);
        var size = new Vector3(f.Size[0], f.Size[1], f.Size[2]);
        var template = scene.CreateEntity("FinishTrigger");
        // Copies are placed 1 m above the floor: the volume's bottom rests on it.
        template.AddComponent<BoxShape>(b =>
        {
            b.IsTrigger = true;
            b.Size = size;
            b.Center = new Vector3(0f, size.Y * 0.5f - 1f, 0f);
        });
        template.AddComponent<MazeFinishTrigger>();
        var pad = scene.CreateEntity("FinishPad", template.Transform);
        pad.Transform.LocalPosition = new Vector3(0f, -0.97f, 0f);
        pad.AddComponent<MeshDrawer>(d =>
        {
            d.Mesh = MeshBuilder.Cylinder(MathF.Min(size.X, size.Z) * 0.45f, 0.04f, 32, "finish pad");
            d.Material = new Material("finish pad") { Color = color, Emission = color * new Color(0.6f, 0.6f, 0.6f), Unlit = true };
        });
        var beam = MathF.Max(f.BeamHeight, size.Y);
        var column = scene.CreateEntity("FinishGlow", template.Transform);
        column.Transform.LocalPosition = new Vector3(0f, beam * 0.5f - 1f, 0f);
        column.AddComponent<MeshDrawer>(d =>
        {
            d.Mesh = MeshBuilder.Cylinder(MathF.Min(size.X, size.Z) * 0.35f, beam, 32, "finish glow");
            d.Material = new Material("finish glow") { Color = color.WithAlpha(0.3f), Transparent = true, Unlit = true };
        });
        template.SetActive(false);
        return template;
    }

    /// <summary>Snow falling around the character wherever it goes; off until the snow set is drawn.</summary>
    private static Entity Snowfall(Scene scene, Transform player, Data.SnowfallData s)
    {
        // Flakes appear anywhere in the column up to the given height, so that the air is full from the first moment.
        var snowfall = scene.CreateEntity("snowParticle", player);
        snowfall.Transform.LocalPosition = new Vector3(0f, s.Height * 0.5f, 0f);
        float life = s.Height / s.FallSpeed;
        snowfall.AddComponent<ParticleEmitter>(e =>
        {
            e.BoxSize = new Vector3(s.Area, s.Height, s.Area);
            e.Direction = -Vector3.UnitY;
            e.Spread = 12f;
            e.StartSpeed = s.FallSpeed;
            e.SpeedVariance = 0.25f;
            e.Lifetime = life;
            e.LifetimeVariance = 0.1f;
            e.EmissionRate = s.Rate;
            e.MaxParticles = (int)MathF.Ceiling(s.Rate * life * 1.2f);
            e.StartSize = s.FlakeSize;
            e.EndSize = s.FlakeSize * 0.8f;
            e.StartColor = Color.White.WithAlpha(0.95f);
            // Without a picture of their own the flakes are soft round dots.
            e.EndColor = Color.White.WithAlpha(0.5f);
        });
        snowfall.SetActive(false);
        return snowfall;
    }
}
