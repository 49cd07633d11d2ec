/*
 * Tests the built menu scene and the reading of its data file. The scene tests each build their
 * own MenuWorld, which loads "menu" and steps one frame in its constructor; they then step or wait
 * further and read entities, screen rectangles and the camera from it. The data tests need no
 * running scene: they call MenuData.Load, MenuData.Parse or MenuScene.Prepare directly and compare
 * the result with a fresh MenuData or with the text of the error.
 */
using Quorvel.Engine.Animation;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Scenes;
using Quorvel.Game.Menu;
using Quorvel.Game.Player;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Menu;

public class MenuSceneTests
{
    /// <summary>
    /// The three rows are the stored control mode: none yet, false and true. The menu must open the
    /// same way in each case, with the controls panel hidden even when no mode is stored.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_opens_with_an_idle_character_its_music_and_nothing_loading(bool? joystick)
    {
        var world = new MenuWorld(joystick);
        world.Step(10);
        // A single warning or error logged by now fails the test, even if the scene looks right.
        Assert.DoesNotContain(world.Log.Lines, l => l.Level != LogLevel.Info);

        var character = world.Scene.Find(MenuScene.CharacterName)!;
        var clips = character.GetComponentInChildren<ClipPlayer>()!;
        Assert.NotNull(character.GetComponentInChildren<animations>());
        Assert.True(clips.IsPlaying("idle"), $"the character plays '{clips.CurrentClip}'");

        var music = musicSwitcher.Instance!;
        // Instance is static, so this ties the music object to the scene under test and not to one
        // left by another world.
        Assert.Equal(world.Scene, music.Scene);
        var source = music.GetComponent<SoundSource>()!;
        Assert.Same(SoundBank.Shared.MenuMusic, source.Clip);
        Assert.True(source.IsPlaying && source.Loop);

        Assert.Same(world.Gui, GUIController.Instance);
        Assert.Equal(LevelCatalog.MenuId, world.Gui.currentLevelID);
        Assert.Equal("Main Camera", ViewCamera.Main(world.Scene)?.Entity.Name);
        Assert.True(world.Gui.Panel_Start!.ActiveSelf);
        Assert.False(world.PanelControls.ActiveSelf);
        Assert.False(world.LoadingScreen.ActiveSelf);
        Assert.Equal("menu", world.Core.ActiveSceneName);
    }

