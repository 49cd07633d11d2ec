using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Player;

namespace Quorvel.Game.Scenes;

/// <summary>The overview map every level carries: a camera straight above the level's area, a beacon over the character and a caption.</summary>
public static class LevelMap
{
    /// <summary>Metres above the level's middle the map's camera looks down from; it is orthographic, so only the walls' tops need to be below it.</summary>
    public const float CameraHeight = 40f;
    public const float BeaconHeight = 8f;

    public static MapView? AddTo(SceneKit kit)
    {
        if (kit.Area is not var (center, size) || kit.Rig == null) return null;
        var scene = kit.Scene;
        var camera = scene.CreateEntity("MapCamera");
        camera.Transform.Position = center + new Vector3(0f, CameraHeight, 0f);
        // Straight down, with the level's forward (+z) at the top of the screen.
        camera.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        camera.AddComponent<ViewCamera>(c =>
        {
            c.Orthographic = true;
            c.Far = CameraHeight * 3f;
            // Over the players' cameras and the opening's.
            c.Depth = 10;
        });
        camera.AddComponent<mapCamera>();

        var beacon = scene.CreateEntity("MapBeacon", kit.Rig.Player.Transform);
        beacon.Transform.LocalPosition = new Vector3(0f, BeaconHeight, 0f);
        beacon.AddComponent<MeshDrawer>(d =>
        {
            d.Mesh = MeshBuilder.Cylinder(1.6f, 0.3f, 24, "map beacon");
            d.Material = new Material("map beacon") { Color = Theme.Gold, Unlit = true };
        });

        Entity? caption = null;
        if (kit.Ui != null)
        {
            // At the foot of the window, between the stick and the jump button.
            var pill = Widgets.Panel(scene, kit.Ui.Canvas.Transform, "MapCaption", Theme.MenuPanel, 20f, blocksClicks: false);
            pill.Place(new Vector2(0.5f, 1f), new Vector2(-110, -64), new Vector2(220, 40));
            Widgets.Label(scene, pill.Entity.Transform, "MapCaptionText", Texts.Of(scene.Core).Get("level.map"), 24f, Theme.Cream).Stretch();
            caption = pill.Entity;
        }

        // A margin round the level, so that its edge walls stand clear of the window's edge.
        return scene.CreateEntity("LevelMap").AddComponent<MapView>(m =>
        {
            m.mapCameraObject = camera;
            m.beacon = beacon;
            m.caption = caption;
            m.area = size * 1.08f;
        });
    }
}
