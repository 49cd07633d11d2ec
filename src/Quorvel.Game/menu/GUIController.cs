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
    public Entity? Button_Mute;
    public Entity? Button_UnMute;

    // The design's names of the start panel's family of panels: forwards to the objects of the panel table's rows.
    public Entity? Panel_Start { get => PanelObject(nameof(Panel_Start)); set => SetPanelObject(nameof(Panel_Start), value); }
    public Entity? Panel_Rate { get => PanelObject(nameof(Panel_Rate)); set => SetPanelObject(nameof(Panel_Rate), value); }
    public Entity? Panel_Drennic { get => PanelObject(nameof(Panel_Drennic)); set => SetPanelObject(nameof(Panel_Drennic), value); }
    public Entity? Panel_Sollark { get => PanelObject(nameof(Panel_Sollark)); set => SetPanelObject(nameof(Panel_Sollark), value); }
    public Entity? Panel_Pellith { get => PanelObject(nameof(Panel_Pellith)); set => SetPanelObject(nameof(Panel_Pellith), value); }
    public Entity? Panel_Birthday { get => PanelObject(nameof(Panel_Birthday)); set => SetPanelObject(nameof(Panel_Birthday), value); }
    public Entity? Panel_Mazecraft { get => PanelObject(nameof(Panel_Mazecraft)); set => SetPanelObject(nameof(Panel_Mazecraft), value); }
    public Entity? Panel_Exit { get => PanelObject(nameof(Panel_Exit)); set => SetPanelObject(nameof(Panel_Exit), value); }
    public Entity? Panel_Credits { get => PanelObject(nameof(Panel_Credits)); set => SetPanelObject(nameof(Panel_Credits), value); }
    public Entity? Panel_CreditsImage { get => PanelObject(nameof(Panel_CreditsImage)); set => SetPanelObject(nameof(Panel_CreditsImage), value); }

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

    // ---- the panel operations: each runs its row of the panel table ----

    /// <summary>
    /// The menu's panels, one row each (the menu's interface builds them from it). A scene built
    /// outside the game's scene set-up has none, and the panel operations do nothing there.
    /// </summary>
    public MenuPanelTable Panels { get; set; } = new(Array.Empty<MenuPanel>());

    // The panels' objects by name, as the panel table's rows know them.
    private readonly Dictionary<string, Entity?> _panelObjects = new(StringComparer.Ordinal);

    /// <summary>The object of the panel (or of a further object of one) called <paramref name="name"/>; null when it is not built.</summary>
    public Entity? PanelObject(string name) => _panelObjects.GetValueOrDefault(name);

    public void SetPanelObject(string name, Entity? panel) => _panelObjects[name] = panel;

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

    /// <summary>Runs the row whose opening or closing has the calling operation's fixed name.</summary>
    private void RunPanel([CallerMemberName] string operation = "")
    {
        if (Panels.ByOperation(operation) is not { } found) return;
        if (found.Opens) OpenPanel(found.Panel);
        else ClosePanel(found.Panel);
    }

    /// <summary>The panel called <paramref name="name"/> opens (as its card or button opens it); nothing happens for a name the table does not have.</summary>
    public void OpenPanel(string name)
    {
        if (Panels[name] is { } panel) OpenPanel(panel);
    }

    /// <summary>
    /// Opens <paramref name="panel"/>, in this order: its parent hides, its objects show, it is
    /// filled, it is reported in front to the back key, its screen is logged, its host method is called.
    /// </summary>
    public void OpenPanel(MenuPanel panel)
    {
        if (Panels.ParentOf(panel) is { } parent) Show(parent, false);
        Show(panel, true);
        panel.Fill?.Invoke(this);
        if (panel.Tracked) ReportPanel(panel);
        if (panel.Screen != null) LogScreen(panel.Screen);
        if (panel.OpenHost != null) Host.Call(panel.OpenHost);
    }

    /// <summary>Closes <paramref name="panel"/>, in this order: its objects hide, its parent shows and is reported in front, its host method is called.</summary>
    public void ClosePanel(MenuPanel panel)
    {
        Show(panel, false);
        if (Panels.ParentOf(panel) is { } parent)
        {
            Show(parent, true);
            if (parent.Tracked) ReportPanel(parent);
        }
        if (panel.CloseHost != null) Host.Call(panel.CloseHost);
    }

    private void Show(MenuPanel panel, bool shown)
    {
        PanelObject(panel.Name)?.SetActive(shown);
        for (int i = 0; i < panel.Also.Count; i++) PanelObject(panel.Also[i])?.SetActive(shown);
    }

    /// <summary>Logs an analytics screen through the scene's sender; a scene without one logs nothing.</summary>
    partial void LogScreen(string screen);
}
