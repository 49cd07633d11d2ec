/*
 * Lays out the editor's side panel and wires it to one EditorView, which holds the editing state
 * and does the work. Build finds or starts the session, creates the canvas and the view, then adds
 * buttons whose clicks call the view's methods and labels the view keeps references to. The view
 * has to exist before any of them, since the click handlers are bound to it as the arrays are
 * made. Positions are fixed numbers counted from the panel's top left corner, apart from the key
 * hints, which hang from its foot.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The level editor: the grid seen from above in the level's own colours, drawn and driven by
/// <see cref="EditorView"/>, and a side panel with the tools, the actions, the marker under the
/// cursor and the live problem list. The level being edited is the core's <see cref="EditorSession"/>;
/// without one the editor starts a new level.
/// </summary>
public static class EditorScene
{
    public const string Name = "editor";
    /// <summary>
    /// The label widths follow this value, but the button grids below use fixed steps that fill
    /// 380, so a new width needs new steps too.
    /// </summary>
    public const float PanelWidth = 380f;

    public static SceneEntry Entry() => SceneSetup.Entry(Name, Build);

    private static void Build(SceneKit kit, object? prepared)
    {
        var scene = kit.Scene;
        var core = scene.Core;
        // An open session is taken up again, so edits outlive a change of scene. A new one gets
        // the trial session's data folder, or a folder under the system's temp path when that is
        // null.
        var session = EditorSession.Of(core)
            ?? EditorSession.New(core, TrialSession.Of(core).DataFolder ?? Path.Combine(Path.GetTempPath(), "quorvel-editor"));
        var texts = Texts.Of(core);
        scene.Render.SkyTop = new Color(0.07f, 0.1f, 0.09f);
        scene.Render.SkyHorizon = new Color(0.1f, 0.14f, 0.12f);

        var canvas = scene.CreateEntity("EditorCanvas").AddComponent<UiCanvas>();
        var panel = Widgets.Panel(scene, canvas.Entity.Transform, "EditorPanel", Theme.MenuPanel, 18f);
        // The right side, top to bottom.
        panel.AnchorMin = new Vector2(1f, 0f);
        panel.AnchorMax = Vector2.One;
        // Both anchors lie on the right edge, so the offsets alone set the width: from -388 to -8
        // is 380, with 8 left free at the right, top and bottom.
        panel.OffsetMin = new Vector2(-PanelWidth - 8f, 8f);
        panel.OffsetMax = new Vector2(-8f, -8f);
        var p = panel.Entity.Transform;
        var view = scene.CreateEntity("EditorView").AddComponent<EditorView>(v =>
        {
            v.session = session;
            v.canvas = canvas;
        });

        Widgets.Label(scene, p, "Editor_Title", texts.Get("editor.title"), 26f, Theme.Gold, TextAlign.MiddleLeft, wrap: false)
            .Place(Vector2.Zero, new Vector2(16, 8), new Vector2(PanelWidth - 32, 36));
        view.nameLine = Widgets.Label(scene, p, "Editor_Name", "", 16f, Theme.SubText, TextAlign.MiddleLeft, wrap: false, shadow: false);
        view.nameLine.Place(Vector2.Zero, new Vector2(16, 42), new Vector2(PanelWidth - 32, 22));

        // The tools, two rows of four; each shows its key.
        var tools = new (EditorTool Tool, string Key)[]
        {
            (EditorTool.Wall, "editor.tool.wall"), (EditorTool.Floor, "editor.tool.floor"), (EditorTool.Open, "editor.tool.open"), (EditorTool.Spawn, "editor.tool.spawn"),
            (EditorTool.Start, "editor.tool.start"), (EditorTool.Finish, "editor.tool.finish"), (EditorTool.Marker, "editor.tool.marker"), (EditorTool.Select, "editor.tool.select"),
        };
        for (int i = 0; i < tools.Length; i++)
        {
            // A copy for each pass, because the click handler runs later; a handler that captured
            // i would find it at 8 for every button.
            var tool = tools[i].Tool;
            var label = $"{i + 1} {texts.Get(tools[i].Key)}";
            // The place in the array sets both the printed number and the shortcut, so reordering
            // the tools changes their keys: Marker at i = 6 shows 7 and answers to Digit1 + 6.
            var b = Widgets.Button(scene, p, "Editor_Tool_" + tool, label, Theme.MenuButton, () => view.Pick(tool), fontSize: 15f, radius: 8f, shortcut: Key.Digit1 + i);
            // Four to a row: i = 5 gives column 1, row 1, so x = 12 + 89 = 101 and y = 70 + 40 =
            // 110.
            b.Place(Vector2.Zero, new Vector2(12 + (i % 4) * 89, 70 + (i / 4) * 40), new Vector2(85, 34));
            // Stored by the tool's enum value, not by its place in the row, so the view can look a
            // button up by tool.
            view.toolButtons[(int)tool] = b;
        }

        var actions = new (string Name, string Key, Action Click)[]
        {
            ("Save", "editor.save", view.SaveNow), ("Test", "editor.test", () => view.TestNow(false)), ("Prove", "editor.prove", view.ProveNow),
            ("Export", "editor.export", view.ExportNow), ("Undo", "editor.undo", view.UndoNow), ("Redo", "editor.redo", view.RedoNow),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            // Index 2 is Prove, the one button in the highlight colours; an action put in before
            // it would take them over.
            var b = Widgets.Button(scene, p, "Editor_" + actions[i].Name, texts.Get(actions[i].Key), i == 2 ? Theme.Resume : Theme.LevelButton, actions[i].Click,
                fontSize: 17f, radius: 8f, labelColor: i == 2 ? Theme.OnResume : Theme.Text);
            b.Place(Vector2.Zero, new Vector2(12 + (i % 3) * 119, 160 + (i / 3) * 42), new Vector2(114, 36));
        }
        var looks = new (string Name, string Text, Action Click)[]
        {
            ("Theme", texts.Get("editor.look"), view.NextTheme), ("Fog", texts.Get("editor.fog"), view.ToggleFog), ("Light", texts.Get("editor.light"), view.NextLight),
            ("Narrower", texts.Get("editor.narrower"), () => view.ResizeBy(-2, 0)), ("Wider", texts.Get("editor.wider"), () => view.ResizeBy(2, 0)),
            ("Shorter", texts.Get("editor.shorter"), () => view.ResizeBy(0, -2)), ("Taller", texts.Get("editor.taller"), () => view.ResizeBy(0, 2)),
        };
        // One row of seven: the last starts at 12 + 6 * 51 = 318 and ends at 365, so an eighth
        // would run past the panel's 380.
        for (int i = 0; i < looks.Length; i++)
        {
            var b = Widgets.Button(scene, p, "Editor_" + looks[i].Name, looks[i].Text, Theme.BackButton, looks[i].Click, fontSize: 16f, radius: 8f);
            b.Place(Vector2.Zero, new Vector2(12 + i * 51, 250), new Vector2(47, 32));
        }

        // The labels made empty from here on are handed to the view; only the headings and the key
        // hints get their text here.
        view.cursorLine = Widgets.Label(scene, p, "Editor_Cursor", "", 16f, Theme.Cream, TextAlign.MiddleLeft, wrap: false, shadow: false);
        view.cursorLine.Place(Vector2.Zero, new Vector2(16, 292), new Vector2(PanelWidth - 32, 22));
        view.markerLines = Widgets.Label(scene, p, "Editor_Marker", "", 15f, Theme.SubText, TextAlign.UpperLeft, shadow: false);
        view.markerLines.Place(Vector2.Zero, new Vector2(16, 318), new Vector2(PanelWidth - 32, 66));
        view.statusLine = Widgets.Label(scene, p, "Editor_Status", "", 15f, Theme.Medal, TextAlign.UpperLeft, shadow: false);
        view.statusLine.Place(Vector2.Zero, new Vector2(16, 388), new Vector2(PanelWidth - 32, 66));
        Widgets.Label(scene, p, "Editor_ProblemsTitle", texts.Get("editor.problems"), 18f, Theme.Heading, TextAlign.MiddleLeft, wrap: false, shadow: false)
            .Place(Vector2.Zero, new Vector2(16, 458), new Vector2(PanelWidth - 32, 24));
        view.problemLines = Widgets.Label(scene, p, "Editor_Problems", "", 15f, Theme.Warning, TextAlign.UpperLeft, shadow: false);
        // Ends at 484 + 150 = 634 from the top, while the key hints start 74 above the foot, so
        // the two stay apart on a panel at least 708 high.
        view.problemLines.Place(Vector2.Zero, new Vector2(16, 484), new Vector2(PanelWidth - 32, 150));
        Widgets.Label(scene, p, "Editor_Keys", texts.Get("editor.keys"), 13f, Theme.KeyHint, TextAlign.LowerLeft, shadow: false)
            .Place(new Vector2(0f, 1f), new Vector2(16, -74), new Vector2(PanelWidth - 32, 64));
    }
}
