using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Services.Records;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The levels players have shared through the records server, ten a page, newest first or most
/// played first (M, West or the sort button). Up and down (W, S, the d-pad) choose a level and go on
/// to the next ten, as do the mouse wheel and the small arrows; Enter, South or a click download the
/// chosen one into "My levels" (checked first: nothing is written for a level that fails); B or North
/// opens its world board; Escape, East or the close button close the screen.
/// </summary>
public sealed class SharedLevelsScreen : Component
{
    public const string PanelName = "Panel_SharedLevels";
    public const int RowsShown = 10;

    public IRecordsService? records;
    public GamesDialog? dialog;
    public UiText? status, span;
    public UiButton? sortButton;
    public PagedRows? list;

    private int _asked;
    private SharedLevelsPage? _shown;

    public bool MostPlayed { get; private set; }
    public int Offset => list?.Offset ?? 0;
    public int Selected => list?.Selected ?? -1;
    public SharedLevelsPage? Shown => _shown;
    /// <summary>The level last kept in "My levels" from here.</summary>
    public Editor.UserLevel? LastKept { get; private set; }

    public static SharedLevelsScreen Open(EngineCore core, IRecordsService records)
    {
        var texts = Texts.Of(core);
        var scene = core.Scene;
        var dialog = GamesDialog.Open(core, PanelName, new Vector2(900f, 680f));
        var card = dialog.Card;
        SharedLevelsScreen? screen = null;
        var title = Widgets.Label(scene, card, "Title", texts.Get("shared.title"), 36f, Theme.Cream, TextAlign.MiddleLeft, wrap: false);
        title.Place(Vector2.Zero, new Vector2(36f, 20f), new Vector2(500f, 56f));
        Widgets.Button(scene, card, "Close_Btn", texts.Get("games.close"), Theme.BackButton, () => dialog.Close(), fontSize: 22f, shortcut: Key.Escape)
            .Place(new Vector2(1f, 0f), new Vector2(-164f, 22f), new Vector2(128f, 50f));
        var sort = Widgets.Button(scene, card, "Sort_Btn", texts.Get("shared.played"), Theme.MenuButton, () => screen!.ToggleSort(), fontSize: 18f);
        sort.Place(Vector2.Zero, new Vector2(60f, 96f), new Vector2(180f, 40f));
        Widgets.Button(scene, card, "Board_Btn", texts.Get("shared.board"), Theme.MenuButton, () => screen!.ShowBoard(), fontSize: 18f)
            .Place(Vector2.Zero, new Vector2(252f, 96f), new Vector2(180f, 40f));
        var spanText = Widgets.Label(scene, card, "Span", "", 16f, Theme.SubText, TextAlign.MiddleRight, wrap: false, shadow: false);
        spanText.Place(new Vector2(1f, 0f), new Vector2(-440f, 96f), new Vector2(320f, 40f));
        var statusText = GamesDialog.Row(Widgets.Label(scene, card, "Status", "", 18f, Theme.SubText), 60f, 570f, 36f);
        var hint = Widgets.Label(scene, card, "Keys", texts.Get("shared.keys"), 14f, Theme.KeyHint, wrap: false, shadow: false);
        hint.Place(new Vector2(0.5f, 1f), new Vector2(-420f, -28f), new Vector2(840f, 18f));

        screen = dialog.Entity.AddComponent<SharedLevelsScreen>(s =>
        {
            s.records = records;
            s.dialog = dialog;
            s.status = statusText;
            s.span = spanText;
            s.sortButton = sort;
        });
        screen.list = new PagedRows(scene, card, "SharedRow", RowsShown, 148f, 42f, 38f, 96f, screen.Download, (_, last) => screen.Ask(last));
        screen.Ask(selectLast: false);
        return screen;
    }

    public void ToggleSort()
    {
        MostPlayed = !MostPlayed;
        list!.Offset = 0;
        sortButton!.Label = Texts.Of(Core).Get(MostPlayed ? "shared.newest" : "shared.played");
        Ask(selectLast: false);
    }

    private void Ask(bool selectLast)
    {
        if (records == null) return;
        int ticket = ++_asked;
        _shown = null;
        var texts = Texts.Of(Core);
        status!.Text = texts.Get("shared.loading");
        list!.Clear();
        span!.Text = "";
        records.SharedLevels(MostPlayed, Offset, RowsShown, (page, error) =>
        {
            if (ticket != _asked || Entity.IsDestroyed) return;
            _shown = page;
            if (page == null)
            {
                status.Text = texts.Format("games.worldError", error ?? "");
                return;
            }
            status.Text = page.Levels.Count == 0 ? texts.Get("shared.empty") : "";
            span.Text = page.Levels.Count == 0 ? "" : texts.Format("games.worldRows", Offset + 1, Offset + page.Levels.Count, page.Total);
            list!.Fill(page.Levels.Select(l => RowText(texts, l)).ToList(), page.Total, selectLast ? page.Levels.Count - 1 : 0);
        });
    }

    /// <summary>A level as the list shows it: title, author, plays, the author's time to the hundredth, date.</summary>
    public static string RowText(Texts texts, SharedLevel level) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{level.Title}   ·   {level.Author}   ·   {texts.Format("shared.plays", level.Plays)}   ·   {(level.AuthorMilliseconds is int ms ? WorldBoardScreen.RecordTime(ms) : "–")}   ·   {level.Date}");

    /// <summary>Downloads level <paramref name="index"/> of the page into "My levels", checked first.</summary>
    public void Download(int index)
    {
        if (records == null || _shown == null || index < 0 || index >= _shown.Levels.Count) return;
        list!.Select(index);
        var level = _shown.Levels[index];
        var texts = Texts.Of(Core);
        status!.Text = texts.Get("shared.downloading");
        records.DownloadLevel(level.Hash, (files, error) =>
        {
            if (Entity.IsDestroyed) return;
            if (files == null || TrialSession.Of(Core).DataFolder is not { } folder)
            {
                status.Text = texts.Format("shared.failed", error ?? "");
                return;
            }
            try
            {
                LastKept = SharedLevelStore.Keep(folder, files);
                status.Text = texts.Format("shared.kept", LastKept.FileName);
            }
            catch (RecordsException ex) { status.Text = texts.Format("shared.failed", ex.Message); }
        });
    }

    /// <summary>The chosen level's world board, by its content hash.</summary>
    public void ShowBoard()
    {
        if (records == null || _shown == null || Selected < 0 || Selected >= _shown.Levels.Count) return;
        var level = _shown.Levels[Selected];
        WorldBoardScreen.OpenLevel(Core, records, level.Hash, level.Title);
    }

    protected override void OnFrame()
    {
        var input = Core.Input;
        int move = PagedRows.RowKeys(input);
        if (move != 0) list?.Move(move);
        else if (input.WasKeyPressed(Key.M) || input.WasButtonPressed(GamepadButton.West)) ToggleSort();
        else if (input.WasKeyPressed(Key.B) || input.WasButtonPressed(GamepadButton.North)) ShowBoard();
        else if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter) || input.WasButtonPressed(GamepadButton.South)) Download(Selected);
        else if (input.WasButtonPressed(GamepadButton.East)) dialog?.Close();
        else if (input.Scroll != 0f) list?.Turn(input.Scroll < 0f ? 1 : -1);
    }
}
