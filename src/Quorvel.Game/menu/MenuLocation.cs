namespace Quorvel.Game.Menu;

/// <summary>Which menu panel is in front, as the panel operations report it to the back-key tracker.</summary>
public enum MenuLocation
{
    /// <summary>The operation reports no location: the previous one stays in force.</summary>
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
