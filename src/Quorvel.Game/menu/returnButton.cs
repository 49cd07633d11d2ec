using Quorvel.Engine.Core;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Run;

namespace Quorvel.Game.Menu;

/// <summary>
/// The back key in the menu: it keeps the screens in front as a stack of the panel table's rows
/// (the panel operations report the panel they bring in front) and, when the back key is let go,
/// asks the panel on top: by default it closes, back to the panel it opened from; on the start
/// panel the exit question opens. In a level it does nothing.
/// The back key is Escape, the gamepad's East button or the mouse's back button. A dialog over the
/// menu that holds the keys (the games service's screens) keeps it.
/// </summary>
public sealed class returnButton : Component
{
    public static returnButton? Instance { get => RunState.Current.Sole<returnButton>(); set => RunState.Current.SetSole(value); }

    public int currentLevelID;

    // The design's location flags, in its order: each says whether its panel is the one in front.
    public bool inMainMenu { get => IsIn(MenuLocation.MainMenu); set => SetIn(MenuLocation.MainMenu, value); }
    public bool inChooseLevel { get => IsIn(MenuLocation.ChooseLevel); set => SetIn(MenuLocation.ChooseLevel, value); }
    public bool inRate { get => IsIn(MenuLocation.Rate); set => SetIn(MenuLocation.Rate, value); }
    public bool inControls { get => IsIn(MenuLocation.Controls); set => SetIn(MenuLocation.Controls, value); }
    public bool inHS { get => IsIn(MenuLocation.HS); set => SetIn(MenuLocation.HS, value); }
    public bool inMazecraft { get => IsIn(MenuLocation.Mazecraft); set => SetIn(MenuLocation.Mazecraft, value); }
    public bool inBirthday { get => IsIn(MenuLocation.Birthday); set => SetIn(MenuLocation.Birthday, value); }
    public bool inPellith { get => IsIn(MenuLocation.Pellith); set => SetIn(MenuLocation.Pellith, value); }
    public bool inDrennic { get => IsIn(MenuLocation.Drennic); set => SetIn(MenuLocation.Drennic, value); }
    public bool inSollark { get => IsIn(MenuLocation.Sollark); set => SetIn(MenuLocation.Sollark, value); }
    public bool inRandom { get => IsIn(MenuLocation.Random); set => SetIn(MenuLocation.Random, value); }
    public bool inExit { get => IsIn(MenuLocation.Exit); set => SetIn(MenuLocation.Exit, value); }

    /// <summary>
    /// The screens in front, the one the back key asks last: the panel reported in front and
    /// under it the panels it opens from, down to the start panel. Empty until a panel is reported.
    /// </summary>
    private readonly List<MenuPanel> _screens = new();

    public IReadOnlyList<MenuPanel> Screens => _screens;

    /// <summary>The panel in front; null when none is.</summary>
    public MenuPanel? InFront => _screens.Count > 0 ? _screens[^1] : null;

    /// <summary>The design's location of the panel in front; None when none is, or when the panel in front is not one the design names.</summary>
    public MenuLocation Location => InFront?.Location ?? MenuLocation.None;

    private MenuPanelTable? Panels => GUIController.Instance?.Panels;

    protected override void OnCreate() => Instance = this;

    protected override void OnSceneStart()
    {
        currentLevelID = Core.ActiveSceneId;
        ImInMainMenu();
    }

    /// <summary>The back key went down while no dialog over the menu (the games service's screens) had the keys.</summary>
    private bool _armed;

    protected override void OnFrame()
    {
        var input = Core.Input;
        if (input.BackPressed) _armed = !Core.Ui.ModalOpen;
        if (!input.BackReleased) return;
        bool armed = _armed;
        _armed = false;
        if (armed) WhereIam();
    }

    public void ImInMainMenu() => Report(MenuLocation.MainMenu);
    public void ImInChooseLevel() => Report(MenuLocation.ChooseLevel);
    public void ImInRate() => Report(MenuLocation.Rate);
    public void ImInControls() => Report(MenuLocation.Controls);
    public void ImInHS() => Report(MenuLocation.HS);
    public void ImInMazecraft() => Report(MenuLocation.Mazecraft);
    public void ImInBirthday() => Report(MenuLocation.Birthday);
    public void ImInPellith() => Report(MenuLocation.Pellith);
    public void ImInDrennic() => Report(MenuLocation.Drennic);
    public void ImInSollark() => Report(MenuLocation.Sollark);
    public void ImInRandom() => Report(MenuLocation.Random);
    public void ImInExit() => Report(MenuLocation.Exit);

    /// <summary>The panel at <paramref name="location"/> is in front (the one in front already, when it is there); a location no panel has clears the screens.</summary>
    public void Report(MenuLocation location)
    {
        if (InFront is { } front && front.Location == location && location != MenuLocation.None) return;
        if (Panels?.At(location) is { } panel) Report(panel);
        else _screens.Clear();
    }

    /// <summary><paramref name="panel"/> is in front: the screens become the line of panels it opens from, and it.</summary>
    public void Report(MenuPanel panel)
    {
        if (Panels is { } table && ReferenceEquals(table[panel.Name], panel)) table.LineTo(panel, _screens);
        else
        {
            _screens.Clear();
            _screens.Add(panel);
        }
    }

    /// <summary>A level page was turned to <paramref name="page"/>: while a page is in front, it takes that page's place (the location stays level selection).</summary>
    public void Turn(MenuPanel page)
    {
        if (InFront is { IsPage: true }) _screens[^1] = page;
    }

    private bool IsIn(MenuLocation location) => Location == location;

    /// <summary>Setting a flag puts its panel in front; clearing the flag of the panel in front leaves none in front.</summary>
    private void SetIn(MenuLocation location, bool value)
    {
        if (value) Report(location);
        else if (Location == location) _screens.Clear();
    }

    /// <summary>The back key's action: the panel in front says what it does (close it, or on the start panel ask about leaving).</summary>
    public void WhereIam()
    {
        if (!LevelTable.Of(Core).Has(currentLevelID, LevelTrait.Menu)) return;
        var gui = GUIController.Instance;
        if (gui == null || InFront is not { } front) return;
        if (front.Back != null) front.Back(gui);
        else gui.ClosePanel(front);
    }
}
