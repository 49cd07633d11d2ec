using System.Numerics;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Storage;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// A mesh's vertices live on the GPU alone once uploaded: a surface rewritten in place must show
/// its new colours and positions, and a mesh released after standing unused must show as it now
/// is when it is drawn again, in one piece or cut into several for the 16-bit index limit.
/// </summary>
// raylib has one window per process: with the other tests that open one, one at a time.
[Collection(RealWindow.Name)]
public sealed class GpuMeshTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-gpumesh-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static readonly Color Red = new(0.9f, 0.1f, 0.1f), Green = new(0.1f, 0.9f, 0.1f), Blue = new(0.1f, 0.2f, 0.9f), Back = new(0.1f, 0.1f, 0.1f);

    /// <summary>A wall facing the camera, cells × cells quads of four vertices each, all of one colour.</summary>
    private static Mesh Wall(int cells)
    {
        var b = new MeshBuilder();
        float size = 4f / cells;
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                float x0 = -2f + x * size, y0 = -2f + y * size;
                b.AddQuad(new Vector3(x0, y0, 0), new Vector3(x0 + size, y0, 0), new Vector3(x0 + size, y0 + size, 0), new Vector3(x0, y0 + size, 0), -Vector3.UnitZ, Vector2.Zero, Vector2.One);
            }
        var m = b.Build("wall");
        return new Mesh("wall", m.Positions, m.Normals, m.Uvs, m.Indices, Enumerable.Repeat(Red, m.VertexCount).ToArray());
    }

    private static void Paint(Mesh mesh, Color colour)
    {
        Array.Fill(mesh.Colors!, colour);
        mesh.VerticesChanged();
    }

    [Theory]
    [InlineData(2)]
    // 130 × 130 quads: 67,600 vertices, more than one GPU mesh holds.
    [InlineData(130)]
    public void A_rewritten_or_released_mesh_shows_its_vertices_as_they_are_now(int cells)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux(),
            "this test needs a display: run the tests under xvfb-run as .ci/run does");
        Directory.CreateDirectory(_dir);
        var mesh = Wall(cells);
        Assert.Equal(cells > 100, mesh.VertexCount > GpuResources.MaxChunkVertices);
        Entity? wall = null;
        var core = new EngineCore(new SceneCatalog().Add("wall", scene =>
        {
            var camera = scene.CreateEntity("Main Camera");
            camera.Tag = ViewCamera.MainTag;
            camera.Transform.Position = new Vector3(0, 0, -6);
            camera.AddComponent<ViewCamera>(c => { c.FieldOfView = 60f; c.DrawSky = false; c.ClearColor = Back; });
            wall = scene.CreateEntity("wall");
            wall.AddComponent<MeshDrawer>(d => { d.Mesh = mesh; d.Material = new Material("white") { Color = Color.White, Unlit = true }; });
        }));
        using var window = RealWindow.Open(core, 320, 240);
        Assert.NotNull(window);
        core.LoadScene(0);
        window!.Renderer.FixedScale = 100;
        for (int i = 0; i < 3; i++) window.Frame(1.0 / 60);
        AssertCentre(window, Red, "first drawn");

        Paint(mesh, Green);
        window.Frame(1.0 / 60);
        AssertCentre(window, Green, "colours rewritten");

        // Moved half a wall to the right in place: the centre now shows the back.
        for (int i = 0; i < mesh.Positions.Length; i++) mesh.Positions[i].X += 3f;
        mesh.VerticesChanged();
        window.Frame(1.0 / 60);
        AssertCentre(window, Back, "moved away");
        for (int i = 0; i < mesh.Positions.Length; i++) mesh.Positions[i].X -= 3f;
        mesh.VerticesChanged();

        // Unused long enough to be released, then drawn again as it now is.
        wall!.SetActive(false);
        long drawn = window.Renderer.GpuBytes.Meshes;
        for (int i = 0; i < GpuResources.IdleFrames + 130; i++) window.Frame(1.0 / 60);
        Assert.True(window.Renderer.GpuBytes.Meshes < drawn, "the unused mesh was not released");
        Paint(mesh, Blue);
        wall.SetActive(true);
        window.Frame(1.0 / 60);
        AssertCentre(window, Blue, "drawn again");
    }

    private void AssertCentre(GameWindow window, Color expected, string name)
    {
        var file = Path.Combine(_dir, name + ".png");
        window.RedrawInto(file);
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(file));
        foreach (var (x, y) in new[] { (w / 2, h / 2), (w * 45 / 100, h * 55 / 100) })
        {
            int i = (y * w + x) * 4;
            var c = new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
            Assert.True(MathF.Abs(c.R - expected.R) < 0.12f && MathF.Abs(c.G - expected.G) < 0.12f && MathF.Abs(c.B - expected.B) < 0.12f,
                $"{name}: ({x}, {y}) is {c}, not {expected}");
        }
    }
}
