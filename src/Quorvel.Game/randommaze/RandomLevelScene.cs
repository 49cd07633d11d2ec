/*
 * Assembles the random level by creating entities and passing references between their components,
 * working from one data object. The order matters: the GUI controller comes before the pop-up
 * whose buttons call it, the interface before the clock and level end that write to its texts, and
 * the generator, finish template and player before the spawner that receives them. The three lands
 * are then laid around the rectangle the maze will cover and handed, still inactive, to
 * generateRandomEnvironment with the wall textures. No maze is generated here; the generator is
 * only configured.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform;
using Data = Quorvel.Game.RandomMaze.RandomLevelData;

namespace Quorvel.Game.RandomMaze;

/// <summary>
/// Builds the scene "level_random" from its data file: the maze generator and its builder, the
/// finish-trigger template, the three ground sets, the wall textures, the player, the level
/// clock, the level end and the end-of-level pop-up. The maze itself appears in the first frame.
/// </summary>
public static class RandomLevelScene
{
    /// <summary>
    /// The last function loads the data ahead of building and its result arrives as "prepared";
    /// when that is null, the file is loaded on the spot. Both ways go through Data.Load and so
    /// through its checks.
    /// </summary>
    public static SceneEntry Entry(string name) => new(name, (scene, prepared) => Build(scene, (Data?)prepared ?? Data.Load(Data.DefaultPath)), () => Data.Load(Data.DefaultPath));

    /// <summary>
    /// Expects data that has passed the checks in RandomLevelData: the finish size, for one, is
    /// read by index without looking at its length.
    /// </summary>
    public static void Build(Scene scene, Data data)
    {
        const string file = Data.FileName;
        var gui = scene.CreateEntity("GUIController").AddComponent<GUIController>();
        var sun = scene.CreateEntity("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, 35f, 0f);
        sun.AddComponent<SunLight>();

        // Walls take one of three textures on the one material they all share.
        var standardColor = new Material("standardColor");
        // The floor's texture is fixed here, whereas the shared wall material gets none yet; it
        // goes to generateRandomEnvironment below together with the three to choose from.
        var floorMaterial = new Material("maze floor") { Texture = Texture(data.Floor, "maze floor", file) };

        var m = data.Maze;
        var generatorEntity = scene.CreateEntity("MazeGenerator");
        var generator = generatorEntity.AddComponent<MazeGenerator>(g =>
        {
            // Settings come from the data, the materials and the link to the planner from code, as
            // the data file has no entries for them.
            m.ApplyTo(g);
            g.WallMaterial = standardColor;
            g.FloorMaterial = floorMaterial;
        });
        generatorEntity.AddComponent<MazeRoutePlanner>(p => p.generator = generator);

        var finishTemplate = FinishTemplate(scene, data.Finish, file);
        var player = Player(scene);
        var ui = Interface(scene, data.Texts, gui);

        var clock = scene.CreateEntity("LevelClock").AddComponent<timer>(t => t.TimerTextUI = ui.Clock);
        // The level end holds the clock it belongs to and the two result texts of the pop-up, so
        // both must exist by now.
        var end = scene.CreateEntity("EndTimer2").AddComponent<EndTimer2>(e =>
        {
            e.script2 = clock;
            e.text_timer_random = ui.MazeTime;
            e.text_timer_random_whole = ui.TotalTime;
            e.OnScreengui_Panel = ui.OnScreen;
        });

        // The meeting point of the level's parts: it gets the generator to run, the finish to
        // copy, the player, the level end and the pop-up.
        scene.CreateEntity("mazeSpawnerGenMazes").AddComponent<mazeSpawnerGenMazes>(s =>
        {
            s.mazeEngine = generator;
            s._endtimer = end;
            s.finishTriggerTemplate = finishTemplate;
            s.mazePlayer = player;
            s.Popup_EndLevel = ui.Popup;
        });

        // The land is laid around the maze that the chosen difficulty will ask for.
        var (cellsX, cellsY) = mazeSpawnerGenMazes.ChosenSize(m.Width, m.Height);
        // The origin is the middle of the first cell; columns go towards +x and rows towards -z,
        // hence the half pieces and the minus sign. Ten by ten cells of 4 m cover x from -2 to 38
        // and z from -38 to 2. If the generator's layout changes, this must follow, or the land
        // and its clearance no longer fit the maze.
        var area = new GroundSets.Area(-m.PieceWidth * 0.5f, (cellsX - 0.5f) * m.PieceWidth, -(cellsY - 0.5f) * m.PieceDepth, m.PieceDepth * 0.5f);
        var envRoot = scene.CreateEntity("Environment");
        var g = data.Grounds;
        // All three lands are built whichever is shown later, so a fault in any set's colours
        // stops the level from building.
        var green = GroundSets.Green(scene, envRoot.Transform, area, g.Margin, g.Green, file);
        var desert = GroundSets.Desert(scene, envRoot.Transform, area, g.Margin, g.Desert, file);
        var snow = GroundSets.Snow(scene, envRoot.Transform, area, g.Margin, g.Snow, file);
        var snowfall = Snowfall(scene, envRoot.Transform, area, g.Snowfall);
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

    /// <summary>
    /// The name serves as the texture's name and in error messages, where a bad colour appears as
    /// "blue walls color", not as the path in the data file.
    /// </summary>
    private static Texture Texture(Data.TextureData t, string name, string file) =>
        ProceduralTextures.Make(name, t.Pattern, Data.ColorOf(file, name + " color", t.Color), Data.ColorOf(file, name + " second", t.Second), t.Size, t.Seed);

    /// <summary>A hidden finish: a trigger volume standing on the floor, a glowing pad and a light column.</summary>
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
            // Moves the box so that its bottom is 1 m below the entity whatever its height: 2 m
            // gives a centre of 0, 3 m gives 0.5 and a span from -1 to 2.
            b.Center = new Vector3(0f, size.Y * 0.5f - 1f, 0f);
        });
        template.AddComponent<MazeFinishTrigger>();
        var pad = scene.CreateEntity("FinishPad", template.Transform);
        // With its 0.04 m thickness the pad spans 0.01 to 0.05 m above the floor, just clear of
        // it, so the two surfaces don't flicker.
        pad.Transform.LocalPosition = new Vector3(0f, -0.97f, 0f);
        pad.AddComponent<MeshDrawer>(d =>
        {
            // Slightly less than half the shorter side keeps the round pad within the trigger: 2.2
            // m gives a radius of 0.99 m.
            d.Mesh = MeshBuilder.Cylinder(MathF.Min(size.X, size.Z) * 0.45f, 0.04f, 32, "finish pad");
            d.Material = new Material("finish pad") { Color = color, Emission = color * new Color(0.6f, 0.6f, 0.6f), Unlit = true };
        });
        var column = scene.CreateEntity("FinishGlow", template.Transform);
        // The same centre as the trigger box, so the column fills its full height from the floor
        // up.
        column.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f - 1f, 0f);
        column.AddComponent<MeshDrawer>(d =>
        {
            d.Mesh = MeshBuilder.Cylinder(MathF.Min(size.X, size.Z) * 0.4f, size.Y, 32, "finish glow");
            d.Material = new Material("finish glow") { Color = color.WithAlpha(0.28f), Transparent = true, Unlit = true };
        });
        // The template itself stays hidden and can't end the level; the spawner receives it to
        // copy from.
        template.SetActive(false);
        return template;
    }

    /// <summary>The player: a capsule with a character mover, followed by the generator's own camera.</summary>
    private static Entity Player(Scene scene)
    {
        // The entity's origin is at the feet: the 1.8 m model is a child raised by 0.9 m, half its
        // height. Changing one of these numbers without the other sinks or lifts the figure.
        var player = scene.CreateEntity("Player");
        player.Tag = "Player";
        player.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        player.AddComponent<CharacterMover>();
        var body = scene.CreateEntity("Model", player.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        body.AddComponent<MeshDrawer>(d =>
        {
            d.Mesh = MeshBuilder.Cylinder(0.4f, 1.8f, 16, "player");
            d.Material = new Material("player") { Color = new Color(0.95f, 0.55f, 0.2f) };
        });
        // The camera is not a child of the player; it follows through its target, so the player's
        // turning doesn't swing it round directly.
        var camera = scene.CreateEntity("Main Camera");
        camera.Tag = ViewCamera.MainTag;
        camera.AddComponent<ViewCamera>();
        camera.AddComponent<MazeFollowCamera>(c => c.target = player.Transform);
        return player;
    }

    private static Entity Snowfall(Scene scene, Transform parent, GroundSets.Area area, Data.SnowfallData s)
    {
        var snowfall = scene.CreateEntity("snowParticle", parent);
        var c = area.Center;
        // The centre's Y is world z. The entity hangs above the middle of the maze at the height
        // set for the flakes.
        snowfall.Transform.LocalPosition = new Vector3(c.X, s.Height, c.Y);
        // Off until the snow set is drawn.
        snowfall.SetActive(false);
        return snowfall;
    }

    /// <summary>
    /// The parts of the interface that other components write to or show and hide; labels and
    /// buttons are left out because nothing refers to them after they are built.
    /// </summary>
    private sealed record Hud(UiText Clock, Entity OnScreen, Entity Popup, UiText MazeTime, UiText TotalTime);

    /// <summary>The clock at the top, the on-screen controls' panel and the end-of-level pop-up.</summary>
    private static Hud Interface(Scene scene, Data.TextsData texts, GUIController gui)
    {
        var canvas = scene.CreateEntity("Canvas");
        canvas.AddComponent<UiCanvas>();
        var t = canvas.Transform;

        var clock = scene.CreateEntity("Clock", t).AddComponent<UiText>(x =>
        {
            // Anchored at the middle of the top edge; shifting left by 160, half the width,
            // centres the clock 14 below the edge.
            x.Place(new Vector2(0.5f, 0f), new Vector2(-160f, 14f), new Vector2(320f, 56f));
            x.FontSize = 40f;
        });
        var onScreen = scene.CreateEntity("OnScreengui_Panel", t);
        onScreen.AddComponent<UiElement>(x => x.Stretch());

        var popup = scene.CreateEntity("Popup_EndLevel", t);
        popup.AddComponent<UiPanel>(x =>
        {
            // The offsets are minus half the size, which centres the panel. A change of size needs
            // a matching change of offset.
            x.Place(new Vector2(0.5f, 0.5f), new Vector2(-280f, -190f), new Vector2(560f, 380f));
            x.Color = new Color(0.08f, 0.1f, 0.16f, 0.88f);
            x.CornerRadius = 22f;
            x.BlocksClicks = true;
        });
        var p = popup.Transform;
        // Places a line of text, 60 high, measured from the pop-up's top left corner. A label from
        // 30 with width 300 ends at 330, where its time begins; the label is aligned right and the
        // time left, so they meet there.
        UiText Line(string name, string text, float top, float left, float width, TextAlign align, float size) =>
            scene.CreateEntity(name, p).AddComponent<UiText>(x =>
            {
                x.Place(new Vector2(0f, 0f), new Vector2(left, top), new Vector2(width, 60f));
                x.Text = text;
                x.FontSize = size;
                x.Alignment = align;
            });
        Line("Title", texts.Title, 24f, 0f, 560f, TextAlign.MiddleCenter, 44f);
        Line("MazeTimeLabel", texts.MazeTime, 110f, 30f, 300f, TextAlign.MiddleRight, 30f);
        // Starts empty and is returned in the Hud, so that the level end can fill it in; the total
        // time below works the same way.
        var mazeTime = Line("text_timer_random", "", 110f, 330f, 200f, TextAlign.MiddleLeft, 34f);
        Line("TotalTimeLabel", texts.TotalTime, 180f, 30f, 300f, TextAlign.MiddleRight, 30f);
        var totalTime = Line("text_timer_random_whole", "", 180f, 330f, 200f, TextAlign.MiddleLeft, 34f);
        // Each button is 210 wide, so the two span 50 to 260 and 300 to 510, leaving 50 free at
        // either side of the 560 wide panel.
        Button(scene, p, "Again_Btn", texts.Again, new Vector2(50f, 280f), gui.Load_ID_SameLevel);
        Button(scene, p, "Menu_Btn", texts.Menu, new Vector2(300f, 280f), gui.Menu_Button);
        // Hidden once its children are in place; the spawner holds the reference as its
        // Popup_EndLevel.
        popup.SetActive(false);
        return new Hud(clock, onScreen, popup, mazeTime, totalTime);
    }

    /// <summary>
    /// The action is a method of the GUI controller, registered as a click handler, so the
    /// controller must exist before the button is made.
    /// </summary>
    private static void Button(Scene scene, Transform parent, string name, string label, Vector2 at, Action action) =>
        scene.CreateEntity(name, parent).AddComponent<UiButton>(b =>
        {
            b.Place(Vector2.Zero, at, new Vector2(210f, 70f));
            b.Label = label;
            b.Tint = new Color(0.25f, 0.5f, 0.85f);
            b.OnClick.Add(action);
        });
}
