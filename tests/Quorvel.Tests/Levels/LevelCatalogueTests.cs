/*
 * Checks that levels are driven by the catalogue file: adding a row, a level file and texts is
 * enough for a level to appear in the menu, unlock, start and keep a best time. The larger tests
 * copy the assets to a temporary folder, edit the copy, load a LevelTable and Texts from it and
 * play through a TestGame. Others insert bad rows and read the refusals, pin the lists derived
 * from the shipped catalogue, and check that rows added at run time stay in one game.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Physics;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Levels;

public class LevelCatalogueTests
{
    /// <summary>
    /// JsonNode.Parse refuses comments and trailing commas by default, which the designer files may
    /// hold.
    /// </summary>
    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Walks up from the test's output folder to the first folder with the solution file, so the
    /// assets are found whatever the build configuration's depth; it throws when the root of the
    /// drive is passed.
    /// </summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A copy of assets/levels and assets/lang in <paramref name="folder"/>, changed as a designer would.</summary>
    private static (string Levels, string Lang) CopyAssets(TempFolder folder)
    {
        // GetFiles lists the top folder alone, so files in subfolders would not be copied. The
        // tests change the copy and leave the repository's assets as they are.
        var levels = Directory.CreateDirectory(Path.Combine(folder.Path, "levels")).FullName;
        foreach (var f in Directory.GetFiles(Path.Combine(Root(), "assets", "levels"))) File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        var lang = Directory.CreateDirectory(Path.Combine(folder.Path, "lang")).FullName;
        foreach (var f in Directory.GetFiles(Path.Combine(Root(), "assets", "lang"))) File.Copy(f, Path.Combine(lang, Path.GetFileName(f)));
        return (levels, lang);
    }

    /// <summary>
    /// Reads the file into a tree, lets the caller change it and writes it back. Comments are lost
    /// and the layout changes on the way, so this does not suit a test that expects particular line
    /// numbers.
    /// </summary>
    private static void Edit(string path, Action<JsonObject> change)
    {
        var doc = JsonNode.Parse(File.ReadAllText(path), documentOptions: Relaxed)!.AsObject();
        change(doc);
        File.WriteAllText(path, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    [Fact]
    public void A_thirteenth_level_is_its_file_its_row_and_its_texts()
    {
        using var folder = new TempFolder();
        var (levels, lang) = CopyAssets(folder);
        // The recipe: the level file, the catalogue row, the texts in both languages.
        File.Copy(Path.Combine(levels, "level0_v2.level"), Path.Combine(levels, "level5_v2.level"));
        // Add puts the row last, behind level4_v2. The order matters because AfterPrevious ties
        // the new level to the one before it.
        Edit(Path.Combine(levels, LevelTable.FileName), c => c["levels"]!.AsArray().Add(JsonNode.Parse(
            """{ "scene": "level5_v2", "suffix": "5V2", "screen": "Level 6 V2 Maze", "page": 2, "access": "AfterPrevious" }""")));
        Edit(Path.Combine(lang, "zh.json"), t => t["highScore.level5_v2"] = "6. 星光小径 ... ");
        Edit(Path.Combine(lang, "en.json"), t => t["highScore.level5_v2"] = "6. Starlight Lane ... ");

        var table = LevelTable.Load(levels);
        var texts = Texts.Load(lang, "zh");
        // The same table goes in twice: the scene catalogue is built from it, and the service lets
        // LevelTable.Of return it to the menu. With different tables, ids and scenes could
        // disagree.
        var game = new TestGame(GameScenes.CreateCatalog(table), joystick: true, services: c =>
        {
            c.Services.Set(table);
            c.Services.Set(texts);
        });
        var added = LevelTable.Of(game.Core).ByScene("level5_v2")!;
        // A level's id is also its index in the scene catalogue, so the two have to stay in step.
        Assert.Equal("level5_v2", game.Core.Catalog[added.Id].Name);
        // The unlock key is the best-time key of the level before, made of 0HScore and the suffix
        // 4V2.
        Assert.Equal("0HScore4V2", added.UnlockKey);

        // On the second page, after the other five, grey and locked until level4_v2 has a best time.
        game.Load("menu").Step();
        var gui = game.Scene.FindComponent<GUIController>()!;
        gui.Arrow_Right();
        game.Step();
        var tile = game.Find($"Level_{added.Id}_Btn");
        Assert.True(tile.ActiveInHierarchy);
        Assert.Same(gui.Panel_ChooseLevel2, tile.Parent);
        Assert.Equal(GUIController.LockedTint, gui.LevelFaces[added.Id].Tint);
        Assert.Equal("6", tile.Transform.Find("Button")!.Find("Number")!.Entity.GetComponent<UiText>()!.Text);
        tile.Transform.Find("Button")!.Entity.GetComponent<UiButton>()!.Click();
        // Sixty steps leave time for a wrongly accepted click to change the scene before the name
        // is checked.
        game.Step(60);
        Assert.Equal("menu", game.Core.ActiveSceneName);

        // The stored best time is what unlocks the next level; the value 50 has no part in the
        // checks.
        game.Prefs.SetFloat(LevelCatalog.ByScene("level4_v2")!.BestTimeKey!, 50f);
        game.Load("menu").Step();
        // Loading the menu builds a new scene, so the controller has to be looked up again; the
        // earlier one belongs to the scene that is gone.
        gui = game.Scene.FindComponent<GUIController>()!;
        gui.Arrow_Right();
        game.Step();
        Assert.NotEqual(GUIController.LockedTint, gui.LevelFaces[added.Id].Tint);
        game.Find($"Level_{added.Id}_Btn").Transform.Find("Button")!.Entity.GetComponent<UiButton>()!.Click();
        // The click marks the level as pending and the scene follows later, so the next line steps
        // the game until the new scene is active and background loading has ended, with 3000 as
        // the bound.
        Assert.True(gui.IsPending(added.Id));
        Assert.True(game.RunUntil(() => game.Core.ActiveSceneName == "level5_v2" && !game.Core.LoadingInBackground, 3000));

        // A finish keeps its best time under the row's own keys.
        game.Step(2);
        // A bare shape serves as the player: entering the timer's volume starts the run, and
        // entering the finish volume 90 steps later ends it.
        var body = game.Scene.CreateEntity("Body").AddComponent<BoxShape>();
        ((Component)game.Scene.FindComponent<timer>()!).OnVolumeEnter(body);
        game.Step(90);
        ((Component)game.Scene.FindComponent<EndTimer2>()!).OnVolumeEnter(body);
        Assert.True(game.Prefs.HasKey("0HScore5V2"));
        // The stored text has whole seconds while the menu line has hundredths, so below it can be
        // matched as a prefix alone: 0:00:01 would begin 0:00:01.48.
        string best = game.Prefs.GetString("0HScoreString5V2");
        Assert.StartsWith("0:00:0", best);

        // The best times show its line, on the second page's side.
        game.Load("menu").Step();
        gui = game.Scene.FindComponent<GUIController>()!;
        gui.Open_HS();
        var line = game.Find("Line_level5_v2").Transform.Find("Text")!.Entity.GetComponent<UiText>()!;
        Assert.Equal("6. 星光小径 ... " + ClockText.BestOf(added, game.Prefs), line.Text);
        Assert.StartsWith("6. 星光小径 ... " + best, line.Text);
        // An equal left offset means that the new line stands in the same column as level0_v2.
        Assert.Equal(game.Find("Line_level0_v2").GetComponent<UiPanel>()?.OffsetMin.X, line.Entity.Parent!.GetComponent<UiPanel>()?.OffsetMin.X);
    }

    [Fact]
    public void Levels_on_a_third_page_get_a_page_of_their_own_that_pages_unlocks_and_goes_back_as_the_others()
    {
        using var folder = new TempFolder();
        var (levels, lang) = CopyAssets(folder);
        // Two levels of a third series: the first open, the second after it.
        foreach (var scene in new[] { "level0_v3", "level1_v3" }) File.Copy(Path.Combine(levels, "level0_v2.level"), Path.Combine(levels, scene + ".level"));
        Edit(Path.Combine(levels, LevelTable.FileName), c =>
        {
            // The first row has no access entry and is expected to be open; the second waits for
            // it. Appended in this order, they make the second's "previous" the first.
            c["levels"]!.AsArray().Add(JsonNode.Parse("""{ "scene": "level0_v3", "suffix": "0V3", "screen": "Level 1 V3 Maze", "page": 3 }"""));
            c["levels"]!.AsArray().Add(JsonNode.Parse("""{ "scene": "level1_v3", "suffix": "1V3", "screen": "Level 2 V3 Maze", "page": 3, "access": "AfterPrevious" }"""));
        });
        foreach (var (file, first, second) in new[] { ("zh.json", "1. 雪原 ... ", "2. 冰洞 ... "), ("en.json", "1. Snowfield ... ", "2. Ice cave ... ") })
            Edit(Path.Combine(lang, file), t =>
            {
                t["highScore.level0_v3"] = first;
                t["highScore.level1_v3"] = second;
            });
        var table = LevelTable.Load(levels);
        var texts = Texts.Load(lang, "en");
        var game = new TestGame(GameScenes.CreateCatalog(table), joystick: true, services: c =>
        {
            c.Services.Set(table);
            c.Services.Set(texts);
        });
        var open = LevelTable.Of(game.Core).ByScene("level0_v3")!;
        var after = LevelTable.Of(game.Core).ByScene("level1_v3")!;
        // Finds a slot by its name in the whole scene and takes the button under it. The arrows on
        // the pages therefore need names of their own, such as Arrow_Right_Btn and
        // Arrow_Right_Btn_2.
        UiButton ButtonOf(string slot) => game.Find(slot).Transform.Find("Button")!.Entity.GetComponent<UiButton>()!;
        string TextOf(Entity page, string name) => page.Transform.Find(name)!.Entity.GetComponent<UiText>()!.Text;
        // Press and release fall in separate steps, so the game sees the key go down before it
        // comes up and a later press counts as a new one.
        void Back()
        {
            game.Input.KeyDown(Key.Escape);
            game.Step();
            game.Input.KeyUp(Key.Escape);
            game.Step();
        }

        game.Load("menu").Step();
        var gui = game.Scene.FindComponent<GUIController>()!;
        // The third page is asked for by panel name, while the first two levels pages have members
        // of their own on the controller.
        var third = gui.PanelObject("Panel_ChooseLevel3")!;
        Assert.Same(third, game.Find($"Level_{open.Id}_Btn").Parent);
        Assert.Same(third, game.Find($"Level_{after.Id}_Btn").Parent);
        // The player's own levels come after the game's pages.
        Assert.Same(third, game.Find("MyLevels_Btn").Parent);

        // The first page's arrow to the second, the second's on to the third; the third has only the way back.
        gui.Open_ChooseLevel1();
        ButtonOf("Arrow_Right_Btn").Click();
        game.Step();
        Assert.True(gui.Panel_ChooseLevel2!.ActiveSelf);
        Assert.Equal("2 / 3", TextOf(gui.Panel_ChooseLevel2, "PageNumber"));
        ButtonOf("Arrow_Right_Btn_2").Click();
        game.Step();
        Assert.True(third.ActiveSelf);
        Assert.False(gui.Panel_ChooseLevel2.ActiveSelf);
        Assert.Equal("3 / 3", TextOf(third, "PageNumber"));
        // Page 3 is the last, so it must be built without an arrow onwards.
        Assert.Null(third.Transform.Find("Arrow_Right_Btn_3"));
        // The second page keeps its way back to the first levels; the third says it goes to earlier ones.
        Assert.Equal("‹  First levels", ButtonOf("Arrow_Left_Btn").Entity.Transform.Find("Main")!.Entity.GetComponent<UiText>()!.Text);
        Assert.Equal("‹  Earlier levels", ButtonOf("Arrow_Left_Btn_3").Entity.Transform.Find("Main")!.Entity.GetComponent<UiText>()!.Text);
        Assert.Equal(GUIController.LockedTint, gui.LevelFaces[after.Id].Tint);
        Assert.NotEqual(GUIController.LockedTint, game.Find($"Level_{open.Id}_Btn").Transform.Find("Face")!.Entity.GetComponent<UiImage>()!.Tint);
        ButtonOf("Arrow_Left_Btn_3").Click();
        game.Step();
        Assert.True(gui.Panel_ChooseLevel2.ActiveSelf);
        Assert.False(third.ActiveSelf);
        // From the third page, as from the others, the back key goes to the start panel.
        ButtonOf("Arrow_Right_Btn_2").Click();
        game.Step();
        Back();
        Assert.True(gui.Panel_Start!.ActiveSelf);
        Assert.False(third.ActiveSelf);
        Assert.Equal(MenuLocation.MainMenu, game.Scene.FindComponent<returnButton>()!.Location);

        // The locked level does nothing until the first of its page has a best time; then it starts.
        ButtonOf($"Level_{after.Id}_Btn").Click();
        Assert.False(gui.IsPending(after.Id));
        // The best time of the first level on the page is what the second one waits for.
        game.Prefs.SetFloat(open.BestTimeKey!, 40f);
        game.Load("menu").Step();
        gui = game.Scene.FindComponent<GUIController>()!;
        // The pages are passed one at a time, 1 to 2 to 3, because the checks below need the third
        // page to be the one on show.
        gui.Open_ChooseLevel1();
        gui.PageRight(2);
        gui.PageRight(3);
        game.Step();
        Assert.NotEqual(GUIController.LockedTint, gui.LevelFaces[after.Id].Tint);
        // Asked for before a control mode is stored, a level opens the controls choice in its page's place; back brings the page again.
        game.Prefs.DeleteKey("Controls_Joystick");
        ButtonOf($"Level_{open.Id}_Btn").Click();
        Assert.True(gui.Panel_Controls!.ActiveSelf);
        // The panel is fetched anew because the variable third still refers to the menu scene
        // loaded earlier.
        Assert.False(gui.PanelObject("Panel_ChooseLevel3")!.ActiveSelf);
        ButtonOf("Back_Btn").Click();
        Assert.False(gui.Panel_Controls.ActiveSelf);
        Assert.True(gui.PanelObject("Panel_ChooseLevel3")!.ActiveSelf);
        // Choosing a mode stores it again, so the next click goes straight to the pending level.
        gui.Controls_Joystick();
        ButtonOf($"Level_{after.Id}_Btn").Click();
        Assert.True(gui.IsPending(after.Id));
        Assert.True(game.RunUntil(() => game.Core.ActiveSceneName == "level1_v3" && !game.Core.LoadingInBackground, 3000));
    }

    /// <summary>
    /// The menu's row is levels[0], so an inserted row is levels[1] and later rows move up. For the
    /// full first page, two rows take levels[1] and [2], the seven shipped ones become [3] to [9],
    /// and the ninth on the page is levels[9]. For the last page, three rows take [1] to [3], page
    /// 1 fills [4] to [10], and the five of page 2 end at [15], the eighth where seven fit.
    /// </summary>
    public static TheoryData<string, string, string> BadRows => new()
    {
        // what is wrong, the row put in second, the start of the message (a name given twice: at its later row)
        { "no name", """{ "suffix": "Hedge" }""", "catalog.json line 7: levels[1].scene must be a name" },
        { "a name twice", """{ "scene": "menu", "suffix": "X" }""", "catalog.json line 7: levels[1].scene 'menu' is listed twice" },
        { "a suffix twice", """{ "scene": "a", "suffix": "Rainy" }""", "catalog.json line 12: levels[4].suffix 'Rainy' belongs to another level's best times" },
        { "no builder", """{ "scene": "a" }""", "catalog.json line 7: levels[1].suffix must be given for a hand-built level" },
        { "nothing before it", """{ "scene": "a", "suffix": "A", "page": 1, "access": "AfterPrevious" }""", "catalog.json line 7: levels[1].access AfterPrevious needs a level" },
        { "a page out of range", """{ "scene": "a", "suffix": "A", "page": 12 }""", "catalog.json line 7: levels[1].page must be from 0 to 9" },
        { "a board twice", """{ "scene": "a", "suffix": "A", "board": "QVL_board_03" }""", "catalog.json line 13: levels[4].board 'QVL_board_03' belongs to another level" },
        { "an unknown access", """{ "scene": "a", "suffix": "A", "access": "Sometimes" }""", "catalog.json line 7: levels[1].access" },
        { "an unknown entry", """{ "scene": "a", "suffix": "A", "colour": 3 }""", "catalog.json line 7: levels[1].colour" },
        { "a null row", "null", "catalog.json line 7: levels[1] must be a level's entry" },
        // Page 1 holds seven levels, so an eighth fits and a ninth does not; page 2 is the last, with room for seven beside the own levels' tile.
        // The row named is the first one past the room, in the file's order.
        { "a full page", """{ "scene": "a", "suffix": "A", "page": 1 }, { "scene": "b", "suffix": "B", "page": 1 }""",
            "catalog.json line 21: levels[9].page 1 is full: a page has room for 8 levels" },
        { "a full last page", """{ "scene": "a", "suffix": "A", "page": 2 }, { "scene": "b", "suffix": "B", "page": 2 }, { "scene": "c", "suffix": "C", "page": 2 }""",
            "catalog.json line 32: levels[15].page 2 is full: the last page has room for 7 levels" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_catalogue_is_refused_with_its_file_line_and_entry(string name, string row, string message)
    {
        _ = name;
        using var folder = new TempFolder();
        // The file is handled as plain lines so that its layout and line numbers survive.
        var lines = File.ReadAllLines(Path.Combine(Root(), "assets", "levels", LevelTable.FileName)).ToList();
        // The row goes in on line 7, after the menu's, before level0's.
        int at = lines.FindIndex(l => l.Contains("\"scene\": \"level0\""));
        Assert.Equal(6, at);
        // A row of several levels still goes in as one line, so the rows after it move down by one
        // line however many levels it holds.
        lines.Insert(at, "    " + row + ",");
        File.WriteAllLines(folder.File(LevelTable.FileName), lines);
        var ex = Assert.Throws<InvalidDataException>(() => LevelTable.Load(folder.Path));
        // Matching the start allows for messages that go on after the entry, as the row for an
        // unknown access relies on.
        Assert.StartsWith(message, ex.Message);
    }

    /// <summary>
    /// Pins the derived lists by value. Ids follow the rows' order, so moving a row in the
    /// catalogue changes scene numbers, pages and unlocks together, and this test shows it.
    /// </summary>
    [Fact]
    public void The_shipped_catalogue_gives_the_lists_the_game_has_always_had()
    {
        var t = LevelTable.Designed;
        Assert.Equal(GameScenes.Names, t.All.Select(l => l.SceneName));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, t.OnPage(1).Select(l => l.Id));
        Assert.Equal(new[] { 8, 9, 10, 11, 12 }, t.OnPage(2).Select(l => l.Id));
        Assert.Equal(new[] { "0HScoreHedge", "0HScore", "0HScoreRainy", "0HScoreCircle", "0HScore0V2", "0HScore1V2", "0HScore2V2", "0HScore3V2" }, t.UnlockKeys);
        Assert.Equal(Enumerable.Range(1, 12), t.Boards.Select(l => l.Id));
        // Levels 1 and 8, the first of each page, come twice, which makes 14 entries for 12
        // levels.
        Assert.Equal(new[] { 1, 1, 2, 3, 4, 5, 6, 7, 8, 8, 9, 10, 11, 12 }, t.AchievementLevels.Select(l => l.Id));
        // The start order is not the id order: 7 comes before 6, and 13, which is on neither page,
        // comes last.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 7, 6, 8, 9, 10, 11, 12, 13 }, t.StartOrder.Select(l => l.Id));
    }

    [Fact]
    public void A_row_added_while_the_game_runs_stays_in_its_own_run()
    {
        // Two games run side by side so that a row leaking through shared state would turn up in
        // the second one or in the Designed table.
        var first = new TestGame();
        var second = new TestGame();
        var row = new LevelRow { Scene = "mine_0123abcd", Suffix = "U0123abcd", Page = 3, File = "/nowhere/mine.level" };
        var added = LevelTable.Of(first.Core).Add(row, 40);
        Assert.Same(added, LevelTable.Of(first.Core).ById(40));
        Assert.Null(LevelTable.Of(second.Core).ByScene("mine_0123abcd"));
        Assert.Null(LevelTable.Designed.ByScene("mine_0123abcd"));
        Assert.Equal(new[] { 1, 2, 3 }, LevelTable.Of(first.Core).Pages);
        // The row's file does not exist, so the level is listed and can be looked up but cannot be
        // built.
        Assert.False(LevelScene.CanBuild(added));
        // Scene and id are new here and the suffix alone is repeated, so the refusal must come
        // from the suffix. The message names the added level, as there is no catalogue line to
        // point to.
        var ex = Assert.Throws<InvalidDataException>(() => LevelTable.Of(first.Core).Add(new LevelRow { Scene = "b", Suffix = "U0123abcd" }, 41));
        Assert.Equal("the added level 'b': suffix 'U0123abcd' belongs to another level's best times", ex.Message);
    }
}
