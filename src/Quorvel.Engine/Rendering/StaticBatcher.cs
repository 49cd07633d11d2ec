namespace Quorvel.Engine;

/// <summary>
/// Merges a scene's static geometry (entities marked <see cref="Entity.IsStatic"/> with a
/// <see cref="MeshDrawer"/>) into a few world-space meshes per material, so that a level costs
/// one draw per material instead of one per wall. Merged drawers are marked
/// <see cref="MeshDrawer.Batched"/> and the renderer draws the batches instead.
/// The merge runs when a scene is activated; <see cref="Update"/> (once per drawn frame) adds
/// static geometry made later, such as a maze built in the first frame, and merges again when a
/// merged drawer was hidden, disabled, destroyed or given another mesh or material.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Batches stay below this many vertices, so that 16-bit indices can address them.</summary>
    public const int MaxVerticesPerBatch = 65000;

    /// <summary>One merged mesh in world space and the material it is drawn with.</summary>
    public readonly record struct Batch(Material Material, Mesh Mesh);

    private readonly List<Batch> _batches = new();
    private readonly List<Member> _members = new();
    private readonly MeshBuilder _builder = new();
    private Scene? _scene;
    private int _entitiesSeen;

    private readonly record struct Member(MeshDrawer Drawer, Mesh Mesh, Material Material);

    public StaticBatcher() { }

    /// <summary>Merges each scene the core activates.</summary>
    public StaticBatcher(EngineCore core) => core.SceneActivated += Rebuild;

    public IReadOnlyList<Batch> Batches => _batches;
    /// <summary>The scene the batches belong to.</summary>
    public Scene? Scene => _scene;
    /// <summary>How many drawers the batches hold.</summary>
    public int MergedCount => _members.Count;

    /// <summary>Drops the batches and merges the scene's static geometry anew.</summary>
    public void Rebuild(Scene scene)
    {
        foreach (var m in _members) m.Drawer.Batched = false;
        _members.Clear();
        _batches.Clear();
        _scene = scene;
        MergeUnbatched(scene);
    }

    /// <summary>Keeps the batches in step with the scene; cheap when nothing changed.</summary>
    public void Update(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            Rebuild(scene);
            return;
        }
        for (int i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            var d = m.Drawer;
            if (!d.IsActiveAndEnabled || d.Entity.IsDestroyed || !d.Entity.IsStatic || !ReferenceEquals(d.Mesh, m.Mesh) || !ReferenceEquals(d.Material, m.Material))
            {
                Rebuild(scene);
                return;
            }
        }
        if (scene.AllEntities.Count != _entitiesSeen) MergeUnbatched(scene);
    }

    private void MergeUnbatched(Scene scene)
    {
        var entities = scene.AllEntities;
        _entitiesSeen = entities.Count;
        Dictionary<Material, List<MeshDrawer>>? groups = null;
        List<Material>? order = null;
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (!e.IsStatic || e.IsDestroyed || !e.ActiveInHierarchy) continue;
            var comps = e.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not MeshDrawer d || d.Batched || !d.IsActiveAndEnabled || d.Mesh == null || d.Material == null) continue;
                groups ??= new Dictionary<Material, List<MeshDrawer>>(ReferenceEqualityComparer.Instance);
                order ??= new List<Material>();
                if (!groups.TryGetValue(d.Material, out var list))
                {
                    list = new List<MeshDrawer>();
                    groups[d.Material] = list;
                    order.Add(d.Material);
                }
                list.Add(d);
            }
        }
        if (groups == null || order == null) return;
        foreach (var material in order)
        {
            var list = groups[material];
            int part = 0;
            _builder.Clear();
            foreach (var d in list)
            {
                var mesh = d.Mesh!;
                if (!_builder.IsEmpty && _builder.VertexCount + mesh.VertexCount > MaxVerticesPerBatch)
                    Flush(material, part++);
                _builder.Add(mesh, d.Transform.LocalToWorld);
                d.Batched = true;
                _members.Add(new Member(d, mesh, material));
            }
            if (!_builder.IsEmpty) Flush(material, part);
        }
        _builder.Clear();
    }

    private void Flush(Material material, int part)
    {
        _batches.Add(new Batch(material, _builder.Build($"static {material.Name} {_batches.Count}.{part}")));
        _builder.Clear();
    }
}
