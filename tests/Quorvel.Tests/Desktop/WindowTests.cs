using Quorvel.Engine.Maths;
using Quorvel.Engine.Storage;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// Runs the real program in a window under the current display (CI gives it Xvfb) and checks
/// that the sandbox's screenshot shows a picture.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task The_sandbox_scene_draws_a_picture_in_a_real_window()
    {
        GameProcess.RequireDisplay();
        var shot = Path.Combine(_dir, "sandbox.png");
        using var game = GameProcess.StartBuilt("--scene", "sandbox", "--frames", "20", "--size", "640x360", "--screenshot", shot, "--data-dir", _dir);
        var (exit, said) = await game.WaitAsync(TimeSpan.FromSeconds(120));
        Assert.True(exit == 0, $"exit code {exit}\n{said}");
        Assert.True(File.Exists(shot), $"no screenshot was written\n{said}");

        var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(shot));
        Assert.Equal((640, 360), (width, height));
        // A blank or failed frame is one colour; the sandbox has sky, fog, bricks, tiles and props.
        var colours = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4) colours.Add((rgba[i] >> 3) << 10 | (rgba[i + 1] >> 3) << 5 | (rgba[i + 2] >> 3));
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours in the screenshot");
        // The sky at the top is bluer than it is red; the brick and wood below are redder.
        var top = Average(rgba, width, 0, height / 10);
        Assert.True(top.B > top.R, $"the top of the picture is not sky-coloured: {top}");
        Assert.True(top.R + top.G + top.B > 1.2f, $"the top of the picture is too dark: {top}");
    }

    private static Color Average(byte[] rgba, int width, int fromRow, int toRow)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2];
                n++;
            }
        return new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }
}
