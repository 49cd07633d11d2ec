using System.Runtime.CompilerServices;
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Run;

namespace Quorvel.Game.Menu;

/// <summary>
/// The interface controller that every scene carries. It holds the publisher switches, receives
/// the host's answers, and runs the panels of the menu and the buttons of a level. This file holds
/// the controller's core and the start panel's family of panels; level selection, loading with
/// pause and controls, and the high-score panel have a file each.
/// </summary>
public sealed partial class GUIController : Component
{
    // Class-wide: kept across scene loads for the whole run, in the run's state.
    public static string Hei { get => RunState.Current.Hei; set => RunState.Current.Hei = value; }
    public static string YunYingShang { get => RunState.Current.YunYingShang; set => RunState.Current.YunYingShang = value; }
    public static GUIController? Instance { get => RunState.Current.Sole<GUIController>(); set => RunState.Current.SetSole(value); }

    public int currentLevelID;
    public Entity? Panel_Start;
    public Entity? Panel_Rate;
    public Entity? Panel_Drennic;
    public Entity? Panel_Sollark;
    public Entity? Panel_Pellith;
    public Entity? Panel_Birthday;
    public Entity? Panel_Mazecraft;
    public Entity? Panel_Exit;
    public Entity? Panel_Credits;
    public Entity? Panel_CreditsImage;
    public Entity? Button_Mute;
    public Entity? Button_UnMute;

    private HostLink Host => HostLink.Of(Core);
    private PrefStore Prefs => Core.Services.Require<PrefStore>();

    protected override void OnCreate()
    {
        Instance = this;
        Host.Call(HostMethods.Hei_OnClick);
    }

    protected override void OnSceneStart()
    {
        bool menu = LevelCatalog.Has(Scene, LevelTrait.Menu);
        // A level's video button is the publisher's, and only some publishers have it.
        if (YunYingShang != "1" && !menu) Scene.Find(CanvasName)?.Transform.Find(VideoButtonName)?.Entity.SetActive(false);
        Clock.TimeScale = 1f;
        Clock.TargetFrameRate = 60;
        currentLevelID = Core.ActiveSceneId;
        AdmobOrlix_Interstitial._loadInterstitialAd();
        if (PrefKeys.Mute.IsSet(Prefs)) Mute_Sound_Lvls();
        Controls_Setup();
        if (menu) Neitui_obj?.SetActive(false);
        Host.Call(HostMethods.NeiTui_OnClick);
    }

    /// <summary>The scene's interface root, and the level's video button among its children.</summary>
    public const string CanvasName = "Canvas";
    public const string VideoButtonName = "Video_Btn";

    /// <summary>The gift condition: the publisher's pop-ups show.</summary>
    public static bool GiftCondition => Hei == "2" && YunYingShang == "1";
    /// <summary>The direct-start condition: a level button starts its level at once.</summary>
    public static bool DirectStart => Hei == "0" || YunYingShang == "1";

    // The host's answers with the publisher switches.
    [HostCallback]
    public void Hei_CallBack(string num) => Hei = num;
    [HostCallback]
    public void YunYS_CallBack(string num) => YunYingShang = num;

    /// <summary>Asks the platform to quit; without one the core's own quit request ends the loop.</summary>
    public void Exit_Game()
    {
        var platform = Core.Services.Get<IPlatform>();
        if (platform != null) platform.Quit();
        else Core.RequestQuit();
    }

    // ---- the panel operations: one row each ----

    private static Func<GUIController, Entity?>[] P(params Func<GUIController, Entity?>[] objects) => objects;

