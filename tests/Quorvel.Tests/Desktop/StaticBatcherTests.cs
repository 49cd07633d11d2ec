/*
 * Checks how StaticBatcher joins static drawers into larger meshes, by counting vertices,
 * triangles and batches; no window is needed. Load builds a small level and returns the batcher as
 * the scene load left it, and Wall places one cube in it. Tests that change the scene afterwards
 * call Update themselves, since no frames run here. Vertex sums are the main proof: a lost wall
 * lowers them and a doubled one raises them.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Tests.Desktop;

public class StaticBatcherTests
{
    /// <summary>
    /// One mesh shared by all the walls, one unit wide around its origin with 24 corners, so
    /// expected bounds reach half a unit past a wall's position.
    /// </summary>
    private static readonly Mesh Cube = MeshBuilder.Cube();

    /// <summary>
    /// The drawers share the mesh and differ only by their transform, so a batch is right only if
    /// the batcher moves the corners into world space.
    /// </summary>
    private static MeshDrawer Wall(Scene s, string name, Material m, Vector3 at, bool isStatic = true)
    {
        var e = s.CreateEntity(name);
        e.IsStatic = isStatic;
        e.Transform.Position = at;
        return e.AddComponent<MeshDrawer>(d => { d.Mesh = Cube; d.Material = m; });
    }

    /// <summary>
    /// The batcher must exist before the scene is loaded, because it merges during the load. A tile
    /// size of 0 leaves the level undivided, and a least vertex count of 0 turns off the merging
    /// into larger tiles. The empty second scene is there for tests that leave the level.
    /// </summary>
    private static (EngineCore Core, StaticBatcher Batcher) Load(Action<Scene> build, float tileSize = 0f, int minBatchVertices = 0)
    {
        var core = new EngineCore(new SceneCatalog().Add("level", build).Add("other", _ => { }));
        var batcher = new StaticBatcher(core, tileSize, minBatchVertices);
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
            // Switched off while the scene is still being built, so the batcher meets it already
            // inactive at the first merge.
            hidden.Entity.SetActive(false);
        });
        Assert.Equal(2, batcher.Batches.Count);
        var stoneBatch = batcher.Batches.Single(b => b.Material == stone);
        Assert.Equal(10 * Cube.VertexCount, stoneBatch.Mesh.VertexCount);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), stoneBatch.Mesh.Bounds.Min);
        // The ten walls stand at x 0 to 18, so the merged mesh ends at 18.5. The moving wall at 50
        // or the hidden one at 60 would have stretched it.
        Assert.Equal(new Vector3(18.5f, 0.5f, 0.5f), stoneBatch.Mesh.Bounds.Max);
        // Ten walls and five floors; the door and the hidden wall are not counted.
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
            // Fills a grid of 60 by 50 cubes. At 24 corners each they make 72000, more than one
            // batch may hold, so the single material has to be split in two.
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
        // The new wall is picked up only when Update looks at the scene again, and it must not
        // cost the first wall its place.
        batcher.Update(scene);
        Assert.True(late.Batched);
        Assert.Equal(2 * Cube.VertexCount, batcher.Batches.Sum(b => b.Mesh.VertexCount));

        // Merged corners cannot be switched off one by one, so hiding a wall has to take its
        // corners out of the batch while the other wall stays merged.
        first!.Entity.SetActive(false);
        batcher.Update(scene);
        Assert.False(first.Batched);
        Assert.True(late.Batched);
        Assert.Equal(Cube.VertexCount, batcher.Batches.Sum(b => b.Mesh.VertexCount));

        // Loading another scene must drop the old batches without a call to Update, or the level
        // left behind would still be drawn.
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
        // Three tiles along x times two along z. The wall at x 16 stands on a border and belongs
        // to the second tile, since 16 / 16 rounds down to 1.
        Assert.Equal(6, stoneBatches.Count);
        Assert.Equal(40 * Cube.VertexCount, stoneBatches.Sum(b => b.Mesh.VertexCount));
        foreach (var b in stoneBatches)
        {
            // A wall's centre decides its tile, so a batch spans one tile and half a wall beyond.
            var c = b.Mesh.Bounds.Center;
            // Floor is needed for the negative side: -6 / 16 is -0.375, which belongs to tile -1,
            // while a plain cast to int would give 0.
            int tx = (int)MathF.Floor(c.X / 16f), tz = (int)MathF.Floor(c.Z / 16f);
            Assert.InRange(b.Mesh.Bounds.Min.X, tx * 16f - 0.5f, tx * 16f + 16f);
            Assert.InRange(b.Mesh.Bounds.Max.X, tx * 16f, tx * 16f + 16.5f);
            Assert.InRange(b.Mesh.Bounds.Min.Z, tz * 16f - 0.5f, tz * 16f + 16f);
        }
        Assert.Single(batcher.Batches, b => b.Material == grass);
    }

    /// <summary>
    /// The version lets a user of the batches tell by one comparison whether they have changed. It
    /// must therefore stay put on an idle Update and rise both when a wall is added and when one is
    /// hidden.
    /// </summary>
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
        // Only a rise is asked for, not a step of exactly one.
        Assert.True(batcher.Version > loaded);
        int grown = batcher.Version;
        first!.Entity.SetActive(false);
        batcher.Update(core.Scene);
        Assert.True(batcher.Version > grown);
    }

    [Fact]
    public void A_mesh_over_several_tiles_goes_into_each_tile_by_its_triangles()
    {
        var trim = new Material("trim");
        // One mesh of small boxes along x from 0 to 40 (a trim laid along a level's walls): its
        // triangles go to the tiles their centres lie in, every triangle once, each vertex with them.
        var b = new MeshBuilder();
        // The boxes are centred at x 1, 3 and so on to 39 and are 0.2 wide, so none crosses a
        // border at 16 or 32. The tiles get 8, 8 and 4 boxes.
        for (int i = 0; i < 20; i++) b.AddBox(new Vector3(i * 2 + 1, 0, 4), new Vector3(0.2f, 0.2f, 0.2f));
        var mesh = b.Build("trim");
        var (_, batcher) = Load(s =>
        {
            var e = s.CreateEntity("trim");
            e.IsStatic = true;
            e.Transform.Position = new Vector3(0, 1, 0);
            e.AddComponent<MeshDrawer>(d => { d.Mesh = mesh; d.Material = trim; });
        }, tileSize: 16f);
        Assert.Equal(3, batcher.Batches.Count);
        Assert.Equal(mesh.TriangleCount, batcher.Batches.Sum(x => x.Mesh.TriangleCount));
        // The vertex count stays the same only because no triangles in different tiles share a
        // corner; a shared corner would be needed in both.
        Assert.Equal(mesh.VertexCount, batcher.Batches.Sum(x => x.Mesh.VertexCount));
        foreach (var x in batcher.Batches)
        {
            var box = x.Mesh.Bounds;
            int tile = (int)MathF.Floor(box.Center.X / 16f);
            Assert.InRange(box.Min.X, tile * 16f, tile * 16f + 16f);
            Assert.InRange(box.Max.X, tile * 16f, tile * 16f + 16f);
            // The entity stands at y 1 and the boxes reach 0.1 above their centre, so a top at 1.1
            // shows that the transform was applied once.
            Assert.Equal(1.1f, box.Max.Y, 4);
            // The pieces are the mesh's own triangles, in place.
            foreach (var p in x.Mesh.Positions) Assert.Contains(mesh.Positions, q => Vector3.Distance(q + new Vector3(0, 1, 0), p) < 1e-4f);
        }
    }

    /// <summary>
    /// Sets four materials against the same tile size of 16 and least count of 100, so that only
    /// their number of corners, transparency and lighting decide whether their tiles are joined.
    /// </summary>
    [Fact]
    public void Sparse_opaque_geometry_merges_into_larger_tiles_and_see_through_or_heavy_lit_geometry_keeps_its_own()
    {
        var stone = new Material("stone");
        var glass = new Material("glass") { Transparent = true };
        var brick = new Material("brick");
        var lamp = new Material("lamp") { Unlit = true };
        var (_, batcher) = Load(s =>
        {
            // A cube every 20 m over 200 m: ten tiles of 16 m with 24 corners each, for both materials.
            for (int i = 0; i < 10; i++)
            {
                // The stone posts have 240 corners in all, under four times the least count, so
                // they are joined even though they are lit. The panes at the same places have as
                // many but are transparent, and keep their ten tiles.
                Wall(s, "post", stone, new Vector3(i * 20 + 1, 0, 1));
                Wall(s, "pane", glass, new Vector3(i * 20 + 1, 0, 1));
            }
            // Lit and above four times the least in all (480 corners): each cube casts its shadow from a tile of its own.
            for (int i = 0; i < 20; i++) Wall(s, "brick", brick, new Vector3(i * 20 + 1, 0, 30));
            // The same unlit (it casts no shadow): merged.
            for (int i = 0; i < 20; i++) Wall(s, "lamp", lamp, new Vector3(i * 20 + 1, 0, 60));
        }, tileSize: 16f, minBatchVertices: 100);
        var stoneBatches = batcher.Batches.Where(b => b.Material == stone).ToList();
        // Tiles of 64 m would hold 80 corners on average, of 128 m 120: the first side that reaches 100.
        Assert.Equal(2, stoneBatches.Count);
        Assert.Equal(10 * Cube.VertexCount, stoneBatches.Sum(b => b.Mesh.VertexCount));
        Assert.Equal(10, batcher.Batches.Count(b => b.Material == glass));
        Assert.Equal(20, batcher.Batches.Count(b => b.Material == brick));
        // The 20 lamps reach x 381. Tiles of 64 would hold 80 corners on average, tiles of 128
        // hold 160, so the lamps end up in a few large tiles.
        Assert.True(batcher.Batches.Count(b => b.Material == lamp) <= 4);

        // The camera's view draws the lit bricks from larger tiles of its own, all of them still there;
        // every other material it shares with the shadow map's batches.
        var viewBricks = batcher.ViewBatches.Where(b => b.Material == brick).ToList();
        // Fewer batches with the same vertex and triangle sums: the view set is joined more
        // coarsely than the 20 shadow tiles, yet loses no brick.
        Assert.InRange(viewBricks.Count, 1, 4);
        Assert.Equal(20 * Cube.VertexCount, viewBricks.Sum(b => b.Mesh.VertexCount));
        Assert.Equal(20 * Cube.TriangleCount, viewBricks.Sum(b => b.Mesh.TriangleCount));
        Assert.DoesNotContain(viewBricks, b => batcher.Batches.Contains(b));
        // Compares the two sequences in order, so the shared batches must also stand in the same
        // order in both sets.
        Assert.Equal(batcher.Batches.Where(b => b.Material != brick), batcher.ViewBatches.Where(b => b.Material != brick));
    }

    /// <summary>
    /// Two sets of batches are kept for heavy lit geometry, and each change has to reach both. If
    /// one were missed, a wall would be seen without its shadow or cast a shadow without being
    /// seen.
    /// </summary>
    [Fact]
    public void Geometry_added_later_and_a_rebuild_keep_the_view_and_the_shadow_batches_alike()
    {
        var brick = new Material("brick");
        var (core, batcher) = Load(s =>
        {
            for (int i = 0; i < 20; i++) Wall(s, "brick", brick, new Vector3(i * 20 + 1, 0, 30));
        }, tileSize: 16f, minBatchVertices: 100);
        // The sets divide the bricks differently, so they are compared by their corners and not by
        // their number of batches.
        static int Vertices(IEnumerable<StaticBatcher.Batch> batches) => batches.Sum(b => b.Mesh.VertexCount);
        Assert.Equal(Vertices(batcher.Batches), Vertices(batcher.ViewBatches));
        // A maze built after the scene started joins both.
        for (int i = 0; i < 5; i++) Wall(core.Scene, "late", brick, new Vector3(i * 20 + 1, 0, 90));
        batcher.Update(core.Scene);
        // The 20 bricks of the load and the 5 late ones.
        Assert.Equal(25 * Cube.VertexCount, Vertices(batcher.Batches));
        Assert.Equal(25 * Cube.VertexCount, Vertices(batcher.ViewBatches));
        // A wall hidden: both are built again without it.
        core.Scene.FindAllComponents<MeshDrawer>().First(d => d.Entity.Name == "late").Entity.SetActive(false);
        batcher.Update(core.Scene);
        // One late wall is gone from the 25; a sum still at 25 in either set would mean that it
        // was not rebuilt.
        Assert.Equal(24 * Cube.VertexCount, Vertices(batcher.Batches));
        Assert.Equal(24 * Cube.VertexCount, Vertices(batcher.ViewBatches));
    }
}
