using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Game.Level;

/// <summary>
/// Starts the level again in the same scene, at once: no wait, no fade and no load. As the scene
/// starts it notes, for every entity of the level, whether it shows, where it stands and which of
/// its components run; a restart puts all of that back, then every
/// <see cref="IRestartable"/> puts back its own state. Game time runs again (a paused level
/// restarts into play).
/// </summary>
public sealed class LevelRestart : Component
{
    private readonly record struct Place(Entity Entity, Transform? Parent, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    private readonly List<Place> _places = new();
    private readonly List<(Component Component, bool Enabled)> _running = new();
    private readonly List<IRestartable> _pieces = new();
    private bool _noted;
    private bool _asked;

    /// <summary>How many times the level has been restarted in this scene.</summary>
    public int Count { get; private set; }

    /// <summary>Whether the start state has been noted: a restart before it has nothing to go back to.</summary>
    public bool Ready => _noted;

    /// <summary>Raised after each restart, once every piece is back.</summary>
    public event Action? Restarted;

    public static LevelRestart? Of(Scene scene) => scene.FindComponent<LevelRestart>(includeInactive: true);

    /// <summary>
    /// Restarts at the end of this frame, after every piece has had its frame, so that the next
    /// frame is the first of play, as a freshly opened level's first frame is. Asking twice in a
    /// frame restarts once.
    /// </summary>
    public void Request() => _asked = true;

    protected override void OnAfterFrame()
    {
        if (!_asked) return;
        _asked = false;
        Restart();
    }

    // The last piece a level is given: by its start every other piece has set itself up.
    protected override void OnSceneStart() => Note();

    private void Note()
    {
        if (_noted) return;
        _noted = true;
        foreach (var e in Scene.AllEntities)
        {
            if (e.IsStatic || e.IsDestroyed || e.KeptAcrossLoads) continue;
            var t = e.Transform;
            _places.Add(new Place(e, t.Parent, e.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale));
            foreach (var c in e.Components)
            {
                if (c is not LevelRestart) _running.Add((c, c.Enabled));
                if (c is IRestartable piece) _pieces.Add(piece);
            }
        }
    }

    /// <summary>Puts the level back to its start; false when its start has not been noted yet.</summary>
    public bool Restart()
    {
        if (!_noted) return false;
        Clock.TimeScale = 1f;
        foreach (var p in _places)
        {
            if (p.Entity.IsDestroyed) continue;
            var t = p.Entity.Transform;
            if (t.Parent != p.Parent) t.SetParent(p.Parent, keepWorld: false);
            t.LocalPosition = p.Position;
            t.LocalRotation = p.Rotation;
            t.LocalScale = p.Scale;
            if (p.Entity.ActiveSelf != p.Active) p.Entity.SetActive(p.Active);
        }
        foreach (var (c, enabled) in _running)
            if (!c.Entity.IsDestroyed && c.Enabled != enabled) c.Enabled = enabled;
        foreach (var piece in _pieces)
        {
            if (piece is Component { Entity.IsDestroyed: true }) continue;
            try { piece.Restart(); }
            catch (Exception ex) { Core.Log.Exception(piece as Component, "restart", ex); }
        }
        Count++;
        Restarted?.Invoke();
        return true;
    }
}
