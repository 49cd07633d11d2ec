using System.Diagnostics;
using System.Text.RegularExpressions;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Menu;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The real program under the display, driven with xdotool: a click or a key tap whose press and
/// release arrive together (as fast clickers and touchpad taps send them) still does what the
/// button or key does. Here that is the menu's exit question and its answer, so the program ends
/// long before its frames.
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
        XdoTool.Require();
        // Where the game's own layout puts the exit button and the exit question's answer in a 1280x720 window.
        var menu = new MenuWorld(joystick: true, levels: MenuInterface.OfferedLevels());
        var quit = menu.Button("Exit_Btn").ScreenRect.Center;
        menu.Gui.Open_ExitPanel();
        menu.Step();
        var leave = menu.Button("Leave_Btn").ScreenRect.Center;

        using var game = GameProcess.StartBuilt("--scene", "menu", "--frames", Frames.ToString(), "--size", "1280x720", "--data-dir", _dir, "--controls", "joystick");
        string window = await XdoTool.FindWindow(game.Process);
        // Let the menu show and settle, then point at the button (a tapped key goes to the window under the pointer).
        await game.WaitForLogAsync(_dir, "first frame shown", TimeSpan.FromSeconds(30));
        await Task.Delay(1000);
        Assert.Equal(0, XdoTool.Run("mousemove", "--window", window, $"{(int)quit.X}", $"{(int)quit.Y}").Exit);
        await Task.Delay(300);
        // The exit button (or the back key) asks; the answer's button (or Enter, once the focus is on it) leaves.
        var sent = how == "click" ? XdoTool.Run("click", "1") : XdoTool.Run("key", "Escape");
        Assert.True(sent.Exit == 0, sent.Said);
        await Task.Delay(500);
        if (how == "click") Assert.Equal(0, XdoTool.Run("mousemove", "--window", window, $"{(int)leave.X}", $"{(int)leave.Y}").Exit);
        // The question opens on Stay: the arrow moves the focus to Leave.
        else Assert.Equal(0, XdoTool.Run("key", "Right").Exit);
        await Task.Delay(300);
        sent = how == "click" ? XdoTool.Run("click", "1") : XdoTool.Run("key", "Return");
        Assert.True(sent.Exit == 0, sent.Said);

        var (exit, said) = await game.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(exit == 0, $"exit code {exit}\n{said}");
        string log = File.ReadAllText(Path.Combine(_dir, "logs", "quorvel.log"));
        var closed = Regex.Match(log, @"window closed after (\d+) frames");
        Assert.True(closed.Success, log);
        Assert.True(int.Parse(closed.Groups[1].Value) < Frames, $"the {how} did not quit the menu: the program ran all its frames\n{log}");
    }
}
