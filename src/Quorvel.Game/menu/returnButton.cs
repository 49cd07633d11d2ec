using Quorvel.Engine.Core;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Run;

namespace Quorvel.Game.Menu;

/// <summary>
/// The back key in the menu: it knows which panel is in front (the panel operations report it)
/// and, when the back key is let go, closes that panel by calling the interface controller's
/// matching operation; on the start panel it opens the exit question. In a level it does nothing.
/// The back key is Escape, the gamepad's East button or the mouse's back button. A dialog over the
/// menu that holds the keys (the games service's screens) keeps it.
/// </summary>
public sealed class returnButton : Component
{
    public static returnButton? Instance { get => RunState.Current.Sole<returnButton>(); set => RunState.Current.SetSole(value); }

    public int currentLevelID;
    // The location flags, in the order the back key tests them; exactly one is set.
    public bool inMainMenu, inChooseLevel, inRate, inControls, inHS, inMazecraft, inBirthday, inPellith, inDrennic, inSollark, inRandom, inExit;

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

    /// <summary>Sets the flag of <paramref name="location"/> and clears the other eleven.</summary>
    public void Report(MenuLocation location)
    {
        foreach (var screen in MenuScreens.All) screen.SetFlag(this, screen.Location == location);
    }

    /// <summary>The screen of the first flag set, in declaration order; null when none is.</summary>
    private MenuScreens.Screen? InFront
    {
        get
        {
            foreach (var screen in MenuScreens.All) if (screen.Flag(this)) return screen;
            return null;
        }
    }

    /// <summary>The first flag set, in declaration order; None when none is.</summary>
    public MenuLocation Location => InFront?.Location ?? MenuLocation.None;

    /// <summary>The back key's action: the screen in front says what it does (close it, or on the start panel ask about leaving).</summary>
    public void WhereIam()
    {
        if (!LevelTable.Of(Core).Has(currentLevelID, LevelTrait.Menu)) return;
        var gui = GUIController.Instance;
        if (gui == null) return;
        InFront?.Back(gui);
    }
}
