using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Level.Files;

/// <summary>What the level builder and the props share while a level scene is made.</summary>
public sealed class LevelBuildContext
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, Texture> _textures;

    internal LevelBuildContext(Scene scene, LevelPlan plan, IReadOnlyDictionary<string, Texture> textures, Transform root)
    {
        Scene = scene;
        Plan = plan;
        _textures = textures;
        Root = root;
    }

    private readonly Dictionary<Type, object> _shared = new();

    /// <summary>What the props of one kind share while this level is built (hints that find their companions...): one <typeparamref name="T"/> per build.</summary>
    public T Shared<T>() where T : class, new()
    {
        if (!_shared.TryGetValue(typeof(T), out var kept)) _shared[typeof(T)] = kept = new T();
        return (T)kept;
    }

    public Scene Scene { get; }
    public LevelPlan Plan { get; }
    /// <summary>Parent of the level's geometry.</summary>
    public Transform Root { get; }

    /// <summary>The level file's material of that name, made once; <paramref name="fallback"/> colours it when the file has none.</summary>
    public Material Material(string name, Color? fallback = null)
    {
        if (_materials.TryGetValue(name, out var m)) return m;
        m = new Material(name);
        if (Plan.Materials.TryGetValue(name, out var spec))
        {
            m.Color = spec.Color;
            m.Unlit = spec.Unlit;
            m.Transparent = spec.Transparent;
            m.Emission = spec.Emission;
            if (_textures.TryGetValue(spec.Texture, out var tex)) m.Texture = tex;
        }
        else m.Color = fallback ?? Color.White;
        _materials[name] = m;
        return m;
    }

    /// <summary>Texture repeats per world unit for a material (its tile is the length of one repeat).</summary>
    public float UvPerUnit(string material) => Plan.Materials.TryGetValue(material, out var s) && s.Texture != "none" ? 1f / s.Tile : 0f;

    /// <summary>A seeded random source for one cell, so that props look the same on every load.</summary>
    public Random RandomFor(int column, int row) => new(column * 7919 + row * 104729 + Plan.Columns);

    /// <summary>A static piece of scenery: a mesh, and a box collider of <paramref name="collider"/> size when given.</summary>
    public Entity Piece(string name, Vector3 position, Mesh mesh, Material material, Vector3? collider = null, Vector3? colliderCenter = null, float yaw = 0f)
    {
        var e = Scene.CreateEntity(name, Root);
        e.IsStatic = true;
        e.Transform.Position = position;
        if (yaw != 0f) e.Transform.Rotation = Quat.Euler(new Vector3(0, yaw, 0));
        e.AddComponent<MeshDrawer>(d => { d.Mesh = mesh; d.Material = material; });
        if (collider is Vector3 size)
            e.AddComponent<BoxShape>(b => { b.Size = size; b.Center = colliderCenter ?? Vector3.Zero; });
        return e;
    }

    /// <summary>The ground point at the middle of a cell.</summary>
    public Vector3 Center(int column, int row) => Plan.CellCenter(column, row) + Root.Position;
}
