using System.Numerics;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Storage;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The shadow map is drawn whole once and then mended each frame where the moving casters were
/// and are. A mended map must give the very picture a whole redraw gives.
/// </summary>
// raylib has one window per process: with the other tests that open one, one at a time.
[Collection(Quorvel.Tests.Desktop.RealWindow.Name)]
public sealed class ShadowPassTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-shadow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>Static walls on a ground (merged by the batcher when the scene is activated), a moving box, a sun and a camera.</summary>
    internal static void Build(Scene scene, Action<Entity> mover)
    {
        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, 30f, 0f);
        sun.AddComponent<SunLight>(l => l.Intensity = 1f);
        var camera = scene.CreateEntity("Main Camera");
        camera.Tag = ViewCamera.MainTag;
        camera.Transform.Position = new Vector3(0, 14, -10);
        camera.Transform.Rotation = Quat.Euler(55f, 0f, 0f);
        camera.AddComponent<ViewCamera>(c => c.FieldOfView = 60f);
        var ground = new Material("ground") { Color = new Color(0.8f, 0.8f, 0.75f) };
        var wall = new Material("wall") { Color = new Color(0.7f, 0.4f, 0.3f) };
        Static(scene, MeshBuilder.Box(new Vector3(30, 0.2f, 30)), ground, new Vector3(0, -0.1f, 0));
        for (int i = -2; i <= 2; i++) Static(scene, MeshBuilder.Box(new Vector3(0.4f, 2f, 4f)), wall, new Vector3(i * 4f, 1f, 3f));
        var box = scene.CreateEntity("Mover");
        box.Transform.Position = new Vector3(-8, 1.5f, -2);
        box.AddComponent<MeshDrawer>(d => { d.Mesh = MeshBuilder.Box(new Vector3(1.5f, 3f, 1.5f)); d.Material = new Material("mover") { Color = new Color(0.2f, 0.4f, 0.9f) }; });
        mover(box);
    }

    private static void Static(Scene scene, Mesh mesh, Material material, Vector3 at)
    {
        var e = scene.CreateEntity(material.Name);
        e.IsStatic = true;
        e.Transform.Position = at;
        e.AddComponent<MeshDrawer>(d => { d.Mesh = mesh; d.Material = material; });
    }

    [Fact]
    public void A_caster_moving_between_frames_leaves_the_same_picture_as_a_whole_redraw()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux(),
            "this test needs a display: run the tests under xvfb-run as .ci/run does");
        Directory.CreateDirectory(_dir);
        Entity? mover = null;
        var core = new EngineCore(new SceneCatalog().Add("shadows", s => Build(s, e => mover = e)));
        using var window = GameWindow.Open(core, 320, 240, platform: null, sound: false);
        Assert.NotNull(window);
        core.LoadScene(0);
        for (int i = 0; i < 3; i++) window!.Frame(1.0 / 60);
        int whole = window!.Renderer.FullShadowDraws;
        // Across the walls and back towards the camera: its old shadows must go.
        for (int i = 0; i < 24; i++)
        {
            mover!.Transform.Position += new Vector3(0.7f, 0, i < 12 ? 0.25f : -0.4f);
            window.Frame(1.0 / 60);
        }
        Assert.Equal(whole, window.Renderer.FullShadowDraws);
        AssertMendedIsRedrawn(window, whole, "moved");

        // Standing still a few frames, then gone: its last shadow must go with it.
        for (int i = 0; i < 3; i++) window.Frame(1.0 / 60);
        mover!.SetActive(false);
        window.Frame(1.0 / 60);
        AssertMendedIsRedrawn(window, whole + 1, "gone");
    }

    /// <summary>The pixels of two RGBA pictures of one size whose colours differ by more than rounding.</summary>
    internal static int DifferingPixels(byte[] a, byte[] b)
    {
        int differing = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 2 || Math.Abs(a[i + 1] - b[i + 1]) > 2 || Math.Abs(a[i + 2] - b[i + 2]) > 2) differing++;
        return differing;
    }

    private void AssertMendedIsRedrawn(GameWindow window, int wholeSoFar, string name)
    {
        Assert.Equal(wholeSoFar, window.Renderer.FullShadowDraws);
        var mended = Path.Combine(_dir, name + "-mended.png");
        var redrawn = Path.Combine(_dir, name + "-redrawn.png");
        window.RedrawInto(mended);
        window.Renderer.InvalidateShadows();
        window.RedrawInto(redrawn);
        Assert.Equal(wholeSoFar + 1, window.Renderer.FullShadowDraws);

        var (w, h, a) = PngCodec.Decode(File.ReadAllBytes(mended));
        var (_, _, b) = PngCodec.Decode(File.ReadAllBytes(redrawn));
        int differing = DifferingPixels(a, b);
        Assert.True(differing == 0, $"{name}: {differing} of {w * h} pixels differ between the mended and the redrawn shadow map");
        // The scene has shadows at all: the ground is not one even colour.
        var shades = new HashSet<int>();
        for (int i = 0; i < a.Length; i += 4) shades.Add(a[i] >> 4 << 8 | a[i + 1] >> 4 << 4 | a[i + 2] >> 4);
        Assert.True(shades.Count > 6, $"{name}: only {shades.Count} shades in the picture");
    }
}
