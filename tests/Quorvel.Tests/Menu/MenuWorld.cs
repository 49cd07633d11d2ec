using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Scenes;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;

namespace Quorvel.Tests.Menu;

/// <summary>
/// The real menu scene in a core whose other scenes are empty stand-ins with the game's names,
/// so that a load shows up as the scene's name. Frames are 0.02 s; the scripted input stands for
/// the mouse, the keyboard and the gamepad; the platform records a quit.
/// </summary>
public sealed class MenuWorld
{
    public const double Frame = 0.02;

    public EngineCore Core { get; }
    public ScriptedInput Input { get; }
    public PrefStore Prefs { get; }
    public MemoryLogSink Log { get; }
    public QuitRecorder Platform { get; } = new();
    public RecordingHost Host { get; }

    /// <summary>Every hand-built level that a menu could offer, the volcano level included.</summary>
    public static IReadOnlyList<LevelInfo> WholeCatalogue => LevelCatalog.HandBuilt.ToList();

    /// <param name="joystick">The control mode stored before the menu opens; null for none.</param>
    /// <param name="levels">The levels the menu lets the player start (the others' tiles say they are coming); by default all.</param>
    /// <param name="panels">Makes the menu's panel table of the game's (a panel added, say); by default the game's.</param>
    /// <param name="services">Sets more services of the core before the menu opens.</param>
    public MenuWorld(bool? joystick = null, int width = 1280, int height = 720, bool platform = true, IReadOnlyList<LevelInfo>? levels = null,
        Func<MenuPanelTable, MenuPanelTable>? panels = null, Action<EngineCore>? services = null)
    {
        levels ??= WholeCatalogue;
        var catalog = new SceneCatalog();
        foreach (var name in GameScenes.Names)
            catalog.Add(name == "menu" ? MenuScene.Entry(name, levels, panels) : new SceneEntry(name, static (_, _) => { }));
        var game = new TestGame(catalog, joystick, services: c =>
        {
            services?.Invoke(c);
            if (platform) c.Services.Set<IPlatform>(Platform);
            // The maker's host answers: the online-only buttons (the promoted games' store pages) show.
            c.Services.Set<Quorvel.Game.Platform.Services.IReachability>(new Online());
        });
        (Core, Input, Prefs, Log, Host) = (game.Core, game.Input, game.Prefs, game.Log, game.Host);
        Core.Screen.Width = width;
        Core.Screen.Height = height;
        Core.LoadScene("menu");
        Step();
    }

    private sealed class Online : Quorvel.Game.Platform.Services.IReachability
    {
        public Quorvel.Engine.Web.NetworkReach Reachability => Quorvel.Engine.Web.NetworkReach.ViaLocalArea;
    }

    public Scene Scene => Core.Scene;
    public GUIController Gui => Scene.FindComponent<GUIController>()!;
    public MenuFocus Focus => Scene.FindComponent<MenuFocus>()!;
    public Entity PanelControls => Scene.Find("Panel_Controls", includeInactive: true)!;
    public Entity LoadingScreen => Scene.Find("LoadingScreen", includeInactive: true)!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Core.Step(Frame);
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of game time.</summary>
    public void Wait(double seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>The button of the menu button whose slot has this name ("Level_1_Btn", "Easy_Btn", ...).</summary>
    public UiButton Button(string slot) =>
        Scene.Find(slot, includeInactive: true)?.Transform.Find("Button")?.Entity.GetComponent<UiButton>()
        ?? throw new InvalidOperationException($"the menu has no button '{slot}'");

    /// <summary>Clicks a button the way a mouse does: down and up over its centre.</summary>
    public void Click(string slot)
    {
        var c = Button(slot).ScreenRect.Center;
        var at = new Vector2(c.X, Core.Screen.Height - c.Y);
        // A mouse is over what it clicks.
        Input.MousePosition = at;
        Input.PointerDown(0, at);
        Step();
        Input.PointerUp(0);
        Step();
    }

    /// <summary>Taps a key: down for one frame, then up for one, so that taps in a row each count.</summary>
    public void Key(Key key)
    {
        Input.TapKey(key);
        Step(2);
    }

    public void Pad(GamepadButton button)
    {
        Input.ButtonDown(button);
        Step();
        Input.ButtonUp(button);
        Step();
    }

    /// <summary>Moves the mouse over a button without pressing.</summary>
    public void Hover(string slot)
    {
        var c = Button(slot).ScreenRect.Center;
        Input.MousePosition = new Vector2(c.X, Core.Screen.Height - c.Y);
        Step();
    }

    public string FocusedSlot => Focus.Focused?.Entity.Parent?.Name ?? "";

    /// <summary>Whether the object of this name is showing.</summary>
    public bool Shown(string name) => Scene.Find(name, includeInactive: true)?.ActiveInHierarchy == true;

    /// <summary>Taps the back key: down for a frame, let go the next (it acts when let go).</summary>
    public void Back()
    {
        Input.KeyDown(Quorvel.Engine.Input.Key.Escape);
        Step();
        Input.KeyUp(Quorvel.Engine.Input.Key.Escape);
        // One frame more: the focus follows the panels in the frame after they change.
        Step(2);
    }

    /// <summary>Every button that shows now, by its slot's name.</summary>
    public List<string> ShownButtons() => Focus.buttons.Where(b => b.IsActiveAndEnabled).Select(b => b.Entity.Parent!.Name).ToList();

    /// <summary>The keys of the two control modes that are stored, with their values.</summary>
    public string StoredModes => string.Join(" ", new[] { PrefKeys.ControlsJoystick, PrefKeys.ControlsSwipe }
        .Where(f => f.IsSet(Prefs)).Select(f => $"{f.Key}={Prefs.GetString(f.Key)}"));

    public sealed class QuitRecorder : IPlatform
    {
        public int Quits { get; private set; }
        public string DataFolder => Path.GetTempPath();
        public List<string> Opened { get; } = new();
        public void OpenUrl(string address) => Opened.Add(address);
        public void Quit() => Quits++;
        public void SetActivityIndicator(bool visible) => ActivityIndicatorVisible = visible;
        public bool ActivityIndicatorVisible { get; private set; }
        public void CaptureScreen(string pngPath) { }
    }
}
