using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Menu;
using Quorvel.Game.Services;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The menu's panel table: one row per panel, in the order the menu builds them (<see cref="MenuPanel"/>
/// says what a row holds). The level pages come from the catalogue, one per page it has. A new
/// panel is its class in this folder (a static builder), its row here and its texts in both
/// language files: the interface controller opens and closes it from its row, the back key
/// closes it back to its parent, and a row with a card gets that card on its level page.
/// </summary>
public static class MenuPanels
{
    public const string Start = "Panel_Start";

    /// <summary>The name of level page <paramref name="number"/>, counted from 1.</summary>
    public static string PageName(int number) => "Panel_ChooseLevel" + number;

    /// <summary>The panels of the menu over the catalogue <paramref name="levels"/>.</summary>
    public static MenuPanelTable For(LevelTable levels)
    {
        var pages = levels.Pages;
        string first = PageName(1), second = PageName(Math.Min(2, Math.Max(1, pages.Count)));
        string last = PageName(Math.Max(1, pages.Count));
        var rows = new List<MenuPanel>
        {
            new(Start) { Location = MenuLocation.MainMenu, Back = static g => g.Open_ExitPanel(), Build = StartPanel.Build },
        };
        // Every page of the catalogue; with none, an empty first page still stands for level selection.
        for (int i = 0; i < Math.Max(1, pages.Count); i++)
            rows.Add(new(PageName(i + 1))
            {
                Parent = Start, Location = MenuLocation.ChooseLevel, Page = i < pages.Count ? pages[i] : 1,
                Back = static g => g.Exit_ChooseLevels(), Build = LevelPagePanel.Build,
            });
        rows.AddRange(new MenuPanel[]
        {
            // The player's own levels, a tile on the last page; a dialog that takes the keys (its back key closes it).
            new(MyLevelsPanel.Name) { Parent = last, Tracked = false, Build = MyLevelsPanel.Build },
            // The picture cards' panels, in their cards' order on the pages.
            new("Panel_Pellith")
            {
                Parent = first, Location = MenuLocation.Pellith, Screen = "Pellith AD Maze", OpenOperation = "Open_Pellith", CloseOperation = "Exit_Pellith",
                Card = new("Pellith_Card", "menu.card.pellith", PromoArt.Pellith), Build = FeaturePanel.Pellith,
            },
            new("Panel_Birthday")
            {
                Parent = first, Location = MenuLocation.Birthday, Screen = "Birthday icon Maze", CloseHost = HostMethods.ShowAD_OnClink,
                OpenOperation = "Open_Birthday", CloseOperation = "Exit_Birthday",
                Card = new("Birthday_Card", "menu.card.birthday", PromoArt.Birthday), Build = FeaturePanel.Birthday,
            },
            new("Panel_Mazecraft")
            {
                Parent = first, Location = MenuLocation.Mazecraft, CloseHost = HostMethods.ShowAD_OnClink,
                OpenOperation = "Open_Mazecraft", CloseOperation = "Exit_Mazecraft",
                Card = new("Mazecraft_Card", "menu.card.mazecraft", PromoArt.Mazecraft), Build = FeaturePanel.Mazecraft,
            },
            new("Panel_Random")
            {
                Parent = second, Location = MenuLocation.Random, Screen = "Random icon Maze", OpenHost = HostMethods.ShowAD_OnClink, CloseHost = HostMethods.ShowAD_OnClink,
                OpenOperation = "Open_Random", CloseOperation = "Exit_Random",
                Card = new("Random_Card", "menu.card.random", PromoArt.Random), Build = FeaturePanel.Random,
            },
            new("Panel_Drennic")
            {
                Parent = second, Location = MenuLocation.Drennic, Screen = "Drennic icon Maze", OpenOperation = "Open_Drennic", CloseOperation = "Exit_Drennic",
                Card = new("Drennic_Card", "menu.card.drennic", PromoArt.Drennic), Build = FeaturePanel.Drennic,
            },
            new("Panel_Sollark")
            {
                Parent = second, Location = MenuLocation.Sollark, Screen = "Sollark icon Maze", OpenOperation = "Open_Sollark", CloseOperation = "Exit_Sollark",
                Card = new("Sollark_Card", "menu.card.sollark", PromoArt.Sollark), Build = FeaturePanel.Sollark,
            },
            // The start panel's family.
            new("Panel_Rate")
            {
                Parent = Start, Location = MenuLocation.Rate, Screen = "Rate Maze", OpenHost = HostMethods.ShowAD_OnClink, CloseHost = HostMethods.ShowAD_OnClink,
                OpenOperation = "Open_Rate", CloseOperation = "Exit_Rate", Build = QuestionPanel.Rate,
            },
            // The best times: the lines are filled once it shows; its opening arms the publisher's pop-up.
            new("Panel_HS")
            {
                Parent = Start, Location = MenuLocation.HS, Screen = "High Scores Local Maze", CloseHost = HostMethods.ShowAD_OnClink,
                OpenOperation = "Open_HS", CloseOperation = "Exit_HS", Fill = static g => g.HS_Results(), Build = HighScorePanel.Build,
            },
            // The controls menu: its button shows it, and its opening (Open_Controls_Menu) sets it up.
            new("Panel_Controls_Menu")
            {
                Parent = Start, Location = MenuLocation.Controls, CloseHost = HostMethods.ShowAD_OnClink, CloseOperation = "Exit_Controls_Menu",
                Build = ControlsMenuPanel.Build,
            },
            // The credits leave the start panel in front for the back key.
            new("Panel_Credits")
            {
                Parent = Start, Tracked = false, Also = new[] { "Panel_CreditsImage" }, Screen = "Credits Maze",
                OpenOperation = "Open_Credits", CloseOperation = "Exit_Credits", Build = CreditsPanel.Build,
            },
            new("Panel_Exit") { Parent = Start, Location = MenuLocation.Exit, OpenOperation = "Open_ExitPanel", CloseOperation = "Exit_ExitPanel", Build = QuestionPanel.Exit },
            // The controls choice, over everything when a level is asked for before a control mode is stored; the back key leaves it be.
            new("Panel_Controls")
            {
                Tracked = false, CloseHost = HostMethods.ShowAD_OnClink, OpenOperation = "Open_Controls", CloseOperation = "Exit_Controls",
                OverPopups = true, Build = ControlsChoicePanel.Build,
            },
        });
        return new MenuPanelTable(rows);
    }
}
