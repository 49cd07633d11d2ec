/*
 * Checks which camera draws the level while the overview map or the opening is on. Input is
 * scripted, frames are stepped, and the result is read from the map, the opening, the cameras and
 * the entities they show or hide. Starting a level directly leaves the opening out, which the map
 * test relies on; the opening tests go through the menu first to get it.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Player;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Level;

/// <summary>The overview map on M and the opening fly-around of a hand-built level.</summary>
public class LevelViewTests
{
    /// <summary>
    /// Of the cameras that are active, the one with the greatest depth is drawn last and so ends up
    /// on top. The result is null when no camera is active.
    /// </summary>
    private static ViewCamera? Drawn(Scene scene) =>
        scene.FindAllComponents<ViewCamera>().Where(c => c.IsActiveAndEnabled).OrderByDescending(c => c.Depth).FirstOrDefault();

    [Theory]
    [InlineData("level0", false)]
    [InlineData("level_random", false)]
    [InlineData("level0", true)]
    public void M_or_the_right_stick_shows_the_whole_level_from_above_and_the_same_again_goes_back(string scene, bool gamepad)
    {
        var g = new TestGame(joystick: true).Load(scene);
        g.Step(3);
        var map = g.Get<MapView>("LevelMap");
        var before = Drawn(g.Scene);
        Assert.False(map.Showing);

        // The button is held for one frame and released for another, so that the next call counts
        // as a new press and not as the same one still held.
        void Toggle()
        {
            if (gamepad) { g.Input.ButtonDown(GamepadButton.RightStick); g.Step(); g.Input.ButtonUp(GamepadButton.RightStick); g.Step(); }
            else g.Press(Key.M);
        }
        Toggle();
        Assert.True(map.Showing);
        var camera = Drawn(g.Scene)!;
        Assert.NotNull(camera.GetComponent<mapCamera>());
        Assert.True(camera.Orthographic);
        Assert.True(g.Find("MapBeacon").ActiveInHierarchy);
        Assert.True(g.Find("MapCaption").ActiveInHierarchy);
        // The whole maze is in view: its far corners lie inside the picture.
        var plan = g.Scene.FindComponent<Quorvel.Game.Level.Files.LevelRoute>()?.Plan;
        // A scene without a LevelRoute has no plan to measure, and the corner check is left out
        // for it.
        if (plan != null)
        {
            // The area runs over all cells, first to last inclusive. Its size is flat, so size.Y
            // is the extent along the world's Z axis, and half of it either side of the middle
            // gives two opposite corners.
            var (middle, size) = plan.Area(0, 0, plan.Columns - 1, plan.Rows - 1);
            foreach (var corner in new[] { middle + new System.Numerics.Vector3(size.X, 0, size.Y) / 2, middle - new System.Numerics.Vector3(size.X, 0, size.Y) / 2 })
            {
                var v = camera.WorldToViewportPoint(corner);
                Assert.InRange(v.X, 0f, 1f);
                Assert.InRange(v.Y, 0f, 1f);
            }
        }

        Toggle();
        Assert.False(map.Showing);
        // The same camera object must be back on top, not merely one that looks alike.
        Assert.Same(before, Drawn(g.Scene));
        Assert.False(g.Find("MapBeacon").ActiveInHierarchy);
    }

    [Theory]
    // Reached from the menu: the opening flies; started directly or played again: it does not.
    [InlineData("menu", true)]
    [InlineData(null, false)]
    [InlineData("level0", false)]
    public void The_opening_flies_round_a_level_reached_from_another_scene(string? from, bool plays)
    {
        var g = new TestGame(joystick: true);
        // The first scene gets two frames before the level replaces it, so the level really is
        // reached from a running scene.
        if (from != null) { g.Load(from); g.Step(2); }
        g.Load("level0");
        g.Step(3);
        var opening = g.Get<circle_cameraBegin>("LevelOpening");
        var joystick = g.Find("OnScreenJoystick");
        Assert.Equal(plays, opening.Playing);
        Assert.Equal(plays, g.Find("FarAwayCamera").ActiveSelf);
        Assert.Equal(!plays, joystick.ActiveSelf);
        // The cases without an opening are complete here; the rest checks how a running one ends.
        if (!plays) return;

        // It ends by itself, on the player's camera, and hands the joystick back.
        Assert.True(g.RunUntil(() => !opening.Playing, 60 * 10));
        Assert.False(g.Find("FarAwayCamera").ActiveSelf);
        Assert.True(joystick.ActiveSelf);
        Assert.Equal("Main Camera", Drawn(g.Scene)!.Entity.Name);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("pad")]
    public void Any_input_skips_the_opening(string how)
    {
        var g = new TestGame(joystick: false);
        g.Load("menu");
        g.Step(2);
        g.Load("level0");
        // After 30 frames the opening must still be playing. Only then does its end within the
        // next two frames show that the input stopped it.
        g.Step(30);
        var opening = g.Get<circle_cameraBegin>("LevelOpening");
        Assert.True(opening.Playing);
        switch (how)
        {
            case "key": g.Input.KeyDown(Key.Enter); break;
            case "click": g.Input.PointerDown(0, new System.Numerics.Vector2(640, 360)); break;
            default: g.Input.ButtonDown(GamepadButton.South); break;
        }
        g.Step(2);
        Assert.False(opening.Playing);
        Assert.False(g.Find("FarAwayCamera").ActiveSelf);
    }
}
