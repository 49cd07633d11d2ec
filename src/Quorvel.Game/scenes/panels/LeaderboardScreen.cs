using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Services;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The local games service's leaderboards, one board a page: the level, the board's id from the
/// settings, the player's best in the clock's form and in milliseconds, and the board's submissions
/// best first with their dates. A score of the remote unlock's placeholder reads "unlocked remotely".
/// The arrow keys (or A and D), the d-pad, the shoulder buttons, the left stick, the mouse wheel
/// and the two arrow buttons turn the pages; Escape, East or the close button close the screen.
/// </summary>
public sealed class LeaderboardScreen : Component
{
    public const string PanelName = "Panel_Leaderboards";
    /// <summary>What the remote unlock's 100000 seconds become as a score.</summary>
    public const long RemoteUnlockScore = 100_000_000;
    public const int HistoryRows = 7;

    public LocalGamesService? service;
    /// <summary>The records server, when one is set: the World button and Tab (or North) open its boards.</summary>
    public IRecordsService? world;
    public GamesDialog? dialog;
    public UiText? boardName, page, boardId, best, bestMs, historyEmpty;
    public readonly List<UiText> rows = new();

    /// <summary>
    /// True from a stick push until the stick is back near the middle, so one push turns one page
    /// and not one each frame.
    /// </summary>
    private bool _stickHeld;

    /// <summary>The page showing, 0 to 11 (board slot minus one).</summary>
    public int Page { get; private set; }

    public static LeaderboardScreen Open(EngineCore core, LocalGamesService service, int firstPage = 0)
    {
        var texts = Texts.Of(core);
        var scene = core.Scene;
        var dialog = GamesDialog.Open(core, PanelName, new Vector2(900f, 680f));
        var card = dialog.Card;
        LeaderboardScreen? screen = null;

        var (name, pageText) = BoardFrame.Build(core, dialog, texts.Get("games.leaderboards"), service.PlayerName ?? "", by => screen!.Turn(by));
        var id = GamesDialog.Row(Widgets.Label(scene, card, "BoardId", "", 14f, Theme.KeyHint, wrap: false, shadow: false), 120f, 160f, 20f);
        // The board's id is the service's business, not the player's: kept for the log, never shown.
        id.Entity.SetActive(false);

        var bestLabel = Widgets.Label(scene, card, "BestLabel", texts.Get("games.best"), 18f, Theme.Heading, TextAlign.MiddleLeft, wrap: false);
        bestLabel.Place(Vector2.Zero, new Vector2(60f, 200f), new Vector2(300f, 28f));
        var bestText = Widgets.Label(scene, card, "Best", "", 48f, Theme.Gold, TextAlign.MiddleLeft, wrap: false);
        bestText.Place(Vector2.Zero, new Vector2(60f, 228f), new Vector2(420f, 64f));
        var bestMsText = Widgets.Label(scene, card, "BestMs", "", 22f, Theme.SubText, TextAlign.MiddleLeft, wrap: false);
        bestMsText.Place(Vector2.Zero, new Vector2(62f, 290f), new Vector2(420f, 30f));

        var historyLabel = Widgets.Label(scene, card, "HistoryLabel", texts.Get("games.history"), 18f, Theme.Heading, TextAlign.MiddleLeft, wrap: false);
        historyLabel.Place(Vector2.Zero, new Vector2(60f, 338f), new Vector2(300f, 28f));
        var list = Widgets.List(scene, card, "History", 34f, 4f);
        GamesDialog.Row(list.Root, 60f, 372f, HistoryRows * 38f);
        var empty = GamesDialog.Row(Widgets.Label(scene, card, "HistoryEmpty", texts.Get("games.noHistory"), 18f, Theme.SubText, TextAlign.MiddleLeft), 60f, 372f, 34f);
        var hint = Widgets.Label(scene, card, "Keys", texts.Get("games.keysLeaderboards"), 14f, Theme.KeyHint, wrap: false, shadow: false);
        hint.Place(new Vector2(0.5f, 1f), new Vector2(-200f, -28f), new Vector2(400f, 18f));

        var records = core.Services.Get<IRecordsService>();
        if (records != null)
            Widgets.Button(scene, card, "World_Btn", texts.Get("games.world"), Theme.MenuButton, () => screen!.ShowWorld(), fontSize: 20f)
                .Place(new Vector2(1f, 0f), new Vector2(-200f, 200f), new Vector2(164f, 44f));

        screen = dialog.Entity.AddComponent<LeaderboardScreen>(s =>
        {
            s.service = service;
            s.world = records;
            s.dialog = dialog;
            s.boardName = name;
            s.page = pageText;
            s.boardId = id;
            s.best = bestText;
            s.bestMs = bestMsText;
            s.historyEmpty = empty;
        });
        for (int i = 0; i < HistoryRows; i++)
            screen.rows.Add(list.Add((sc, parent) => Widgets.Label(sc, parent, "Row" + i, "", 20f, Theme.Text, TextAlign.MiddleLeft, wrap: false, shadow: false)));
        screen.Show(firstPage);
        return screen;
    }

