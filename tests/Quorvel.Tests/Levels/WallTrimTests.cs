using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Files;

namespace Quorvel.Tests.Levels;

public class WallTrimTests
{
    // A straight wall of stone (x) five cells long standing free on the floor, inside a ring of
    // plain walls that the trim leaves alone (of=stone).
    private const string Level = """
        [level]
        height = 3
        [materials]
        stone = #808080
        [legend]
        x = wall material=stone
        [markers]
        wall_edges 0,0 of=stone width=0.1
        [grid]
        #########
        #S......#
        #.xxxxx.#
        #.......#
        #=#####F#
        #########
        """;

    private static Mesh Edges()
    {
        var plan = LevelFile.Parse(Level, "trim.level");
        Mesh? mesh = null;
        var core = new EngineCore(new SceneCatalog().Add("trim", scene =>
        {
            var root = scene.CreateEntity("Level");
            var ctx = new LevelBuildContext(scene, plan, new Dictionary<string, Texture>(), root.Transform);
            LevelProps.Find("wall_edges")!.Build(ctx, plan.Markers[0]);
            mesh = scene.Find("WallEdges")!.GetComponent<MeshDrawer>()!.Mesh;
        }));
        core.LoadScene(0);
        return mesh!;
    }

    [Fact]
    public void A_straight_wall_gets_one_strip_along_each_side_and_a_post_up_each_corner()
    {
        var plan = LevelFile.Parse(Level, "trim.level");
        var mesh = Edges();
        // Two long strips, one across each end, four corner posts: eight boxes of 24 corners.
        Assert.Equal(8 * 24, mesh.VertexCount);
        var (centre, area) = plan.Area(2, 2, 6, 2);
        var b = mesh.Bounds;
        Assert.Equal(centre.X - area.X / 2f - 0.05f, b.Min.X, 3);
        Assert.Equal(centre.X + area.X / 2f + 0.05f, b.Max.X, 3);
        Assert.Equal(centre.Z - area.Y / 2f - 0.05f, b.Min.Z, 3);
        Assert.Equal(centre.Z + area.Y / 2f + 0.05f, b.Max.Z, 3);
        Assert.Equal(3.05f, b.Max.Y, 3);
    }
}
