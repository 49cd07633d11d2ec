using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Sequences;
using Quorvel.Engine.UI;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Player;

namespace Quorvel.Game.Menu;

/// <summary>
/// The interface controller's game flow: loading a scene, the same and the next level, back to the
/// menu, the pause panel, and the control mode with the set-up of a level for it.
/// </summary>
public sealed partial class GUIController
{
    public Entity? LoadingScreen;
    public SceneLoad? async;
    public Entity? OnScreenJoystick_Obj;
    public Entity? Jump_Joy;
    public Entity? Jump_Swipe;
    public UltimateController? _UltimateController;
    public SwipeManager? _SwipeManager;
    /// <summary>The joystick-mode character animation; scenes without one leave it empty.</summary>
    public Component? _animationsMaze;
    public SmoothFollowWithCameraBumper? _SmoothFollowWithCameraBumper;
    public SmoothFollowPellith? _SmoothFollowPellith;
    public Entity? Panel_Random { get => PanelObject(nameof(Panel_Random)); set => SetPanelObject(nameof(Panel_Random), value); }
    /// <summary>The controls choice.</summary>
    public Entity? Panel_Controls { get => PanelObject(nameof(Panel_Controls)); set => SetPanelObject(nameof(Panel_Controls), value); }
    public Entity? Panel_Controls_Menu { get => PanelObject(nameof(Panel_Controls_Menu)); set => SetPanelObject(nameof(Panel_Controls_Menu), value); }
    public Entity? Panel_Pause;
    public Entity? OnScreen_GUI;
    /// <summary>The two pictures of the controls choice; the stored mode's is highlighted.</summary>
    public UiImage? ControlsJoystick;
    public UiImage? ControlsSwipe;

    /// <summary>Tint of the stored mode's picture.</summary>
    public static readonly Color ChosenControlsTint = new(0.16f, 1f, 0.79f, 1f);
    /// <summary>Tint of the other mode's picture.</summary>
    public static readonly Color OtherControlsTint = new(0.6f, 0.16f, 1f, 1f);

    /// <summary>
    /// Sets a level up for the stored control mode: joystick when its key exists, swipe otherwise.
    /// The random maze keeps its own cameras in swipe mode and shows no jump button.
    /// </summary>
    public void Controls_Setup()
    {
        if (LevelTable.Of(Core).Has(currentLevelID, LevelTrait.Menu)) return;
        bool joystick = ControlMode.IsJoystick(Core);
        bool random = LevelTable.Of(Core).Has(currentLevelID, LevelTrait.RandomMaze);
        OnScreenJoystick_Obj?.SetActive(joystick);
        if (_SwipeManager != null) _SwipeManager.Enabled = !joystick;
        if (_UltimateController != null) _UltimateController.Enabled = joystick;
        if (_animationsMaze != null) _animationsMaze.Enabled = joystick;
        Jump_Joy?.SetActive(joystick);
        Jump_Swipe?.SetActive(!joystick);
        if (joystick || !random)
        {
            if (_SmoothFollowWithCameraBumper != null) _SmoothFollowWithCameraBumper.Enabled = !joystick;
            if (_SmoothFollowPellith != null) _SmoothFollowPellith.Enabled = joystick;
        }
        if (random)
        {
            Jump_Joy?.SetActive(false);
            Jump_Swipe?.SetActive(false);
        }
    }

    /// <summary>Waits 0.5 s of game time, then loads scene <paramref name="index"/> in the background.</summary>
    public void LoadALevel(int index)
    {
        LoadUnderWay = true;
        StartSequence(LoadSequence(index));
    }

    /// <summary>Whether a loading sequence has been started in this scene (it ends with the scene).</summary>
    public bool LoadUnderWay { get; private set; }

    private IEnumerator<Wait?> LoadSequence(int index)
    {
        yield return Wait.Seconds(0.5f);
        async = Core.LoadSceneAsync(index);
        LoadingScreen?.SetActive(true);
    }

    /// <summary>
    /// Loads level <paramref name="levelID"/> when a control mode is stored; otherwise opens the
    /// controls choice in place of the level pages and loads nothing.
    /// </summary>
    public void Load_ID_Level(int levelID)
    {
        if (ModeStored)
        {
            AdmobOrlix_Interstitial._showInterstitial();
            LoadALevel(levelID);
            return;
        }
        OpenControlsChoice();
    }

    /// <summary>After a finished rewarded video (and for a pending Mazecraft level): no interstitial.</summary>
    public void Load_Level_After_VideoAd(int levelID)
    {
        if (ModeStored) LoadALevel(levelID);
        else OpenControlsChoiceForMazecraft();
    }

