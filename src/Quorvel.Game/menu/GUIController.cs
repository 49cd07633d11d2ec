using Quorvel.Engine;
using Quorvel.Game.Host;
using Quorvel.Game.Level;
using Quorvel.Game.Player;

namespace Quorvel.Game.Menu;

/// <summary>
/// The interface controller that every scene carries. It holds the publisher switches, receives
/// the host's answers, and runs the in-level buttons: the same level again, the next level, the menu.
/// </summary>
public sealed class GUIController : Component
{
    // Class-wide: kept across scene loads for the whole run.
    public static string Hei = "0";
    public static string YunYingShang = "2";
    public static GUIController? Instance;

    public int currentLevelID;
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

    private HostLink Host => HostLink.Of(Core);

    protected override void OnCreate()
    {
        Instance = this;
        Host.Call(HostMethods.Hei_OnClick);
    }

    protected override void OnSceneStart()
    {
        Clock.TimeScale = 1f;
        Clock.TargetFrameRate = 60;
        currentLevelID = Core.ActiveSceneId;
        Controls_Setup();
    }

    /// <summary>
    /// Sets a level up for the stored control mode: joystick when its key exists, swipe otherwise.
    /// The random maze keeps its own cameras in swipe mode and shows no jump button.
    /// </summary>
    public void Controls_Setup()
    {
        if (currentLevelID == LevelCatalog.MenuId) return;
        bool joystick = ControlMode.IsJoystick(Core);
        bool random = currentLevelID == LevelCatalog.RandomId;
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

    /// <summary>The gift condition: the publisher's pop-ups show.</summary>
    public static bool GiftCondition => Hei == "2" && YunYingShang == "1";
    /// <summary>The direct-start condition: a level button starts its level at once.</summary>
    public static bool DirectStart => Hei == "0" || YunYingShang == "1";

    public void Hei_CallBack(string num) => Hei = num;
    public void YunYS_CallBack(string num) => YunYingShang = num;

    /// <summary>Waits 0.5 s of game time, then loads scene <paramref name="index"/> in the background.</summary>
    public void LoadALevel(int index) => StartSequence(LoadSequence(index));

    private IEnumerator<Wait?> LoadSequence(int index)
    {
        yield return Wait.Seconds(0.5f);
        async = Core.LoadSceneAsync(index);
        LoadingScreen?.SetActive(true);
    }

    public void Load_ID_SameLevel()
    {
        LoadALevel(currentLevelID);
        Host.Call(HostMethods.ShowAD_OnClink);
    }

    public void Load_ID_NextLevel()
    {
        // Unless the publisher says otherwise, the host shows a video first and answers "0".
        if (YunYingShang != "1") Host.Call(HostMethods.Show_VideoAD_OnClink);
        else LoadALevel(currentLevelID + 1);
    }

    public void ShowVideoAD_CallBack(string num)
    {
        if (num == "0") LoadALevel(currentLevelID + 1);
    }

    public void Menu_Button()
    {
        Clock.TimeScale = 1f;
        LoadALevel(LevelCatalog.MenuId);
        Host.Call(HostMethods.ShowAD_OnClink);
    }
}