    /// <summary>Every panel operation, by name. Each public operation below runs its row.</summary>
    public static readonly IReadOnlyDictionary<string, PanelOperation> PanelOperations = new PanelOperation[]
    {
        //  operation                   hides                                               shows                                            location                  analytics screen         host method
        new(nameof(Open_ExitPanel),     P(g => g.Panel_Start),                              P(g => g.Panel_Exit),                            MenuLocation.Exit,        null,                    null),
        new(nameof(Exit_ExitPanel),     P(g => g.Panel_Exit),                               P(g => g.Panel_Start),                           MenuLocation.MainMenu,    null,                    null),
        new(nameof(Open_Credits),       P(g => g.Panel_Start),                              P(g => g.Panel_Credits, g => g.Panel_CreditsImage), MenuLocation.None,     "Credits Maze",          null),
        new(nameof(Exit_Credits),       P(g => g.Panel_Credits, g => g.Panel_CreditsImage), P(g => g.Panel_Start),                           MenuLocation.MainMenu,    null,                    null),
        new(nameof(Open_Rate),          P(g => g.Panel_Start),                              P(g => g.Panel_Rate),                            MenuLocation.Rate,        "Rate Maze",             HostMethods.ShowAD_OnClink),
        new(nameof(Exit_Rate),          P(g => g.Panel_Rate),                               P(g => g.Panel_Start),                           MenuLocation.MainMenu,    null,                    HostMethods.ShowAD_OnClink),
        new(nameof(Open_Random),        P(g => g.Panel_ChooseLevel2),                       P(g => g.Panel_Random),                          MenuLocation.Random,      "Random icon Maze",      HostMethods.ShowAD_OnClink),
        new(nameof(Exit_Random),        P(g => g.Panel_Random),                             P(g => g.Panel_ChooseLevel2),                    MenuLocation.ChooseLevel, null,                    HostMethods.ShowAD_OnClink),
        new(nameof(Open_Drennic),       P(g => g.Panel_ChooseLevel2),                       P(g => g.Panel_Drennic),                         MenuLocation.Drennic,     "Drennic icon Maze",     null),
        new(nameof(Exit_Drennic),       P(g => g.Panel_Drennic),                            P(g => g.Panel_ChooseLevel2),                    MenuLocation.ChooseLevel, null,                    null),
        new(nameof(Open_Sollark),       P(g => g.Panel_ChooseLevel2),                       P(g => g.Panel_Sollark),                         MenuLocation.Sollark,     "Sollark icon Maze",     null),
        new(nameof(Exit_Sollark),       P(g => g.Panel_Sollark),                            P(g => g.Panel_ChooseLevel2),                    MenuLocation.ChooseLevel, null,                    null),
        new(nameof(Open_Pellith),       P(g => g.Panel_ChooseLevel1),                       P(g => g.Panel_Pellith),                         MenuLocation.Pellith,     "Pellith AD Maze",       null),
        new(nameof(Exit_Pellith),       P(g => g.Panel_Pellith),                            P(g => g.Panel_ChooseLevel1),                    MenuLocation.ChooseLevel, null,                    null),
        new(nameof(Open_Birthday),      P(g => g.Panel_ChooseLevel1),                       P(g => g.Panel_Birthday),                        MenuLocation.Birthday,    "Birthday icon Maze",    null),
        new(nameof(Exit_Birthday),      P(g => g.Panel_Birthday),                           P(g => g.Panel_ChooseLevel1),                    MenuLocation.ChooseLevel, null,                    HostMethods.ShowAD_OnClink),
        new(nameof(Open_Mazecraft),     P(g => g.Panel_ChooseLevel1),                       P(g => g.Panel_Mazecraft),                       MenuLocation.Mazecraft,   null,                    null),
        new(nameof(Exit_Mazecraft),     P(g => g.Panel_Mazecraft),                          P(g => g.Panel_ChooseLevel1),                    MenuLocation.ChooseLevel, null,                    HostMethods.ShowAD_OnClink),
        // Loading, pause and controls.
        new(nameof(Exit_Controls_Menu), P(g => g.Panel_Controls_Menu),                      P(g => g.Panel_Start),                           MenuLocation.MainMenu,    null,                    HostMethods.ShowAD_OnClink),
        // The high-score panel: its lines are filled once it shows.
        new(nameof(Open_HS),            P(g => g.Panel_Start),                              P(g => g.Panel_HS),                              MenuLocation.HS,          "High Scores Local Maze", null, static g => g.HS_Results()),
        new(nameof(Exit_HS),            P(g => g.Panel_HS),                                 P(g => g.Panel_Start),                           MenuLocation.MainMenu,    null,                    HostMethods.ShowAD_OnClink),
    }.ToDictionary(op => op.Name, StringComparer.Ordinal);

    public void Open_ExitPanel() => RunPanel();
    public void Exit_ExitPanel() => RunPanel();
    public void Open_Credits() => RunPanel();
    public void Exit_Credits() => RunPanel();
    public void Open_Rate() => RunPanel();
    public void Exit_Rate() => RunPanel();
    public void Open_Random() => RunPanel();
    public void Exit_Random() => RunPanel();
    public void Open_Drennic() => RunPanel();
    public void Exit_Drennic() => RunPanel();
    public void Open_Sollark() => RunPanel();
    public void Exit_Sollark() => RunPanel();
    public void Open_Pellith() => RunPanel();
    public void Exit_Pellith() => RunPanel();
    public void Open_Birthday() => RunPanel();
    public void Exit_Birthday() => RunPanel();
    public void Open_Mazecraft() => RunPanel();
    public void Exit_Mazecraft() => RunPanel();

    /// <summary>Runs the table row of the calling operation: hides, shows, fills, reports the location, logs the screen, calls the host.</summary>
    private void RunPanel([CallerMemberName] string operation = "")
    {
        var op = PanelOperations[operation];
        foreach (var hide in op.Hides) hide(this)?.SetActive(false);
        foreach (var show in op.Shows) show(this)?.SetActive(true);
        op.Fill?.Invoke(this);
        if (op.Location != MenuLocation.None) ReportLocation(op.Location);
        if (op.Screen != null) LogScreen(op.Screen);
        if (op.HostMethod != null) Host.Call(op.HostMethod);
    }

    /// <summary>Tells the back-key tracker which panel is in front; a scene without one has nothing to tell.</summary>
    partial void ReportLocation(MenuLocation location);

    /// <summary>Logs an analytics screen through the scene's sender; a scene without one logs nothing.</summary>
    partial void LogScreen(string screen);
}
