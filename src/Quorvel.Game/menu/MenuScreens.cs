namespace Quorvel.Game.Menu;

/// <summary>
/// The menu's screens that the back key knows, one row each, in the order the back key tests
/// their flags: the location a panel operation reports, the tracker's flag of it, and what the
/// back key does while that screen is in front (it closes it, back to its parent; on the start
/// panel it asks about leaving). A new screen is its location, its flag and its row.
/// </summary>
public static class MenuScreens
{
    /// <summary>One screen: its location, its flag on the tracker, and the back key's operation of the interface controller.</summary>
    public sealed record Screen(MenuLocation Location, Func<returnButton, bool> Flag, Action<returnButton, bool> SetFlag, Action<GUIController> Back);

    public static readonly IReadOnlyList<Screen> All = new Screen[]
    {
        //  location                  flag                                                    back key (parent)
        new(MenuLocation.MainMenu,    r => r.inMainMenu,    (r, v) => r.inMainMenu = v,       g => g.Open_ExitPanel()),      // the exit question
        new(MenuLocation.ChooseLevel, r => r.inChooseLevel, (r, v) => r.inChooseLevel = v,    g => g.Exit_ChooseLevels()),   // the start panel
        new(MenuLocation.Rate,        r => r.inRate,        (r, v) => r.inRate = v,           g => g.Exit_Rate()),
        new(MenuLocation.Controls,    r => r.inControls,    (r, v) => r.inControls = v,       g => g.Exit_Controls_Menu()),
        new(MenuLocation.HS,          r => r.inHS,          (r, v) => r.inHS = v,             g => g.Exit_HS()),
        new(MenuLocation.Mazecraft,   r => r.inMazecraft,   (r, v) => r.inMazecraft = v,      g => g.Exit_Mazecraft()),      // the first level page
        new(MenuLocation.Birthday,    r => r.inBirthday,    (r, v) => r.inBirthday = v,       g => g.Exit_Birthday()),
        new(MenuLocation.Pellith,     r => r.inPellith,     (r, v) => r.inPellith = v,        g => g.Exit_Pellith()),
        new(MenuLocation.Drennic,     r => r.inDrennic,     (r, v) => r.inDrennic = v,        g => g.Exit_Drennic()),        // the second level page
        new(MenuLocation.Sollark,     r => r.inSollark,     (r, v) => r.inSollark = v,        g => g.Exit_Sollark()),
        new(MenuLocation.Random,      r => r.inRandom,      (r, v) => r.inRandom = v,         g => g.Exit_Random()),
        new(MenuLocation.Exit,        r => r.inExit,        (r, v) => r.inExit = v,           g => g.Exit_ExitPanel()),      // the start panel
    };
}
