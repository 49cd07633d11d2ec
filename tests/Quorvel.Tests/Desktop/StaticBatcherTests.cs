using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Tests.Desktop;

public class StaticBatcherTests
{
    private static readonly Mesh Cube = MeshBuilder.Cube();

    private static MeshDrawer Wall(Scene s, string name, Material m, Vector3 at, bool isStatic = true)
    {
        var e = s.CreateEntity(name);
        e.IsStatic = isStatic;
        e.Transform.Position = at;
        return e.AddComponent<MeshDrawer>(d => { d.Mesh = Cube; d.Material = m; });
    }

    private static (EngineCore Core, StaticBatcher Batcher) Load(Action<Scene> build, float tileSize = 0f)
    {
        var core = new EngineCore(new SceneCatalog().Add("level", build).Add("other", _ => { }));
        var batcher = new StaticBatcher(core, tileSize);
        core.LoadScene(0);
        return (core, batcher);
    }

    [Fact]
    public void Static_drawers_merge_per_material_in_world_space_and_the_rest_stay_apart()
    {
        var stone = new Material("stone");
        var grass = new Material("grass");
        MeshDrawer? moving = null, hidden = null;
        var (core, batcher) = Load(s =>
        {
            for (int i = 0; i < 10; i++) Wall(s, "wall", stone, new Vector3(i * 2, 0, 0));
            for (int i = 0; i < 5; i++) Wall(s, "floor", grass, new Vector3(0, -1, i * 2));
            moving = Wall(s, "door", stone, new Vector3(50, 0, 0), isStatic: false);
            hidden = Wall(s, "hidden", stone, new Vector3(60, 0, 0));
            hidden.Entity.SetActive(false);
        });
        Assert.Equal(2, batcher.Batches.Count);
        var stoneBatch = batcher.Batches.Single(b => b.Material == stone);
        Assert.Equal(10 * Cube.VertexCount, stoneBatch.Mesh.VertexCount);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), stoneBatch.Mesh.Bounds.Min);
        Assert.Equal(new Vector3(18.5f, 0.5f, 0.5f), stoneBatch.Mesh.Bounds.Max);
        Assert.Equal(15, batcher.MergedCount);
        Assert.False(moving!.Batched);
        Assert.False(hidden!.Batched);
        Assert.All(core.Scene.FindAllComponents<MeshDrawer>().Where(d => d.Entity.Name == "wall"), d => Assert.True(d.Batched));
    }

    [Fact]
    public void Large_levels_split_into_batches_below_the_vertex_limit()
    {
        var stone = new Material("stone");
        var (_, batcher) = Load(s =>
        {
            for (int i = 0; i < 3000; i++) Wall(s, "wall", stone, new Vector3(i % 60, 0, i / 60));
        });
        Assert.Equal(2, batcher.Batches.Count);
        Assert.All(batcher.Batches, b => Assert.True(b.Mesh.VertexCount <= StaticBatcher.MaxVerticesPerBatch));
        Assert.Equal(3000 * Cube.VertexCount, batcher.Batches.Sum(b => b.Mesh.VertexCount));
    }

    [Fact]
    public void Later_geometry_is_added_and_a_hidden_wall_leaves_the_batches()
    {
        var stone = new Material("stone");
        MeshDrawer? first = null;
        var (core, batcher) = Load(s => first = Wall(s, "wall", stone, Vector3.Zero));
        var scene = core.Scene;
        // A maze built in the first frame, after the load.
        var late = Wall(scene, "late", stone, new Vector3(5, 0, 0));
        batcher.Update(scene);
        Assert.True(late.Batched);
        Assert.Equal(2 * Cube.VertexCount, batcher.Batches.Sum(b => b.Mesh.VertexCount));

        first!.Entity.SetActive(false);
        batcher.Update(scene);
        Assert.False(first.Batched);
        Assert.True(late.Batched);
        Assert.Equal(Cube.VertexCount, batcher.Batches.Sum(b => b.Mesh.VertexCount));

        core.LoadScene("other");
        Assert.Empty(batcher.Batches);
        Assert.Same(core.Scene, batcher.Scene);
    }

    [Fact]
    public void With_tiles_each_batch_holds_one_material_of_one_tile_and_every_wall_is_in_one()
    {
        var stone = new Material("stone");
        var grass = new Material("grass");
        var (_, batcher) = Load(s =>
        {
            // Walls at x = 0, 2, ... 38 and z = -6 and 6: tiles of 16 split x at 16 and 32, z at 0.
            for (int i = 0; i < 20; i++)
            {
                Wall(s, "wall", stone, new Vector3(i * 2, 0, -6));
                Wall(s, "wall", stone, new Vector3(i * 2, 0, 6));
            }
            Wall(s, "floor", grass, new Vector3(3, -1, 3));
        }, tileSize: 16f);
        var stoneBatches = batcher.Batches.Where(b => b.Material == stone).ToList();
        Assert.Equal(6, stoneBatches.Count);
        Assert.Equal(40 * Cube.VertexCount, stoneBatches.Sum(b => b.Mesh.VertexCount));
        foreach (var b in stoneBatches)
        {
            // A wall's centre decides its tile, so a batch spans one tile and half a wall beyond.
            var c = b.Mesh.Bounds.Center;
            int tx = (int)MathF.Floor(c.X / 16f), tz = (int)MathF.Floor(c.Z / 16f);
            Assert.InRange(b.Mesh.Bounds.Min.X, tx * 16f - 0.5f, tx * 16f + 16f);
            Assert.InRange(b.Mesh.Bounds.Max.X, tx * 16f, tx * 16f + 16.5f);
            Assert.InRange(b.Mesh.Bounds.Min.Z, tz * 16f - 0.5f, tz * 16f + 16f);
        }
        Assert.Single(batcher.Batches, b => b.Material == grass);
    }

    [Fact]
    public void The_version_goes_up_when_the_batches_change_and_stays_while_nothing_does()
    {
        var stone = new Material("stone");
        MeshDrawer? first = null;
        var (core, batcher) = Load(s => first = Wall(s, "wall", stone, Vector3.Zero));
        int loaded = batcher.Version;
        batcher.Update(core.Scene);
        Assert.Equal(loaded, batcher.Version);
        Wall(core.Scene, "late", stone, new Vector3(5, 0, 0));
        batcher.Update(core.Scene);
        Assert.True(batcher.Version > loaded);
        int grown = batcher.Version;
        first!.Entity.SetActive(false);
        batcher.Update(core.Scene);
        Assert.True(batcher.Version > grown);
    }
}
