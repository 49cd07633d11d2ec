using Quorvel.Engine.Core;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Platform.Data;

namespace Quorvel.Game.Level.Catalogue;

/// <summary>
/// The level catalogue of one run: the catalogue scenes in scene-list order (a row's id is its
/// place in the scene list), with every list of levels the game shows derived from it: the
/// pages and their tiles, the unlock chain, the high-score lines, the leaderboards and
/// achievements, the order in which pending levels start. The designer's rows come from
/// assets/levels/catalog.json (<see cref="Designed"/>); a run gets its own copy
/// (<see cref="Of"/>), to which the game may add rows while it runs (a player's own levels)
/// with <see cref="Add"/>.
/// </summary>
public sealed class LevelTable
{
    public const string FileName = "catalog.json";

    private static readonly Lazy<LevelTable> DesignedTable = new(() => Load(LevelFiles.Folder
        ?? throw new InvalidDataException($"{FileName}: the folder assets/levels is missing")));

    private readonly List<LevelInfo> _rows;
    private readonly List<string> _startOrder;

    private LevelTable(string folder, List<LevelInfo> rows, List<string> startOrder)
    {
        Folder = folder;
        _rows = rows;
        _startOrder = startOrder;
    }

    /// <summary>The designer's catalogue, read once from assets/levels; a run changes only its own copy.</summary>
    public static LevelTable Designed => DesignedTable.Value;

    /// <summary>The catalogue of <paramref name="core"/>'s run; the designer's one until the game boots.</summary>
    public static LevelTable Of(EngineCore core) => core.Services.Get<LevelTable>() ?? Designed;

    /// <summary>Gives <paramref name="core"/> a catalogue of its own, a copy of the designer's unless one is set already.</summary>
    public static LevelTable Install(EngineCore core)
    {
        if (core.Services.Get<LevelTable>() is { } own) return own;
        var copy = Designed.Copy();
        core.Services.Set(copy);
        return copy;
    }

    /// <summary>The folder of the catalogue file; its hand-built levels' files lie there unless a row names another.</summary>
    public string Folder { get; }

    /// <summary>Every row in id order.</summary>
    public IReadOnlyList<LevelInfo> All => _rows;

    public int Count => _rows.Count;

    public LevelInfo Menu => First(l => l.IsMenu)!;
    /// <summary>The random maze's row; null when the catalogue has none.</summary>
    public LevelInfo? Random => First(l => l.IsRandomMaze);

    public LevelInfo? ById(int id)
    {
        // Rows the game adds while it runs come after the scenes of the game's own list, so ids may have gaps.
        if (id >= 0 && id < _rows.Count && _rows[id].Id == id) return _rows[id];
        return First(l => l.Id == id);
    }

    public LevelInfo? ByScene(string sceneName) => First(l => l.SceneName == sceneName);

    /// <summary>The row of <paramref name="scene"/>, found by its name; null for scenes outside the catalogue.</summary>
    public LevelInfo? Of(Scene scene) => ByScene(scene.Name);

    public bool Has(Scene scene, LevelTrait trait) => Of(scene)?.Has(trait) == true;

    public bool Has(int id, LevelTrait trait) => ById(id)?.Has(trait) == true;

    /// <summary>The row whose button operation has this fixed name ("Level3_2_button").</summary>
    public LevelInfo? ByButton(string operation) => First(l => l.Button == operation);

    /// <summary>The row that the host callback of this name grants ("JieSuo_Birth_CallBack").</summary>
    public LevelInfo? ByGrant(string callback) => First(l => l.Grant == callback);

    /// <summary>The row whose pending flag has this fixed name ("levelbirthday").</summary>
    public LevelInfo? ByPending(string flag) => First(l => l.PendingFlag == flag);

    /// <summary>The first row that starts under the unlock markers (Mazecraft); null when none does.</summary>
    public LevelInfo? WithAccess(LevelAccess access) => First(l => l.Access == access);

    /// <summary>Every level that keeps a best time, in id order.</summary>
    public IEnumerable<LevelInfo> HandBuilt => _rows.Where(l => l.HasBestTime);

    /// <summary>The selection pages that show tiles, in order.</summary>
    public IReadOnlyList<int> Pages => PagesOf(_rows);

