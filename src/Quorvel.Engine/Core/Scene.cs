using System.Reflection;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.Core;

/// <summary>
/// The loaded scene: it owns its entity list and one component list per phase. New entities can
/// be found at once; they join the phase lists, and destroyed ones leave them, in
/// <see cref="EngineCore"/>'s end-of-frame flush.
/// </summary>
public sealed class Scene
{
    internal readonly List<Entity> Entities = new();
    internal readonly List<Component> FixedList = new();
    internal readonly List<Component> FrameList = new();
    internal readonly List<Component> AfterList = new();
    internal readonly List<Component> GuiList = new();
    internal readonly List<Component> PendingJoin = new();
    internal readonly List<Component> PendingStart = new();
    internal readonly List<Entity> PendingDestroy = new();
    /// <summary>Set while the scene's builder runs: creation steps wait until the whole scene exists.</summary>
    internal bool Building;
    internal readonly List<Component> DeferredCreate = new();

    internal Scene(EngineCore core, string name, int id)
    {
        Core = core;
        Name = name;
        Id = id;
    }

    public EngineCore Core { get; }
    public string Name { get; }
    public int Id { get; }
    public RenderSettings Render { get; } = new();
    /// <summary>Game time at which the scene was loaded.</summary>
    public float StartTime { get; internal init; }
    /// <summary>Seconds of game time since the scene was loaded.</summary>
    public float Time => Core.Clock.Time - StartTime;

    public IReadOnlyList<Entity> AllEntities => Entities;

    /// <summary>
    /// Builds several entities as one group: their creation steps wait until the group is
    /// complete, as in a scene load, so that they can find and wire each other first.
    /// </summary>
    public void Batch(Action build)
    {
        if (Building) { build(); return; }
        Building = true;
        try { build(); }
        finally
        {
            Building = false;
            var deferred = DeferredCreate.ToArray();
            DeferredCreate.Clear();
            foreach (var c in deferred) Core.CreateComponent(c);
        }
    }

    public Entity CreateEntity(string name, Transform? parent = null)
    {
        var e = new Entity(this, name);
        Entities.Add(e);
        if (parent != null) e.Transform.SetParent(parent, keepWorld: false);
        return e;
    }

    /// <summary>The first active entity with this name, or null.</summary>
    public Entity? Find(string name, bool includeInactive = false)
    {
        for (int i = 0; i < Entities.Count; i++)
        {
            var e = Entities[i];
            if (e.IsDestroyed || (!includeInactive && !e.ActiveInHierarchy)) continue;
            if (e.Name == name) return e;
        }
        return null;
    }

    public Entity? FindWithTag(string tag)
    {
        for (int i = 0; i < Entities.Count; i++)
        {
            var e = Entities[i];
            if (!e.IsDestroyed && e.ActiveInHierarchy && e.CompareTag(tag)) return e;
        }
        return null;
    }

    public List<Entity> FindAllWithTag(string tag)
    {
        var list = new List<Entity>();
        foreach (var e in Entities) if (!e.IsDestroyed && e.ActiveInHierarchy && e.CompareTag(tag)) list.Add(e);
        return list;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < Entities.Count; i++)
        {
            var e = Entities[i];
            if (e.IsDestroyed || (!includeInactive && !e.ActiveInHierarchy)) continue;
            var c = e.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, in entity order.</summary>
    public List<T> FindAllComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var e in Entities)
        {
            if (e.IsDestroyed || (!includeInactive && !e.ActiveInHierarchy)) continue;
            e.GetComponents(list);
        }
        return list;
    }

    /// <summary>Destroys the entity and its subtree at the end of the frame.</summary>
    public void Destroy(Entity entity)
    {
        if (entity.PendingDestroy || entity.IsDestroyed) return;
        MarkDestroy(entity);
    }

    private void MarkDestroy(Entity e)
    {
        e.PendingDestroy = true;
        PendingDestroy.Add(e);
        foreach (var child in e.Transform.Children) MarkDestroy(child.Entity);
    }

    /// <summary>
    /// Copies a template entity and its subtree. References inside the copy that point into the
    /// template's subtree are remapped to the matching parts of the copy.
    /// </summary>
    public Entity Instantiate(Entity template, Transform? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Original, Component Copy)>();
        var root = CopyTree(template, parent, map, copies);
        foreach (var (original, copy) in copies) Remap(copy, map);
        foreach (var (original, copy) in copies) copy.OnCopied(original);
        foreach (var (_, copy) in copies) Core.CreateComponent(copy);
        return root;
    }

    private Entity CopyTree(Entity src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var e = CreateEntity(src.Name);
        e.Tag = src.Tag;
        e.Layer = src.Layer;
        e.IsStatic = src.IsStatic;
        map[src] = e;
        map[src.Transform] = e.Transform;
        if (parent != null) e.Transform.SetParent(parent, keepWorld: false);
        e.Transform.LocalPosition = src.Transform.LocalPosition;
        e.Transform.LocalRotation = src.Transform.LocalRotation;
        e.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf) e.SetActive(false);
        foreach (var c in src.ComponentList)
        {
            if (c.Destroyed) continue;
            var copy = c.CloneShallow();
            copy.Entity = e;
            copy.Phases = c.Phases;
            e.ComponentList.Add(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }
        foreach (var child in src.Transform.Children) CopyTree(child.Entity, e.Transform, map, copies);
        return e;
    }

    // The reference fields of each component type: facts of the type, the same for every core.
    [TypeFacts] private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.Where(fi => !fi.FieldType.IsValueType).ToArray();
    });

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v == null || f.IsInitOnly && v is string) continue;
            if (map.TryGetValue(v, out var mapped)) { f.SetValue(copy, mapped); continue; }
            // Lists and arrays of references are copied, element by element.
            if (v is System.Collections.IList list && v is not string && IsReferenceCollection(f.FieldType))
            {
                System.Collections.IList fresh;
                if (v is Array arr) fresh = (Array)arr.Clone();
                else
                {
                    fresh = (System.Collections.IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list) fresh.Add(item);
                }
                for (int i = 0; i < fresh.Count; i++)
                    if (fresh[i] != null && map.TryGetValue(fresh[i]!, out var m)) fresh[i] = m;
                f.SetValue(copy, fresh);
            }
        }
    }

    private static bool IsReferenceCollection(Type t)
    {
        Type? elem = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        return elem != null && (typeof(Component).IsAssignableFrom(elem) || elem == typeof(Entity) || elem == typeof(Transform));
    }

    public override string ToString() => $"{Id}:{Name}";
}
