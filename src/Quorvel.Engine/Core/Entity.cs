/*
 * Holds a scene object's components and active state, and carries lookups, messages and activity
 * changes down the transform tree. Scene creates entities; attaching a component sets its owner
 * and phase mask before EngineCore is told of it. The effective active flag is cached from the
 * entity's own flag and its parent's effective flag, so a change to either has to be followed by
 * RefreshActive. Component lookups skip destroyed components, which can still sit in the list.
 */
namespace Quorvel.Engine.Core;

/// <summary>A named object of a scene: a transform, components, and children through the transform.</summary>
public sealed class Entity
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Starts true because a new entity has no parent yet; afterwards only RefreshActive writes it.
    /// </summary>
    private bool _activeInHierarchy = true;

    internal Entity(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics layer, 0 to 31; ray casts filter on it.</summary>
    public int Layer { get; set; }
    /// <summary>Static geometry is merged per material when the scene is loaded.</summary>
    public bool IsStatic { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy;
    internal bool Survives;
    /// <summary>Whether this entity's root lives on across scene loads (<see cref="EngineCore.KeepAcrossLoads"/>).</summary>
    public bool KeptAcrossLoads
    {
        get
        {
            // Survives is read on the topmost ancestor only, so a child of a kept root counts as
            // kept even when its own flag is false.
            var root = this;
            while (root.Parent != null) root = root.Parent;
            return root.Survives;
        }
    }

    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public Entity? Parent => Transform.Parent?.Entity;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component, setting its fields before its creation step runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        // The component is not attached yet, so the callback can set fields but cannot rely on
        // Entity being set.
        configure(c);
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// Links and lists the component before ComponentAdded, so the core gets one that is complete
    /// and can be found. Scene.CopyTree adds its copies to the list directly instead, because their
    /// creation must wait until references are remapped.
    /// </summary>
    private void AttachComponent(Component c)
    {
        c.Entity = this;
        c.Phases = PhaseScanner.For(c.GetType());
        _components.Add(c);
        Scene.Core.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) into.Add(t);
    }

    /// <summary>
    /// Searches depth first: own components, then each child's whole subtree in order. Unless
    /// includeInactive is set, an inactive entity ends its branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Entity.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Entity.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Shows or hides the entity and everything below it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene.Core.Trace.ActiveChanged(Name, active);
        RefreshActive();
    }

    /// <summary>
    /// Works from the top down, since each child reads its parent's flag, which must already be
    /// current. For a child whose own flag is true, hiding the parent gives true &amp;&amp; false =
    /// false, and showing the parent again restores true; a child hidden by its own flag stays
    /// hidden.
    /// </summary>
    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.Entity._activeInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                // Only a component that is created, enabled and not destroyed sees its effective
                // state change here.
                if (c.Created && c.Enabled && !c.Destroyed) Scene.Core.NotifyEnabledChanged(c, now);
            }
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Entity.RefreshActive();
    }

    /// <summary>Calls the named method on every component of this entity. A missing receiver is ignored.</summary>
    public void SendMessage(string method, object? argument = null) => Scene.Core.Messages.Send(this, method, argument);

    /// <summary>Calls the named method on this entity and on everything below it.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        Scene.Core.Messages.Send(this, method, argument);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Entity.BroadcastMessage(method, argument);
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    internal List<Component> ComponentList => _components;

    public override string ToString() => Name;
}