    private static int[] PagesOf(IEnumerable<LevelInfo> rows) => rows.Where(l => l.Page > 0 && !l.IsRandomMaze).Select(l => l.Page).Distinct().Order().ToArray();

    /// <summary>The level tiles of <paramref name="page"/>, in id order.</summary>
    public IReadOnlyList<LevelInfo> OnPage(int page) => OnPage(_rows, page);

    private static LevelInfo[] OnPage(IEnumerable<LevelInfo> rows, int page) => rows.Where(l => l.Page == page && l.HasBestTime).ToArray();

    /// <summary>The levels with a leaderboard, in board-slot order.</summary>
    public IReadOnlyList<LevelInfo> Boards => _rows.Where(l => l.Board != null).ToArray();

    /// <summary>The level each achievement slot waits for, in slot order.</summary>
    public IReadOnlyList<LevelInfo> AchievementLevels => _rows.SelectMany(l => Enumerable.Repeat(l, l.Achievements)).ToArray();

    /// <summary>The keys whose presence unlocks a level, in id order of the levels they unlock.</summary>
    public IReadOnlyList<string> UnlockKeys => _rows.Where(l => l.UnlockKey != null).Select(l => l.UnlockKey!).ToArray();

    /// <summary>The rows with a pending flag, in the order the start of the pending level tries them.</summary>
    public IReadOnlyList<LevelInfo> StartOrder
    {
        get
        {
            var order = new List<LevelInfo>();
            foreach (var name in _startOrder) if (ByScene(name) is { PendingFlag: not null } l) order.Add(l);
            foreach (var l in _rows) if (l.PendingFlag != null && !order.Contains(l)) order.Add(l);
            return order;
        }
    }

    /// <summary>A copy whose added rows stay its own.</summary>
    public LevelTable Copy() => new(Folder, new List<LevelInfo>(_rows), new List<string>(_startOrder));

    /// <summary>
    /// Adds a row while the game runs, as scene <paramref name="sceneId"/> of the scene list (after
    /// the game's own scenes): a player's own level. It is checked as a row of the file is, and an
    /// error names the row's scene and the entry.
    /// </summary>
    public LevelInfo Add(LevelRow row, int sceneId)
    {
        if (ById(sceneId) != null) throw new ArgumentException($"scene id {sceneId} is in the catalogue already", nameof(sceneId));
        var check = new RowCheck(null, $"the added level '{row.Scene}'", "");
        var info = Make(row, sceneId, check, _rows, Folder);
        _rows.Add(info);
        return info;
    }

    /// <summary>Reads and checks the catalogue file in <paramref name="folder"/>; an error names the file, the line and the entry.</summary>
    public static LevelTable Load(string folder)
    {
        LevelTable? table = null;
        DesignerData.Load<LevelCatalogFile>(Path.Combine(folder, FileName), (file, check) => table = Check(file, check, folder));
        return table!;
    }

