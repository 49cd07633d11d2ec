using System.Numerics;
using Raylib_cs;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Material = Quorvel.Engine.Rendering.Material;
using Mesh = Quorvel.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Quorvel.Desktop;

/// <summary>
/// Keeps the sun's shadow map up to date at little cost. The static casters (the merged static
/// batches) are drawn into it once, when the scene, its static geometry, the sun or the map's
/// place change. Each frame only the texels that the moving casters (every drawer that is not
/// batched, such as the character) covered in the last frame or cover now are cleared; the
/// static tiles that reach into them are drawn again there, then the moving casters on top. A
/// drawer that is not batched but stands still (a terrain chunk between two levels of detail)
/// asks for no mending.
/// The map stays put over the whole level when the level fits in it; a larger level moves it
/// with the camera in steps, drawing it anew after each step.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    /// <summary>Around where the camera looks, this much of the world must lie inside the map.</summary>
    public const float Reach = 26f;
    /// <summary>Static casters wider than this (ground sheets reaching the horizon) do not set where the map lies.</summary>
    private const float HorizonWidth = 120f;

    private readonly ShadowMap _map;
    private readonly GpuResources _gpu;
    private RlMaterial _material;
    private readonly List<Caster> _static = new(256);
    private StaticBatcher? _batcher;
    private int _version = -1;
    private Scene? _scene;
    private Vector3 _sun;
    private Vector3 _centre;
    private bool _fits;
    private bool _drawn;
    // The texels to mend in this frame: a few separate rectangles, so that casters far apart (the
    // character, a bobbing arrow) do not mend everything between them.
    private readonly List<TexelRect> _now = new(8);
    private readonly List<TexelRect> _repair = new(16);
    // Each drawer not batched, as it stood in the last frame: only those that moved, changed
    // mesh, appeared or went since then need mending (a terrain chunk waiting for its next
    // level of detail does not).
    private readonly Dictionary<MeshDrawer, Placed> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshDrawer> _gone = new(8);
    private int _frame;

    private struct Placed
    {
        public Matrix4x4 Model;
        public Mesh Mesh;
        public TexelRect Footprint;
        public int Seen;
    }

    private readonly record struct Caster(Mesh Mesh, TexelRect Footprint);

    public ShadowPass(GpuResources gpu, int mapSize = ShadowMap.FullSize)
    {
        _map = new ShadowMap(mapSize);
        _gpu = gpu;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _map.DepthShader;
    }

    public ShadowMap Map => _map;
    public int DrawCalls { get; private set; }
    /// <summary>How often the whole map was drawn, for the benchmarks and tests.</summary>
    public int FullDraws { get; private set; }

    public static bool Casts(Material m) => !m.Transparent && !m.Unlit;

    /// <summary>Brings the map up to date for this frame; <paramref name="moving"/> are the drawers not batched.</summary>
    public void Update(Scene scene, StaticBatcher batcher, Vector3 sunDirection, Vector3 focus, List<MeshDrawer> moving, int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        var sun = Vector3.Normalize(sunDirection);
        bool stale = !_drawn || !ReferenceEquals(scene, _scene) || !ReferenceEquals(batcher, _batcher) || batcher.Version != _version
                     || Vector3.DistanceSquared(sun, _sun) > 1e-8f;
        if (stale)
        {
            _scene = scene;
            _batcher = batcher;
            _version = batcher.Version;
            _sun = sun;
            _fits = Fit(batcher, sun, _map.Texel, out _centre);
            if (!_fits) _centre = focus;
        }
        else if (!_fits && !Covers(focus)) stale = true;
        if (!_fits && stale) _centre = focus;

        if (stale)
        {
            _map.Place(sun, _centre);
            _static.Clear();
            var batches = batcher.Batches;
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (!Casts(b.Material)) continue;
                var footprint = _map.Footprint(b.Mesh.Bounds);
                if (!footprint.IsEmpty) _static.Add(new Caster(b.Mesh, footprint));
            }
            _map.Begin();
            for (int i = 0; i < _static.Count; i++) Draw(_static[i].Mesh, Matrix4x4.Identity);
            DrawMoving(moving, TexelRect.Whole(_map.Size));
            _map.End(screenWidth, screenHeight);
            _placed.Clear();
            MovingFootprints(moving, _now);
            _drawn = true;
            FullDraws++;
            return;
        }

        MovingFootprints(moving, _now);
        _repair.Clear();
        foreach (var r in _now) AddMerged(_repair, r);
        for (int k = 0; k < _repair.Count; k++)
        {
            var region = _repair[k];
            _map.Begin(region);
            for (int i = 0; i < _static.Count; i++)
                if (_static[i].Footprint.Intersects(region)) Draw(_static[i].Mesh, Matrix4x4.Identity);
            DrawMoving(moving, region);
            _map.End(screenWidth, screenHeight);
        }
    }

    /// <summary>Adds a rectangle to a list, merged with those it meets or nearly meets.</summary>
    private static void AddMerged(List<TexelRect> list, TexelRect r)
    {
        if (r.IsEmpty) return;
        const int near = 16;
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (!new TexelRect(o.X0 - near, o.Y0 - near, o.X1 + near, o.Y1 + near).Intersects(r)) continue;
                r = r.Union(o);
                list.RemoveAt(i);
                merged = true;
                break;
            }
        }
        list.Add(r);
    }

    /// <summary>Forgets what the map holds: the next update draws it whole.</summary>
    public void Invalidate() => _drawn = false;

    /// <summary>Whether the level's static casters fit in the map; if so, the centre that holds them all.</summary>
    private static bool Fit(StaticBatcher batcher, Vector3 sun, float texel, out Vector3 centre)
    {
        centre = Vector3.Zero;
        var (right, up) = RenderMath.SunAxes(sun);
        float r0 = float.MaxValue, r1 = float.MinValue, u0 = float.MaxValue, u1 = float.MinValue;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var b in batcher.Batches)
        {
            if (!Casts(b.Material)) continue;
            var box = b.Mesh.Bounds;
            var size = box.Size;
            if (size.X > HorizonWidth || size.Z > HorizonWidth) continue;
            any = true;
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        if (!any) return false;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            float r = Vector3.Dot(c, right), u = Vector3.Dot(c, up);
            r0 = MathF.Min(r0, r); r1 = MathF.Max(r1, r);
            u0 = MathF.Min(u0, u); u1 = MathF.Max(u1, u);
        }
        // A texel's margin on each side keeps the soft edge inside.
        float span = MathF.Max(r1 - r0, u1 - u0) + 4f * texel;
        if (span > 2f * ShadowMap.HalfExtent) return false;
        centre = (min + max) * 0.5f;
        return true;
    }

    /// <summary>Whether the square the map covers still holds <see cref="Reach"/> around the focus.</summary>
    private bool Covers(Vector3 focus)
    {
        var (right, up) = RenderMath.SunAxes(_sun);
        var d = focus - _centre;
        float slack = ShadowMap.HalfExtent - Reach;
        return MathF.Abs(Vector3.Dot(d, right)) <= slack && MathF.Abs(Vector3.Dot(d, up)) <= slack;
    }

    /// <summary>
    /// The texels where casters not batched have changed since the last frame, as a few merged
    /// rectangles: where each one that moved or changed mesh stands now, and where one that went stood.
    /// </summary>
    private void MovingFootprints(List<MeshDrawer> moving, List<TexelRect> into)
    {
        into.Clear();
        _frame++;
        for (int i = 0; i < moving.Count; i++)
        {
            var d = moving[i];
            if (!Casts(d.Material!)) continue;
            var model = d.Transform.LocalToWorld;
            ref var placed = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_placed, d, out bool known);
            if (!known || placed.Model != model || !ReferenceEquals(placed.Mesh, d.Mesh))
            {
                var footprint = _map.Footprint(d.Mesh!.Bounds.Transformed(model));
                AddMerged(into, footprint);
                // Where it stood in the last frame is mended too.
                if (known) AddMerged(into, placed.Footprint);
                placed.Model = model;
                placed.Mesh = d.Mesh!;
                placed.Footprint = footprint;
            }
            placed.Seen = _frame;
        }
        _gone.Clear();
        foreach (var kv in _placed) if (kv.Value.Seen != _frame) _gone.Add(kv.Key);
        foreach (var d in _gone)
        {
            AddMerged(into, _placed[d].Footprint);
            _placed.Remove(d);
        }
    }

    /// <summary>Draws the moving casters that reach into <paramref name="region"/>.</summary>
    private void DrawMoving(List<MeshDrawer> moving, TexelRect region)
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var d = moving[i];
            if (!Casts(d.Material!)) continue;
            var model = d.Transform.LocalToWorld;
            if (_map.Footprint(d.Mesh!.Bounds.Transformed(model)).Intersects(region)) Draw(d.Mesh!, model);
        }
    }

    private void Draw(Mesh mesh, in Matrix4x4 model)
    {
        var chunks = _gpu.Mesh(mesh);
        var m = RenderMath.ToRaylib(model);
        for (int i = 0; i < chunks.Length; i++)
        {
            Raylib.DrawMesh(chunks[i], _material, m);
            DrawCalls++;
        }
    }

    public void Dispose()
    {
        // The material's shader belongs to the map; free only the map array.
        Raylib.MemFree(_material.Maps);
        _map.Dispose();
    }
}