    /// <summary>Turns <paramref name="pages"/> pages on (back for a negative number), round the twelve boards.</summary>
    public void Turn(int pages) => Show(BoardFrame.Turned(Page, pages));

    /// <summary>
    /// Turn divides by this, so there must be at least one board. Its extra addition keeps the
    /// result from being negative: with twelve boards, one back from page 0 gives -1, then 11.
    /// </summary>
    private static int Boards => GPautentication.Boards.Count;

    public void Show(int pageIndex)
    {
        if (service == null) return;
        var texts = Texts.Of(Core);
        Page = Math.Clamp(pageIndex, 0, Boards - 1);
        var level = GPautentication.Boards[Page];
        // The ids are matched to the boards by position, so the settings need an id for each
        // board, in the same order.
        var id = service.Settings.LeaderboardIds[Page];
        boardName!.Text = LevelName(texts, level);
        page!.Text = texts.Format("games.page", Page + 1, Boards);
        boardId!.Text = texts.Format("games.boardId", id);
        var top = service.Best(id);
        best!.Text = top is { } b ? ScoreText(texts, b.Score) : texts.Get("games.noScore");
        bestMs!.Text = top is { } m ? texts.Format("games.milliseconds", m.Score.ToString(CultureInfo.InvariantCulture)) : "";
        // An id without a record counts as an empty history. The list is not sorted here and the
        // rank is just the position, so it must already come best first. With three scores, three
        // rows show and the other four are cleared and hidden.
        var history = service.Record.Boards.TryGetValue(id, out var list) ? list : new List<GamesScore>();
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Text = i < history.Count ? RowText(texts, i + 1, history[i]) : "";
            rows[i].Entity.SetActive(i < history.Count);
        }
        historyEmpty!.Entity.SetActive(history.Count == 0);
    }

    /// <summary>A level's name on the board: its high-score label without the trailing dots.</summary>
    public static string LevelName(Texts texts, LevelInfo level)
    {
        // The scene name steps in when the level has no label key or the texts lack it. Spaces and
        // dots are trimmed from the end in any mix, so "Name . . ." becomes "Name".
        var key = level.HighScoreLabelKey;
        return (key != null && texts.Has(key) ? texts.Get(key) : level.SceneName).TrimEnd(' ', '.');
    }

    /// <summary>A score in the clock's form, or "unlocked remotely" for the placeholder.</summary>
    public static string ScoreText(Texts texts, long score) =>
        score == RemoteUnlockScore ? texts.Get("games.remoteUnlock") : ClockText.Hundredths(score);

    /// <summary>
    /// Scores are in milliseconds, so ScoreText hands 83450 to the clock as 83.45 seconds. The
    /// invariant culture keeps the rank and date in one form on any machine, while the time is
    /// moved to the local zone.
    /// </summary>
    public static string RowText(Texts texts, int rank, GamesScore s) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{rank}.   {ScoreText(texts, s.Score)}   {texts.Format("games.milliseconds", s.Score)}   {s.SubmittedUtc.ToLocalTime():yyyy-MM-dd HH:mm}");

    /// <summary>The world boards of this page's level, in place of the local ones.</summary>
    public void ShowWorld()
    {
        if (world == null) return;
        int pageNow = Page;
        dialog?.Close();
        WorldBoardScreen.Open(Core, world, service, pageNow);
    }

    protected override void OnFrame()
    {
        var input = Core.Input;
        int turn = BoardFrame.LevelTurn(input, ref _stickHeld);
        if (world != null && (input.WasKeyPressed(Key.Tab) || input.WasButtonPressed(GamepadButton.North))) ShowWorld();
        else if (turn != 0) Turn(turn);
        else if (input.WasButtonPressed(GamepadButton.East) || input.WasButtonPressed(GamepadButton.South) || input.WasKeyPressed(Key.Enter)) dialog?.Close();
        // The mouse wheel: down for the next page.
        else if (input.Scroll != 0f) Turn(input.Scroll < 0f ? 1 : -1);
    }
}
