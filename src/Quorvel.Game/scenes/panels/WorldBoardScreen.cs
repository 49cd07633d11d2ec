using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Services;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The world boards of the records server, one level a page as on the local screen: the top of the
/// board, or the rows around the player's own (marked), ten rows at a time. Left and right (A, D,
/// the d-pad, the shoulder buttons, the stick, the arrow buttons) turn the levels; up and down (W,
/// S, the d-pad) move along the rows and on to the next ten, as do the mouse wheel and the small
/// arrow buttons; M or West shows the rows around the player or the top again; Enter, South or a
/// click races the chosen row's record; Tab or North goes back to the local board; Escape, East or
/// the close button close the screen. A player's level (by its content hash) shows alone.
/// </summary>
public sealed class WorldBoardScreen : Component
{
    public const string PanelName = "Panel_WorldBoards";
    public const int RowsShown = 10;

    public IRecordsService? records;
    public LocalGamesService? local;
    public GamesDialog? dialog;
    public UiText? boardName, page, span, status;
    public UiButton? aroundButton;
    public PagedRows? list;
    /// <summary>A player's level shown alone (its content hash) with its title; null for the game's own boards.</summary>
    public string? onlyLevel, onlyTitle;

    private bool _stickHeld;
    private int _asked;
    private BoardPage? _shown;

    /// <summary>The level showing, 0 to 11 as on the local screen.</summary>
    public int Page { get; private set; }
    /// <summary>The first row's place on the board (0 for the top).</summary>
    public int Offset => list?.Offset ?? 0;
    public bool AroundMe { get; private set; }
    /// <summary>The chosen row of the page, or -1 while it holds none.</summary>
    public int Selected => list?.Selected ?? -1;
    /// <summary>The rows showing; null while the page is on its way.</summary>
    public BoardPage? Shown => _shown;

    public string Level => onlyLevel ?? GPautentication.Boards[Page].SceneName;

    public static WorldBoardScreen Open(EngineCore core, IRecordsService records, LocalGamesService? local, int firstPage = 0) =>
        Open(core, records, local, firstPage, null, null);

    /// <summary>The world board of one player's level, by its content hash; its records are not raced from here.</summary>
    public static WorldBoardScreen OpenLevel(EngineCore core, IRecordsService records, string hash, string title) =>
        Open(core, records, null, 0, hash, title);

    private static WorldBoardScreen Open(EngineCore core, IRecordsService records, LocalGamesService? local, int firstPage, string? onlyLevel, string? onlyTitle)
    {
        var texts = Texts.Of(core);
        var scene = core.Scene;
        var dialog = GamesDialog.Open(core, PanelName, new Vector2(900f, 680f));
        var card = dialog.Card;
        WorldBoardScreen? screen = null;
        var (name, pageText) = BoardFrame.Build(core, dialog, texts.Get("games.worldTitle"), records.PlayerName ?? local?.PlayerName ?? "", by => screen!.Turn(by));

        var around = Widgets.Button(scene, card, "Around_Btn", texts.Get("games.worldAround"), Theme.MenuButton, () => screen!.ToggleAround(), fontSize: 18f);
        around.Place(Vector2.Zero, new Vector2(60f, 176f), new Vector2(180f, 40f));
        var localButton = Widgets.Button(scene, card, "Local_Btn", texts.Get("games.local"), Theme.MenuButton, () => screen!.ShowLocal(), fontSize: 18f);
        localButton.Place(Vector2.Zero, new Vector2(252f, 176f), new Vector2(140f, 40f));
        var spanText = Widgets.Label(scene, card, "Span", "", 16f, Theme.SubText, TextAlign.MiddleRight, wrap: false, shadow: false);
        spanText.Place(new Vector2(1f, 0f), new Vector2(-460f, 176f), new Vector2(340f, 40f));
        var statusText = GamesDialog.Row(Widgets.Label(scene, card, "Status", "", 18f, Theme.SubText), 60f, 232f, 36f);
        var hint = Widgets.Label(scene, card, "Keys", texts.Get("games.keysWorld"), 14f, Theme.KeyHint, wrap: false, shadow: false);
        hint.Place(new Vector2(0.5f, 1f), new Vector2(-420f, -28f), new Vector2(840f, 18f));

        screen = dialog.Entity.AddComponent<WorldBoardScreen>(s =>
        {
            s.records = records;
            s.local = local;
            s.dialog = dialog;
            s.boardName = name;
            s.page = pageText;
            s.span = spanText;
            s.status = statusText;
            s.aroundButton = around;
            s.onlyLevel = onlyLevel;
            s.onlyTitle = onlyTitle;
        });
        screen.list = new PagedRows(scene, card, "WorldRow", RowsShown, 228f, 40f, 36f, 176f, screen.Race, (_, last) => screen.Ask(last));
        screen.Show(firstPage);
        return screen;
    }

    /// <summary>Turns the levels by <paramref name="pages"/>, round the twelve boards, back to the top of each.</summary>
    public void Turn(int pages)
    {
        if (onlyLevel == null) Show(BoardFrame.Turned(Page, pages));
    }

