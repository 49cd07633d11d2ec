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
/// ground (by where each drawer's centre lies; a mesh wider than a tile, such as a
/// trim along every wall of a level, by where each of its triangles' centres lies), so that a
/// renderer can leave out the tiles it cannot see and draw the near ones first. An opaque material
/// with little geometry spread wide is cut into larger tiles (see <see cref="MinBatchVertices"/>).
/// A lit material of much geometry keeps fine tiles in <see cref="Batches"/>, which the sun's shadow
/// map draws again around what moves; where those tiles are light, the camera's view draws it
/// from larger ones of its own (<see cref="ViewBatches"/>), as a draw of a few triangles costs more
/// than leaving them out saves.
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
    private readonly List<Batch> _viewBatches = new();
    private readonly List<Member> _members = new();
    private readonly MeshBuilder _builder = new();
    private Scene? _scene;
    private int _entitiesSeen;

    private readonly record struct Member(MeshDrawer Drawer, Mesh Mesh, Material Material);

    public StaticBatcher(float tileSize = 0f, int minBatchVertices = 0)
    {
        TileSize = tileSize;
        MinBatchVertices = minBatchVertices;
    }

    /// <summary>Merges each scene the core activates.</summary>
    public StaticBatcher(EngineCore core, float tileSize = 0f, int minBatchVertices = 0) : this(tileSize, minBatchVertices) => core.SceneActivated += Rebuild;

    /// <summary>Side of the square tiles the batches are cut into, in world units; 0 (the default) merges each material whole.</summary>
    public float TileSize { get; }

    /// <summary>The fewest vertices an opaque material's tiles should hold on average; its tiles grow until they do (0: tiles of <see cref="TileSize"/> always).</summary>
    public int MinBatchVertices { get; }

    /// <summary>Goes up whenever the batches change, so that what is built from them knows when to build again.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Batch> Batches => _batches;
    /// <summary>The same geometry as <see cref="Batches"/>, cut for a camera's view: a light lit material in larger tiles.</summary>
    public IReadOnlyList<Batch> ViewBatches => _viewBatches;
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
        _viewBatches.Clear();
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

    /// <summary>A drawer's share of one group: all of its mesh, or the triangles (by number) whose centres lie in the group's tile.</summary>
    private readonly record struct Part(MeshDrawer Drawer, List<int>? Triangles, int Vertices);

    private void MergeUnbatched(Scene scene)
    {
        var entities = scene.AllEntities;
        _entitiesSeen = entities.Count;
        int largest = 0;
        var found = new List<MeshDrawer>();
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (!e.IsStatic || e.IsDestroyed || !e.ActiveInHierarchy) continue;
            var comps = e.Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is MeshDrawer d && !d.Batched && d.IsActiveAndEnabled && d.Mesh != null && d.Material != null) found.Add(d);
        }
        if (found.Count == 0) return;
        var tiles = TilesPerMaterial(found, forShadows: true);
        var viewTiles = TilesPerMaterial(found, forShadows: false);
        foreach (var d in found)
        {
            largest = Math.Max(largest, d.Mesh!.VertexCount);
            d.Batched = true;
            _members.Add(new Member(d, d.Mesh, d.Material!));
        }
        var remap = new int[largest];
        int first = _batches.Count;
        Merge(found, tiles, _batches, remap, null);
        // The view shares every batch whose material is cut alike, and has its own where it is cut larger.
        for (int i = first; i < _batches.Count; i++)
            if (tiles[_batches[i].Material] == viewTiles[_batches[i].Material]) _viewBatches.Add(_batches[i]);
        Merge(found, viewTiles, _viewBatches, remap, m => tiles[m] != viewTiles[m]);
        _builder.Clear();
        Version++;
    }

    /// <summary>Groups the drawers (of the materials <paramref name="only"/> takes, or all) by material and tile, and adds a batch per group to <paramref name="into"/>.</summary>
    private void Merge(List<MeshDrawer> found, Dictionary<Material, float> tiles, List<Batch> into, int[] remap, Func<Material, bool>? only)
    {
        var groups = new Dictionary<GroupKey, List<Part>>(GroupKeyComparer.Instance);
        var order = new List<GroupKey>();
        foreach (var d in found)
        {
            if (only != null && !only(d.Material!)) continue;
            float tile = tiles[d.Material!];
            if (SpansTiles(d, tile)) SplitIntoTiles(d, tile, groups, order);
            else Group(groups, order, KeyOf(d, tile)).Add(new Part(d, null, d.Mesh!.VertexCount));
        }
        Array.Fill(remap, -1);
        foreach (var key in order)
        {
            var material = key.Material;
            int part = 0;
            _builder.Clear();
            foreach (var p in groups[key])
            {
                if (!_builder.IsEmpty && _builder.VertexCount + p.Vertices > MaxVerticesPerBatch)
                    Flush(material, part++, into);
                var mesh = p.Drawer.Mesh!;
                if (p.Triangles == null) _builder.Add(mesh, p.Drawer.Transform.LocalToWorld);
                else _builder.AddTriangles(mesh, p.Drawer.Transform.LocalToWorld, p.Triangles, remap);
            }
            if (!_builder.IsEmpty) Flush(material, part, into);
        }
    }

    private static List<Part> Group(Dictionary<GroupKey, List<Part>> groups, List<GroupKey> order, GroupKey key)
    {
        if (!groups.TryGetValue(key, out var list))
        {
            list = new List<Part>();
            groups[key] = list;
            order.Add(key);
        }
        return list;
    }

    /// <summary>
    /// The tile side each material is cut by: <see cref="TileSize"/>, or for an opaque material
    /// whose tiles would hold fewer than <see cref="MinBatchVertices"/> vertices on average (paths,
    /// wall blocks, stars scattered over the sky), 2, 4, 8 or 16 times as much, or no tiles at all:
    /// a draw of a few triangles costs more than leaving them out saves. See-through materials
    /// keep the fine tiles, which are drawn back to front, and so does, <paramref name="forShadows"/>,
    /// a lit material of more than four times that many vertices in all, whose tiles the shadow map
    /// draws again around what moves.
    /// </summary>
    private Dictionary<Material, float> TilesPerMaterial(List<MeshDrawer> drawers, bool forShadows)
    {
        var byMaterial = new Dictionary<Material, List<MeshDrawer>>(ReferenceEqualityComparer.Instance);
        foreach (var d in drawers)
        {
            if (!byMaterial.TryGetValue(d.Material!, out var list)) byMaterial[d.Material!] = list = new List<MeshDrawer>();
            list.Add(d);
        }
        var tiles = new Dictionary<Material, float>(ReferenceEqualityComparer.Instance);
        var seen = new HashSet<(int, int)>();
        foreach (var (material, list) in byMaterial)
        {
            float chosen = TileSize;
            long vertices = 0;
            foreach (var d in list) vertices += d.Mesh!.VertexCount;
            // A lit material of many vertices keeps its tiles: the sun's shadow map draws again,
            // each frame, every tile that reaches where something moves.
            if (TileSize > 0f && MinBatchVertices > 0 && !material.Transparent && (!forShadows || material.Unlit || vertices <= 4L * MinBatchVertices))
            {
                chosen = 0f;
                for (float scale = 1f; scale <= 16f; scale *= 2f)
                {
                    float side = TileSize * scale;
                    seen.Clear();
                    foreach (var d in list) AddTiles(d, side, seen);
                    if (vertices >= (long)MinBatchVertices * seen.Count) { chosen = side; break; }
                }
            }
            tiles[material] = chosen;
        }
        return tiles;
    }

    /// <summary>The tiles of side <paramref name="tile"/> a drawer goes into: that of its centre, or those of its triangles when it is wider.</summary>
    private static void AddTiles(MeshDrawer d, float tile, HashSet<(int, int)> into)
    {
        var model = d.Transform.LocalToWorld;
        if (!SpansTiles(d, tile))
        {
            into.Add(TileOf(System.Numerics.Vector3.Transform(d.Mesh!.Bounds.Center, model), tile));
            return;
        }
        var pos = d.Mesh!.Positions;
        var idx = d.Mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            into.Add(TileOf(System.Numerics.Vector3.Transform((pos[idx[t]] + pos[idx[t + 1]] + pos[idx[t + 2]]) / 3f, model), tile));
    }

    private static (int X, int Z) TileOf(System.Numerics.Vector3 p, float tile) => ((int)MathF.Floor(p.X / tile), (int)MathF.Floor(p.Z / tile));

    /// <summary>Whether a drawer's mesh is wider than a tile (a level-wide trim, a long fence); a smaller one goes whole into the tile of its centre.</summary>
    private static bool SpansTiles(MeshDrawer d, float tile)
    {
        if (tile <= 0f) return false;
        var size = d.Mesh!.Bounds.Transformed(d.Transform.LocalToWorld).Size;
        return size.X > tile || size.Z > tile;
    }

    /// <summary>
    /// A mesh over several tiles goes into each of them in part: each triangle into the tile
    /// where its centre lies, so that what is out of view is left out of it too.
    /// </summary>
    private static void SplitIntoTiles(MeshDrawer d, float tile, Dictionary<GroupKey, List<Part>> groups, List<GroupKey> order)
    {
        var mesh = d.Mesh!;
        var model = d.Transform.LocalToWorld;
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        var tiles = new Dictionary<(int X, int Z), List<int>>();
        var tileOrder = new List<(int X, int Z)>();
        for (int t = 0; t < idx.Length / 3; t++)
        {
            var at = TileOf(System.Numerics.Vector3.Transform((pos[idx[3 * t]] + pos[idx[3 * t + 1]] + pos[idx[3 * t + 2]]) / 3f, model), tile);
            if (!tiles.TryGetValue(at, out var list))
            {
                list = new List<int>();
                tiles[at] = list;
                tileOrder.Add(at);
            }
            list.Add(t);
        }
        foreach (var at in tileOrder)
        {
            var list = tiles[at];
            Group(groups, order, new GroupKey(d.Material!, at.X, at.Z)).Add(new Part(d, list, Math.Min(mesh.VertexCount, 3 * list.Count)));
        }
    }

    private static GroupKey KeyOf(MeshDrawer d, float tile)
    {
        if (tile <= 0f) return new GroupKey(d.Material!, 0, 0);
        var (x, z) = TileOf(System.Numerics.Vector3.Transform(d.Mesh!.Bounds.Center, d.Transform.LocalToWorld), tile);
        return new GroupKey(d.Material!, x, z);
    }

    private void Flush(Material material, int part, List<Batch> into)
    {
        string kind = ReferenceEquals(into, _batches) ? "static" : "view";
        into.Add(new Batch(material, _builder.Build($"{kind} {material.Name} {into.Count}.{part}")));
        _builder.Clear();
    }
}
