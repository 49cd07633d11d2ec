using Quorvel.Game.Editor;
using Quorvel.Game.Level.Files;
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
        var markerTool = layout.Scene.Find("Editor_Tool_Marker")!.GetComponent<Quorvel.Engine.UI.UiButton>()!.ScreenRect.Center;

        using var game = GameProcess.StartBuilt("--scene", "editor", "--frames", "6000", "--size", "1280x720", "--data-dir", _dir, "--controls", "joystick");
        string window = await XdoTool.FindWindow(game.Process);
        var log = Path.Combine(_dir, "logs", "quorvel.log");
        // Steps wait for what the game says it did, not for a fixed time: the machine may be busy.
        async Task Until(Func<bool> done, string what)
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!done())
            {
                Assert.True(DateTime.UtcNow < until, $"{what} did not happen\n{(File.Exists(log) ? ReadShared(log) : "")}");
                await Task.Delay(200);
            }
        }
        int Count(string text) => File.Exists(log) ? ReadShared(log).Split(text).Length - 1 : 0;
        await Until(() => Count("first frame shown") > 0, "the first frame");
        await Task.Delay(500);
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
        // The marker tool (its button), then a click on the cell.
        await Do("mousemove", "--window", window, $"{(int)markerTool.X}", $"{(int)markerTool.Y}");
        await Do("click", "1");
        await Do("mousemove", "--window", window, $"{(int)marker.X}", $"{(int)marker.Y}");
        await Do("click", "1");
        // Test, then back to the editor; then save.
        for (int tries = 0; tries < 5 && Count("'user_level' loaded") == 0; tries++)
        {
            await Do("key", "t");
            for (int i = 0; i < 25 && Count("'user_level' loaded") == 0; i++) await Task.Delay(200);
        }
        await Until(() => Count("'user_level' loaded") > 0, "the test run");
        await Task.Delay(1000);
        for (int tries = 0; tries < 5 && Count("'editor' loaded") < 2; tries++)
        {
            await Do("key", "Escape");
            for (int i = 0; i < 25 && Count("'editor' loaded") < 2; i++) await Task.Delay(200);
        }
        await Until(() => Count("'editor' loaded") > 1, "the way back to the editor");
        await Task.Delay(500);
        var path = Path.Combine(_dir, UserLevels.FolderName, "my-level.level");
        // A key can be lost while the machine is busy: Ctrl+S again until the file is there (a save more does no harm).
        for (int tries = 0; tries < 10 && !File.Exists(path); tries++)
        {
            await Do("key", "ctrl+s");
            await Task.Delay(1000);
        }
        await Until(() => File.Exists(path), "the save");

        var plan = LevelFile.Parse(File.ReadAllText(path), "my-level.level");
        for (int c = 3; c <= 5; c++) Assert.Equal(CellKind.Wall, plan.KindAt(c, 3));
        Assert.Contains(plan.Markers, m => m.Kind == "arrow" && (m.Column, m.Row) == (1, 5));
    }

    [Fact]
    public async Task Prove_in_the_window_checks_the_run_again_and_save_writes_the_medals_and_the_author_run()
    {
        GameProcess.RequireDisplay();
        XdoTool.Require();
        // The built-in player plays the proof run; the run is played again to check it.
        using var game = GameProcess.StartBuilt("--scene", "editor", "--autoplay", "--frames", "20000", "--size", "1280x720", "--data-dir", _dir, "--controls", "joystick");
        string window = await XdoTool.FindWindow(game.Process);
        await game.WaitForLogAsync(_dir, "first frame shown", TimeSpan.FromSeconds(30));
        await Task.Delay(1000);
        Assert.Equal(0, XdoTool.Run("mousemove", "--window", window, "400", "360").Exit);
        var path = Path.Combine(_dir, UserLevels.FolderName, "my-level.level");
        var log = Path.Combine(_dir, "logs", "quorvel.log");
        // P, again should the machine be too busy to see it.
        for (int tries = 0; tries < 5 && !ReadShared(log).Contains("'user_level' loaded"); tries++)
        {
            Assert.Equal(0, XdoTool.Run("key", "p").Exit);
            for (int i = 0; i < 25 && !ReadShared(log).Contains("'user_level' loaded"); i++) await Task.Delay(200);
        }
        var until = DateTime.UtcNow.AddSeconds(240);
        while (DateTime.UtcNow < until && !(File.Exists(log) && ReadShared(log).Contains("is proven")))
        {
            Assert.DoesNotContain("not valid", File.Exists(log) ? ReadShared(log) : "");
            await Task.Delay(1000);
        }
        // Back to the editor from the run's end panel, then save; a key lost on a busy machine is sent again.
        bool proven = false;
        for (int tries = 0; tries < 10 && !proven; tries++)
        {
            if (ReadShared(log).Split("'editor' loaded").Length - 1 < 2) XdoTool.Run("key", "Escape");
            await Task.Delay(1500);
            XdoTool.Run("key", "ctrl+s");
            await Task.Delay(1500);
            proven = File.Exists(path) && UserLevels.Read(path).Proven;
        }
        Assert.True(proven, "the level was not proven and saved\n" + ReadShared(log));
        var level = UserLevels.Read(path);
        Assert.Equal(ProvenMedals.From(level.AuthorRun!.FinishMilliseconds), level.Plan!.Medals);
    }

    private static int CountOf(string text, string part)
    {
        int count = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }

    private static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }
}
