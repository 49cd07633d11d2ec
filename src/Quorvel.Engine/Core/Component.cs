using Quorvel.Engine.Physics;
using Quorvel.Engine.Sequences;
using Quorvel.Engine.Time;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Core;

/// <summary>
/// Base of every behaviour attached to an <see cref="Entity"/>.
///
/// Lifecycle, in the order the core calls it:
///  1. OnCreate       when the entity is created (scene content: after the whole scene is built)
///  2. OnSceneStart   once, before the component's first frame, when it is first active and enabled
///  3. OnFixedStep    every 0.02 s of game time, as often as the elapsed game time needs (capped)
///                    volume enter/leave and controller contacts are delivered inside this step
///  4. OnFrame        once per frame
///  5.                waiting sequences resume (next frame, game-time waits, conditions, downloads)
///  6. OnAfterFrame   after every frame's updates
///  7. OnGui          the immediate-mode GUI pass, after the world is drawn
///  8.                end-of-frame sequences resume
/// OnEnable/OnDisable follow the enabled flag and the entity's active state; OnDestroy runs at
/// the end of the frame in which the entity was destroyed, or when its scene is unloaded.
///
/// A component takes part in a phase only if it overrides that phase's method: the scene keeps
/// one list per phase. A disabled component gets no steps; an inactive entity gets none at all.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Entity Entity { get; internal set; } = null!;
    public Transform Transform => Entity.Transform;
    public Scene Scene => Entity.Scene;
    public EngineCore Core => Entity.Scene.Core;
    public GameClock Clock => Entity.Scene.Core.Clock;

    internal bool Created;
    internal bool Started;
    internal bool Destroyed;
    internal bool Joined;
    internal PhaseMask Phases;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool was = IsActiveAndEnabled;
            _enabled = value;
            bool now = IsActiveAndEnabled;
            if (Created && was != now) Entity.Scene.Core.NotifyEnabledChanged(this, now);
        }
    }

    // Entity is still null while AddComponent's configure step sets fields such as Enabled.
    public bool IsActiveAndEnabled => _enabled && !Destroyed && Entity != null && Entity.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnSceneStart() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnGui(GuiPass gui) { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnVolumeEnter(Shape other) { }
    protected internal virtual void OnVolumeLeave(Shape other) { }
    protected internal virtual void OnControllerContact(ControllerContact contact) { }

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();

    /// <summary>Starts a timed sequence owned by this component's entity. Its first step runs at once.</summary>
    public Sequence StartSequence(IEnumerator<Wait?> steps) => Core.Sequences.Start(this, steps);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Core.Sequences.StopAllOf(this);

    /// <summary>Copies called by <see cref="Scene.Instantiate"/>; fields are remapped afterwards.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.Created = false;
        copy.Started = false;
        copy.Destroyed = false;
        copy.Joined = false;
        return copy;
    }

    /// <summary>Hook for components that own non-reference state which must not be shared by copies.</summary>
    protected internal virtual void OnCopied(Component original) { }

    public override string ToString() => $"{GetType().Name} on '{Entity?.Name}'";
}
