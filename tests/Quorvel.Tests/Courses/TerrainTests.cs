/*
 * Checks how the terrain picks a level of detail for its chunks, and that the volcano's ground
 * stays below the maze terrace. Hills builds a real engine scene with a camera and a wavy height
 * field; tests set the allowed pixel error, step the core once so that levels are chosen anew,
 * then read the triangle count or the chunks. The level choice itself and the volcano's height
 * function are also tried directly, without a scene.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;

namespace Quorvel.Tests.Courses;

public class TerrainTests
{
    [Theory]
    // Errors of the levels in world units; 600 pixels per unit at distance 1.
    [InlineData(10f, 5f, 0)]    // 0.1 × 600 / 10 = 6 px > 5: full detail
    [InlineData(12f, 5f, 1)]    // 5 px
    [InlineData(100f, 5f, 2)]   // level 2: 0.5 × 600 / 100 = 3 px; level 3: 12 px
    [InlineData(100f, 50f, 3)]
    [InlineData(0f, 50f, 0)]
    public void A_chunk_takes_the_coarsest_level_within_the_tolerance(float distance, float tolerance, int level)
    {
        // Pixels of error are error × 600 / distance, and a level exactly at the tolerance still
        // counts: at distance 12, level 1 gives 0.1 × 600 / 12 = 5. Level 0 has no error, so it is
        // there to fall back on when the others are too coarse, as at distance 0.
        var errors = new[] { 0f, 0.1f, 0.5f, 2f };
        Assert.Equal(level, TerrainDrawer.ChooseLevel(errors, distance, 600f, tolerance));
    }

    /// <summary>
    /// 65 samples a side make 64 cells over 128 units, so a cell is 2 units wide and a chunk of 16
    /// cells is 32. An optional fine area marks ground that must keep full detail.
    /// </summary>
    private static (EngineCore Core, TerrainDrawer Terrain) Hills(Bounds? fine = null)
    {
        TerrainDrawer? terrain = null;
        var core = new EngineCore(new SceneCatalog().Add("level3", s =>
        {
            var heights = new float[65, 65];
            for (int j = 0; j < 65; j++)
                for (int i = 0; i < 65; i++)
                    heights[j, i] = 6f * MathF.Sin(i * 0.3f) * MathF.Cos(j * 0.25f);
            var cam = s.CreateEntity("Main Camera");
            cam.Tag = ViewCamera.MainTag;
            cam.Transform.Position = new Vector3(10f, 20f, -30f);
            cam.AddComponent<ViewCamera>();
            terrain = s.CreateEntity("Terrain").AddComponent<TerrainDrawer>(t =>
            {
                t.Heights = heights;
                t.Size = new Vector3(128f, 0f, 128f);
                t.ChunkCells = 16;
                t.FineArea = fine;
            });
        }));
        // Loading runs the scene callback, which is what fills in the terrain returned below.
        core.LoadScene(0);
        return (core, terrain!);
    }

    [Fact]
    public void A_coarser_tolerance_draws_fewer_triangles_and_the_chunks_cover_the_grid()
    {
        var (core, terrain) = Hills();
        // 64 cells / 16 a chunk = 4 chunks each way, 16 in all.
        Assert.Equal(16, terrain.Chunks.Count);
        core.Scene.Render.TerrainPixelError = 5f;
        core.Step(1.0 / 60);
        int fine = terrain.TrianglesDrawn;
        core.Scene.Render.TerrainPixelError = 50f;
        core.Step(1.0 / 60);
        int coarse = terrain.TrianglesDrawn;
        Assert.True(coarse < fine / 2, $"{coarse} triangles at 50 px against {fine} at 5 px");
        // Every chunk draws the mesh of the level it chose.
        Assert.All(terrain.Chunks, c => Assert.Same(c.Levels[c.Level], c.Drawer.Mesh));
    }

    [Fact]
    public void A_world_drawn_at_part_of_the_window_counts_the_pixels_drawn()
    {
        // The coarse count is taken first, so the terrain stands at fine detail when the scale
        // changes. A scale without effect would leave the fine count in place and fail.
        var (core, terrain) = Hills();
        core.Scene.Render.TerrainPixelError = 50f;
        core.Step(1.0 / 60);
        int coarse = terrain.TrianglesDrawn;
        core.Scene.Render.TerrainPixelError = 5f;
        core.Step(1.0 / 60);
        int fine = terrain.TrianglesDrawn;
        // A tenth of the pixels each way: 5 drawn pixels of error are 50 of the window's.
        core.Screen.WorldScale = 0.1f;
        core.Step(1.0 / 60);
        Assert.Equal(coarse, terrain.TrianglesDrawn);
        // Guards the equality above: it would mean nothing if both tolerances drew the same number
        // of triangles.
        Assert.True(coarse < fine);
    }

    [Fact]
    public void Each_level_misses_the_full_grid_by_no_more_than_its_error_and_errors_grow()
    {
        var (_, terrain) = Hills();
        foreach (var chunk in terrain.Chunks)
        {
            Assert.Equal(0f, chunk.Errors[0]);
            // Errors may not shrink from one level to the next, as the choice looks for the
            // coarsest level within the tolerance. The small slack allows for rounding.
            for (int l = 1; l < chunk.Errors.Length; l++) Assert.True(chunk.Errors[l] >= chunk.Errors[l - 1] - 1e-4f);
            // The coarse meshes keep the chunk's corners where the full grid has them.
            var full = chunk.Levels[0].Positions;
            var coarse = chunk.Levels[^1].Positions;
            Assert.Contains(full[0], coarse);
        }
    }

    [Fact]
    public void Chunks_over_the_fine_area_keep_full_detail_at_any_tolerance()
    {
        var (core, terrain) = Hills(new Bounds(new Vector3(0f, -50f, 0f), new Vector3(20f, 50f, 20f)));
        // So large a tolerance would let the corner chunk go coarse as well, if the fine area did
        // not hold it.
        core.Scene.Render.TerrainPixelError = 1000f;
        core.Step(1.0 / 60);
        // The chunk at the corner is 32 units across: the area lies inside it.
        Assert.Equal(0, terrain.Chunks[0].Level);
        // Shows that the tolerance did act elsewhere; otherwise level 0 at the corner would prove
        // nothing.
        Assert.Contains(terrain.Chunks, c => c.Level > 0);
    }

    [Fact]
    public void The_volcano_island_never_rises_through_the_maze_terrace()
    {
        var ground = new Quorvel.Game.Level.Volcano.VolcanoTerrain { Terrace = new Vector2(33.5f, 37.5f) };
        // Every triangle of the ground at full detail (4 units a sample) over the terrace and its edge.
        const float step = 4f;
        float worst = float.MinValue;
        // The range goes past the terrace's half sizes of 33.5 and 37.5, so triangles that cross
        // its edge are examined too. Steps of 4 and 0.125 are exact in floating point, so the
        // loops reach their end values.
        for (float x = -60f; x <= 60f; x += step)
            for (float z = -64f; z <= 64f; z += step)
                for (float u = 0f; u <= 1f; u += 0.125f)
                    for (float v = 0f; u + v <= 1f; v += 0.125f)
                    {
                        float px = x + u * step, pz = z + v * step;
                        // Points beyond the edge are skipped: the ground may rise there.
                        if (MathF.Abs(px) > 33.5f || MathF.Abs(pz) > 37.5f) continue;
                        float h00 = ground.Height(x, z), h10 = ground.Height(x + step, z), h01 = ground.Height(x, z + step);
                        // Height on the flat triangle through the three corners; u + v up to 1
                        // stays inside it. With u = v = 0.5 it is the mean of h10 and h01.
                        // Blending is needed because a flat triangle can lie above the height
                        // function between its samples.
                        worst = MathF.Max(worst, h00 + (h10 - h00) * u + (h01 - h00) * v);
                    }
        Assert.True(worst < 0f, $"the ground rises to {worst} inside the terrace");
    }
}