    /// <summary>When no rewarded video was ready: an interstitial, then the level.</summary>
    public void Load_Level_Fail_VideoAd(int levelID)
    {
        if (ModeStored)
        {
            AdmobOrlix_Interstitial._showInterstitial();
            LoadALevel(levelID);
        }
        else OpenControlsChoiceForMazecraft();
    }

    private bool ModeStored => ControlMode.IsChosen(Prefs);

    /// <summary>No mode stored yet: the controls choice in place of the level pages; the level waits in its flag.</summary>
    private void OpenControlsChoice()
    {
        Open_Controls();
        Panel_Random?.SetActive(false);
        var pages = Panels.Pages;
        for (int i = 0; i < pages.Count; i++) PanelObject(pages[i].Name)?.SetActive(false);
    }

    private void OpenControlsChoiceForMazecraft()
    {
        levelmazecraft = true;
        OpenControlsChoice();
        Panel_Mazecraft?.SetActive(false);
    }

    public void Load_ID_SameLevel()
    {
        AdmobOrlix_Interstitial._showInterstitial();
        LoadALevel(currentLevelID);
        Host.Call(HostMethods.ShowAD_OnClink);
    }

    public void Load_ID_NextLevel()
    {
        // Unless the publisher says otherwise, the host shows a video first and answers "0".
        if (YunYingShang != "1") Host.Call(HostMethods.Show_VideoAD_OnClink);
        else LoadNextLevel();
    }

    [HostCallback]

    public void ShowVideoAD_CallBack(string num)
    {
        if (num == HostAnswers.Plain) LoadNextLevel();
    }

    /// <summary>The scene after this one; the last scene of the list has none, and nothing happens.</summary>
    private void LoadNextLevel()
    {
        if (LevelTable.Of(Core).ById(currentLevelID + 1) == null) return;
        AdmobOrlix_Interstitial._showInterstitial();
        LoadALevel(currentLevelID + 1);
    }

    public void Menu_Button()
    {
        Clock.TimeScale = 1f;
        bannerHandler.Instance?.Hide_Admob_Banner();
        LoadALevel(LevelTable.Of(Core).Menu.Id);
        Host.Call(HostMethods.ShowAD_OnClink);
    }

    /// <summary>Pauses the level: game time stands still until the player resumes or leaves.</summary>
    public void Pause_Button()
    {
        Panel_Pause?.SetActive(true);
        OnScreen_GUI?.SetActive(false);
        bannerHandler.Instance?.Hide_Admob_Banner();
        Clock.TimeScale = 0f;
        Arm(PausePopup);
        if (Hei != "2") Host.Call(HostMethods.ShowAD_PauseBai_OnClink);
    }

    public void UnPause_Button()
    {
        Clock.TimeScale = 1f;
        OnScreen_GUI?.SetActive(true);
        Panel_Pause?.SetActive(false);
        bannerHandler.Instance?.Show_Admob_Banner();
        Host.Call(HostMethods.ShowAD_OnClink);
    }

    public void Controls_Joystick()
    {
        ControlMode.Store(Prefs, joystick: true);
        LogScreen("Controls Joystick Maze");
    }

    public void Controls_Swipe()
    {
        ControlMode.Store(Prefs, joystick: false);
        LogScreen("Controls Swipe Maze");
    }

    /// <summary>
    /// The controls menu: it stores the joystick every time it opens, so it always opens with the
    /// joystick chosen. It shows no panel itself (the start panel's button does).
    /// </summary>
    public void Open_Controls_Menu()
    {
        if (Panels.At(MenuLocation.Controls) is { } menu) ReportPanel(menu);
        LogScreen("Controls menu Maze");
        Arm(ControlsPopup);
        Controls_Joystick();
        Chceck_Controls_Setup();
    }

    public void Open_Controls() => RunPanel();

    public void Exit_Controls() => RunPanel();

    public void Exit_Controls_Menu() => RunPanel();

    /// <summary>Highlights the picture of the stored mode; with no mode stored both stay as they are.</summary>
    public void Chceck_Controls_Setup()
    {
        UiImage? chosen, other;
        if (ControlMode.IsJoystick(Prefs)) (chosen, other) = (ControlsJoystick, ControlsSwipe);
        else if (ControlMode.IsSwipeChosen(Prefs)) (chosen, other) = (ControlsSwipe, ControlsJoystick);
        else return;
        if (chosen != null) chosen.Tint = ChosenControlsTint;
        if (other != null) other.Tint = OtherControlsTint;
    }
}
