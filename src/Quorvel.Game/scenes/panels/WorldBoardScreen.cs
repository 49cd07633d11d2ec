using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.Platform;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The world boards of the records server, one level a page as on the local screen: the top of the
/// board, or the rows around the player's own (marked), ten rows at a time. Left and right (A, D,
/// the d-pad, the shoulder buttons, the stick, the arrow buttons) turn the levels; up and down (W,
/// S, the d-pad) move along the rows and on to the next ten, as do the mouse wheel and the small
/// arrow buttons; M or West shows the rows around the player or the top again; Enter, South or a
/// click races the chosen row's record; Tab or North goes back to the local board; Escape, East or
/// the close button close the screen.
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
    public readonly List<UiButton> rows = new();
    public readonly List<UiText> rowTexts = new();

    private bool _stickHeld;
    private int _asked;
    private BoardPage? _shown;

    /// <summary>The level showing, 0 to 11 as on the local screen.</summary>
    public int Page { get; private set; }
    /// <summary>The first row's place on the board (0 for the top).</summary>
    public int Offset { get; private set; }
    public bool AroundMe { get; private set; }
    /// <summary>The chosen row of the page, or -1 while it holds none.</summary>
    public int Selected { get; private set; }
    /// <summary>The rows showing; null while the page is on its way.</summary>
    public BoardPage? Shown => _shown;
    /// <summary>Raised when a page of rows has been put on the screen.</summary>
    public event Action<WorldBoardScreen>? RowsShownChanged;

    public string Level => GPautentication.Boards[Page].SceneName;

    public static WorldBoardScreen Open(EngineCore core, IRecordsService records, LocalGamesService? local, int firstPage = 0)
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
        var up = Widgets.Button(scene, card, "RowsUp_Btn", "▲", Theme.MenuButton, () => screen!.TurnRows(-1), fontSize: 18f);
        up.Place(new Vector2(1f, 0f), new Vector2(-100f, 176f), new Vector2(40f, 40f));
        var down = Widgets.Button(scene, card, "RowsDown_Btn", "▼", Theme.MenuButton, () => screen!.TurnRows(1), fontSize: 18f);
        down.Place(new Vector2(1f, 0f), new Vector2(-56f, 176f), new Vector2(40f, 40f));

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
        });
        for (int i = 0; i < RowsShown; i++)
        {
            int index = i;
            var row = Widgets.Button(scene, card, "WorldRow" + i, "", Theme.DialogCard, () => screen.Race(index), fontSize: 18f, radius: 8f);
            GamesDialog.Row(row, 60f, 228f + i * 40f, 36f);
            var text = Widgets.Label(scene, row.Entity.Transform, "Text", "", 19f, Theme.Text, TextAlign.MiddleLeft, wrap: false, shadow: false);
            text.Stretch();
            text.OffsetMin = new Vector2(14f, 0f);
            text.OffsetMax = new Vector2(-14f, 0f);
            row.Entity.SetActive(false);
            screen.rows.Add(row);
            screen.rowTexts.Add(text);
        }
        screen.Show(firstPage);
        return screen;
    }

    /// <summary>Turns the levels by <paramref name="pages"/>, round the twelve boards, back to the top of each.</summary>
    public void Turn(int pages) => Show(BoardFrame.Turned(Page, pages));

    public void Show(int pageIndex)
    {
        Page = Math.Clamp(pageIndex, 0, GPautentication.Boards.Count - 1);
        Offset = 0;
        var texts = Texts.Of(Core);
        boardName!.Text = LeaderboardScreen.LevelName(texts, GPautentication.Boards[Page]);
        page!.Text = texts.Format("games.page", Page + 1, GPautentication.Boards.Count);
        Ask(selectLast: false);
    }

    /// <summary>The next (or, for a negative number, an earlier) ten rows of the board.</summary>
    public void TurnRows(int pages, bool selectLast = false)
    {
        int total = _shown?.Total ?? 0;
        int offset = Offset + pages * RowsShown;
        if (offset < 0 || (pages > 0 && offset >= total)) return;
        AroundMe = false;
        Offset = offset;
        Ask(selectLast);
    }

    public void ToggleAround()
    {
        AroundMe = !AroundMe;
        Offset = 0;
        aroundButton!.Label = Texts.Of(Core).Get(AroundMe ? "games.worldTop" : "games.worldAround");
        Ask(selectLast: false);
    }

    /// <summary>Moves the choice along the rows; past the first or the last it turns to the ten before or after.</summary>
    public void Move(int by)
    {
        int count = _shown?.Rows.Count ?? 0;
        if (count == 0) return;
        int to = Selected + by;
        if (to < 0) TurnRows(-1, selectLast: true);
        else if (to >= count) TurnRows(1);
        else Select(to);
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
        if (records == null) return;
        int ticket = ++_asked;
        _shown = null;
        var texts = Texts.Of(Core);
        status!.Text = texts.Get("games.worldLoading");
        status.Entity.SetActive(true);
        foreach (var r in rows) r.Entity.SetActive(false);
        span!.Text = "";
        records.Board(Level, Offset, RowsShown, AroundMe, (board, error) =>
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
            RowsShownChanged?.Invoke(this);
            return;
        }
        Offset = board.Offset;
        status!.Entity.SetActive(board.Rows.Count == 0);
        status.Text = board.Rows.Count == 0 ? texts.Get("games.worldEmpty") : "";
        span!.Text = board.Rows.Count == 0 ? "" : texts.Format("games.worldRows", board.Rows[0].Rank, board.Rows[^1].Rank, board.Total);
        int mine = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            bool shown = i < board.Rows.Count;
            rows[i].Entity.SetActive(shown);
            if (!shown) continue;
            var row = board.Rows[i];
            rowTexts[i].Text = RowText(texts, row);
            rowTexts[i].Color = row.Me ? Theme.Gold : Theme.Text;
            if (row.Me) mine = i;
        }
        Select(board.Rows.Count == 0 ? -1 : selectLast ? board.Rows.Count - 1 : AroundMe && mine >= 0 ? mine : 0);
        RowsShownChanged?.Invoke(this);
    }

    private void Select(int index)
    {
        Selected = index;
        for (int i = 0; i < rows.Count; i++) rows[i].Tint = i == index ? Theme.Focus : Theme.DialogCard;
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
        if (records == null || _shown == null || index < 0 || index >= _shown.Rows.Count) return;
        Select(index);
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
        if (turn != 0) Turn(turn);
        else if (input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.W) || input.WasButtonPressed(GamepadButton.DpadUp)) Move(-1);
        else if (input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.S) || input.WasButtonPressed(GamepadButton.DpadDown)) Move(1);
        else if (input.WasKeyPressed(Key.M) || input.WasButtonPressed(GamepadButton.West)) ToggleAround();
        else if (input.WasKeyPressed(Key.Tab) || input.WasButtonPressed(GamepadButton.North)) ShowLocal();
        else if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter) || input.WasButtonPressed(GamepadButton.South)) Race(Selected);
        else if (input.WasButtonPressed(GamepadButton.East)) dialog?.Close();
        else if (input.Scroll != 0f) TurnRows(input.Scroll < 0f ? 1 : -1);
    }
}
