using Quorvel.Game.Editor;
using Quorvel.Game.Level;
using Quorvel.Game.Scenes;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The editor in the real window, driven with xdotool as a player would: a drag paints walls, a
/// click places a marker, T tests the level and Escape comes back, Ctrl+S saves; the saved file
/// holds what was done.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class EditorWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-editor-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task Paint_place_test_and_back_then_save_leaves_the_level_file_as_drawn()
    {
        GameProcess.RequireDisplay();
        XdoTool.Require();
        // Where the editor's own layout puts the cells of a new level in a 1280x720 window.
        var layout = new TestGame();
        layout.Core.Screen.Width = 1280;
        layout.Core.Screen.Height = 720;
        EditorSession.New(layout.Core, Path.Combine(_dir, "layout"));
        layout.Load(EditorScene.Name);
        layout.Step(2);
        var view = layout.Scene.FindComponent<EditorView>()!;
        var from = view.CellCentre(3, 3);
        var to = view.CellCentre(5, 3);
        var marker = view.CellCentre(1, 5);

        using var game = GameProcess.StartBuilt("--scene", "editor", "--frames", "6000", "--size", "1280x720", "--data-dir", _dir, "--controls", "joystick");
        string window = await XdoTool.FindWindow(game.Process);
        await Task.Delay(1500);
        async Task Do(params string[] args)
        {
            var sent = XdoTool.Run(args);
            Assert.True(sent.Exit == 0, sent.Said);
            await Task.Delay(250);
        }
        // A drag with the wall tool (the first) along a corridor.
        await Do("mousemove", "--window", window, $"{(int)from.X}", $"{(int)from.Y}");
        await Do("mousedown", "1");
        for (int i = 1; i <= 4; i++)
            await Do("mousemove", "--window", window, $"{(int)(from.X + (to.X - from.X) * i / 4)}", $"{(int)from.Y}");
        await Do("mouseup", "1");
        // The marker tool, then a click.
        await Do("key", "7");
        await Do("mousemove", "--window", window, $"{(int)marker.X}", $"{(int)marker.Y}");
        await Do("click", "1");
        // Test, then back to the editor; then save.
        await Do("key", "t");
        await Task.Delay(3000);
        await Do("key", "Escape");
        await Task.Delay(1500);
        await Do("key", "ctrl+s");
        await Task.Delay(1000);

        var path = Path.Combine(_dir, UserLevels.FolderName, "my-level.level");
        Assert.True(File.Exists(path), "the level was not saved");
        var plan = LevelFile.Parse(File.ReadAllText(path), "my-level.level");
        for (int c = 3; c <= 5; c++) Assert.Equal(CellKind.Wall, plan.KindAt(c, 3));
        Assert.Contains(plan.Markers, m => m.Kind == "arrow" && (m.Column, m.Row) == (1, 5));
        string log = File.ReadAllText(Path.Combine(_dir, "logs", "quorvel.log"));
        int tested = log.IndexOf("'user_level'", StringComparison.Ordinal);
        Assert.True(tested > 0, "the test run did not start\n" + log);
        Assert.True(log.IndexOf("'editor'", tested, StringComparison.Ordinal) > 0, "Escape did not come back to the editor\n" + log);
    }
}
