using Quorvel.Engine.Maths;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Scenes;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The Linux release package as a player gets it: unpacked in a temporary folder and started
/// with no .NET on the path, it opens on the menu and quits cleanly.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class PackageTests(LinuxPackage package) : IClassFixture<LinuxPackage>, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-packaged-" + Guid.NewGuid().ToString("N"));

    // No dotnet: the package's folder is the whole search path, and the SDK's variables are gone.
    private static readonly IReadOnlyDictionary<string, string?> NoSdk = new Dictionary<string, string?>
    {
        ["PATH"] = "/nonexistent",
        ["DOTNET_ROOT"] = null,
        ["DOTNET_HOST_PATH"] = null,
        ["MSBuildExtensionsPath"] = null,
        ["MSBuildSDKsPath"] = null,
    };

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task The_unpacked_package_starts_without_dotnet_draws_the_menu_and_quits()
    {
        GameProcess.RequireDisplay();
        var shot = Path.Combine(_dir, "menu.png");
        using var game = GameProcess.Start(package.Program, NoSdk, "--scene", "menu", "--frames", "60", "--size", "1280x720", "--screenshot", shot, "--data-dir", _dir);
        var (exit, said) = await game.WaitAsync(TimeSpan.FromSeconds(120));
        Assert.True(exit == 0, $"exit code {exit}\n{said}");
        Assert.True(File.Exists(shot), $"no screenshot was written\n{said}");

        var log = File.ReadLines(Path.Combine(_dir, "logs", "quorvel.log")).First();
        Assert.Contains($"Quorvel {GameVersion.Text} starting", log);

        // The menu's gold (the first level's button and the subtitle) and its deep green panel.
        var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (width, height));
        double gold = Share(rgba, Theme.Gold, 0.08f);
        Assert.True(gold > 0.005, $"only {gold:P2} of the picture has the menu's gold");
        double panel = Share(rgba, Over(Theme.MenuPanel, new Color(0.3f, 0.45f, 0.3f)), 0.1f);
        Assert.True(panel > 0.15, $"only {panel:P2} of the picture has the menu panel's green");
    }

    [Fact]
    public async Task The_packaged_program_prints_the_version_named_in_its_package()
    {
        using var game = GameProcess.Start(package.Program, NoSdk, "--version");
        var (exit, said) = await game.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, exit);
        Assert.Equal($"Quorvel {GameVersion.Text}", said.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
        Assert.Equal($"Quorvel-{GameVersion.Text}-linux-x64.tar.gz", Path.GetFileName(package.Archive));
        Assert.Equal($"Quorvel-{GameVersion.Text}-linux-x64", Path.GetFileName(package.Folder));
        foreach (var file in new[] { "quorvel.desktop", "quorvel.png", "libraylib.so", "licenses/raylib.txt", "assets/menu/menu.json" })
            Assert.True(File.Exists(Path.Combine(package.Folder, file)), $"the package has no {file}");
    }

    // The panel's colour over a garden of middling green: what the panel looks like on screen, roughly.
    private static Color Over(Color top, Color below) =>
        new(top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A));

    private static double Share(byte[] rgba, Color colour, float tolerance)
    {
        int near = 0, n = rgba.Length / 4;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            if (MathF.Abs(rgba[i] / 255f - colour.R) < tolerance && MathF.Abs(rgba[i + 1] / 255f - colour.G) < tolerance && MathF.Abs(rgba[i + 2] / 255f - colour.B) < tolerance)
                near++;
        }
        return (double)near / n;
    }
}
