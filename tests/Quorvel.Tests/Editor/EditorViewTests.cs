/*
 * Drives the level editor scene with simulated mouse and keys, and checks the draft, cursor and
 * saved file held by its EditorSession. Open builds the game, session and view that each test
 * starts from. Input takes effect in Step, so tests set it, step, and only then look at the
 * result.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Scenes;

namespace Quorvel.Tests.Editor;

/// <summary>The editor's grid under the mouse and the keys, headless at 1280 × 720.</summary>
public sealed class EditorViewTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-editorview-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never saves leaves no folder behind, so a missing one is no error here.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private (TestGame Game, EditorSession Session, EditorView View) Open()
    {
        var game = new TestGame();
        game.Core.Screen.Width = 1280;
        game.Core.Screen.Height = 720;
        // The session is made on the core before the scene is loaded by name, and the screen size
        // is set before both, so the view comes up with its session and at the size the cell
        // positions rely on.
        var session = EditorSession.New(game.Core, _dir);
        game.Load(EditorScene.Name);
        game.Step(2);
        return (game, session, game.Scene.FindComponent<EditorView>()!);
    }

    /// <summary>
    /// CellCentre measures y from the top while the input measures it from the bottom: at height
    /// 720, y = 100 becomes 620.
    /// </summary>
    private static Vector2 Up(TestGame game, Vector2 topDown) => new(topDown.X, game.Core.Screen.Height - topDown.Y);

    [Fact]
    public void The_banner_separator_stays_off_the_editor_and_on_the_levels()
    {
        var (game, _, _) = Open();
        // As the banner does when it shows.
        Quorvel.Game.Host.smartBannerSeparator.Instance!.Separator_ON();
        game.Step();
        // Inactive objects are searched too, so a separator that is merely hidden would fail: it
        // must not exist in the editor at all.
        Assert.Null(game.Scene.Find(BannerLayer.SeparatorName, includeInactive: true));
        game.Load("level0");
        game.Step(5);
        Assert.True(game.Scene.Find(BannerLayer.SeparatorName)?.ActiveSelf);
    }

    [Fact]
    public void A_quick_drag_paints_every_cell_it_passes_over_as_one_step_and_the_right_button_erases()
    {
        var (game, session, view) = Open();
        var from = Up(game, view.CellCentre(3, 3));
        var to = Up(game, view.CellCentre(9, 3));
        game.Input.MousePosition = from;
        game.Input.PointerDown(0, from);
        game.Step();
        // The mouse crosses five cells between two frames.
        game.Input.MousePosition = to;
        game.Input.PointerMove(0, to);
        game.Step();
        game.Input.PointerUp(0);
        game.Step();
        // Cells 4 to 8 got no pointer event of their own, so the view has to fill the line between
        // the two positions. Wall is what a new session's tool paints.
        for (int c = 3; c <= 9; c++) Assert.Equal(CellKind.Wall, session.Draft.State.KindAt(c, 3));
        Assert.Equal(1, session.Draft.UndoDepth);

        // The pointer still rests on 9,3 from the drag, so that is the cell erased, without a
        // change of tool.
        game.Input.KeyDown(Key.MouseRight);
        game.Step();
        game.Input.KeyUp(Key.MouseRight);
        game.Step();
        Assert.Equal(CellKind.Floor, session.Draft.State.KindAt(9, 3));
    }

    [Fact]
    public void The_keys_move_the_cursor_pick_tools_undo_and_save()
    {
        var (game, session, _) = Open();
        game.Press(Key.Right);
        game.Press(Key.Right);
        game.Press(Key.Down);
        // Two steps right and one down end at 3,2, so the cursor starts at 1,1.
        Assert.Equal((3, 2), (session.CursorColumn, session.CursorRow));
        game.Press(Key.Digit6);
        Assert.Equal(EditorTool.Finish, session.Tool);
        game.Press(Key.Space);
        Assert.Equal(CellKind.Finish, session.Draft.State.KindAt(3, 2));
        // Control stays held over the next three presses, making them undo, redo and save. The
        // redo matters: without it the saved file would lack the finish checked last.
        game.Input.KeyDown(Key.LeftControl);
        game.Press(Key.Z);
        Assert.NotEqual(CellKind.Finish, session.Draft.State.KindAt(3, 2));
        game.Press(Key.Y);
        game.Press(Key.S);
        game.Input.KeyUp(Key.LeftControl);
        Assert.True(File.Exists(session.SavedPath));
        Assert.Equal(CellKind.Finish, LevelFile.Parse(File.ReadAllText(session.SavedPath), "saved.level").KindAt(3, 2));
    }
}
