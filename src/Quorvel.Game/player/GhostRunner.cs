using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Trials;

namespace Quorvel.Game.Player;

/// <summary>
/// The ghost of a run (the best one, the last one, a chosen replay): a translucent figure in its
/// own colour, with its label over its head, that stands on the start line until the player's
/// clock starts, then runs that run's path step for step. It fades out as it comes near the
/// character and back in as it leaves, so that it never hides the player's own figure.
/// </summary>
public sealed class GhostRunner : Component, IRestartable
{
    public const string EntityName = "Ghost";
    /// <summary>Nearer than this to the character (along the ground and up), the ghost is not seen at all.</summary>
    public const float HiddenWithin = 0.8f;
    /// <summary>Farther than this, it shows in full.</summary>
    public const float ShownBeyond = 2.6f;

    public GhostPath? path;
    public EndTimer2? endTimer;
    /// <summary>The figure's clips: it runs while it moves and idles while it stands.</summary>
    public ClipPlayer? clips;
    /// <summary>The player's character, which the ghost fades near; may be unset.</summary>
    public Transform? character;
    /// <summary>The see-through colour of the whole figure.</summary>
    public Material? look;
    public GhostKind kind;
    /// <summary>The label over its head; empty for none.</summary>
    public string label = "";

    private float _alpha;
    private readonly GuiStyle _labelStyle = new() { FontSize = 20f, Alignment = TextAlign.UpperCenter, WordWrap = false };

    /// <summary>How much of the ghost shows, 0 to 1, at <paramref name="distance"/> units from the character.</summary>
    public static float Opacity(float distance)
    {
        float t = Math.Clamp((distance - HiddenWithin) / (ShownBeyond - HiddenWithin), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>How much of the ghost shows now.</summary>
    public float Shown { get; private set; } = 1f;

    private int _step = -1;
    private bool _running;

    /// <summary>The step of the ghost's path shown now; -1 before the player's clock starts.</summary>
    public int Step => _step;

    public static GhostRunner Spawn(Scene scene, GhostPath path, EndTimer2 endTimer, GhostKind kind = GhostKind.Best, Transform? character = null, string label = "")
    {
        var root = scene.CreateEntity(EntityName);
        // The character's own figure, every piece in one see-through colour of its kind.
        var (_, clips) = CharacterModel.Build(scene, root.Transform);
        var colour = GhostKinds.Colour(kind);
        var look = new Material("ghost") { Color = colour, Transparent = true, Emission = new Color(colour.R * 0.18f, colour.G * 0.22f, colour.B * 0.3f) };
        var drawers = new List<MeshDrawer>();
        root.GetComponentsInChildren(drawers, includeInactive: true);
        foreach (var d in drawers) d.Material = look;
        var runner = root.AddComponent<GhostRunner>(g =>
        {
            g.path = path;
            g.endTimer = endTimer;
            g.clips = clips;
            g.character = character;
            g.look = look;
            g.kind = kind;
            g.label = label;
            g._alpha = colour.A;
        });
        runner.Place(path.ClockStartStep < 0 ? 0 : path.ClockStartStep);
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

    protected override void OnAfterFrame()
    {
        if (character == null || look == null) return;
        Shown = Opacity(Vector3.Distance(Transform.Position, character.Position));
        var c = look.Color;
        look.Color = new Color(c.R, c.G, c.B, _alpha * Shown);
    }

    protected override void OnGui(GuiPass gui)
    {
        if (label.Length == 0 || Shown <= 0.01f || MainCamera() is not { } cam) return;
        var head = cam.WorldToScreenPoint(Transform.Position + new Vector3(0f, 2.1f, 0f));
        // Behind the camera the point comes out mirrored: no label then.
        if (head.Z <= 0f) return;
        var colour = GhostKinds.Colour(kind);
        _labelStyle.TextColor = new Color(colour.R, colour.G, colour.B, Shown);
        // Screen points have their origin at the bottom left; GUI rectangles at the top left.
        gui.Label(new Rect(head.X - 80f, Core.Screen.Height - head.Y - 24f, 160f, 28f), label, _labelStyle);
    }

    private ViewCamera? _camera;

    // The scene's main camera, looked for again only when the one found last stops being it (a search walks every entity).
    private ViewCamera? MainCamera()
    {
        if (_camera is { Enabled: true } c && !c.Entity.IsDestroyed && c.Entity.ActiveInHierarchy && c.Entity.CompareTag(ViewCamera.MainTag)) return c;
        return _camera = ViewCamera.Main(Scene);
    }

    private void Place(int step)
    {
        Transform.Position = path!.PositionAt(step);
        Transform.Rotation = Quat.Euler(0f, path.YawAt(step), 0f);
    }
}
