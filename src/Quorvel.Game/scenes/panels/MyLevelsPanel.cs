/*
 * Lists the user's own levels on a modal panel and acts on the chosen one. Both Build overloads
 * make the widgets once and leave the panel hidden; Open shows it and calls Refresh, which lists
 * the folder again, and Show then paints the fixed tiles from that list. Keys in OnFrame and
 * presses through Choose both change the one shared choice, and the page on show is worked out
 * from it. Play, New and Edit hand over to a stage or the editor scene, while Duplicate and Delete
 * change the folder and refresh.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// "My levels": the levels of the data folder's <c>levels/</c>, eight tiles a page, each with its
/// title, the colours of its sky, walls and paths, its best time and medal, and a locked look
/// while it is not proven (a file that does not read says why). New opens the editor on a new
/// level; a tile's Edit, Play (proven levels only), Duplicate and Delete (asked twice) act on the
/// chosen one. The arrows (or the d-pad) choose, Enter (South) plays, Escape (East) closes.
/// </summary>
public sealed class MyLevelsPanel : Component
{
    public const string Name = "Panel_MyLevels";
    /// <summary>
    /// Four columns by two rows: the tile positions in Build and the up and down steps of 4 in
    /// OnFrame rely on this shape.
    /// </summary>
    private const int PerPage = 8;
    private const float Width = MenuLayout.AreaWidth, Height = MenuLayout.AreaHeight, TileHeight = 118f;

    public UiPanel? card;
    public Action? closed;
    /// <summary>The page the panel opens from: hidden while the panel shows.</summary>
    public Entity? under;
    /// <summary>
    /// Holds the whole list across pages, while _tiles, _lines and _swatches run parallel to each
    /// other and are indexed by slot on the page, 0 to 7.
    /// </summary>
    private readonly List<UserLevel> _levels = new();
    private readonly List<UiButton> _tiles = new();
    private readonly List<UiText> _lines = new();
    private readonly List<UiImage[]> _swatches = new();
    private UiText? _page, _note;
    private UiButton? _delete;
    /// <summary>
    /// _chosen indexes _levels, not the tiles, and stays 0 when the list is empty, so its users
    /// check the count first. _deleteAsked is the index whose deletion awaits a second press, or -1
    /// for none.
    /// </summary>
    private int _chosen, _deleteAsked = -1;

    public IReadOnlyList<UserLevel> Levels => _levels;
    public int Chosen => _chosen;
    public bool IsOpen => Entity.ActiveSelf;

    /// <summary>
    /// While this is null the list stays empty and New, Edit, Duplicate and Delete do nothing.
    /// </summary>
    private string? DataFolder => TrialSession.Of(Core).DataFolder;

    /// <summary>Builds the hidden panel on <paramref name="canvas"/>.</summary>
    public static MyLevelsPanel Build(Scene scene, Transform canvas, Action? closed = null)
    {
        var texts = Texts.Of(scene.Core);
        var veil = Widgets.Panel(scene, canvas, Name, new Color(0f, 0f, 0f, 0f), 0f);
        veil.Stretch();
        veil.Modal = true;
        var panel = veil.Entity.AddComponent<MyLevelsPanel>(p => p.closed = closed);
        var c = MenuLayout.Card(scene, veil.Entity.Transform, "MyLevels_Card", Width, Height);
        c.Color = Theme.MenuCard;
        panel.card = c;
        var t = c.Entity.Transform;
        MenuLayout.Title(scene, t, texts.Get("mine.title"), Width);
        panel._page = Widgets.Label(scene, t, "MyLevels_Page", "", 20f, Theme.Heading, TextAlign.MiddleRight, wrap: false);
        panel._page.Place(new Vector2(1f, 0f), new Vector2(-MenuLayout.Pad - 160f, 14f), new Vector2(160f, 44f));
        const float pad = MenuLayout.Pad, gap = MenuLayout.Gap;
        // Four tiles share what two side pads and three gaps leave of the width.
        float tileWidth = (Width - 2f * pad - 3f * gap) / 4f;
        for (int i = 0; i < PerPage; i++)
        {
            // Each click handler needs its own copy: the loop has a single i, which would be 8 for
            // every tile by the time one is pressed.
            int slot = i;
            // The remainder gives the column and the quotient the row, so slot 5 lands in column 1
            // of row 1, one tile height and gap below the first row.
            var at = new Vector2(pad + i % 4 * (tileWidth + gap), 66f + i / 4 * (TileHeight + gap));
            var tile = Widgets.Button(scene, t, "MyLevels_Tile" + i, "", Theme.LevelButton, () => panel.Choose(slot, play: true), fontSize: 18f, radius: 12f);
            tile.Place(Vector2.Zero, at, new Vector2(tileWidth, TileHeight));
            var line = Widgets.Label(scene, tile.Entity.Transform, "Line", "", 14f, Theme.LevelSubText, TextAlign.LowerCenter, shadow: false);
            line.Place(Vector2.Zero, new Vector2(6f, TileHeight - 52f), new Vector2(tileWidth - 12f, 46f));
            var swatches = new UiImage[3];
            for (int s = 0; s < 3; s++)
            {
                swatches[s] = Widgets.Image(scene, tile.Entity.Transform, "Swatch" + s, Color.White, 4f);
                swatches[s].Place(Vector2.Zero, new Vector2(10f + s * 22f, 8f), new Vector2(18f, 12f));
            }
            panel._tiles.Add(tile);
            panel._lines.Add(line);
            panel._swatches.Add(swatches);
        }
        panel._note = Widgets.Label(scene, t, "MyLevels_Note", "", 16f, Theme.SubText, TextAlign.MiddleLeft, shadow: false);
        panel._note.Place(Vector2.Zero, new Vector2(pad, 66f + 2f * (TileHeight + gap)), new Vector2(Width - 2f * pad, 40f));
        var actions = new (string Name, string Key, Action Click)[]
        {
            ("New", "mine.new", panel.New), ("Edit", "mine.edit", panel.Edit), ("Duplicate", "mine.duplicate", panel.Duplicate),
            ("Delete", "mine.delete", panel.Delete), ("Back", "menu.back", panel.Close),
        };
        float w = (Width - 2f * pad - 4f * gap) / 5f;
        for (int i = 0; i < actions.Length; i++)
        {
            // The colours go by position in the array, 3 for Delete and 4 for Back, so reordering
            // the actions means changing these numbers too.
            var b = Widgets.Button(scene, t, "MyLevels_" + actions[i].Name, texts.Get(actions[i].Key), i == 4 ? Theme.BackButton : i == 3 ? Theme.QuitButton : Theme.MenuButton,
                actions[i].Click, fontSize: 18f, radius: 10f);
            b.Place(new Vector2(0f, 1f), new Vector2(pad + i * (w + gap), -64f), new Vector2(w, 44f));
            // Kept because Show changes its label while a deletion waits for its second press.
            if (actions[i].Name == "Delete") panel._delete = b;
        }
        // With a records server: publishing and the shared levels.
        MyLevelsOnline.AddTo(scene, panel, t, Width);
        veil.Entity.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The panel as its row of the menu's panel table builds it, with its way in from its parent,
    /// the last level page: a tile in the page's last free place that opens the panel over the
    /// page (the back key closes it again).
    /// </summary>
    public static Entity Build(PanelBuild b)
    {
        var panel = Build(b.Scene, b.Canvas);
        if (b.Row.Parent is { } parent && b.Panel(parent) is { } page)
        {
            var texts = Texts.Of(b.Scene.Core);
            var (at, size) = LevelPagePanel.TileSlot(PerPage - 1);
            // Open hides this page and Close brings it back; without a parent page it stays null
            // and neither the tile nor the switch exists.
            panel.under = page;
            b.AddButtons(new[]
            {
                Widgets.CardButton(b.Scene, page.Transform, "MyLevels_Btn", at, size, new Color(0.42f, 0.3f, 0.16f),
                    texts.Get("mine.open"), texts.Get("mine.openHint"), "", Key.Digit8, panel.Open, mainSize: 20f),
            }, MenuLayout.PanelLayer);
        }
        return panel.Entity;
    }

    /// <summary>
    /// Lists the folder on each opening, so changes made since the last one show. MyLevelsOnline
    /// also comes back through here after its shared list closes.
    /// </summary>
    public void Open()
    {
        under?.SetActive(false);
        Entity.SetActive(true);
        Refresh();
    }

    /// <summary>
    /// Restores the page underneath before telling the listener. MyLevelsOnline hides the entity
    /// directly instead, so that the page stays hidden and closed is not invoked.
    /// </summary>
    public void Close()
    {
        Entity.SetActive(false);
        under?.SetActive(true);
        closed?.Invoke();
    }

    /// <summary>Reads the folder again and shows the page of the chosen level.</summary>
    public void Refresh()
    {
        _levels.Clear();
        if (DataFolder is { } folder) _levels.AddRange(new UserLevels(folder).List());
        // Keeps the choice by index when the list shrinks: with 9 levels and the last deleted, 8
        // becomes 7 and page 1 shows. The inner Max matters for an empty list, where an upper
        // bound of -1 would make Clamp throw.
        _chosen = Math.Clamp(_chosen, 0, Math.Max(0, _levels.Count - 1));
        // After a new listing the same index may mean another level, so a pending deletion must
        // not carry over.
        _deleteAsked = -1;
        Show();
    }

    /// <summary>
    /// Repaints from _levels, _chosen and _deleteAsked without listing the folder again; whatever
    /// changes one of these calls it afterwards.
    /// </summary>
    private void Show()
    {
        var texts = Texts.Of(Core);
        var prefs = Core.Services.Get<PrefStore>();
        // Integer division rounds down to the page's first level: choice 10 gives 8, so the slots
        // show levels 8 to 15.
        int first = _chosen / PerPage * PerPage;
        for (int i = 0; i < PerPage; i++)
        {
            int index = first + i;
            var tile = _tiles[i];
            tile.Entity.SetActive(index < _levels.Count);
            if (index >= _levels.Count) continue;
            var level = _levels[index];
            tile.Label = level.Title;
            bool proven = level.Proven;
            // A level without a plan could not be read and gets the clash colour, a proven one the
            // normal colour, and one that reads but is not proven a dull grey.
            tile.Tint = level.Plan == null ? Theme.Clash : proven ? Theme.LevelButton : new Color(0.3f, 0.32f, 0.31f);
            tile.LabelColor = proven ? Theme.Text : Theme.LockedText;
            _lines[i].Text = Line(texts, prefs, level);
            var colours = Colours(level);
            for (int s = 0; s < 3; s++) _swatches[i][s].Tint = proven ? colours[s] : colours[s] with { A = 0.45f };
            // The chosen tile stands out.
            if (index == _chosen) tile.Tint = Color.Lerp(tile.Tint, Theme.Focus, 0.45f);
        }
        // Rounds up, so 8 levels make 1 page and 9 make 2; an empty list still counts as page 1 of
        // 1.
        int pages = Math.Max(1, (_levels.Count + PerPage - 1) / PerPage);
        if (_page != null) _page.Text = string.Format(CultureInfo.InvariantCulture, texts.Get("menu.page.number"), _chosen / PerPage + 1, pages);
        if (_note != null) _note.Text = _levels.Count == 0 ? texts.Get("mine.empty") : texts.Get("mine.keys");
        // _chosen is not negative, so the resting value -1 cannot match it.
        if (_delete != null) _delete.Label = texts.Get(_deleteAsked == _chosen ? "mine.deleteSure" : "mine.delete");
    }

    /// <summary>
    /// The tests run from worst to best: unreadable, not proven, no record yet, then time and
    /// medal. The medal step relies on them, as it uses the plan and its medals without a null
    /// check.
    /// </summary>
    private static string Line(Texts texts, PrefStore? prefs, UserLevel level)
    {
        if (level.Plan == null) return level.Error ?? "";
        if (!level.Proven) return texts.Get("mine.locked");
        if (prefs == null || UserLevelRecords.Best(prefs, level.Hash) is not int best) return texts.Get("menu.page.new");
        // The float divisor keeps the fraction: a best of 83450 is judged as 83.45.
        var medal = level.Plan.Medals!.For(best / 1000f);
        string medalText = texts.Get(medal switch
        {
            Medal.Author => "trial.name.author",
            Medal.Gold => "trial.name.gold",
            Medal.Silver => "trial.name.silver",
            Medal.Bronze => "trial.name.bronze",
            _ => "trial.medal.none",
        });
        return string.Format(CultureInfo.InvariantCulture, texts.Get("menu.page.best"), ClockText.Hundredths(best)) + "\n" + medalText;
    }

    /// <summary>The level's sky, walls and paths.</summary>
    private static Color[] Colours(UserLevel level)
    {
        var plan = level.Plan;
        if (plan == null) return new[] { Theme.Clash, Theme.Clash, Theme.Clash };
        // The fallback name serves only when the legend lacks the symbol. An entry with no
        // material, or a name missing from the materials, gives white; alpha is forced to 1 so
        // that a see-through material still shows.
        Color Of(char symbol, string fallback)
        {
            string? name = plan.Legend.TryGetValue(symbol, out var e) ? e.Material : fallback;
            return name != null && plan.Materials.TryGetValue(name, out var m) ? m.Color with { A = 1f } : Color.White;
        }
        return new[] { plan.Theme.SkyTop, Of('#', "wall"), Of('.', "path") };
    }

    // ---- Actions ----

    private UserLevel? ChosenLevel => _chosen < _levels.Count ? _levels[_chosen] : null;

    /// <summary>A tile pressed: the first press chooses it, a press on the chosen one plays it when it is proven.</summary>
    public void Choose(int slot, bool play)
    {
        // Turns a slot into a list index: with level 10 chosen, slot 3 means 8 + 3 = 11.
        int index = _chosen / PerPage * PerPage + slot;
        if (index >= _levels.Count) return;
        // Must be read before _chosen is overwritten, or every press would count as the second one
        // and play at once.
        bool again = index == _chosen;
        _chosen = index;
        _deleteAsked = -1;
        Show();
        if (play && again) Play();
    }

    public void Play()
    {
        if (ChosenLevel is not { Proven: true } level) return;
        byte[] bytes;
        // Reads the file afresh, up to the size limit, as it may have changed since the listing.
        // If that fails, the refresh shows its present state.
        try { bytes = UserLevels.ReadCapped(level.Path, UserLevelLimits.MaxBytes); }
        catch (LevelFileException) { Refresh(); return; }
        UserLevelStage.Play(Core, new UserLevelStage(Encoding.UTF8.GetString(bytes), level.FileName));
    }

    public void New()
    {
        if (DataFolder is not { } folder) return;
        // The session is set up before the editor scene is loaded.
        EditorSession.New(Core, folder);
        Core.LoadScene(EditorScene.Name);
    }

    /// <summary>
    /// Takes unproven levels too. If the file cannot be opened, the panel stays up and lists the
    /// folder again.
    /// </summary>
    public void Edit()
    {
        if (DataFolder is not { } folder || ChosenLevel is not { } level) return;
        try { EditorSession.Open(Core, folder, level.Path); }
        catch (LevelFileException) { Refresh(); return; }
        Core.LoadScene(EditorScene.Name);
    }

    public void Duplicate()
    {
        if (DataFolder is not { } folder || ChosenLevel is not { } level) return;
        try { new UserLevels(folder).Duplicate(level); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or LevelFileException) { Core.Log.Error($"my levels: cannot duplicate {level.FileName}: {ex.Message}"); }
        // Runs after a failure as well, and keeps the choice by index rather than following the
        // copy.
        Refresh();
    }

    /// <summary>The first press asks (the button says so); the second, on the same level, deletes it.</summary>
    public void Delete()
    {
        if (DataFolder is not { } folder || ChosenLevel is not { } level) return;
        // Moving the choice, pressing a tile or refreshing resets the asked index, so the two
        // presses must follow each other on one level.
        if (_deleteAsked != _chosen)
        {
            _deleteAsked = _chosen;
            Show();
            return;
        }
        try { new UserLevels(folder).Delete(level); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Core.Log.Error($"my levels: cannot delete {level.FileName}: {ex.Message}"); }
        // Whether or not the deletion worked, the question is withdrawn, so the level now at this
        // index again needs two presses.
        Refresh();
    }

    /// <summary>
    /// Back returns at once, so no other key of that frame acts on a closed panel. MyLevelsOnline,
    /// on the same entity, listens for U, L and the shoulder buttons, so new keys here must avoid
    /// those.
    /// </summary>
    protected override void OnFrame()
    {
        var input = Core.Input;
        if (input.BackPressed) { Close(); return; }
        int step = 0;
        if (input.WasKeyPressed(Key.Right) || input.WasButtonPressed(GamepadButton.DpadRight)) step = 1;
        if (input.WasKeyPressed(Key.Left) || input.WasButtonPressed(GamepadButton.DpadLeft)) step = -1;
        if (input.WasKeyPressed(Key.Down) || input.WasButtonPressed(GamepadButton.DpadDown)) step = 4;
        if (input.WasKeyPressed(Key.Up) || input.WasButtonPressed(GamepadButton.DpadUp)) step = -4;
        // Clamping against an empty list would throw, hence the count test.
        if (step != 0 && _levels.Count > 0)
        {
            // Steps run through the whole list, so Right from 7 turns to the next page, and Down
            // from 6 among 9 levels stops at 8.
            _chosen = Math.Clamp(_chosen + step, 0, _levels.Count - 1);
            _deleteAsked = -1;
            Show();
        }
        // Comes after the move, so Enter in the same frame plays the newly chosen level; the else
        // chain allows one action a frame.
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter) || input.WasButtonPressed(GamepadButton.South)) Play();
        else if (input.WasKeyPressed(Key.N) || input.WasButtonPressed(GamepadButton.North)) New();
        else if (input.WasKeyPressed(Key.E) || input.WasButtonPressed(GamepadButton.West)) Edit();
        else if (input.WasKeyPressed(Key.D)) Duplicate();
        else if (input.WasKeyPressed(Key.Backspace)) Delete();
    }
}
