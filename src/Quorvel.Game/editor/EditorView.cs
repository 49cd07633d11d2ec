/*
 * Draws a level draft as a grid and turns keyboard, mouse and gamepad input into edits of it. Each
 * frame OnFrame first runs Layout, which compares version numbers and refreshes the cached cell
 * edges, colours and panel labels, then hands the input either to the typing mode or to the
 * shortcuts, the cursor and the mouse. OnGui draws from those caches, and hit testing reads the
 * same edge arrays, so Layout has to run before either can work. Edits go to the session's draft,
 * whose changed version makes the next Layout rebuild. Cursor, tool, zoom and selection live in
 * the session; the state of drags, key repeat and typing lives here.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Textures;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Editor;

/// <summary>
/// The editor's grid and its input. The grid is drawn from above in the level's own colours (its
/// materials, the start line pale, the finish gold), wall lines thinner than corridors as in the
/// level, with the markers, the spawn and its facing, the cursor, the selection and the cells the
/// problem list points at. The mouse paints by dragging (the right button erases, the wheel
/// zooms), the arrows move the cursor, and the gamepad does both. What is drawn is worked out
/// again only when the level, the screen or the view changes, so a frame allocates nothing.
/// </summary>
public sealed class EditorView : Component
{
    public EditorSession? session;
    public UiCanvas? canvas;
    /// <summary>
    /// Each label may be null; the code that writes one checks it first and leaves out what has no
    /// label.
    /// </summary>
    public UiText? nameLine, cursorLine, markerLines, statusLine, problemLines;
    /// <summary>
    /// Indexed by the number of the EditorTool, so its length has to match the count of tools.
    /// </summary>
    public readonly UiButton?[] toolButtons = new UiButton?[8];

    private static readonly GuiStyle MarkerStyle = new() { FontSize = 13f, TextColor = Color.White, Alignment = TextAlign.MiddleCenter, WordWrap = false };
    private static readonly Color Cursor = new(1f, 0.88f, 0.3f), Problem = new(1f, 0.25f, 0.2f), Selected = new(0.4f, 0.8f, 1f, 0.3f);
    private static readonly Color StartTint = new(1f, 1f, 1f, 0.55f), FinishTint = new(1f, 0.8f, 0.24f, 0.9f), SpawnDot = new(0.2f, 0.55f, 1f);

    /// <summary>
    /// Cell edges in screen pixels, one more than there are columns or rows: column c spans _xs[c]
    /// to _xs[c + 1]. Place fills them in ascending order, which the binary search in Find relies
    /// on.
    /// </summary>
    private float[] _xs = Array.Empty<float>(), _ys = Array.Empty<float>();
    /// <summary>
    /// Row by row: cell (c, r) is at r * Columns + c, here and in _kinds.
    /// </summary>
    private Color[] _cells = Array.Empty<Color>();
    /// <summary>
    /// Null where the draft knows no kind for the cell's symbol.
    /// </summary>
    private CellKind?[] _kinds = Array.Empty<CellKind?>();
    /// <summary>
    /// Holds for one pass of Colours only, since a change to the materials or the legend can give
    /// the same symbol another colour.
    /// </summary>
    private readonly Dictionary<char, Color> _symbolColours = new();
    private readonly Dictionary<string, string> _markerGlyphs = new(StringComparer.Ordinal);
    private readonly List<(int C, int R)> _problemCells = new();
    private Color _ground = new(0.03f, 0.05f, 0.04f, 0.9f);
    /// <summary>
    /// What the screen was last built from. The -1 means nothing built yet; Typing also sets
    /// _labelVersion back to -1 to have the labels written again.
    /// </summary>
    private int _drawnVersion = -1, _labelVersion = -1, _statusVersion = -1, _screenW, _screenH;
    private (int, int, EditorTool, string) _cursorShown = (-1, -1, EditorTool.Wall, "");
    private float _zoomShown = -1f;
    /// <summary>
    /// The last cell this drag worked on, or -1 before its first. It stops a resting mouse from
    /// repeating the edit and is where the next stretch of the drag starts.
    /// </summary>
    private int _lastPaintC = -1, _lastPaintR = -1;
    private bool _painting, _erasing;
    /// <summary>
    /// The corner of a growing selection that stays put while the cursor or the mouse moves the
    /// other one.
    /// </summary>
    private (int C, int R)? _selectFrom;
    /// <summary>
    /// Seconds an arrow has been held, set back a little after each repeat (see MoveCursor).
    /// </summary>
    private float _repeat;
    /// <summary>
    /// Starts at -1 so that the first NextTheme lands on index 0.
    /// </summary>
    private int _themeIndex = -1;
    private string[] _markerKinds = Array.Empty<string>();
    /// <summary>What typed text goes to, while the player types: a marker's options, the title, the export folder.</summary>
    private enum Entry { None, Options, Title, ExportFolder }
    private Entry _entry;
    private string _typed = "";
    /// <summary>
    /// Index into the draft's markers, taken when typing starts and used again when the text is
    /// accepted.
    /// </summary>
    private int _entryMarker = -1;

    /// <summary>
    /// Needs a session; callers without one of their own checks must only run while it is set.
    /// </summary>
    private LevelDraft Draft => session!.Draft;

    protected override void OnCreate()
    {
        _markerKinds = LevelProps.Names.ToArray();
        if (session != null)
        {
            // The session keeps its cursor between views, so it may lie outside the level by now.
            // The inner Max matters for an empty grid: Clamp throws when its upper bound is below
            // its lower one.
            session.CursorColumn = Math.Clamp(session.CursorColumn, 0, Math.Max(0, Draft.State.Columns - 1));
            session.CursorRow = Math.Clamp(session.CursorRow, 0, Math.Max(0, Draft.State.RowCount - 1));
        }
    }

    // ---- Actions (the panel's buttons call these too) ----

    public void Pick(EditorTool tool)
    {
        if (session == null) return;
        session.Tool = tool;
        // Drops the anchor, so that a selection begun with the tool before does not go on growing
        // from its old corner.
        _selectFrom = null;
    }

    public void SaveNow()
    {
        if (session == null) return;
        // A mouse stroke may still be open when this is called, so it is closed before the draft
        // is written out.
        Draft.EndStroke();
        var texts = Texts.Of(Core);
        session.Say(session.Save() is { } error ? texts.Format("editor.saveFailed", error) : texts.Format("editor.saved", session.SavedPath));
    }

    public void TestNow(bool atCursor)
    {
        if (session == null) return;
        Draft.EndStroke();
        session.Test(Core, atCursor);
    }

    public void ProveNow()
    {
        if (session == null) return;
        Draft.EndStroke();
        // Prove answers false, without starting a run, while the problem list has entries; only
        // then is there something to say here.
        if (!session.Prove(Core)) session.Say(Texts.Of(Core).Get("editor.hasProblems"));
    }

    public void ExportNow() => session?.Export(Core);
    public void UndoNow() => Draft.Undo();
    public void RedoNow() => Draft.Redo();

    public void NextTheme()
    {
        // Wraps to the first look after the last. The index belongs to the view, not the level, so
        // a new view starts from the first look whatever the draft wears.
        _themeIndex = (_themeIndex + 1) % EditorThemes.Levels.Count;
        Draft.Apply(EditorThemes.Apply(Draft.State, EditorThemes.Levels[_themeIndex]));
    }

    /// <summary>
    /// Anything other than exactly "on", a missing setting included, counts as off and is switched
    /// on.
    /// </summary>
    public void ToggleFog() => Draft.SetTheme("fog", Draft.State.Theme.TryGetValue("fog", out var f) && f == "on" ? "off" : "on");

    public void NextLight()
    {
        // A missing or unreadable value counts as 1. The invariant culture keeps the decimal point
        // a point on systems that write a comma.
        float now = Draft.State.Theme.TryGetValue("sun_intensity", out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 1f;
        // Goes round 0.7, 1 and 1.3. The limits lie halfway between the steps, so a value typed
        // into the file by hand counts as its nearest step: 0.9 is taken for 1 and becomes 1.3.
        float next = now < 0.85f ? 1f : now < 1.15f ? 1.3f : 0.7f;
        Draft.SetTheme("sun_intensity", LevelDraft.Number(next));
    }

    public void ResizeBy(int columns, int rows) => Draft.Resize(Draft.State.Columns + columns, Draft.State.RowCount + rows);

    /// <summary>What the tool does on a cell: paint, place, pick up a marker.</summary>
    public void Use(int c, int r)
    {
        // Cells outside the level are ignored here, so callers can pass any position.
        if (session == null || !Draft.State.Inside(c, r)) return;
        switch (session.Tool)
        {
            case EditorTool.Wall: Draft.Paint(c, r, CellKind.Wall); break;
            case EditorTool.Floor: Draft.Paint(c, r, CellKind.Floor); break;
            case EditorTool.Open: Draft.Paint(c, r, CellKind.Open); break;
            case EditorTool.Spawn: Draft.PlaceSpawn(c, r); break;
            case EditorTool.Start: Draft.Paint(c, r, CellKind.Start); break;
            case EditorTool.Finish: Draft.Paint(c, r, CellKind.Finish); break;
            case EditorTool.Marker:
                // One marker to a cell: using the tool on an occupied cell leaves the marker there
                // as it is.
                if (Draft.MarkerAt(c, r) < 0) Draft.AddMarker(session.MarkerKind, c, r);
                break;
            case EditorTool.Select:
                // A single press selects one cell; stretching it is done by MoveCursor and Mouse,
                // which keep the anchor.
                session.Selection = CellRect.Of(c, r, c, r);
                break;
        }
    }

    // ---- Input ----

    protected override void OnFrame()
    {
        // Under a modal dialog nothing is handled, so its keys and clicks do not also edit the
        // level.
        if (session == null || Core.Ui.ModalOpen) return;
        var input = Core.Input;
        bool ctrl = input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl);
        bool shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        // Comes before the input because the mouse is matched against the edges worked out here.
        // Edits made further down show after the next frame's Layout.
        Layout();

        // While text is typed, every key belongs to it; without the return, letters would also
        // fire the shortcuts below.
        if (_entry != Entry.None)
        {
            Typing(input);
            return;
        }
        // Returning at once leaves this frame's typed text unread, so the letter that opens the
        // entry does not land in it.
        if (!ctrl && input.WasKeyPressed(Key.O)) { StartEntry(Entry.Options); return; }
        if (!ctrl && input.WasKeyPressed(Key.N)) { StartEntry(Entry.Title); return; }
        if (!ctrl && input.WasKeyPressed(Key.X)) { StartEntry(Entry.ExportFolder); return; }
        // The mouse's back button does not leave the editor; other back presses do.
        if (input.BackPressed && !input.WasKeyPressed(Key.MouseBack))
        {
            SaveNow();
            Core.LoadScene(LevelCatalog.MenuId);
            return;
        }
        // The two branches keep letters apart: with Ctrl held, plain shortcuts and the act and
        // erase buttons are off.
        if (ctrl)
        {
            if (input.WasKeyPressed(Key.Z)) { if (shift) Draft.Redo(); else Draft.Undo(); }
            if (input.WasKeyPressed(Key.Y)) Draft.Redo();
            if (input.WasKeyPressed(Key.S)) SaveNow();
            if (input.WasKeyPressed(Key.C) && session.Selection is { } sel) session.Clip = Draft.Copy(sel);
            if (input.WasKeyPressed(Key.V) && session.Clip is { } clip) Draft.Paste(clip, session.CursorColumn, session.CursorRow);
        }
        else
        {
            if (input.WasKeyPressed(Key.T)) TestNow(shift);
            if (input.WasKeyPressed(Key.P)) ProveNow();
            if (input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.Enter) || input.WasButtonPressed(GamepadButton.South)) Use(session.CursorColumn, session.CursorRow);
            if (input.WasKeyPressed(Key.Backspace) || input.WasButtonPressed(GamepadButton.West)) Draft.Erase(session.CursorColumn, session.CursorRow);
            if (input.WasKeyPressed(Key.R)) Turn(shift);
            if (input.WasKeyPressed(Key.M) && session.Selection is { } sel) Draft.Mirror(sel, !shift);
            if (input.WasKeyPressed(Key.Q)) CycleMarker(-1);
            if (input.WasKeyPressed(Key.E)) CycleMarker(1);
        }
        if (input.WasButtonPressed(GamepadButton.North)) TestNow(false);
        if (input.WasButtonPressed(GamepadButton.Select)) Draft.Undo();
        // Adding 7 modulo 8 is one step back without going negative: from Wall, 0, it gives 7,
        // Select.
        if (input.WasButtonPressed(GamepadButton.LeftShoulder)) Pick((EditorTool)(((int)session.Tool + 7) % 8));
        if (input.WasButtonPressed(GamepadButton.RightShoulder)) Pick((EditorTool)(((int)session.Tool + 1) % 8));
        // Runs after the tool keys, so an arrow and Space pressed in the same frame act on the
        // cell the cursor is leaving.
        MoveCursor(input, shift);
        Mouse(input);
    }

    /// <summary>Starts typing into a marker's options (O), the level's title (N) or the folder Export writes to (X).</summary>
    private void StartEntry(Entry entry)
    {
        var s = session!;
        if (entry == Entry.Options)
        {
            _entryMarker = Draft.MarkerAt(s.CursorColumn, s.CursorRow);
            // Without a marker under the cursor there is nothing to edit, and _entry stays None,
            // so the shortcuts go on working.
            if (_entryMarker < 0) return;
            // Takes the marker's line as the level file would write it and drops its first two
            // words, leaving the options for editing. Labels shows them the same way.
            _typed = string.Join(" ", DraftFile.Format(Draft.State.Markers[_entryMarker]).Split(' ').Skip(2));
        }
        else _typed = entry == Entry.Title ? Draft.State.Level.GetValueOrDefault("title", "") : s.ExportFolder;
        _entry = entry;
        ShowEntry();
    }

    private void Typing(InputState input)
    {
        bool changed = false;
        if (input.TypedText.Length > 0 && _typed.Length < 200)
        {
            // Control characters are dropped because Enter and Backspace are handled as keys
            // below; a semicolon is not accepted in any entry.
            foreach (char ch in input.TypedText) if (!char.IsControl(ch) && ch != ';') _typed += ch;
            changed = true;
        }
        if (input.WasKeyPressed(Key.Backspace) && _typed.Length > 0) { _typed = _typed[..^1]; changed = true; }
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter) || input.WasButtonPressed(GamepadButton.South))
        {
            var s = session!;
            switch (_entry)
            {
                case Entry.Options: Draft.SetMarkerOptions(_entryMarker, _typed.Trim()); break;
                case Entry.Title: Draft.SetLevel("title", _typed.Trim()); break;
                case Entry.ExportFolder:
                    // An empty entry keeps the folder as it was, and the export runs either way.
                    if (_typed.Trim().Length > 0) s.ExportFolder = _typed.Trim();
                    ExportNow();
                    break;
            }
            _entry = Entry.None;
            // ShowEntry wrote over a panel line. The impossible version makes the next Layout
            // write the labels again, even when the typed text changed nothing.
            _labelVersion = -1;
            return;
        }
        // Back gives up the entry and leaves the draft untouched. OnFrame returns after Typing, so
        // the same press does not also leave the editor.
        if (input.BackPressed)
        {
            _entry = Entry.None;
            _labelVersion = -1;
            return;
        }
        if (changed) ShowEntry();
    }

    private void ShowEntry()
    {
        var line = "> " + _typed + "_";
        // Marker options are typed where the marker is described; the title and the folder use the
        // status line.
        if (_entry == Entry.Options && markerLines != null) markerLines.Text = texts().Format("editor.markerKind", Draft.State.Markers[_entryMarker].Kind) + "\n" + line + "\n" + texts().Get("editor.entryHelp");
        else if (statusLine != null) statusLine.Text = texts().Get(_entry == Entry.Title ? "editor.entryTitle" : "editor.entryExport") + "\n" + line;
        Texts texts() => Texts.Of(Core);
    }

    /// <summary>
    /// Turns the first that applies: the selection while the select tool is active, the marker
    /// under the cursor, or else the spawn. The direction counts for the last two only.
    /// </summary>
    private void Turn(bool back)
    {
        var s = session!;
        int at = Draft.MarkerAt(s.CursorColumn, s.CursorRow);
        if (s.Tool == EditorTool.Select && s.Selection is { } sel) Draft.Rotate(sel);
        else if (at >= 0)
        {
            // A facing that is missing or not a number counts as 0.
            float f = float.TryParse(Draft.State.Markers[at].Facing, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
            // The remainder of a negative number is negative in C#, so 360 is added and the
            // remainder taken again to stay from 0 up to 360: turning 0 back gives -90, then 270.
            Draft.SetMarkerOption(at, "facing", LevelDraft.Number(((f + (back ? -90f : 90f)) % 360f + 360f) % 360f));
        }
        else Draft.SetSpawnFacing(Draft.SpawnFacing + (back ? -90f : 90f));
    }

    private void CycleMarker(int step)
    {
        if (_markerKinds.Length == 0) return;
        int i = Array.IndexOf(_markerKinds, session!.MarkerKind);
        // A kind not in the list counts as the first. Adding the length keeps a step back from
        // going negative: with 5 kinds, stepping back from 0 gives 4.
        session.MarkerKind = _markerKinds[((i < 0 ? 0 : i) + step + _markerKinds.Length) % _markerKinds.Length];
        session.Tool = EditorTool.Marker;
    }

    /// <summary>
    /// Rows count downwards from the top of the screen, so up is -1.
    /// </summary>
    private static readonly (Key Key, GamepadButton Pad, int Dc, int Dr)[] Moves =
    {
        (Key.Left, GamepadButton.DpadLeft, -1, 0), (Key.Right, GamepadButton.DpadRight, 1, 0),
        (Key.Up, GamepadButton.DpadUp, 0, -1), (Key.Down, GamepadButton.DpadDown, 0, 1),
    };

    private void MoveCursor(InputState input, bool shift)
    {
        var s = session!;
        int dc = 0, dr = 0;
        bool held = false, pressed = false;
        // The steps add up: two arrows at right angles move diagonally, opposite ones cancel out.
        // A key and a pad button for the same direction count once.
        foreach (var (key, pad, mc, mr) in Moves)
        {
            bool down = input.IsKeyDown(key) || input.IsButtonDown(pad);
            if (!down) continue;
            held = true;
            dc += mc;
            dr += mr;
            if (input.WasKeyPressed(key) || input.WasButtonPressed(pad)) pressed = true;
        }
        if (!held) { _repeat = 0f; return; }
        // A held arrow repeats after a short wait.
        _repeat += Clock.RealDeltaTime;
        // A fresh press moves at once; a held arrow waits until 0.35 seconds have added up.
        if (!pressed && _repeat < 0.35f) return;
        // Back to 0.28 rather than 0, so the next repeat needs only 0.07 seconds more, about 14
        // steps a second. Letting go resets the full wait.
        if (!pressed) _repeat = 0.28f;
        int c = Math.Clamp(s.CursorColumn + dc, 0, Draft.State.Columns - 1), r = Math.Clamp(s.CursorRow + dr, 0, Draft.State.RowCount - 1);
        if ((c, r) == (s.CursorColumn, s.CursorRow)) return;
        s.CursorColumn = c;
        s.CursorRow = r;
        // Shift with the arrows, or the select tool with South held, stretches the selection.
        if (shift || s.Tool == EditorTool.Select && (input.IsKeyDown(Key.Space) || input.IsButtonDown(GamepadButton.South)))
        {
            // Set once and kept until a move that does not stretch. It takes over the corner of an
            // existing selection; otherwise the step is subtracted, because the cursor has already
            // been moved above.
            _selectFrom ??= s.Selection is { } sel ? (sel.C0, sel.R0) : (s.CursorColumn - dc, s.CursorRow - dr);
            s.Selection = CellRect.Of(_selectFrom.Value.C, _selectFrom.Value.R, c, r);
        }
        else _selectFrom = null;
    }

    private void Mouse(InputState input)
    {
        var s = session!;
        // The input counts Y from the bottom and the grid from the top: on a screen 1080 high, a
        // mouse Y of 1000 becomes 80.
        var mouse = new Vector2(input.MousePosition.X, Core.Screen.Height - input.MousePosition.Y);
        var cell = CellUnder(mouse);
        if (input.Scroll != 0f && cell != null)
        {
            // 1.25 and 0.8 undo each other, so one notch in and one out return to the same zoom
            // within the limits. The cursor jumps to the cell pointed at because the zoomed view
            // follows the cursor.
            s.Zoom = Math.Clamp(s.Zoom * (input.Scroll > 0 ? 1.25f : 0.8f), 1f, 8f);
            (s.CursorColumn, s.CursorRow) = cell.Value;
        }
        bool left = false, leftBegan = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            // Only the pointer with id 0 paints; other touches are passed over.
            if (t.Id != 0) continue;
            left = t.Phase is not (TouchPhase.Ended or TouchPhase.Cancelled);
            leftBegan = t.Phase == TouchPhase.Began;
        }
        bool right = input.IsKeyDown(Key.MouseRight);
        // A drag has to begin on the grid, so a press on the side panel does not paint when it
        // later slides over cells.
        if (leftBegan && cell is var (bc, br) && GridArea().Contains(mouse))
        {
            _painting = true;
            Draft.BeginStroke();
            // Forgets the last drag's end; otherwise the first cell would be joined to it by a
            // painted line.
            _lastPaintC = _lastPaintR = -1;
            if (s.Tool == EditorTool.Select) _selectFrom = (bc, br);
        }
        if (input.WasKeyPressed(Key.MouseRight) && cell != null)
        {
            _erasing = true;
            Draft.BeginStroke();
            _lastPaintC = _lastPaintR = -1;
        }
        // Tested before the cell, so letting go outside the grid still closes the stroke. If both
        // buttons are down, releasing either ends both.
        if (_painting && !left || _erasing && !right)
        {
            _painting = _erasing = false;
            Draft.EndStroke();
            return;
        }
        // Off the grid the stroke only pauses. The last cell is kept, so coming back joins it to
        // the new cell with a line.
        if (!(_painting || _erasing) || cell is not var (c, r)) return;
        s.CursorColumn = c;
        s.CursorRow = r;
        if ((c, r) == (_lastPaintC, _lastPaintR)) return;
        if (s.Tool == EditorTool.Select && !_erasing && _selectFrom is var (fc, fr))
        {
            s.Selection = CellRect.Of(fc, fr, c, r);
            (_lastPaintC, _lastPaintR) = (c, r);
            return;
        }
        // A quick drag passes over cells between two frames: every cell on the way is painted.
        int fromC = _lastPaintC < 0 ? c : _lastPaintC, fromR = _lastPaintR < 0 ? r : _lastPaintR;
        // The longer axis sets the count, so no step skips a cell. From (2, 3) to (6, 5) there are
        // 4 steps: (3, 3), (4, 4), (5, 5) and (6, 5), halves being rounded to the even number.
        int steps = Math.Max(Math.Abs(c - fromC), Math.Abs(r - fromR));
        // The first cell of a drag has 0 steps and is done in one pass; later stretches start at
        // 1, since their first cell was done before. The Max below avoids dividing by that 0.
        for (int i = _lastPaintC < 0 ? steps : 1; i <= steps; i++)
        {
            int pc = fromC + (int)MathF.Round((c - fromC) * (float)i / Math.Max(1, steps));
            int pr = fromR + (int)MathF.Round((r - fromR) * (float)i / Math.Max(1, steps));
            if (_erasing) Draft.Erase(pc, pr);
            else Use(pc, pr);
        }
        _lastPaintC = c;
        _lastPaintR = r;
    }

    // ---- Layout and drawing ----

    private float Scale => canvas?.Scale ?? 1f;

    /// <summary>The part of the screen the grid may use: all but the side panel.</summary>
    private Rect GridArea()
    {
        // The panel takes the right side. Both sizes are kept at 1 pixel or more below, so a very
        // small window still gives a usable rectangle.
        float pad = 12f * Scale, panel = (Scenes.EditorScene.PanelWidth + 16f) * Scale;
        return new Rect(pad, pad, Math.Max(1f, Core.Screen.Width - panel - 2 * pad), Math.Max(1f, Core.Screen.Height - 2 * pad));
    }

    private (int, int)? CellUnder(Vector2 p)
    {
        // The area is tested as well as the edges because a zoomed grid reaches beyond it, under
        // the panel. Before the first layout there are no edges and so no cell.
        if (_xs.Length < 2 || _ys.Length < 2 || !GridArea().Contains(p)) return null;
        int c = Find(_xs, p.X), r = Find(_ys, p.Y);
        return c < 0 || r < 0 ? null : (c, r);
    }

    private static int Find(float[] starts, float v)
    {
        if (v < starts[0] || v >= starts[^1]) return -1;
        int i = Array.BinarySearch(starts, v);
        // On a miss, BinarySearch returns the complement of the next larger edge's index, and the
        // cell starts one before it: with edges 0, 10 and 20, the value 13 gives 2, then cell 1. A
        // value exactly on an edge belongs to the cell starting there.
        return i < 0 ? ~i - 1 : Math.Min(i, starts.Length - 2);
    }

    /// <summary>Works the cell rectangles and colours out again when the level, the screen, the zoom or the cursor (while zoomed) changed.</summary>
    private void Layout()
    {
        if (session == null) return;
        var state = Draft.State;
        bool grid = _drawnVersion != Draft.Version;
        // Has to be worked out before Labels runs, because Labels overwrites _cursorShown, which
        // tells here whether a zoomed view must follow the cursor.
        bool view = grid || _screenW != Core.Screen.Width || _screenH != Core.Screen.Height || _zoomShown != session.Zoom
            || session.Zoom > 1f && (_cursorShown.Item1, _cursorShown.Item2) != (session.CursorColumn, session.CursorRow);
        if (grid) Colours(state);
        if (view) Place(state);
        // While the player types, the panel shows what is typed instead.
        if (_entry == Entry.None && (grid || _labelVersion != Draft.Version || _statusVersion != session.StatusVersion
            || _cursorShown != (session.CursorColumn, session.CursorRow, session.Tool, session.MarkerKind))) Labels();
        _drawnVersion = Draft.Version;
        _screenW = Core.Screen.Width;
        _screenH = Core.Screen.Height;
        _zoomShown = session.Zoom;
    }

    private void Place(DraftState state)
    {
        int cols = state.Columns, rows = state.RowCount;
        float cell = Setting(state, "cell", 3f), wall = Setting(state, "wall", 1f);
        // Wall lines as thin as in the level, but never too thin to point at.
        float thin = Math.Clamp(wall / cell, 0.35f, 1f);
        // The width of the first n columns or rows, with a full cell as 1. Even ones are wall
        // lines and thin: with the default sizes thin is 0.35, so 21 columns make 11 * 0.35 + 10 =
        // 13.85.
        float Units(int n) { float u = 0; for (int i = 0; i < n; i++) u += i % 2 == 0 ? thin : 1f; return u; }
        var area = GridArea();
        // The tighter direction decides, so at zoom 1 the whole level fits with its proportions
        // kept.
        float unit = MathF.Min(area.Width / Units(cols), area.Height / Units(rows)) * session!.Zoom;
        float width = Units(cols) * unit, height = Units(rows) * unit;
        float x0 = area.X + (area.Width - width) / 2f, y0 = area.Y + (area.Height - height) / 2f;
        if (session.Zoom > 1f)
        {
            // Zoomed in, the view follows the cursor and keeps the grid over the whole area.
            float cx = (Units(session.CursorColumn) + 0.5f) * unit, cy = (Units(session.CursorRow) + 0.5f) * unit;
            // The bounds are the right and left edges of the grid meeting those of the area. With
            // an area from 12 to 812 and a grid 2000 wide, x0 stays between -1188 and 12. A
            // narrower grid stays centred; its bounds would be the wrong way round and Clamp would
            // throw.
            x0 = width <= area.Width ? x0 : Math.Clamp(area.X + area.Width / 2f - cx, area.XMax - width, area.X);
            y0 = height <= area.Height ? y0 : Math.Clamp(area.Y + area.Height / 2f - cy, area.YMax - height, area.Y);
        }
        if (_xs.Length != cols + 1) _xs = new float[cols + 1];
        if (_ys.Length != rows + 1) _ys = new float[rows + 1];
        _xs[0] = x0;
        // Each edge is built on the one before, so neighbouring cells share it exactly.
        for (int c = 0; c < cols; c++) _xs[c + 1] = _xs[c] + (c % 2 == 0 ? thin : 1f) * unit;
        _ys[0] = y0;
        for (int r = 0; r < rows; r++) _ys[r + 1] = _ys[r] + (r % 2 == 0 ? thin : 1f) * unit;
    }

    /// <summary>
    /// Missing, unreadable, zero and negative values all give the fallback, so Place can divide by
    /// the cell size.
    /// </summary>
    private static float Setting(DraftState state, string key, float fallback) =>
        state.Level.TryGetValue(key, out var t) && float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    private void Colours(DraftState state)
    {
        _symbolColours.Clear();
        int n = state.Columns * state.RowCount;
        if (_cells.Length != n) _cells = new Color[n];
        if (_kinds.Length != n) _kinds = new CellKind?[n];
        for (int r = 0; r < state.RowCount; r++)
            for (int c = 0; c < state.Columns; c++)
            {
                char s = state.SymbolAt(c, r);
                if (!_symbolColours.TryGetValue(s, out var colour)) _symbolColours[s] = colour = ColourOf(state, s);
                _cells[r * state.Columns + c] = colour;
                _kinds[r * state.Columns + c] = state.KindOf(s);
            }
        foreach (var m in state.Markers)
            if (!_markerGlyphs.ContainsKey(m.Kind)) _markerGlyphs[m.Kind] = m.Kind.Length <= 2 ? m.Kind : m.Kind[..2];
        // Round the grid lies the level's own ground, a little darker so that the grid stands out.
        var g = ColourOf(state, ' ') ;
        string ground = state.Theme.TryGetValue("ground", out var gr) ? gr : "lawn";
        // The first word of a material is its colour. If it cannot be read, the colour of the
        // blank symbol stays.
        if (state.Materials.TryGetValue(ground, out var spec) && spec.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } hex)
            try { g = Color.FromHex(hex); } catch (Exception ex) when (ex is FormatException or ArgumentException) { }
        _ground = new Color(g.R * 0.55f, g.G * 0.55f, g.B * 0.55f, 1f);
        _problemCells.Clear();
        // Problems about the level as a whole have no cell and appear only in the panel's list.
        foreach (var p in session!.Problems) if (p.HasCell) _problemCells.Add((p.Column, p.Row));
    }

    // Pictures with colours of their own (the blocks, the icing), by name: their average colour.
    private readonly Dictionary<string, Color> _pictureColours = new(StringComparer.Ordinal);

    private Color PictureColour(string texture)
    {
        if (_pictureColours.TryGetValue(texture, out var known)) return known;
        // Four bytes to a pixel; the sums use the first three and pass over the fourth. The result
        // is kept by name, so a picture is made only once for this view.
        var px = LevelTextures.Make(texture).Pixels;
        double r = 0, g = 0, b = 0;
        int n = px.Length / 4;
        for (int i = 0; i < px.Length; i += 4) { r += px[i]; g += px[i + 1]; b += px[i + 2]; }
        // White for a picture without pixels, because the caller multiplies by this and white
        // changes nothing.
        var colour = n == 0 ? Color.White : new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
        _pictureColours[texture] = colour;
        return colour;
    }

    /// <summary>A symbol's colour: its material's, as the level will show it.</summary>
    private Color ColourOf(DraftState state, char symbol)
    {
        var kind = state.KindOf(symbol);
        // The material a kind has unless the legend names one. Null, for open cells and unknown
        // symbols, becomes the theme's ground further down.
        string? material = kind switch { CellKind.Wall => "wall", CellKind.Open => null, null => null, _ => "path" };
        // A material= word in the legend wins over the default, the last one if there are several;
        // "none" or an empty name leads to the ground instead.
        if (state.Legend.TryGetValue(symbol, out var text))
            foreach (var w in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (w.StartsWith("material=", StringComparison.Ordinal)) material = w[9..] is "none" or "" ? null : w[9..];
        material ??= state.Theme.TryGetValue("ground", out var g) ? g : "lawn";
        if (state.Materials.TryGetValue(material, out var spec))
        {
            var words = spec.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var texture = words.FirstOrDefault(w => w.StartsWith("texture=", StringComparison.Ordinal))?[8..];
            try
            {
                if (words.Length > 0)
                {
                    // The alpha is forced to 1 so that the cell covers the background.
                    var colour = Color.FromHex(words[0]) with { A = 1f };
                    // Only these textures change the colour, by their average; with others the
                    // material's own colour stands alone.
                    if (texture != null && (texture.StartsWith("block_", StringComparison.Ordinal) || texture == "sprinkles") && LevelTextures.Kinds.Contains(texture))
                        colour *= PictureColour(texture);
                    return colour;
                }
            }
            catch (Exception ex) when (ex is FormatException or ArgumentException) { }
        }
        // Reached when the material is missing, empty or has an unreadable colour. The purple
        // marks a symbol without a kind.
        return kind switch
        {
            null => new Color(0.8f, 0.2f, 0.8f),
            CellKind.Wall => new Color(0.55f, 0.55f, 0.58f),
            CellKind.Open => new Color(0.36f, 0.58f, 0.25f),
            _ => new Color(0.72f, 0.66f, 0.52f),
        };
    }

    private void Labels()
    {
        var s = session!;
        var texts = Texts.Of(Core);
        var state = Draft.State;
        if (nameLine != null) nameLine.Text = s.FileName + (state.Level.TryGetValue("title", out var t) && t.Length > 0 ? " · " + t : "");
        if (cursorLine != null) cursorLine.Text = texts.Format("editor.cursor", s.CursorColumn, s.CursorRow, state.Columns, state.RowCount);
        if (markerLines != null)
        {
            int at = Draft.MarkerAt(s.CursorColumn, s.CursorRow);
            markerLines.Text = at < 0
                ? texts.Format("editor.markerKind", s.MarkerKind) + "\n" + texts.Get("editor.markerNone")
                : texts.Format("editor.markerKind", state.Markers[at].Kind) + "\n"
                  + texts.Format("editor.markerOptions", string.Join(" ", DraftFile.Format(state.Markers[at]).Split(' ').Skip(2)))
                  + "\n" + texts.Get("editor.markerHelp");
        }
        // The last thing said stays until something else is said; only an empty status lets the
        // line tell whether the level is proven.
        if (statusLine != null)
            statusLine.Text = s.Status.Length > 0 ? s.Status : s.IsProven ? texts.Format("editor.proven", state.Level.GetValueOrDefault("medals", "")) : texts.Get("editor.unproven");
        if (problemLines != null)
        {
            var problems = s.Problems;
            // Lists the first six at most; the grid outlines the cells of all of them.
            problemLines.Text = problems.Count == 0 ? texts.Get("editor.noProblems") : string.Join("\n", problems.Take(6).Select(p => "• " + p.Text(texts)));
            problemLines.Color = problems.Count == 0 ? Theme.SubText : Theme.Warning;
        }
        for (int i = 0; i < toolButtons.Length; i++)
            if (toolButtons[i] is { } b) b.Tint = i == (int)s.Tool ? Theme.Resume : Theme.MenuButton;
        for (int i = 0; i < toolButtons.Length; i++)
            if (toolButtons[i] is { } b) b.LabelColor = i == (int)s.Tool ? Theme.OnResume : Theme.Text;
        // These must cover what Layout compares, or the labels would be built again every frame.
        _labelVersion = Draft.Version;
        _statusVersion = s.StatusVersion;
        _cursorShown = (s.CursorColumn, s.CursorRow, s.Tool, s.MarkerKind);
    }

    protected override void OnGui(GuiPass gui)
    {
        if (session == null || _xs.Length < 2) return;
        var state = Draft.State;
        int cols = state.Columns, rows = state.RowCount;
        // Input handled after Layout may have resized the level, by an undo for example. The
        // arrays then have the old size, so drawing waits for the next Layout instead of reading
        // the wrong cells.
        if (_cells.Length != cols * rows || _kinds.Length != cols * rows || _xs.Length != cols + 1 || _ys.Length != rows + 1) return;
        var area = GridArea();
        gui.Box(new Rect(area.X - 4, area.Y - 4, area.Width + 8, area.Height + 8), _ground, 10f);
        for (int r = 0; r < rows; r++)
        {
            float y = _ys[r], h = _ys[r + 1] - y;
            if (y > area.YMax || y + h < area.Y) continue;
            // A run of cells of one colour along the row is one box.
            int row = r * cols;
            for (int c = 0; c < cols;)
            {
                var colour = _cells[row + c];
                int end = c + 1;
                while (end < cols && _cells[row + end] == colour) end++;
                // A zoomed grid is wider than its area, so each run is cut off at the sides and
                // does not cover the panel.
                float x0 = Math.Max(_xs[c], area.X - 1f), x1 = Math.Min(_xs[end], area.XMax + 1f);
                // The extra half pixel overlaps the next box, so no thin gaps show between cells
                // at fractional positions.
                if (x1 > x0) gui.Box(new Rect(x0, y, x1 - x0 + 0.5f, h + 0.5f), colour);
                c = end;
            }
            // A second pass over the row, so that these marks lie on top of its colours.
            for (int c = 0; c < cols; c++)
            {
                var kind = _kinds[row + c];
                if (kind is not (CellKind.Start or CellKind.Finish or CellKind.Spawn)) continue;
                float x = _xs[c], w = _xs[c + 1] - x;
                if (x > area.XMax || x + w < area.X) continue;
                var rect = new Rect(x, y, w, h);
                if (kind == CellKind.Start) gui.Box(Inset(rect, 0.2f), StartTint, 2f);
                else if (kind == CellKind.Finish) gui.Box(Inset(rect, 0.15f), FinishTint, 3f);
                else Spawn(gui, rect);
            }
        }
        foreach (var m in state.Markers)
        {
            if (!state.Inside(m.Column, m.Row)) continue;
            var rect = Inset(CellBox(m.Column, m.Row), 0.18f);
            gui.Box(rect, MarkerColour(m.Kind), rect.Width * 0.3f);
            // Below about 16 pixels the letters would not fit, and the marker is only a coloured
            // spot.
            if (rect.Width > 16f && _markerGlyphs.TryGetValue(m.Kind, out var glyph)) gui.Label(rect, glyph, MarkerStyle);
        }
        // A selection can outlast a resize: its far corner is cut to the grid, and it is not drawn
        // when its near corner lies outside.
        if (session.Selection is { } sel && state.Inside(sel.C0, sel.R0) && state.Inside(Math.Min(sel.C1, cols - 1), Math.Min(sel.R1, rows - 1)))
        {
            var a = CellBox(sel.C0, sel.R0);
            var b = CellBox(Math.Min(sel.C1, cols - 1), Math.Min(sel.R1, rows - 1));
            gui.Box(new Rect(a.X, a.Y, b.XMax - a.X, b.YMax - a.Y), Selected);
        }
        foreach (var (c, r) in _problemCells) if (state.Inside(c, r)) Outline(gui, CellBox(c, r), Problem, 3f);
        if (state.Inside(session.CursorColumn, session.CursorRow)) Outline(gui, CellBox(session.CursorColumn, session.CursorRow), Cursor, 2.5f);
    }

    /// <summary>Where a cell's middle is on the screen (pixels, origin top left), as last laid out.</summary>
    public Vector2 CellCentre(int c, int r)
    {
        // Brings the edges up to date first, so the answer fits the level as it is now. The cell
        // has to lie inside the level, as CellBox reads the arrays unchecked.
        Layout();
        return CellBox(c, r).Center;
    }

    private Rect CellBox(int c, int r) => new(_xs[c], _ys[r], _xs[c + 1] - _xs[c], _ys[r + 1] - _ys[r]);

    /// <summary>
    /// The fraction is taken off each side: 0.2 leaves 60 percent of the width and height.
    /// </summary>
    private static Rect Inset(Rect r, float f) => new(r.X + r.Width * f, r.Y + r.Height * f, r.Width * (1 - 2 * f), r.Height * (1 - 2 * f));

    private static void Outline(GuiPass gui, Rect r, Color colour, float t)
    {
        // The frame lies outside the cell, so its colour stays visible. The top and bottom bars
        // include the corners, and the side bars fit between them.
        gui.Box(new Rect(r.X - t, r.Y - t, r.Width + 2 * t, t), colour);
        gui.Box(new Rect(r.X - t, r.YMax, r.Width + 2 * t, t), colour);
        gui.Box(new Rect(r.X - t, r.Y, t, r.Height), colour);
        gui.Box(new Rect(r.XMax, r.Y, t, r.Height), colour);
    }

    /// <summary>The spawn: a blue disc with a tick on the side the player faces.</summary>
    private void Spawn(GuiPass gui, Rect rect)
    {
        var dot = Inset(rect, 0.22f);
        gui.Box(dot, SpawnDot, dot.Width / 2f);
        float a = Draft.SpawnFacing * MathF.PI / 180f;
        var centre = rect.Center;
        // Y grows downwards, hence the minus: a facing of 0 points up the screen and 90 points
        // right.
        var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float s = rect.Width * 0.16f;
        // In a square cell the disc's radius is 0.28 of the width; the tick, 0.16 wide and centred
        // at 0.36, reaches from 0.28 to 0.44 and so sits just outside it.
        var tip = centre + dir * rect.Width * 0.36f;
        gui.Box(new Rect(tip.X - s / 2f, tip.Y - s / 2f, s, s), Color.White, s / 2f);
    }

    private static Color MarkerColour(string kind)
    {
        // A hash of the characters alone, wrapping on overflow. string.GetHashCode would not do,
        // because .NET varies it from one run to the next.
        uint h = 2166136261;
        foreach (char ch in kind) h = (h ^ ch) * 16777619;
        // A bright colour of the kind's own, the same every time.
        float hue = (h % 360) / 60f;
        // The hue runs from 0 to 6, one sector per whole number, and x is the channel that rises
        // or falls within it. For 90 degrees the hue is 1.5, x is 0.5 and the sector gives (0.5,
        // 1, 0).
        float x = 1f - MathF.Abs(hue % 2f - 1f);
        var (r, g, b) = (int)hue switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        // Squeezes each channel into 0.25 to 0.9, so no marker is too dark or glaring; the example
        // above becomes (0.575, 0.9, 0.25).
        return new Color(0.25f + 0.65f * r, 0.25f + 0.65f * g, 0.25f + 0.65f * b);
    }
}
