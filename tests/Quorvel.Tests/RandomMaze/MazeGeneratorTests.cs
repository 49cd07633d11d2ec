/*
 * Checks the maze generator end to end: the boxes it collides with, the meshes it draws, the start
 * and finish cells it picks, and the wall grid it hands to the scene's renderer. Running builds an
 * engine core with one generator in its scene; a test then calls GenerateWithGeometry and compares
 * the generator's Pieces with its Grid, which serves as the reference for where walls belong.
 * Boxes and DrawnTriangles reduce the built geometry to counts, and AssertGridIsTheWalls compares
 * boxes, drawn tops and grid with one another. No maze exists until GenerateWithGeometry is
 * called, so tests set sizes and rules through the configure callback first.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Game.RandomMaze.Generator;

namespace Quorvel.Tests.RandomMaze;

public class MazeGeneratorTests
{
    /// <summary>A running scene with one generator at <paramref name="at"/>, set up by <paramref name="configure"/>.</summary>
    private static (EngineCore Core, MazeGenerator Generator) Running(Action<MazeGenerator>? configure = null, Vector3 at = default)
    {
        // Filled in by the scene's build callback, so it holds a generator only once the scene has
        // been built; that is why the tuple is returned after loading and stepping.
        MazeGenerator generator = null!;
        var core = new EngineCore(new SceneCatalog().Add("maze", s =>
        {
            var e = s.CreateEntity("MazeGenerator");
            e.Transform.LocalPosition = at;
            generator = e.AddComponent<MazeGenerator>(g =>
            {
                // Set before configure runs, so a test that doesn't care gets a repeatable maze,
                // while one that does can replace the seed, even with null.
                g.Seed = 7;
                configure?.Invoke(g);
            });
        }));
        // The step after loading lets the scene run one frame before a test touches the generator.
        core.LoadScene(0);
        core.Step(1.0 / 60.0);
        return (core, generator);
    }

    /// <summary>
    /// Returns a fresh list, which stays as it is when the generator later replaces its pieces.
    /// Callers add Single() where exactly one piece of that name must exist.
    /// </summary>
    private static List<Entity> Named(MazeGenerator g, string name) => g.Pieces.Where(p => p.Name == name).ToList();

    /// <summary>The boxes of the walls' collider: pillars stand on a square, walls do not.</summary>
    private static (List<BoxSetShape.Box> Walls, List<BoxSetShape.Box> Pillars) Boxes(MazeGenerator g)
    {
        // Single() also asserts that walls and pillars share one entity. The split below goes by
        // footprint alone, so a test whose walls were as long as they are thick would see them
        // counted as pillars.
        var boxes = Named(g, "Walls").Single().GetComponent<BoxSetShape>()!.Boxes;
        return (boxes.Where(b => b.Size.X != b.Size.Z).ToList(), boxes.Where(b => b.Size.X == b.Size.Z).ToList());
    }

    /// <summary>
    /// Compares wall boxes with the grid's passages edge by edge, then compares the totals, so that
    /// a box standing anywhere but on a closed edge is noticed too.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(12, 12)]
    [InlineData(20, 20)]
    [InlineData(6, 3)]
    public void Walls_stand_exactly_where_the_maze_has_no_passage(int width, int height)
    {
        // Width and depth differ so that swapped axes would put walls in the wrong places. Cell
        // (x, y) then has its middle at (3x, -2y): rows run towards negative z.
        var (_, g) = Running(x => { x.Width = width; x.Height = height; x.PieceWidth = 3f; x.PieceDepth = 2f; });
        g.GenerateWithGeometry();
        var grid = g.Grid!;
        var (walls, pillars) = Boxes(g);
        // Box centres are in the generator's local space, which is why the expected points below
        // need no offset. The match allows a millimetre for rounding.
        var wallsAt = walls.Select(w => w.Center).ToList();
        bool WallAt(Vector3 p) => wallsAt.Any(q => Vector3.Distance(p, q) < 1e-3f);

        // Each edge of the grid, border included, has a wall at its middle exactly when it is closed.
        int edges = 0;
        // Starting at -1 takes in the outer left border: x = -1 gives the wall at -1.5, half a
        // piece before cell 0. The last x gives the right border.
        for (int y = 0; y < height; y++)
            for (int x = -1; x < width; x++, edges++)
                Assert.Equal(!grid.HasPassageX(x, y), WallAt(new Vector3(x * 3f + 1.5f, g.WallHeight / 2, -y * 2f)));
        // The same for edges between rows: y = -1 is the border in front of row 0, at z = +1, and
        // each later row lies 2 further towards negative z.
        for (int y = -1; y < height; y++)
            for (int x = 0; x < width; x++, edges++)
                Assert.Equal(!grid.HasPassageY(x, y), WallAt(new Vector3(x * 3f, g.WallHeight / 2, -y * 2f - 1f)));
        // A perfect maze opens one edge fewer than it has cells. For 6 × 3 that is 7·3 + 4·6 = 45
        // edges, 17 of them open, so 28 walls; the pillars, one per grid corner, are 7·4 = 28.
        Assert.Equal(edges - (width * height - 1), wallsAt.Count);
        Assert.Equal((width + 1) * (height + 1), pillars.Count);
        Assert.Single(Named(g, "Floor"));
    }

    /// <summary>
    /// Tests the collider through physics queries rather than by reading its boxes. The generator
    /// stands away from the origin, so a collider that ignored its entity's position would fail.
    /// </summary>
    [Fact]
    public void The_walls_collider_stops_rays_at_closed_walls_and_lets_them_through_passages()
    {
        var (core, g) = Running(x => { x.Width = 8; x.Height = 8; }, at: new Vector3(4f, 0f, -2f));
        g.GenerateWithGeometry();
        core.Step(1.0 / 60.0);
        var grid = g.Grid!;
        int closed = 0, open = 0;
        // Only edges between two columns are probed; the last column is left out because its +x
        // side is the border.
        for (int y = 0; y < grid.Height; y++)
            for (int x = 0; x < grid.Width - 1; x++)
            {
                // From the middle of cell (x, y) towards +x, at waist height.
                var from = g.CellWorldPosition(new MazeCell(x, y)) + new Vector3(0, 1f, 0);
                // The ray is one piece long, so it ends at the middle of the next cell and the
                // wall in question, if there is one, stands halfway along it.
                bool hit = core.Physics.CastRay(from, Vector3.UnitX, g.PieceWidth, out var h);
                if (grid.HasPassageX(x, y))
                {
                    open++;
                    // Only a hit before the shared edge counts as blocked, which is the half of
                    // the way that belongs to the starting cell.
                    Assert.False(hit && h.Distance < g.PieceWidth * 0.5f, $"a ray through the passage from {x},{y} stopped at {h.Distance}");
                }
                else
                {
                    closed++;
                    Assert.True(hit, $"a ray from {x},{y} went through a closed wall");
                    // The wall is centred on the edge, so its near face comes half a thickness
                    // sooner than half a piece. The normal must point back at the ray, towards -x.
                    Assert.Equal(g.PieceWidth * 0.5f - g.WallThickness * 0.5f, h.Distance, 3);
                    Assert.Equal(-Vector3.UnitX, h.Normal);
                    Assert.Same(Named(g, "Walls").Single(), h.Entity);
                }
                // A ball in the middle of the cell touches nothing; one in the wall's line touches it only when it is closed.
                Assert.False(core.Physics.CheckSphere(from, 0.4f));
                // The small ball sits exactly on the edge's middle, inside the wall when there is
                // one. Its radius of 0.1 at a height of 1 keeps it clear of the floor.
                Assert.Equal(!grid.HasPassageX(x, y), core.Physics.CheckSphere(from + new Vector3(g.PieceWidth * 0.5f, 0, 0), 0.1f));
            }
        // Guards the loop: a maze with only open or only closed edges would leave one of the
        // branches untested.
        Assert.True(closed > 0 && open > 0);
    }

    /// <summary>
    /// Pins down how the geometry is packed into entities: few pieces, few colliders, merged
    /// meshes, and a material that is referred to rather than copied.
    /// </summary>
    [Fact]
    public void Pieces_are_static_colliding_children_and_the_walls_draw_with_one_shared_material()
    {
        var shared = new Material("standardColor");
        var (_, g) = Running(x => x.WallMaterial = shared, at: new Vector3(4f, 0f, -2f));
        g.GenerateWithGeometry();

        foreach (var piece in g.Pieces)
        {
            // Being children of the generator is what makes the pieces follow its place;
            // RemoveGeometry is expected to empty that list of children again.
            Assert.Same(g.Transform, piece.Transform.Parent);
            Assert.True(piece.IsStatic);
        }
        Assert.NotNull(Named(g, "Floor").Single().GetComponent<BoxShape>());
        var (wallBoxes, pillarBoxes) = Boxes(g);
        // No entity per piece: one collider for all walls and pillars, one for the floor, a few drawn meshes.
        Assert.Single(g.Pieces, p => p.GetComponent<BoxSetShape>() != null);
        Assert.Single(g.Pieces, p => p.GetComponent<BoxShape>() != null);
        // Ten boxes per piece is a loose bound: it fails if walls go back to one entity each, yet
        // leaves room for more mesh chunks.
        Assert.True(g.Pieces.Count * 10 < wallBoxes.Count + pillarBoxes.Count, $"{g.Pieces.Count} pieces for {wallBoxes.Count + pillarBoxes.Count} boxes");

        // Drawing is merged: meshes of walls and pillars on the shared material, one for the floor.
        var drawers = g.Pieces.Select(p => p.GetComponent<MeshDrawer>()).OfType<MeshDrawer>().ToList();
        // The floor is the one drawer allowed another material, hence the count one below the
        // total.
        var walls = drawers.Where(d => d.Material == shared).ToList();
        Assert.Equal(drawers.Count - 1, walls.Count);
        var wallTexture = Texture.Solid("red", new Color(1, 0, 0));
        // The texture is changed after the maze was built. It reaches the drawers only if they
        // hold this very material, so a caller can restyle the walls without generating again.
        shared.Texture = wallTexture;
        Assert.All(walls, d => Assert.Same(wallTexture, d.Material!.Texture));
        // Every wall shows its top and sides (two triangles a face: 6), every pillar its top and four sides (10);
        // the places of the walls this maze lacks draw nothing.
        Assert.Equal(wallBoxes.Count * 6 + pillarBoxes.Count * 10, walls.Sum(d => DrawnTriangles(d.Mesh!)));
        // The floor's top is at the generator's height and covers every cell.
        var floor = Named(g, "Floor").Single().GetComponent<BoxShape>()!.WorldBounds;
        // The generator stands at height 0 here, so the floor's top must be 0 too, with the slab
        // below it.
        Assert.Equal(0f, floor.Max.Y, 4);
        // The point is lowered by a centimetre to lie inside the slab instead of on its top face,
        // where rounding could decide the answer. Two opposite corner cells are enough, because
        // the bounds are a box.
        Assert.True(floor.Contains(g.CellWorldPosition(new MazeCell(0, 0)) - new Vector3(0, 0.01f, 0)));
        Assert.True(floor.Contains(g.CellWorldPosition(new MazeCell(g.Width - 1, g.Height - 1)) - new Vector3(0, 0.01f, 0)));
    }

    /// <summary>
    /// 50 × 50 cells give 2·50·51 - 2499 = 2601 walls and 51·51 = 2601 pillars, together 2601·16 =
    /// 41616 drawn triangles.
    /// </summary>
    [Fact]
    public void A_large_maze_draws_with_meshes_small_enough_for_16_bit_indices()
    {
        var (_, g) = Running(x => { x.Width = 50; x.Height = 50; });
        g.GenerateWithGeometry();
        var walls = g.Pieces.Where(p => p.Name == "Walls mesh").Select(p => p.GetComponent<MeshDrawer>()!).ToList();
        // The maze has to be large enough to be split; with a single mesh the limit below would
        // not show that splitting works.
        Assert.True(walls.Count > 1);
        Assert.All(walls, d => Assert.InRange(d.Mesh!.VertexCount, 1, StaticBatcher.MaxVerticesPerBatch));
        Assert.All(walls, d => Assert.Same(g.WallMaterial, d.Material));
        var (wallBoxes, pillarBoxes) = Boxes(g);
        Assert.Equal(wallBoxes.Count * 6 + pillarBoxes.Count * 10, walls.Sum(d => DrawnTriangles(d.Mesh!)));
    }

    /// <summary>
    /// Regenerating at the same size must reuse the vertex arrays, while the content still changes
    /// to the new maze's walls.
    /// </summary>
    [Fact]
    public void The_next_maze_of_the_same_size_rewrites_the_same_meshes_and_draws_only_its_own_walls()
    {
        var (core, g) = Running(x => { x.Width = 12; x.Height = 9; x.Seed = 4; });
        g.GenerateWithGeometry();
        var first = g.Pieces.Where(p => p.Name == "Walls mesh").Select(p => p.GetComponent<MeshDrawer>()!.Mesh!).ToList();
        // A copy is needed because the generator writes the next maze into the same arrays;
        // without it the comparison below would set each array against itself.
        var firstLayout = first.Select(m => m.Positions.ToArray()).ToList();
        core.Step(1.0 / 60);
        g.GenerateWithGeometry();
        var second = g.Pieces.Where(p => p.Name == "Walls mesh").Select(p => p.GetComponent<MeshDrawer>()!.Mesh!).ToList();
        Assert.Equal(first.Count, second.Count);
        // Compares the array instances, not their values: the i-th mesh of the second maze must
        // use the storage of the i-th mesh of the first.
        for (int i = 0; i < first.Count; i++) Assert.Same(first[i].Positions, second[i].Positions);
        // Another maze: other walls, and the drawn triangles are exactly its boxes'.
        Assert.Contains(second.Select((m, i) => (m, i)), x => !x.m.Positions.AsSpan().SequenceEqual(firstLayout[x.i]));
        var (wallBoxes, pillarBoxes) = Boxes(g);
        // Triangles left over from the first maze would raise this sum. With 130 walls and 13·10 =
        // 130 pillars it has to be 130·6 + 130·10 = 2080.
        Assert.Equal(wallBoxes.Count * 6 + pillarBoxes.Count * 10, second.Sum(DrawnTriangles));
        // A perfect maze of 12 × 9 cells: every cell but one opens one wall inside.
        Assert.Equal(13 * 9 + 12 * 10 - (12 * 9 - 1), wallBoxes.Count);
    }

    /// <summary>Triangles with an area: those of a wall's place that the maze lacks are folded into a point.</summary>
    private static int DrawnTriangles(Mesh mesh)
    {
        // The cross product's length is twice the triangle's area, so the squared limit of 1e-10
        // drops triangles below about 5e-6 square units. Folded ones give zero or mere rounding
        // noise, far under any real face.
        int n = 0;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            if (Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]).LengthSquared() > 1e-10f) n++;
        return n;
    }

    /// <summary>
    /// Removal happens in two stages: within the call the pieces are detached, inactive and no
    /// longer found by the scene, and after the next step they are destroyed. Code that runs
    /// between the two must not meet the old walls.
    /// </summary>
    [Fact]
    public void Removing_the_geometry_takes_the_pieces_away_within_the_call()
    {
        var (core, g) = Running();
        g.GenerateWithGeometry();
        // Pieces and shapes are collected beforehand, since g.Pieces is empty once the geometry is
        // gone.
        var old = g.Pieces.ToList();
        var shapes = old.Select(p => p.GetComponent<Shape>()).OfType<Shape>().ToList();

        g.RemoveGeometry();

        Assert.Empty(g.Pieces);
        Assert.Empty(g.Transform.Children);
        Assert.All(old, p => Assert.False(p.ActiveInHierarchy));
        Assert.All(shapes, s => Assert.False(s.IsActiveAndEnabled));
        Assert.Null(core.Scene.Find("Walls"));
        Assert.Empty(core.Scene.FindAllComponents<BoxShape>());
        Assert.Empty(core.Scene.FindAllComponents<BoxSetShape>());
        core.Step(1.0 / 60.0);
        Assert.All(old, p => Assert.True(p.IsDestroyed));
        Assert.DoesNotContain(core.Scene.AllEntities, e => old.Contains(e));
    }

    /// <summary>
    /// No step lies between the two calls, so the equal counts show that the old pieces leave the
    /// generator's children at once and not at the end of a frame.
    /// </summary>
    [Fact]
    public void Generating_again_replaces_the_old_pieces()
    {
        var (_, g) = Running();
        g.GenerateWithGeometry();
        var old = g.Pieces.ToList();
        g.GenerateWithGeometry();
        Assert.All(old, p => Assert.False(p.ActiveInHierarchy));
        Assert.Equal(g.Pieces.Count, g.Transform.Children.Count);
    }

    /// <summary>
    /// Reproducibility covers a whole run of mazes, not just the first, so the generator must go on
    /// drawing from one random sequence instead of starting over with each maze.
    /// </summary>
    [Fact]
    public void A_seed_makes_a_run_reproducible()
    {
        // Each call builds its own core and generator, so two runs share nothing but the seed.
        // Random start and finish rules bring those choices into the comparison as well.
        string Run(int? seed)
        {
            var (_, g) = Running(x => { x.Seed = seed; x.StartRule = MazeStartRule.Random; x.FinishRule = MazeFinishRule.Random; });
            var mazes = new List<string>();
            for (int i = 0; i < 3; i++)
            {
                g.GenerateWithGeometry();
                mazes.Add(Describe(g));
            }
            // One run draws different mazes one after another.
            Assert.Equal(3, mazes.Distinct().Count());
            return string.Join("|", mazes);
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
        // Without a seed two runs must differ. This rests on chance, but three mazes in a row with
        // equal passages, starts and finishes are practically impossible.
        Assert.NotEqual(Run(null), Run(null));
    }

    /// <summary>
    /// Writes a maze as text that is equal only for equal mazes: two digits a cell, for the
    /// passages towards x + 1 and y + 1, then the start and finish cells. Two joined cells in a row
    /// give "1000".
    /// </summary>
    private static string Describe(MazeGenerator g)
    {
        var grid = g.Grid!;
        var sb = new System.Text.StringBuilder();
        for (int y = 0; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
                sb.Append(grid.HasPassageX(x, y) ? '1' : '0').Append(grid.HasPassageY(x, y) ? '1' : '0');
        sb.Append(' ').Append(string.Join(",", g.StartCells)).Append(' ').Append(string.Join(",", g.FinishCells));
        return sb.ToString();
    }

    /// <summary>
    /// The cells belong to the 6 × 4 maze that the test below sets up, whose far corner is (5, 3).
    /// A count of 9 yields the three corners other than the start, a count of 0 yields none, and
    /// without a start the finish is still the far corner.
    /// </summary>
    public static TheoryData<MazeStartRule, MazeFinishRule, int, MazeCell[], MazeCell[]> FixedRules => new()
    {
        { MazeStartRule.Corner, MazeFinishRule.Corners, 1, new[] { new MazeCell(0, 0) }, new[] { new MazeCell(5, 3) } },
        // Farthest corners first: the opposite one, then the far end of the longer side.
        { MazeStartRule.Corner, MazeFinishRule.Corners, 3, new[] { new MazeCell(0, 0) }, new[] { new MazeCell(5, 3), new MazeCell(5, 0), new MazeCell(0, 3) } },
        { MazeStartRule.Corner, MazeFinishRule.Corners, 9, new[] { new MazeCell(0, 0) }, new[] { new MazeCell(5, 3), new MazeCell(5, 0), new MazeCell(0, 3) } },
        { MazeStartRule.None, MazeFinishRule.Corners, 1, Array.Empty<MazeCell>(), new[] { new MazeCell(5, 3) } },
        { MazeStartRule.Corner, MazeFinishRule.Corners, 0, new[] { new MazeCell(0, 0) }, Array.Empty<MazeCell>() },
    };

    [Theory]
    [MemberData(nameof(FixedRules))]
    public void Corner_rules_give_fixed_cells(MazeStartRule start, MazeFinishRule finish, int count, MazeCell[] starts, MazeCell[] finishes)
    {
        var (_, g) = Running(x => { x.Width = 6; x.Height = 4; x.StartRule = start; x.FinishRule = finish; x.FinishCount = count; });
        g.GenerateWithGeometry();
        // The comparison includes the order, so with several finishes the farthest corner has to
        // come first.
        Assert.Equal(starts, g.StartCells);
        Assert.Equal(finishes, g.FinishCells);
    }

    /// <summary>
    /// Distances are compared instead of cells, because several cells can be equally far and any of
    /// them is a right answer. If the greatest distances were 24 and 23, the two finishes would
    /// have to lie 24 and 23 steps away, in that order.
    /// </summary>
    [Fact]
    public void The_farthest_rule_picks_the_ends_of_the_longest_ways_from_the_start()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var (_, g) = Running(x => { x.Seed = seed; x.StartRule = MazeStartRule.Random; x.FinishRule = MazeFinishRule.Farthest; x.FinishCount = 2; });
            g.GenerateWithGeometry();
            var distance = g.Grid!.DistancesFrom(g.StartCells[0]);
            var sorted = distance.OrderByDescending(d => d).ToArray();
            Assert.Equal(new[] { sorted[0], sorted[1] }, g.FinishCells.Select(c => distance[g.Grid.IndexOf(c)]));
        }
    }

    /// <summary>
    /// Six cells with one start and four finishes leave just one cell over, so a picker that could
    /// repeat a cell or hit the start would show it within the 30 seeds.
    /// </summary>
    [Fact]
    public void Random_finishes_are_distinct_and_never_the_start()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            var (_, g) = Running(x => { x.Seed = seed; x.Width = 3; x.Height = 2; x.StartRule = MazeStartRule.Random; x.FinishRule = MazeFinishRule.Random; x.FinishCount = 4; });
            g.GenerateWithGeometry();
            Assert.Equal(4, g.FinishCells.Distinct().Count());
            Assert.DoesNotContain(g.StartCells[0], g.FinishCells);
        }
    }

    /// <summary>
    /// The smallest maze is the case where start and finish have to coincide, as there is no other
    /// cell to choose. It has no inner edge, so its walls are the four borders.
    /// </summary>
    [Fact]
    public void A_one_cell_maze_finishes_where_it_starts()
    {
        var (_, g) = Running(x => { x.Width = 1; x.Height = 1; });
        g.GenerateWithGeometry();
        Assert.Equal(new[] { new MazeCell(0, 0) }, g.FinishCells);
        Assert.Equal(4, Boxes(g).Walls.Count);
    }

    /// <summary>
    /// Cell (4, 3) lies at 4·3 = 12 and -3·2 = -6 locally; the entity's (10, 1, 5) is added to give
    /// (22, 1, -1) in the world.
    /// </summary>
    [Fact]
    public void Cells_map_to_places_and_back_through_the_generator_entity()
    {
        var (_, g) = Running(x => { x.PieceWidth = 3f; x.PieceDepth = 2f; }, at: new Vector3(10f, 1f, 5f));
        g.GenerateWithGeometry();
        var cell = new MazeCell(4, 3);
        Assert.Equal(new Vector3(12f, 0f, -6f), g.CellLocalPosition(cell));
        Assert.Equal(new Vector3(22f, 1f, -1f), g.CellWorldPosition(cell));
        // The offset stays within half a piece, 1.5 in x and 1 in z, so the point still belongs to
        // the same cell. Its height plays no part.
        Assert.Equal(cell, g.CellAtWorld(g.CellWorldPosition(cell) + new Vector3(1.2f, 0.5f, 0.8f)));
        // Outside the maze clamps to its edge.
        Assert.Equal(new MazeCell(0, g.Height - 1), g.CellAtWorld(new Vector3(-100f, 0f, -100f)));
    }

    /// <summary>
    /// The generator's grid of walls is the maze as built: each cell wholly filled by the walls'
    /// and pillars' boxes is solid and each cell they do not touch is open, and no cell is half
    /// covered; every drawn top face of a wall or pillar lies on solid cells; every cell's middle,
    /// where the player walks, is open.
    /// </summary>
    internal static void AssertGridIsTheWalls(MazeGenerator g)
    {
        // Needs a generator that has generated and isn't turned, since a turned one has no grid.
        // The renderer must hold the same instance, not an equal copy.
        var walls = g.Walls;
        Assert.NotNull(walls);
        Assert.Same(walls, g.Scene.Render.Walls);
        var at = g.Transform.Position;
        Assert.Equal(at.Y, walls!.Floor, 3);
        Assert.Equal(at.Y + g.WallHeight, walls.Top, 3);

        var piece = g.Pieces.Single(p => p.Name == MazeGeometry.WallsName);
        var toWorld = piece.Transform.LocalToWorld;
        // The collider's boxes are local, given by centre and size, while the grid's edges are in
        // world space; the boxes are moved there so that the two can be compared directly.
        var boxes = piece.GetComponent<BoxSetShape>()!.Boxes.Select(b => new Bounds(b.Center - b.Size / 2, b.Center + b.Size / 2).Transformed(toWorld)).ToList();
        bool InBox(float x, float z) => boxes.Any(b => x > b.Min.X && x < b.Max.X && z > b.Min.Z && z < b.Max.Z);
        var xs = walls.XEdges.ToArray();
        var zs = walls.ZEdges.ToArray();
        // Samples are pulled in from the cell's edges, because box faces run along those edges and
        // rounding could put a point on either side.
        const float inset = 1e-3f;
        int solidCells = 0;
        for (int r = 0; r < walls.Rows; r++)
            for (int c = 0; c < walls.Columns; c++)
            {
                float x0 = xs[c] + inset, x1 = xs[c + 1] - inset, z0 = zs[r] + inset, z1 = zs[r + 1] - inset;
                // Four corners and the middle stand for the cell. None covered means open and all
                // five mean solid; any number between means that a box face crosses the cell where
                // the grid has no edge.
                int covered = new[] { (x0, z0), (x1, z0), (x0, z1), (x1, z1), ((x0 + x1) / 2, (z0 + z1) / 2) }.Count(p => InBox(p.Item1, p.Item2));
                Assert.True(covered is 0 or 5, $"cell ({c}, {r}) from ({x0}, {z0}) to ({x1}, {z1}) is partly inside a wall");
                Assert.True(walls.Solid(c, r) == (covered == 5), $"cell ({c}, {r}) at ({(x0 + x1) / 2}, {(z0 + z1) / 2}) is {(walls.Solid(c, r) ? "solid in open ground" : "open inside a wall")}");
                if (covered == 5) solidCells++;
            }
        // A grid without a solid cell would mean that the comparison never saw a wall.
        Assert.True(solidCells > 0);
        // The grid reaches over the whole maze, its outer walls included.
        Assert.All(boxes, b => Assert.True(b.Min.X >= xs[0] - inset && b.Max.X <= xs[^1] + inset && b.Min.Z >= zs[0] - inset && b.Max.Z <= zs[^1] + inset));

        int tops = 0;
        foreach (var drawer in g.Pieces.Where(p => p.Name == MazeGeometry.WallsMeshName).Select(p => p.GetComponent<MeshDrawer>()!))
        {
            var model = drawer.Transform.LocalToWorld;
            var pos = drawer.Mesh!.Positions;
            var idx = drawer.Mesh.Indices;
            for (int i = 0; i < idx.Length; i += 3)
            {
                var a = Vector3.Transform(pos[idx[i]], model);
                var b = Vector3.Transform(pos[idx[i + 1]], model);
                var c = Vector3.Transform(pos[idx[i + 2]], model);
                // The vertex order gives the direction, so only upward, level triangles pass the
                // filter below; sides, folded triangles and anything facing down are skipped.
                var normal = Vector3.Cross(b - a, c - a);
                // Folded walls (a point) and the sides.
                if (normal.Length() < 1e-6f || normal.Y <= 0f || MathF.Abs(normal.X) + MathF.Abs(normal.Z) > 1e-4f) continue;
                tops++;
                Assert.True(a.Y >= walls.Top - 1e-3f, $"a top face at {a.Y} lies below the grid's top {walls.Top}");
                var middle = (a + b + c) / 3f;
                foreach (var v in new[] { a, b, c, middle })
                {
                    // Each corner moves one hundredth of the way to the triangle's middle. Right
                    // on an edge, ColumnOf or RowOf could return the neighbouring open cell.
                    var p = v + (middle - v) * 0.01f;
                    Assert.True(walls.Solid(walls.ColumnOf(p.X), walls.RowOf(p.Z)), $"a wall drawn at ({p.X}, {p.Z}) stands on an open cell");
                }
            }
        }
        // Fails if the filter above let no triangle through, which would leave the drawn walls
        // unchecked.
        Assert.True(tops > 0);

        for (int y = 0; y < g.Grid!.Height; y++)
            for (int x = 0; x < g.Grid.Width; x++)
            {
                var p = g.CellWorldPosition(new MazeCell(x, y));
                Assert.False(walls.Solid(walls.ColumnOf(p.X), walls.RowOf(p.Z)), $"cell ({x}, {y}) is solid on the grid");
            }
    }

    [Theory]
    [InlineData(0.45f, 3f, 2f)]
    [InlineData(0.3f, 3f, 3f)]
    [InlineData(0.2f, 2.5f, 4f)]
    public void The_scene_is_given_the_walls_on_a_grid_where_they_stand(float cornerSize, float pieceWidth, float pieceDepth)
    {
        var (_, g) = Running(x => { x.Width = 9; x.Height = 6; x.PieceWidth = pieceWidth; x.PieceDepth = pieceDepth; x.WallThickness = 0.3f; x.CornerSize = cornerSize; },
            at: new Vector3(4f, 1f, -2f));
        g.GenerateWithGeometry();
        AssertGridIsTheWalls(g);
        // Pillars thicker than the walls take a column each side of the wall's; one as thick, none.
        Assert.Equal(cornerSize > 0.3f ? 4 * 9 + 3 : 2 * 9 + 1, g.Walls!.Columns);

        var first = g.Walls;
        g.GenerateWithGeometry();
        // Unlike the meshes, the grid is a new object for each maze, so a changed reference tells
        // its users that the walls are different.
        Assert.NotSame(first, g.Walls);
        AssertGridIsTheWalls(g);
        g.RemoveGeometry();
        Assert.Null(g.Scene.Render.Walls);
    }

    /// <summary>
    /// The grid has edges along the world's x and z only, so walls turned by 30 degrees cannot be
    /// put on it. The second half checks ownership: the generator neither replaces nor clears a
    /// grid that someone else gave the scene.
    /// </summary>
    [Fact]
    public void A_maze_turned_in_the_world_gives_no_walls_and_leaves_walls_of_the_scene_alone()
    {
        var (_, g) = Running(x => { x.Width = 4; x.Height = 4; });
        g.Transform.LocalRotation = Quat.Euler(0f, 30f, 0f);
        g.GenerateWithGeometry();
        Assert.Null(g.Walls);
        Assert.Null(g.Scene.Render.Walls);

        var theirs = new WallGrid(new float[] { 0, 1 }, new float[] { 0, 1 }, new[] { true }, 0f, 1f);
        g.Scene.Render.Walls = theirs;
        // Straight again, the generator does build a grid of its own but must leave the scene's
        // place to the one already there.
        g.Transform.LocalRotation = Quaternion.Identity;
        g.GenerateWithGeometry();
        Assert.NotNull(g.Walls);
        Assert.Same(theirs, g.Scene.Render.Walls);
        g.RemoveGeometry();
        Assert.Same(theirs, g.Scene.Render.Walls);
    }

    /// <summary>
    /// The setter itself throws, so a bad size is reported where it is assigned and not later
    /// during generation. No scene is needed for that.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_size_below_one_cell_is_refused(int cells)
    {
        var g = new MazeGenerator();
        Assert.Throws<ArgumentOutOfRangeException>(() => g.Width = cells);
        Assert.Throws<ArgumentOutOfRangeException>(() => g.Height = cells);
    }
}
