using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;

namespace Quorvel.Game.Level;

/// <summary>The pieces every level scene shares, built in code: the interface controller, the player and the camera.</summary>
public static class LevelRigs
{
    public const string PlayerName = "Player";
    public const string PlayerTag = "Player";

    public static GUIController Controller(Scene scene) =>
        scene.CreateEntity(HostCallbacks.GUIControllerObject).AddComponent<GUIController>();

    /// <summary>A plain body standing at the spawn, until the player's own rig takes its place.</summary>
    public static Entity Player(Scene scene, Vector3 spawn, float facing)
    {
        var player = scene.CreateEntity(PlayerName);
        player.Tag = PlayerTag;
        player.Transform.Position = spawn;
        player.Transform.Rotation = Quat.Euler(0, facing, 0);
        player.AddComponent<CharacterMover>();
        var body = scene.CreateEntity("Body", player.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        body.AddComponent<MeshDrawer>(d =>
        {
            d.Mesh = MeshBuilder.Cylinder(0.35f, 1.8f, 16);
            d.Material = new Material("player") { Color = new Color(0.95f, 0.45f, 0.2f) };
        });
        return player;
    }

    /// <summary>A fixed camera high above the start, looking over the whole level.</summary>
    public static ViewCamera OverviewCamera(Scene scene, LevelPlan plan, Vector3 spawn)
    {
        var e = scene.CreateEntity("Main Camera");
        e.Tag = ViewCamera.MainTag;
        float span = MathF.Max(plan.Width, plan.Depth);
        var look = new Vector3(0, 0, 0);
        e.Transform.Position = new Vector3(spawn.X * 0.5f, span * 0.75f, spawn.Z - span * 0.2f);
        e.Transform.LookAt(look);
        return e.AddComponent<ViewCamera>(c => { c.FieldOfView = 55f; c.Far = span * 6f; });
    }
}