    private static LevelTable Check(LevelCatalogFile file, DataCheck check, string folder)
    {
        var rows = new List<LevelInfo>();
        check.Require(file.Levels.Length > 0, "levels", "must list the menu and the levels");
        for (int i = 0; i < file.Levels.Length; i++)
        {
            var row = file.Levels[i];
            check.Require(row != null, $"levels[{i}]", "must be a level's entry, not null");
            rows.Add(Make(row!, i, new RowCheck(check, FileName, $"levels[{i}]"), rows, folder));
        }
        check.Require(rows[0].IsMenu, "levels[0].traits", "must be [\"Menu\"]: the menu is scene 0");
        check.Require(rows.Count(r => r.IsMenu) == 1, "levels", "must hold one menu");
        CheckPageRoom(rows, check);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < file.StartOrder.Length; i++)
        {
            var name = file.StartOrder[i];
            check.Require(rows.Any(r => r.SceneName == name && r.PendingFlag != null), $"startOrder[{i}]", $"'{name}' is no level with a pending flag");
            check.Require(seen.Add(name), $"startOrder[{i}]", $"'{name}' is listed twice");
        }
        return new LevelTable(folder, rows, file.StartOrder.ToList());
    }

    /// <summary>How many level tiles a selection page has room for (four across, two down).</summary>
    public const int TilesPerPage = 8;

    // The last page's last place holds the tile of the player's own levels.
    private static void CheckPageRoom(List<LevelInfo> rows, DataCheck check)
    {
        var pages = PagesOf(rows);
        foreach (int page in pages)
        {
            bool last = page == pages[^1];
            int room = last ? TilesPerPage - 1 : TilesPerPage;
            var tiles = OnPage(rows, page);
            if (tiles.Length <= room) continue;
            new RowCheck(check, FileName, $"levels[{tiles[room].Id}]").Require(false, "page",
                last
                    ? $"{page} is full: the last page has room for {room} levels (its last place opens the player's own levels)"
                    : $"{page} is full: a page has room for {room} levels");
        }
    }

    private static LevelInfo Make(LevelRow row, int id, RowCheck check, List<LevelInfo> before, string folder)
    {
        check.Require(IsName(row.Scene, 64), "scene", "must be a name of letters, digits, '_' and '-' (at most 64)");
        check.Require(before.All(r => r.SceneName != row.Scene), "scene", $"'{row.Scene}' is listed twice");
        var traits = row.TraitSet;
        bool menu = (traits & LevelTrait.Menu) != 0, random = (traits & LevelTrait.RandomMaze) != 0;
        if (row.Suffix != null)
        {
            check.Require(row.Suffix.Length <= 32 && row.Suffix.All(char.IsAsciiLetterOrDigit), "suffix", "must be letters and digits (at most 32)");
            check.Require(before.All(r => r.KeySuffix != row.Suffix), "suffix", $"'{row.Suffix}' belongs to another level's best times");
        }
        check.Require(menu || random || row.Suffix != null, "suffix",
            "must be given for a hand-built level (the scenes built in code have the trait Menu or RandomMaze)");
        check.Require(row.Page is >= 0 and <= 9, "page", $"must be from 0 to 9 (it is {row.Page})");
        check.Require(row.Achievements is >= 0 and <= 20, "achievements", $"must be from 0 to 20 (it is {row.Achievements})");
        check.Require(row.Achievements == 0 || row.Suffix != null, "achievements", "needs a best time: give the level a suffix");
        Unique(row.Button, "button", before, r => r.Button, check);
        Unique(row.Pending, "pending", before, r => r.PendingFlag, check);
        Unique(row.Grey, "grey", before, r => r.GreyField, check);
        Unique(row.Grant, "grant", before, r => r.Grant, check);
        Unique(row.Board, "board", before, r => r.Board, check);
        if (row.Label != null) check.Require(row.Label.Length is > 0 and <= 80, "label", "must be a text key");
        if (row.Screen != null) check.Require(row.Screen.Length <= 120, "screen", "must be at most 120 characters");
        LevelInfo? after = null;
        if (row.Access == LevelAccess.AfterPrevious)
        {
            after = before.LastOrDefault(r => r.Page == row.Page && r.HasBestTime);
            check.Require(after != null && row.Page > 0, "access", "AfterPrevious needs a level with a best time before it on the same page");
        }
        string? path = null;
        if (row.Suffix != null && !menu && !random) path = row.File ?? Path.Combine(folder, row.Scene + LevelFile.Extension);
        return new LevelInfo(id, row, after, path);
    }

    private static void Unique(string? name, string entry, List<LevelInfo> before, Func<LevelInfo, string?> of, RowCheck check)
    {
        if (name == null) return;
        check.Require(IsName(name, 64), entry, "must be a name of letters, digits, '_' and '-' (at most 64)");
        check.Require(before.All(r => of(r) != name), entry, $"'{name}' belongs to another level");
    }

    /// <summary>The checks of one row: an error names the file, the line of the entry (or of the row, for an entry left out) and the entry.</summary>
    private sealed class RowCheck(DataCheck? file, string fileName, string row)
    {
        public void Require(bool ok, string field, string problem)
        {
            if (ok) return;
            string entry = row.Length > 0 ? row + "." + field : field;
            int line = file == null ? 0 : file.LineOf(entry) is > 0 and var l ? l : file.LineOf(row);
            throw new InvalidDataException(line > 0 ? $"{fileName} line {line}: {entry} {problem}" : $"{fileName}: {entry} {problem}");
        }
    }

    private static bool IsName(string s, int max) =>
        s.Length > 0 && s.Length <= max && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    private LevelInfo? First(Func<LevelInfo, bool> match)
    {
        foreach (var l in _rows) if (match(l)) return l;
        return null;
    }
}