    public void Show(int pageIndex)
    {
        Page = Math.Clamp(pageIndex, 0, GPautentication.Boards.Count - 1);
        list!.Offset = 0;
        var texts = Texts.Of(Core);
        boardName!.Text = onlyTitle ?? LeaderboardScreen.LevelName(texts, GPautentication.Boards[Page]);
        page!.Text = onlyLevel != null ? onlyLevel[..12] : texts.Format("games.page", Page + 1, GPautentication.Boards.Count);
        Ask(selectLast: false);
    }

    /// <summary>The next (or, for a negative number, an earlier) ten rows of the board, from where the page is.</summary>
    public void TurnRows(int pages) => list!.Turn(pages);

    public void ToggleAround()
    {
        AroundMe = !AroundMe;
        list!.Offset = 0;
        aroundButton!.Label = Texts.Of(Core).Get(AroundMe ? "games.worldTop" : "games.worldAround");
        Ask(selectLast: false);
    }

    public void ShowLocal()
    {
        if (local == null) return;
        int pageNow = Page;
        dialog?.Close();
        LeaderboardScreen.Open(Core, local, pageNow);
    }

    private void Ask(bool selectLast)
    {
        if (records == null || list == null) return;
        // A page turned from the rows around the player reads on from there.
        bool around = AroundMe && list.Offset == 0 && !selectLast;
        int ticket = ++_asked;
        _shown = null;
        var texts = Texts.Of(Core);
        status!.Text = texts.Get("games.worldLoading");
        status.Entity.SetActive(true);
        list.Clear();
        span!.Text = "";
        records.Board(Level, list.Offset, RowsShown, around, (board, error) =>
        {
            // Only the newest question's answer is shown, and only while the screen is open.
            if (ticket != _asked || Entity.IsDestroyed) return;
            Fill(board, error, selectLast);
        });
    }

    private void Fill(BoardPage? board, string? error, bool selectLast)
    {
        var texts = Texts.Of(Core);
        _shown = board;
        if (board == null)
        {
            status!.Text = texts.Format("games.worldError", error ?? "");
            return;
        }
        list!.Offset = board.Offset;
        status!.Entity.SetActive(board.Rows.Count == 0);
        status.Text = board.Rows.Count == 0 ? texts.Get("games.worldEmpty") : "";
        span!.Text = board.Rows.Count == 0 ? "" : texts.Format("games.worldRows", board.Rows[0].Rank, board.Rows[^1].Rank, board.Total);
        int mine = board.Rows.ToList().FindIndex(r => r.Me);
        list.Fill(board.Rows.Select(r => RowText(texts, r)).ToList(), board.Total, selectLast ? board.Rows.Count - 1 : AroundMe && mine >= 0 ? mine : 0);
        for (int i = 0; i < list.Count; i++) list.Texts[i].Color = board.Rows[i].Me ? Theme.Gold : Theme.Text;
    }

    /// <summary>A row as the screen shows it: rank, name (the player's own marked), time to the hundredth, date.</summary>
    public static string RowText(Texts texts, BoardRow row) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{row.Rank}.   {row.Player}{(row.Me ? " (" + texts.Get("games.you") + ")" : "")}   {RecordTime(row.Milliseconds)}   {row.Date}");

    /// <summary>A record's time: minutes, seconds and hundredths ("1:02.35").</summary>
    public static string RecordTime(int milliseconds)
    {
        int ms = Math.Max(0, milliseconds);
        return string.Create(CultureInfo.InvariantCulture, $"{ms / 60000}:{ms / 1000 % 60:00}.{ms / 10 % 100:00}");
    }

    /// <summary>Races the record of row <paramref name="index"/>: its replay is fetched, checked and made a ghost, then its level starts.</summary>
    public void Race(int index)
    {
        if (records == null || onlyLevel != null || _shown == null || index < 0 || index >= _shown.Rows.Count) return;
        list!.Select(index);
        var row = _shown.Rows[index];
        var texts = Texts.Of(Core);
        status!.Entity.SetActive(true);
        status.Text = texts.Format("games.raceLoading", row.Player);
        int ticket = _asked;
        RecordRace.Start(Core, records, row, Level, error =>
        {
            if (Entity.IsDestroyed || ticket != _asked) return;
            status.Text = texts.Format("games.raceFailed", error);
        }, () => dialog?.Close());
    }

    protected override void OnFrame()
    {
        var input = Core.Input;
        int turn = BoardFrame.LevelTurn(input, ref _stickHeld);
        int move = PagedRows.RowKeys(input);
        if (turn != 0) Turn(turn);
        else if (move != 0) list?.Move(move);
        else if (input.WasKeyPressed(Key.M) || input.WasButtonPressed(GamepadButton.West)) ToggleAround();
        else if (input.WasKeyPressed(Key.Tab) || input.WasButtonPressed(GamepadButton.North)) ShowLocal();
        else if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter) || input.WasButtonPressed(GamepadButton.South)) Race(Selected);
        else if (input.WasButtonPressed(GamepadButton.East)) dialog?.Close();
        else if (input.Scroll != 0f) TurnRows(input.Scroll < 0f ? 1 : -1);
    }
}
