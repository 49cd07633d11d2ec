using System.Numerics;
using System.Text.Json;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Menu;
using Quorvel.Game.Scenes;

namespace Quorvel.Tests.Menu;

/// <summary>
/// The game's scene list with bare scenes: each carries the interface controller, the back-key
/// tracker and one plain object for every panel, picture and pop-up the controller knows by
/// field name (panels hidden but the start panel, pop-ups hidden). Loads show up as the scene's
/// name; the host records every call; the class-wide state starts afresh.
/// </summary>
public sealed class FlowWorld
{
    public const double Frame = 0.02;

    private static readonly string[] Panels =
    {
        "Panel_Start", "Panel_ChooseLevel1", "Panel_ChooseLevel2", "Panel_Rate", "Panel_HS", "Panel_Random", "Panel_Drennic",
        "Panel_Sollark", "Panel_Pellith", "Panel_Birthday", "Panel_Mazecraft", "Panel_Controls", "Panel_Controls_Menu", "Panel_Exit",
        "Panel_Credits", "Panel_CreditsImage", "Panel_Pause", "OnScreen_GUI", "Button_Mute", "Button_UnMute", "LoadingScreen",
        "Neitui_obj",
    };

    private static readonly string[] Images =
    {
        "button_level_2s01", "button_level_3s01", "button_level_4s01", "button_level_5s01",
        "button_level_2s02", "button_level_3s02", "button_level_4s02", "button_level_5s02", "ControlsJoystick", "ControlsSwipe",
    };

    /// <summary>The seven gift pop-ups: object, gift button, close button.</summary>
    public static readonly (string Obj, string Gift, string Close)[] Popups =
    {
        ("Exit_ChooseObj", "Exit_Btn", "Exit_close"), ("Arrow_RightObj", "Arrow_Right_Btn", "Arrow_Right_close"),
        ("Arrow_LeftObj", "Arrow_Left_Btn", "Arrow_Left_close"), ("HS_Obj", "HS_Btn", "HS_Close"),
        ("Open_ControlsObj", "Open_ControlsBtn", "Open_ControlsClose"), ("LevelGift_Obj", "Level_giftBtn", "Level_close"),
        ("PauseGift_Obj", "pause_giftBtn", "pause_close"),
    };

    public EngineCore Core { get; }
    public PrefStore Prefs { get; }
    public ScriptedInput Input { get; }
    public RecordingHost Host { get; }

    public FlowWorld(string scene = "menu", bool? joystick = null, Action<EngineCore>? services = null)
    {
        var catalog = new SceneCatalog();
        foreach (var name in GameScenes.Names) catalog.Add(SceneSetup.Entry(name, (kit, _) => Build(kit)));
        var game = new TestGame(catalog, joystick, services: c =>
        {
            c.Trace.KeepInMemory();
            services?.Invoke(c);
        });
        (Core, Prefs, Input, Host) = (game.Core, game.Prefs, game.Input, game.Host);
        Core.LoadScene(scene);
        Step();
        _traceAtStart = Core.Trace.Lines.Count;
    }

    private readonly int _traceAtStart;

    private static void Build(SceneKit kit)
    {
        var scene = kit.Scene;
        var gui = kit.Gui;
        var canvas = scene.CreateEntity("Canvas");
        canvas.AddComponent<UiCanvas>();
        scene.CreateEntity("Video_Btn", canvas.Transform);
        foreach (var name in Panels)
        {
            var e = scene.CreateEntity(name, canvas.Transform);
            e.SetActive(name is "Panel_Start" or "OnScreen_GUI" or "Button_UnMute" or "Neitui_obj");
            Set(gui, name, e);
        }
        foreach (var name in Images) Set(gui, name, scene.CreateEntity(name, canvas.Transform).AddComponent<UiImage>(i => i.Tint = Color.White));
        foreach (var (obj, gift, close) in Popups)
        {
            var e = scene.CreateEntity(obj, canvas.Transform);
            e.SetActive(false);
            Set(gui, obj, e);
            Set(gui, gift, scene.CreateEntity(gift, e.Transform).AddComponent<UiButton>());
            Set(gui, close, scene.CreateEntity(close, e.Transform).AddComponent<UiButton>());
        }
        var lines = new UiText?[12];
        for (int k = 0; k < lines.Length; k++) lines[k] = scene.CreateEntity("HS_Line" + k, canvas.Transform).AddComponent<UiText>();
        gui.HighScoreLines = lines;
        gui.a = scene.CreateEntity("Promo_Picture", canvas.Transform).AddComponent<UiPicture>();
    }

    private static void Set(GUIController gui, string field, object value)
    {
        if (typeof(GUIController).GetField(field) is { } f) f.SetValue(gui, value);
        else (typeof(GUIController).GetProperty(field) ?? throw new InvalidOperationException($"GUIController has no field {field}")).SetValue(gui, value);
    }

    public GUIController Gui => GUIController.Instance!;
    public returnButton Tracker => returnButton.Instance!;
    public Entity Object(string name) => Core.Scene.Find(name, includeInactive: true)!;
    public bool Shown(string name) => Object(name).ActiveSelf;
    public UiImage Image(string name) => Object(name).GetComponent<UiImage>()!;
    public UiButton PopupButton(string name) => Object(name).GetComponent<UiButton>()!;

    public void Step(int frames = 1)
    {
        for (int k = 0; k < frames; k++) Core.Step(Frame);
    }

    /// <summary>Runs an operation of the controller by name, as a button or the host would.</summary>
    public void Run(string operation)
    {
        var method = typeof(GUIController).GetMethod(operation) ?? throw new InvalidOperationException($"GUIController has no operation {operation}");
        method.Invoke(Gui, method.GetParameters().Length == 0 ? null : new object[] { "" });
    }

    /// <summary>The scenes loaded since the world started, by name, in order (the first one excluded).</summary>
    public List<string> Loads => TraceOf("scene").Skip(1).Select(e => e.GetProperty("name").GetString()!).ToList();

    /// <summary>The analytics screens logged since the world started, in order.</summary>
    public List<string> Screens => TraceOf("analytics", _traceAtStart).Select(e => ScreenOf(e.GetProperty("address").GetString()!)).ToList();

    /// <summary>The screen name an analytics hit's address carries.</summary>
    public static string ScreenOf(string address)
    {
        foreach (var part in new Uri(address, UriKind.RelativeOrAbsolute).OriginalString.Split('?', '&'))
            if (part.StartsWith("cd=", StringComparison.Ordinal)) return Uri.UnescapeDataString(part[3..].Replace('+', ' '));
        return "";
    }

    public List<string> HostMethods => Host.Calls.Select(c => c.Method).ToList();

    public List<JsonElement> TraceOf(string kind, int skip = 0) => Core.Trace.Lines.Skip(skip)
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("event").GetString() == kind)
        .ToList();

    /// <summary>Taps the back key: down one frame, let go the next (it acts on the release).</summary>
    public void Back(Key key = Key.Escape)
    {
        Input.KeyDown(key);
        Step();
        Input.KeyUp(key);
        Step();
    }

    public void BackPad()
    {
        Input.ButtonDown(GamepadButton.East);
        Step();
        Input.ButtonUp(GamepadButton.East);
        Step();
    }

    public void StoreBestTime(int levelId) => Prefs.SetFloat(LevelCatalog.ById(levelId)!.BestTimeKey!, 12f);

    /// <summary>Steps frames until the load sequences started so far have run (0.5 s of game time and the load).</summary>
    public void Settle() => Step(40);
}
