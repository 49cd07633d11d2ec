using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Game.Level;

/// <summary>
/// The ghost of the best run: a translucent figure that stands on the start line until the
/// player's clock starts, then runs the best run's path step for step.
/// </summary>
public sealed class GhostRunner : Component
{
    public const string EntityName = "Ghost";

    public GhostPath? path;
    public EndTimer2? endTimer;

    private int _step = -1;

    /// <summary>The step of the ghost's path shown now; -1 before the player's clock starts.</summary>
    public int Step => _step;

    public static GhostRunner Spawn(Scene scene, GhostPath path, EndTimer2 endTimer)
    {
        var root = scene.CreateEntity(EntityName);
        var look = new Material("ghost") { Color = new Color(0.62f, 0.86f, 1f, 0.42f), Transparent = true, Emission = new Color(0.16f, 0.26f, 0.36f) };
        Part(scene, root, "ghost body", MeshBuilder.Cylinder(0.28f, 1.05f, 14, "ghost body"), look, new Vector3(0f, 0.55f, 0f));
        Part(scene, root, "ghost head", MeshBuilder.Sphere(0.24f, 12, 8, "ghost head"), look, new Vector3(0f, 1.38f, 0f));
        var runner = root.AddComponent<GhostRunner>(g =>
        {
            g.path = path;
            g.endTimer = endTimer;
        });
        runner.Place(path.ClockStartStep < 0 ? 0 : path.ClockStartStep);
        return runner;
    }

    private static void Part(Scene scene, Entity root, string name, Mesh mesh, Material material, Vector3 at)
    {
        var e = scene.CreateEntity(name, root.Transform);
        e.Transform.LocalPosition = at;
        var drawer = e.AddComponent<MeshDrawer>();
        drawer.Mesh = mesh;
        drawer.Material = material;
    }

    protected override void OnFixedStep()
    {
        if (path == null || path.Count == 0) return;
        bool running = endTimer?.script2 is { timerStart: true };
        int start = Math.Max(0, path.ClockStartStep);
        if (_step < 0)
        {
            if (!running) return;
            _step = start;
        }
        else if (_step < path.Count - 1) _step++;
        Place(_step);
    }

    private void Place(int step)
    {
        Transform.Position = path!.PositionAt(step);
        Transform.Rotation = Quat.Euler(0f, path.YawAt(step), 0f);
    }
}
