using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services;
using Quorvel.Tests.Storage;

namespace Quorvel.Tests.Menu;

/// <summary>
/// A panel added as the menu's recipe says: its class (a builder of widgets), its row in the
/// panel table and its texts in both language files, and nothing else.
/// </summary>
public class PanelTableTests
{
    /// <summary>The new panel's class: a card with its title and a back button.</summary>
    private static class TipsPanel
    {
        public static Entity Build(PanelBuild b)
        {
            var texts = Texts.Of(b.Scene.Core);
            const float width = 420f;
            var card = MenuLayout.Card(b.Scene, b.Canvas, b.Row.Name, width, 300f);
            MenuLayout.Title(b.Scene, card.Entity.Transform, texts.Get("tips.title"), width);
            b.AddButtons(new[] { MenuLayout.Back(b.Scene, card.Entity.Transform, "Tips_Back_Btn", new Vector2(MenuLayout.Pad, 228f), b.Close, texts.Get("menu.escKey")) });
            card.Entity.SetActive(false);
            return card.Entity;
        }
    }

    /// <summary>Its row: it opens from the first level page by a card of its own, logs its screen and asks for an ad when it opens.</summary>
    private static readonly MenuPanel Tips = new("Panel_Tips")
    {
        Parent = MenuPanels.PageName(1), Screen = "Tips Maze", OpenHost = HostMethods.ShowAD_OnClink,
        Card = new("Tips_Card", "menu.card.tips", PromoArt.Random), Build = TipsPanel.Build,
    };

    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The game's texts with the new panel's lines in both languages, from a copy of assets/lang.</summary>
    private static Texts TextsWithTips(TempFolder folder, string language)
    {
        foreach (var file in Directory.GetFiles(Texts.DefaultFolder, "*.json"))
        {
            var doc = JsonNode.Parse(File.ReadAllText(file), documentOptions: Relaxed)!.AsObject();
            bool zh = Path.GetFileName(file) == "zh.json";
            doc["menu.card.tips"] = zh ? "小窍门" : "Tips";
            doc["tips.title"] = zh ? "迷宫小窍门" : "Maze tips";
            File.WriteAllText(folder.File(Path.GetFileName(file)), doc.ToJsonString());
        }
        return Texts.Load(folder.Path, language);
    }

    private static MenuWorld World(TempFolder folder, params MenuPanel[] added)
    {
        var texts = TextsWithTips(folder, "en");
        return new MenuWorld(joystick: true, panels: t => t.With(added), services: c =>
        {
            c.Services.Set(texts);
            c.Trace.KeepInMemory();
        });
    }

    private static List<string> Screens(MenuWorld world) => world.Core.Trace.Lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("event").GetString() == "analytics")
        .Select(e => FlowWorld.ScreenOf(e.GetProperty("address").GetString()!))
        .ToList();

    [Fact]
    public void A_panel_added_to_the_table_gets_its_card_opens_logs_its_screen_and_the_back_key_closes_it_to_its_page()
    {
        using var folder = new TempFolder();
        var world = World(folder, Tips);
        world.Gui.Open_ChooseLevel1();
        world.Step(2);
        // Its card after the page's three, with its text.
        Assert.True(world.Shown("Tips_Card"));
        Assert.Equal("Tips", world.Scene.Find("Tips_Card")!.Transform.Find("Button")!.Find("Band")!.Find("Main")!.Entity.GetComponent<UiText>()!.Text);
        Assert.True(world.Button("Tips_Card").ScreenRect.X > world.Button("Mazecraft_Card").ScreenRect.X);
        world.Host.Clear();

        world.Click("Tips_Card");
        Assert.True(world.Shown("Panel_Tips"));
        Assert.False(world.Shown("Panel_ChooseLevel1"));
        Assert.Equal("Maze tips", world.Scene.Find("Panel_Tips")!.Transform.Find("Title")!.Entity.GetComponent<UiText>()!.Text);
        Assert.Contains("Tips Maze", Screens(world));
        Assert.Equal(new[] { HostMethods.ShowAD_OnClink }, world.Host.Calls.Select(c => c.Method));
        var tracker = world.Scene.FindComponent<returnButton>()!;
        Assert.Equal(new[] { "Panel_Start", "Panel_ChooseLevel1", "Panel_Tips" }, tracker.Screens.Select(s => s.Name));
        // Its buttons take the keyboard's focus.
        Assert.Equal("Tips_Back_Btn", world.FocusedSlot);

        // The back key closes it back to its page, the next one to the start panel.
        world.Back();
        Assert.False(world.Shown("Panel_Tips"));
        Assert.True(world.Shown("Panel_ChooseLevel1"));
        Assert.Equal(MenuLocation.ChooseLevel, tracker.Location);
        world.Back();
        Assert.True(world.Shown("Panel_Start"));

        // Its own back button does the same as the back key.
        world.Gui.Open_ChooseLevel1();
        world.Click("Tips_Card");
        world.Click("Tips_Back_Btn");
        Assert.False(world.Shown("Panel_Tips"));
        Assert.True(world.Shown("Panel_ChooseLevel1"));
    }

    [Fact]
    public void A_panel_s_own_back_action_runs_when_it_is_in_front()
    {
        using var folder = new TempFolder();
        // Off the start panel, with no card: a button opens it by its name; its back key asks about leaving.
        var news = Tips with { Parent = MenuPanels.Start, Card = null, Back = static g => g.Open_ExitPanel() };
        var world = World(folder, news);
        world.Gui.OpenPanel("Panel_Tips");
        world.Step();
        Assert.True(world.Shown("Panel_Tips"));
        Assert.False(world.Shown("Panel_Start"));
        Assert.Null(world.Scene.Find("Tips_Card", includeInactive: true));
        world.Back();
        Assert.True(world.Shown("Panel_Exit"));
        Assert.Equal(MenuLocation.Exit, world.Scene.FindComponent<returnButton>()!.Location);
    }

    public static TheoryData<string, MenuPanel, string> BadRows => new()
    {
        // what is wrong, the row added to the game's table, what the refusal names
        { "a name twice", new MenuPanel("Panel_Rate"), "'Panel_Rate' is listed twice" },
        { "an operation twice", new MenuPanel("Panel_Tips") { OpenOperation = "Open_Rate" }, "'Open_Rate' is listed twice" },
        { "a parent not listed", new MenuPanel("Panel_Tips") { Parent = "Panel_Start_" }, "'Panel_Tips' opens from 'Panel_Start_'" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_that_does_not_fit_the_table_is_refused_with_its_names(string name, MenuPanel row, string message)
    {
        _ = name;
        var game = MenuPanels.For(Quorvel.Game.Level.Catalogue.LevelTable.Designed);
        var ex = Assert.Throws<ArgumentException>(() => game.With(row));
        Assert.Contains(message, ex.Message);
    }
}
