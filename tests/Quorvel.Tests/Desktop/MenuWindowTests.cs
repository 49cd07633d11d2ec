using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Menu;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The real program in its window, played through the menu with the real mouse and keyboard
/// (xdotool): the start panel, the first level page, the arrow to the second, the random-mode
/// panel, the back key three times back to the exit question, and leave. The trace says which
/// panel showed when.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class MenuWindowTests : IDisposable
{
    private const int Frames = 3000;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-menu-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task The_menu_is_clicked_through_to_the_random_panel_and_backed_out_to_the_exit_question()
    {
        GameProcess.RequireDisplay();
        XdoTool.Require();
        // Where the game's own layout puts the buttons in a 1280x720 window.
        var layout = new MenuWorld(joystick: true, levels: MenuInterface.OfferedLevels());
        Vector2 At(string slot) => layout.Button(slot).ScreenRect.Center;
        // A panel is laid out while it shows: each is opened before its buttons are measured.
        var play = At("Play_Btn");
        layout.Gui.Open_ChooseLevel1();
        layout.Step();
        var arrow = At("Arrow_Right_Btn");
        layout.Gui.Arrow_Right();
        layout.Step();
        var random = At("Random_Card");

        Directory.CreateDirectory(_dir);
        string trace = Path.Combine(_dir, "trace.jsonl");
        using var game = GameProcess.StartBuilt("--scene", "menu", "--frames", Frames.ToString(), "--size", "1280x720", "--data-dir", _dir, "--controls", "joystick", "--trace", trace);
        string window = await XdoTool.FindWindow(game.Process);
        await game.WaitForLogAsync(_dir, "first frame shown", TimeSpan.FromSeconds(30));
        await Task.Delay(1000);

        async Task Click(Vector2 at)
        {
            Assert.Equal(0, XdoTool.Run("mousemove", "--window", window, $"{(int)at.X}", $"{(int)at.Y}").Exit);
            await Task.Delay(250);
            Assert.Equal(0, XdoTool.Run("click", "1").Exit);
            await Task.Delay(450);
        }
        async Task Key(string key)
        {
            Assert.Equal(0, XdoTool.Run("key", key).Exit);
            await Task.Delay(450);
        }

        await Click(play);
        // The keyboard on the page: the right arrow key steps the focus, and the arrow button is pressed by a click.
        await Key("Right");
        await Click(arrow);
        await Click(random);
        await Key("Escape");
        await Key("Escape");
        await Key("Escape");
        // The exit question opens on Stay: the arrow steps to Leave, and Enter leaves.
        await Key("Right");
        await Key("Return");

        var (exit, said) = await game.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(exit == 0, $"exit code {exit}\n{said}");
        var shown = File.ReadAllLines(trace)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "active" && e.GetProperty("active").GetBoolean())
            .Select(e => e.GetProperty("name").GetString()!)
            .Where(n => n is "Panel_Start" or "Panel_ChooseLevel1" or "Panel_ChooseLevel2" or "Panel_Random" or "Panel_Exit")
            .ToList();
        Assert.Equal(new[] { "Panel_ChooseLevel1", "Panel_ChooseLevel2", "Panel_Random", "Panel_ChooseLevel2", "Panel_Start", "Panel_Exit" }, shown);
        string log = File.ReadAllText(Path.Combine(_dir, "logs", "quorvel.log"));
        Assert.Matches(@"window closed after \d+ frames", log);
    }
}
