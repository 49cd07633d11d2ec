using System.Numerics;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform.Options;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The character stays in sight behind a wall: where the wall hides it, its outline colour shows
/// through (a setting), and where nothing hides it, it is drawn as it is. The render scale draws
/// the world smaller and up to the window.
/// </summary>
// raylib has one window per process: with the other tests that open one, one at a time.
[Collection(Quorvel.Tests.Desktop.RealWindow.Name)]
public sealed class SilhouetteTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-outline-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static readonly Color WallColour = new(0.85f, 0.2f, 0.15f);
    private static readonly Color FigureColour = new(0.95f, 0.9f, 0.2f);

    // A camera looking along +z at a red wall, a yellow figure behind its left half and one in the open on the right.
    private static void Build(Scene scene)
    {
        var camera = scene.CreateEntity("Main Camera");
        camera.Tag = ViewCamera.MainTag;
        camera.Transform.Position = new Vector3(0, 1, -6);
        camera.AddComponent<ViewCamera>(c => { c.FieldOfView = 60f; c.DrawSky = false; c.ClearColor = new Color(0.1f, 0.1f, 0.1f); });
        Put(scene, "wall", MeshBuilder.Box(new Vector3(3f, 3f, 0.3f)), new Material("wall") { Color = WallColour, Unlit = true }, new Vector3(-1.6f, 1f, 0f), false);
        Put(scene, "hidden figure", MeshBuilder.Box(new Vector3(0.8f, 1.6f, 0.8f)), new Material("figure") { Color = FigureColour, Unlit = true }, new Vector3(-1.6f, 1f, 3f), true);
        Put(scene, "open figure", MeshBuilder.Box(new Vector3(0.8f, 1.6f, 0.8f)), new Material("figure 2") { Color = FigureColour, Unlit = true }, new Vector3(1.6f, 1f, 3f), true);
    }

    private static void Put(Scene scene, string name, Mesh mesh, Material material, Vector3 at, bool outline)
    {
        var e = scene.CreateEntity(name);
        e.Transform.Position = at;
        e.AddComponent<MeshDrawer>(d => { d.Mesh = mesh; d.Material = material; d.Silhouette = outline; });
    }

    private (int W, int H, byte[] Rgba) Shoot(GameOptions options, string name)
    {
        var core = new EngineCore(new SceneCatalog().Add("outline", Build));
        core.Services.Set(options);
        // The game hands the player's choices to the core, where the renderer reads them.
        Quorvel.Game.Scenes.OptionsSetup.Apply(core, options);
        using var window = RealWindow.Open(core, 320, 240);
        Assert.NotNull(window);
        core.LoadScene(0);
        for (int i = 0; i < 3; i++) window!.Frame(1.0 / 60);
        var file = Path.Combine(Environment.GetEnvironmentVariable("QUORVEL_KEEP_SHOTS") ?? _dir, name + ".png");
        window!.RedrawInto(file);
        return PngCodec.Decode(File.ReadAllBytes(file));
    }

    private static Color At(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.12f && MathF.Abs(a.G - b.G) < 0.12f && MathF.Abs(a.B - b.B) < 0.12f;

    [Fact]
    public void Behind_a_wall_the_character_shows_its_outline_and_in_the_open_its_own_colours()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux(),
            "this test needs a display: run the tests under xvfb-run as .ci/run does");
        Directory.CreateDirectory(_dir);
        var (w, h, on) = Shoot(new GameOptions { Silhouette = true }, "on");
        var (_, _, off) = Shoot(new GameOptions { Silhouette = false }, "off");
        // The hidden figure's middle lies left of the centre, the open one right of it.
        int hx = w * 38 / 100, ox = w * 62 / 100, y = h / 2;
        var hiddenOn = At(on, w, hx, y);
        var hiddenOff = At(off, w, hx, y);
        Assert.True(Near(hiddenOff, WallColour), $"without the outline the wall shows: {hiddenOff}");
        Assert.False(Near(hiddenOn, WallColour), $"with the outline the wall still shows: {hiddenOn}");
        Assert.True(hiddenOn.B > hiddenOff.B + 0.2f, $"the outline's blue does not show through: {hiddenOn} against {hiddenOff}");
        Assert.True(Near(At(on, w, ox, y), FigureColour), $"the open figure is not drawn as it is: {At(on, w, ox, y)}");
        Assert.True(Near(At(off, w, ox, y), FigureColour));
    }

    [Fact]
    public void A_smaller_render_scale_draws_the_same_scene_up_to_the_window()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux(),
            "this test needs a display: run the tests under xvfb-run as .ci/run does");
        Directory.CreateDirectory(_dir);
        var (w, h, full) = Shoot(new GameOptions { RenderScale = 100 }, "full");
        var (w2, h2, half) = Shoot(new GameOptions { RenderScale = 50 }, "half");
        Assert.Equal((w, h), (w2, h2));
        // The same colours in the same places, away from the edges the smaller picture blurs.
        foreach (var (x, y) in new[] { (w * 38 / 100, h / 2), (w * 62 / 100, h / 2), (w / 10, h / 2), (w * 9 / 10, h / 10) })
            Assert.True(Near(At(full, w, x, y), At(half, w, x, y)), $"({x}, {y}): {At(full, w, x, y)} at full size, {At(half, w, x, y)} at half");
    }
}