    [Fact]
    public void The_pages_show_every_level_and_those_without_a_scene_yet_cannot_be_pressed()
    {
        var world = new MenuWorld(joystick: true, levels: MenuInterface.OfferedLevels());
        foreach (var level in LevelCatalog.HandBuilt)
        {
            var tile = world.Button($"Level_{level.Id}_Btn");
            // A tile exists for every hand-built level, but can be pressed only if LevelScene can
            // build its scene. Comparing with CanBuild keeps the test right when a level gains its
            // scene.
            Assert.Equal(LevelScene.CanBuild(level.SceneName), tile.Interactable);
        }
        var first = world.Button("Level_1_Btn").Entity.Transform.Find("Main")!.Entity.GetComponent<UiText>()!;
        Assert.Equal("关卡 1", first.Text);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_camera_swings_and_keeps_the_character_beside_the_menu_at_any_window_shape(int width, int height)
    {
        var world = new MenuWorld(joystick: true, width: width, height: height);
        // The widest panel, where the panels stand.
        var panel = world.Scene.Find("MenuArea")!.GetComponent<UiElement>()!.ScreenRect;
        var camera = ViewCamera.Main(world.Scene)!;
        // The head is taken as 1.4 units above the character's position.
        var head = world.Scene.Find(MenuScene.CharacterName)!.Transform.Position + new System.Numerics.Vector3(0, 1.4f, 0);
        var before = camera.Transform.Position;
        // Ten samples, at 0, 4, ... 36 seconds. Each wait runs 200 frames of 0.02 s, so the camera
        // has swung for 40 seconds when its position is compared with the start.
        for (int second = 0; second < 40; second += 4)
        {
            var p = camera.WorldToViewportPoint(head);
            // Viewport coordinates are fractions of the window, and a positive Z means in front of
            // the camera. At 1280 wide the head must stay left of 0.97 * 1280 = 1241.6 px.
            Assert.True(p.Z > 0f && p.X < 0.97f && p.Y > 0.2f && p.Y < 0.95f, $"after {second} s the head is at {p}");
            // Multiplying by the width turns the fraction into pixels, the unit of the panel's
            // rectangle. The head must clear the panel's right edge by more than 40 px.
            Assert.True(p.X * width > panel.XMax + 40f, $"after {second} s the head stands behind the menu");
            world.Wait(4);
        }
        Assert.NotEqual(before, camera.Transform.Position);
    }

    /// <summary>
    /// Looked up by entity name, hidden ones included. A name that the scene lacks yields null and
    /// breaks the size test at SetActive, so a renamed panel must be renamed here too.
    /// </summary>
    private static readonly string[] Panels =
    {
        "Panel_Start", "Panel_ChooseLevel1", "Panel_ChooseLevel2", "Panel_Random", "Panel_Drennic", "Panel_Sollark", "Panel_Pellith",
        "Panel_Birthday", "Panel_Mazecraft", "Panel_Rate", "Panel_HS", "Panel_Controls_Menu", "Panel_Exit", "Panel_Controls", "LevelGift_Obj",
    };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void At_every_window_size_every_panel_s_buttons_lie_inside_the_screen_apart_from_each_other_and_readable(int width, int height)
    {
        var world = new MenuWorld(width: width, height: height, levels: MenuWorld.WholeCatalogue);
        var screen = new Rect(0, 0, width, height);
        var all = Panels.Select(n => world.Scene.Find(n, includeInactive: true)!).ToList();
        foreach (var panel in all)
        {
            // Just one panel is active at a time, and the frame stepped afterwards lets the layout
            // settle before rectangles are read.
            foreach (var other in all) other.SetActive(other == panel);
            world.Step();
            var buttons = new List<UiButton>();
            panel.GetComponentsInChildren(buttons);
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                var r = b.ScreenRect;
                // The button's own entity is called "Button" in each slot, so the parent's name is
                // what identifies it in a failure.
                string name = $"{panel.Name}/{b.Entity.Parent!.Name}";
                Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= screen.Width && r.YMax <= screen.Height, $"{name} at {r} leaves {screen}");
                // Buttons at least as tall as a finger at any size.
                Assert.True(r.Height >= 44f * height / 720f - 0.01f, $"{name} is {r.Height} high");
                foreach (var other in buttons)
                    if (other != b) Assert.False(Overlap(r, other.ScreenRect), $"{name} overlaps {other.Entity.Parent!.Name}");
            }
            var texts = new List<UiText>();
            panel.GetComponentsInChildren(texts);
            // The font size is in canvas units; the canvas scale turns it into pixels. The minimum
            // grows with the window height: 13 px at 720, about 10.8 px at 600. The 0.01 absorbs
            // rounding.
            foreach (var t in texts) Assert.True(t.FontSize * t.Canvas!.Scale >= 13f * height / 720f - 0.01f, $"'{t.Text}' is drawn at {t.FontSize * t.Canvas.Scale} px");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one ending at x
    /// = 100 and another starting at 100 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_shipped_menu_file_is_read_whole()
    {
        var data = MenuData.Load(MenuData.DefaultPath);
        Assert.NotEmpty(data.Garden.Hedges);
        // Pins the value in the shipped file; changing it there means changing it here.
        Assert.Equal(6f, data.Garden.Fireflies);
    }

    /// <summary>
    /// Each row pairs a broken text with the part of the message that must point to it: wrong
    /// element counts, a bad colour, a null, numbers out of range, keys that are not accepted. The
    /// last row is cut off mid-object, so there is no entry to name and the file name is expected
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("""{ "garden": { "hedges": [[1, 2, 3]] } }""", "garden.hedges[0]")]
    [InlineData("""{ "garden": { "flowers": [[1, 2, 0, 3]] } }""", "garden.flowers")]
    [InlineData("""{ "sky": { "top": "#12345" } }""", "sky.top")]
    [InlineData("""{ "podium": { "glow": null } }""", "podium.glow")]
    [InlineData("""{ "camera": { "distance": -1 } }""", "camera.distance")]
    [InlineData("""{ "camera": { "swaySeconds": 0 } }""", "camera.swaySeconds")]
    // The texts live in the language files now: an old file that still has them is told so.
    [InlineData("""{ "texts": { "title": "Q" } }""", "texts")]
    [InlineData("""{ "garden": { "hedgez": [] } }""", "hedgez")]
    [InlineData("""{ "garden": """, "menu.json")]
    public void A_broken_menu_file_is_refused_naming_the_entry(string json, string named)
    {
        // Assert.Throws wants exactly this type, so a JSON parser exception escaping from Parse
        // would fail the test.
        var ex = Assert.Throws<InvalidDataException>(() => MenuData.Parse(json));
        Assert.Contains(named, ex.Message);
    }

    [Fact]
    public void A_partial_file_keeps_the_defaults_of_what_it_leaves_out()
    {
        var data = MenuData.Parse("""{ "camera": { "distance": 7 }, "podium": { "radius": 2 } }""");
        Assert.Equal(7f, data.Camera.Distance);
        // Compared with a fresh MenuData and not with a number, so a default can change without
        // touching this test. Height is left out beside a given distance, which shows that
        // defaults fill in per entry, not per section.
        Assert.Equal(new MenuData().Camera.Height, data.Camera.Height);
        Assert.Equal(2f, data.Podium.Radius);
        Assert.Equal(new MenuData().Podium.Height, data.Podium.Height);
    }

    [Fact]
    public void A_missing_menu_file_still_gives_a_working_menu_and_says_why()
    {
        // The folder does not exist, so reading must fail. Prepare reports that in Error and still
        // returns usable data: default camera values and a garden without hedges.
        var prepared = MenuScene.Prepare(Path.Combine(Path.GetTempPath(), "no-such-folder", MenuData.FileName));
        Assert.NotNull(prepared.Error);
        Assert.Contains(MenuData.FileName, prepared.Error);
        Assert.Empty(prepared.Data.Garden.Hedges);
        Assert.Equal(new MenuData().Camera.Distance, prepared.Data.Camera.Distance);
    }
}
