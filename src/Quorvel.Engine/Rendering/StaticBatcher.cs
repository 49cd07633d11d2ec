using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// Merges a scene's static geometry (entities marked <see cref="Entity.IsStatic"/> with a
/// <see cref="MeshDrawer"/>) into a few world-space meshes per material, so that a level costs
/// one draw per material instead of one per wall. Merged drawers are marked
/// <see cref="MeshDrawer.Batched"/> and the renderer draws the batches instead.
/// The merge runs when a scene is activated; <see cref="Update"/> (once per drawn frame) adds
/// static geometry made later, such as a maze built in the first frame, and merges again when a
/// merged drawer was hidden, disabled, destroyed or given another mesh or material.
/// With a <see cref="TileSize"/>, each material's geometry is also cut into square tiles on the
/// ground (by where each drawer's centre lies), so that a renderer can leave out the tiles it
/// cannot see and draw the near ones first.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Batches stay below this many vertices, so that 16-bit indices can address them.</summary>
    public const int MaxVerticesPerBatch = 65000;

    /// <summary>One merged mesh in world space and the material it is drawn with.</summary>
    public readonly record struct Batch(Material Material, Mesh Mesh);

    private readonly record struct GroupKey(Material Material, int TileX, int TileZ);

    private sealed class GroupKeyComparer : IEqualityComparer<GroupKey>
    {
        public static readonly GroupKeyComparer Instance = new();
        public bool Equals(GroupKey a, GroupKey b) => ReferenceEquals(a.Material, b.Material) && a.TileX == b.TileX && a.TileZ == b.TileZ;
        public int GetHashCode(GroupKey k) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Material), k.TileX, k.TileZ);
    }

    private readonly List<Batch> _batches = new();
    private readonly List<Member> _members = new();
    private readonly MeshBuilder _builder = new();
    private Scene? _scene;
    private int _entitiesSeen;

    private readonly record struct Member(MeshDrawer Drawer, Mesh Mesh, Material Material);

    public StaticBatcher(float tileSize = 0f) => TileSize = tileSize;

    /// <summary>Merges each scene the core activates.</summary>
    public StaticBatcher(EngineCore core, float tileSize = 0f) : this(tileSize) => core.SceneActivated += Rebuild;

    /// <summary>Side of the square tiles the batches are cut into, in world units; 0 (the default) merges each material whole.</summary>
    public float TileSize { get; }

    /// <summary>Goes up whenever the batches change, so that what is built from them knows when to build again.</summary>
    public int Version { get; private set; }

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
        Version++;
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
        Dictionary<GroupKey, List<MeshDrawer>>? groups = null;
        List<GroupKey>? order = null;
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (!e.IsStatic || e.IsDestroyed || !e.ActiveInHierarchy) continue;
            var comps = e.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not MeshDrawer d || d.Batched || !d.IsActiveAndEnabled || d.Mesh == null || d.Material == null) continue;
                groups ??= new Dictionary<GroupKey, List<MeshDrawer>>(GroupKeyComparer.Instance);
                order ??= new List<GroupKey>();
                var key = KeyOf(d);
                if (!groups.TryGetValue(key, out var list))
                {
                    list = new List<MeshDrawer>();
                    groups[key] = list;
                    order.Add(key);
                }
                list.Add(d);
            }
        }
        if (groups == null || order == null) return;
        foreach (var key in order)
        {
            var material = key.Material;
            var list = groups[key];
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
        Version++;
    }

    private GroupKey KeyOf(MeshDrawer d)
    {
        if (TileSize <= 0f) return new GroupKey(d.Material!, 0, 0);
        var centre = System.Numerics.Vector3.Transform(d.Mesh!.Bounds.Center, d.Transform.LocalToWorld);
        return new GroupKey(d.Material!, (int)MathF.Floor(centre.X / TileSize), (int)MathF.Floor(centre.Z / TileSize));
    }

    private void Flush(Material material, int part)
    {
        _batches.Add(new Batch(material, _builder.Build($"static {material.Name} {_batches.Count}.{part}")));
        _builder.Clear();
    }
}
