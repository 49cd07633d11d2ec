using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Level;

namespace Quorvel.Game.Player;

/// <summary>
/// The ghost of the best run: a translucent figure that stands on the start line until the
/// player's clock starts, then runs the best run's path step for step.
/// </summary>
public sealed class GhostRunner : Component, IRestartable
{
    public const string EntityName = "Ghost";

    public GhostPath? path;
    public EndTimer2? endTimer;
    /// <summary>The figure's clips: it runs while it moves and idles while it stands.</summary>
    public ClipPlayer? clips;

    private int _step = -1;
    private bool _running;

    /// <summary>The step of the ghost's path shown now; -1 before the player's clock starts.</summary>
    public int Step => _step;

    /// <summary>The colour of the player's own ghost.</summary>
    public static readonly Color OwnTint = new(0.66f, 0.88f, 1f, 0.38f);

    /// <summary>A ghost on <paramref name="path"/>; another's ghost has its own <paramref name="tint"/> and its name over its head.</summary>
    public static GhostRunner Spawn(Scene scene, GhostPath path, EndTimer2 endTimer, Color? tint = null, string? label = null, string name = EntityName)
    {
        var root = scene.CreateEntity(name);
        // The character's own figure, every piece in one pale see-through colour.
        var (_, clips) = CharacterModel.Build(scene, root.Transform);
        var colour = tint ?? OwnTint;
        var look = new Material(name) { Color = colour, Transparent = true, Emission = new Color(colour.R * 0.2f, colour.G * 0.2f, colour.B * 0.3f) };
        var drawers = new List<MeshDrawer>();
        root.GetComponentsInChildren(drawers, includeInactive: true);
        foreach (var d in drawers) d.Material = look;
        var runner = root.AddComponent<GhostRunner>(g =>
        {
            g.path = path;
            g.endTimer = endTimer;
            g.clips = clips;
        });
        runner.Place(path.ClockStartStep < 0 ? 0 : path.ClockStartStep);
        if (label != null) root.AddComponent<GhostLabel>(l => { l.text = label; l.style.TextColor = colour.WithAlpha(1f); });
        return runner;
    }

    protected override void OnSceneStart() => clips?.Play("idle");

    /// <summary>Back on the start line, waiting for the player's clock.</summary>
    public void Restart()
    {
        _step = -1;
        _running = false;
        if (path is { Count: > 0 }) Place(path.ClockStartStep < 0 ? 0 : path.ClockStartStep);
        clips?.Play("idle");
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
        bool moving = _step < path.Count - 1 && Vector3.DistanceSquared(path.PositionAt(_step), path.PositionAt(_step + 1)) > 1e-6f;
        if (moving != _running)
        {
            _running = moving;
            clips?.CrossFade(moving ? "run" : "idle", 0.15f);
        }
        Place(_step);
    }

    private void Place(int step)
    {
        Transform.Position = path!.PositionAt(step);
        Transform.Rotation = Quat.Euler(0f, path.YawAt(step), 0f);
    }
}
