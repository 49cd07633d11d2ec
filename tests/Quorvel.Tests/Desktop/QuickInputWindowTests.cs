using System.Diagnostics;
using System.Text.RegularExpressions;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Menu;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The real program under the display, driven with xdotool: a click or a key tap whose press and
/// release arrive together (as fast clickers and touchpad taps send them) still does what the
/// button or key does. Here that is the menu's quit, so the program ends long before its frames.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class QuickInputWindowTests : IDisposable
{
    private const int Frames = 1200;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-quick-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    public async Task An_instant_click_or_key_tap_on_the_menu_quits(string how)
    {
        GameProcess.RequireDisplay();
        Assert.True(Xdotool("version").Exit == 0, "this test drives the window with xdotool: install it (apt-get install xdotool), as .ci/run does");
        // Where the game's own layout puts the quit button in a 1280x720 window.
        var quit = new MenuWorld(joystick: true, levels: MenuInterface.OfferedLevels()).Button("Quit_Btn").ScreenRect.Center;

        using var game = GameProcess.StartBuilt("--frames", Frames.ToString(), "--size", "1280x720", "--data-dir", _dir, "--controls", "joystick");
        string window = await FindWindow(game.Process);
        // Let the menu settle, then point at the button (a tapped key goes to the window under the pointer).
        await Task.Delay(1500);
        Assert.Equal(0, Xdotool("mousemove", "--window", window, $"{(int)quit.X}", $"{(int)quit.Y}").Exit);
        await Task.Delay(300);
        var sent = how == "click" ? Xdotool("click", "1") : Xdotool("key", "Escape");
        Assert.True(sent.Exit == 0, sent.Said);

        var (exit, said) = await game.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(exit == 0, $"exit code {exit}\n{said}");
        string log = File.ReadAllText(Path.Combine(_dir, "logs", "quorvel.log"));
        var closed = Regex.Match(log, @"window closed after (\d+) frames");
        Assert.True(closed.Success, log);
        Assert.True(int.Parse(closed.Groups[1].Value) < Frames, $"the {how} did not quit the menu: the program ran all its frames\n{log}");
    }

    private static async Task<string> FindWindow(Process process)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            Assert.False(process.HasExited, "the program ended before its window opened");
            var (exit, said) = Xdotool("search", "--onlyvisible", "--pid", process.Id.ToString());
            if (exit == 0 && said.Trim().Length > 0) return said.Trim().Split('\n')[0];
            await Task.Delay(200);
        }
        Assert.Fail("the program's window did not appear within a minute");
        return "";
    }

    private static (int Exit, string Said) Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, said);
        }
        catch (System.ComponentModel.Win32Exception ex) { return (-1, ex.Message); }
    }
}
