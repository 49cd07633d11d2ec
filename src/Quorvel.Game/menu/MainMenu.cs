using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.RandomMaze;

namespace Quorvel.Game.Menu;

/// <summary>
/// The actions of the menu's start panel: play a level of the catalogue, play a random maze of
/// one of the three difficulties, choose the control mode, quit. A level asked for before any
/// control mode is stored waits while the controls choice is open and starts once a mode is
/// chosen there; meanwhile the start panel's own actions (reached by their keys) do nothing.
/// Once a level is on its way, further choices are ignored.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>Tint of a level button whose level is still locked.</summary>
    public static readonly Color LockedTint = new(0.44f, 0.44f, 0.44f, 1f);

    public GUIController? gui;
    /// <summary>What a locked level's button says under its name.</summary>
    public string lockedText = "";
    /// <summary>The colour of a locked level's name.</summary>
    public Color lockedTextColor = new(0.75f, 0.75f, 0.75f);
    /// <summary>The level buttons, with the id of the level each one starts.</summary>
    public List<int> levelIds = new();
    public List<MenuButton> levelButtons = new();
    public MenuButton? joystickButton;
    public MenuButton? swipeButton;
    /// <summary>The pictures of the two modes in the controls choice, highlighted like those of the start panel.</summary>
    public UiImage? choiceJoystick;
    public UiImage? choiceSwipe;
    /// <summary>Tint of the chosen mode's button on the start panel.</summary>
    public Color chosenButtonTint = new(0.1f, 0.42f, 0.38f, 1f);

    /// <summary>The level waiting for a control mode; -1 for none.</summary>
    public int pendingLevel = -1;
    /// <summary>Set once a level load has been asked for.</summary>
    public bool leaving;

    private PrefStore Prefs => Core.Services.Require<PrefStore>();

    protected override void OnSceneStart()
    {
        RefreshLocks();
        ShowControls();
    }

    /// <summary>Whether the level may be started now: its unlock key, if it has one, is stored.</summary>
    public bool IsPlayable(int levelId) => LevelCatalog.ById(levelId) is { } level && level.IsUnlocked(Prefs);

    /// <summary>Whether the controls choice lies over the start panel: the panel's own keys then do nothing.</summary>
    public bool ChoiceOpen => gui?.Panel_Controls != null && gui.Panel_Controls.ActiveInHierarchy;

    public void Play_Level(int levelId)
    {
        if (leaving || gui == null || ChoiceOpen || !IsPlayable(levelId)) return;
        pendingLevel = levelId;
        gui.Load_ID_Level(levelId);
        leaving = gui.Panel_Controls == null || !gui.Panel_Controls.ActiveSelf;
    }

    /// <summary>Sets the difficulty (0 easy, 1 medium, 2 hard) and starts the random maze.</summary>
    public void Play_Random(int difficulty)
    {
        if (leaving || ChoiceOpen) return;
        var buttons = GetComponent<setRandomMazeButton>() ?? new setRandomMazeButton();
        switch (difficulty)
        {
            case 0: buttons.SetEasyMaze_Button(); break;
            case 1: buttons.SetMediumMaze_Button(); break;
            default: buttons.SetHardMaze_Button(); break;
        }
        Play_Level(LevelCatalog.RandomId);
    }

    /// <summary>Stores a control mode and highlights it.</summary>
    public void Choose_Controls(bool joystick)
    {
        if (leaving || gui == null) return;
        if (joystick) gui.Controls_Joystick();
        else gui.Controls_Swipe();
        ShowControls();
    }

    /// <summary>The controls choice's mode buttons: store the mode, then start the level that waited for it.</summary>
    public void Choose_Controls_And_Play(bool joystick)
    {
        Choose_Controls(joystick);
        if (leaving || gui == null || pendingLevel < 0) return;
        // A mode is stored now: the level loads.
        leaving = true;
        gui.Load_ID_Level(pendingLevel);
    }

    public void Quit()
    {
        if (!leaving) gui?.Exit_Game();
    }

    /// <summary>Greys the buttons of locked levels and says what unlocks them.</summary>
    public void RefreshLocks()
    {
        for (int i = 0; i < levelButtons.Count && i < levelIds.Count; i++)
        {
            var b = levelButtons[i];
            bool playable = IsPlayable(levelIds[i]);
            b.Button.Tint = playable ? b.BaseTint : b.BaseTint * LockedTint;
            if (playable) continue;
            b.Main.Color = lockedTextColor;
            b.Sub.Text = lockedText;
        }
    }

    private void ShowControls()
    {
        if (gui == null) return;
        gui.Chceck_Controls_Setup();
        if (choiceJoystick != null && gui.ControlsJoystick != null) choiceJoystick.Tint = gui.ControlsJoystick.Tint;
        if (choiceSwipe != null && gui.ControlsSwipe != null) choiceSwipe.Tint = gui.ControlsSwipe.Tint;
        bool joystick = ControlMode.IsJoystick(Prefs);
        bool swipe = ControlMode.IsSwipeChosen(Prefs);
        if (joystickButton != null) joystickButton.Button.Tint = joystick ? chosenButtonTint : joystickButton.BaseTint;
        if (swipeButton != null) swipeButton.Button.Tint = swipe ? chosenButtonTint : swipeButton.BaseTint;
    }
}
