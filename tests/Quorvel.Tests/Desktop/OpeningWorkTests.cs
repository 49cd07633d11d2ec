using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The first scene is built on a worker thread while the window opens. It must draw the very
/// picture a scene built after the opening draws (its static geometry merged, its screen the
/// window's), and what goes wrong beside the opening, or a display that is not there, must still
/// end the start with its reason.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class OpeningWorkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-opening-" + Guid.NewGuid().ToString("N"));

    public OpeningWorkTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static EngineCore WallsCore() => new(new SceneCatalog().Add("walls", s => ShadowPassTests.Build(s, _ => { })));

    /// <summary>The first frame's picture, the batcher's merged meshes and the thread that built the scene, built beside the opening or after it.</summary>
    private (byte[] Picture, int Batches, int BuiltOn) FirstFrame(bool beside)
    {
        var core = WallsCore();
        int builtOn = -1;
        void Load()
        {
            core.LoadScene(0);
            builtOn = Environment.CurrentManagedThreadId;
        }
        using var window = RealWindow.Open(core, 320, 240, meanwhile: beside ? Load : null);
        Assert.NotNull(window);
        if (!beside) Load();
        window!.Frame(1.0 / 60);
        var shot = Path.Combine(_dir, (beside ? "beside" : "after") + ".png");
        window.RedrawInto(shot);
        return (PngCodec.Decode(File.ReadAllBytes(shot)).Rgba, window.Batcher.Batches.Count, builtOn);
    }

    [Fact]
    public void A_scene_built_while_the_window_opens_draws_the_picture_of_one_built_after()
    {
        GameProcess.RequireDisplay();
        var after = FirstFrame(beside: false);
        var beside = FirstFrame(beside: true);
        Assert.NotEqual(Environment.CurrentManagedThreadId, beside.BuiltOn);
        Assert.True(after.Batches > 0, "the walls were not merged");
        Assert.Equal(after.Batches, beside.Batches);
        int differing = ShadowPassTests.DifferingPixels(after.Picture, beside.Picture);
        Assert.True(differing == 0, $"{differing} pixels differ between the scene built beside the opening and the one built after it");
    }

    [Fact]
    public void What_fails_beside_the_opening_comes_out_of_it_and_closes_the_window()
    {
        GameProcess.RequireDisplay();
        var ex = Assert.Throws<InvalidDataException>(() => RealWindow.Open(WallsCore(), 320, 240, meanwhile: () => throw new InvalidDataException("the boot's own words")));
        Assert.Equal("the boot's own words", ex.Message);
        // The window went with it: the next one opens.
        using var next = RealWindow.Open(WallsCore(), 320, 240);
        Assert.NotNull(next);
    }

    /// <summary>Starts whose boot fails while the window opens: each says why and ends with its code, showing no scene.</summary>
    public static TheoryData<string, int, string[]> FailingBoots => new()
    {
        // The sound file is opened in the boot, beside the window: a folder stands in its place.
        { "cannot write the sound file", 1, ["--scene", "menu", "--audio-out", "{dir}/folder.wav"] },
        // A player's level is chosen in the boot.
        { "--play:", 2, ["--play", "{dir}/missing.level"] },
    };

    [Theory]
    [MemberData(nameof(FailingBoots))]
    public async Task A_start_whose_boot_fails_beside_the_window_says_why(string reason, int code, string[] args)
    {
        GameProcess.RequireDisplay();
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(Path.Combine(_dir, "folder.wav"));
        using var game = GameProcess.StartBuilt([.. args.Select(a => a.Replace("{dir}", _dir)), "--frames", "30", "--size", "320x240", "--data-dir", data]);
        var (exit, said) = await game.WaitAsync(TimeSpan.FromSeconds(120));
        Assert.True(exit == code, $"exit code {exit}, not {code}\n{said}");
        Assert.Contains(reason, said);
        Assert.DoesNotContain("first frame shown", File.ReadAllText(Path.Combine(data, "logs", "quorvel.log")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public async Task Without_a_display_to_open_on_the_start_says_so(string? display)
    {
        var data = Path.Combine(_dir, "data");
        using var game = GameProcess.Start(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            Path.Combine(AppContext.BaseDirectory, "Quorvel.dll"), "--scene", "menu", "--frames", "5", "--data-dir", data);
        var (exit, said) = await game.WaitAsync(TimeSpan.FromSeconds(120));
        Assert.True(exit == 1, $"exit code {exit}, not 1\n{said}");
        Assert.Contains("could not open a window", said);
    }
}
