namespace Quorvel.Game.Menu;

/// <summary>
/// The design's names of the places of the menu's panels for the back key: each is the location
/// of a row of the panel table (<see cref="MenuPanel.Location"/>), and the back-key tracker's
/// flags and reports are named after them. A panel the design does not name has None.
/// </summary>
public enum MenuLocation
{
    /// <summary>No place the design names: a panel of the game's own, or none in front.</summary>
    None,
    MainMenu,
    ChooseLevel,
    Rate,
    Controls,
    HS,
    Mazecraft,
    Birthday,
    Pellith,
    Drennic,
    Sollark,
    Random,
    Exit,
}
