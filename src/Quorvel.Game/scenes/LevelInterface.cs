using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Host;
using Quorvel.Game.Level;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform;
using Quorvel.Game.Player;
using Quorvel.Game.RandomMaze;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The on-screen interface of a level: the clock at the top, the on-screen controls' layer, the
/// end-of-level panel (hidden until the finish shows it) and the loading screen.
/// </summary>
public sealed class LevelInterface
{
    public const string CanvasName = "Canvas";

    public Entity Canvas { get; private init; } = null!;
    public UiText Clock { get; private init; } = null!;
    public Entity OnScreenGui { get; private init; } = null!;
    public Entity EndLevelPanel { get; private init; } = null!;
    public UiText YourTime { get; private init; } = null!;
    public UiText BestTime { get; private init; } = null!;
    public Entity RecordMark { get; private init; } = null!;
    public Entity LoadingScreen { get; private init; } = null!;
    public Entity PausePanel { get; private init; } = null!;

    /// <summary>Builds the interface; the end panel's buttons call <paramref name="gui"/>. The next-level button is left out on the last scene.</summary>
    public static LevelInterface Build(Scene scene, GUIController gui, bool offerNextLevel)
    {
        var texts = Texts.Of(scene.Core);
        var canvas = scene.CreateEntity(CanvasName);
        canvas.AddComponent<UiCanvas>();

        var clock = Element<UiText>(scene, "Clock", canvas, e => e.Place(new Vector2(0.5f, 0f), new Vector2(-170, 12), new Vector2(340, 64)));
        clock.FontSize = 44;
        clock.Color = new Color(1f, 0.98f, 0.9f);

        var onScreen = Element<UiElement>(scene, "OnScreen_GUI", canvas, e => e.Stretch()).Entity;
        var pause = Element<UiButton>(scene, "Pause_Btn", onScreen, e => e.Place(new Vector2(1f, 0f), new Vector2(-92, 16), new Vector2(72, 64)));
        pause.Label = texts.Get("level.pause");
        pause.FontSize = 30;
        pause.CornerRadius = 20;
        pause.Tint = new Color(1f, 1f, 1f, 0.35f);
        pause.Shortcut = Key.P;
        pause.OnClick.Add(gui.Pause_Button);
        pause.Entity.AddComponent<PadButton>(b => b.button = GamepadButton.Start);

        var panel = Element<UiPanel>(scene, "EndLevel_Panel", canvas, e => e.Place(new Vector2(0.5f, 0.5f), new Vector2(-290, -200), new Vector2(580, 400)));
        panel.Color = new Color(0.06f, 0.13f, 0.07f, 0.86f);
        panel.CornerRadius = 22;
        panel.BlocksClicks = true;
        // Showing the panel holds joystick movement.
        panel.Entity.AddComponent<stopMoveEndLevel>();

        var yourTime = Element<UiText>(scene, "your_time_UI", panel.Entity, e => e.Place(new Vector2(0.5f, 0f), new Vector2(-270, 56), new Vector2(540, 60)));
        yourTime.FontSize = 40;
        var bestTime = Element<UiText>(scene, "best_time_UI", panel.Entity, e => e.Place(new Vector2(0.5f, 0f), new Vector2(-270, 128), new Vector2(540, 48)));
        bestTime.FontSize = 30;
        bestTime.Color = new Color(0.82f, 0.9f, 0.8f);

        var record = Element<UiPanel>(scene, "record_time_UI", panel.Entity, e => e.Place(new Vector2(0.5f, 0f), new Vector2(-120, 196), new Vector2(240, 48)));
        record.Color = new Color(0.98f, 0.78f, 0.2f);
        record.CornerRadius = 24;
        var recordText = Element<UiText>(scene, "RecordText", record.Entity, e => e.Stretch());
        recordText.Text = texts.Get("level.newRecord");
        recordText.FontSize = 28;
        recordText.Color = new Color(0.25f, 0.14f, 0.02f);
        recordText.Shadow = false;
        record.Entity.SetActive(false);

        var buttons = new List<(string Name, string Label, Action Click)> { ("Replay", texts.Get("level.replay"), gui.Load_ID_SameLevel) };
        if (offerNextLevel) buttons.Add(("Next level", texts.Get("level.nextLevel"), gui.Load_ID_NextLevel));
        buttons.Add(("Menu", texts.Get("level.menu"), gui.Menu_Button));
        const float width = 164, gap = 16;
        float left = -(buttons.Count * width + (buttons.Count - 1) * gap) / 2f;
        for (int i = 0; i < buttons.Count; i++)
        {
            var (name, label, click) = buttons[i];
            var b = Element<UiButton>(scene, name + "_Btn", panel.Entity, e => e.Place(new Vector2(0.5f, 1f), new Vector2(left + i * (width + gap), -92), new Vector2(width, 60)));
            b.Label = label;
            b.Tint = new Color(0.27f, 0.55f, 0.26f);
            b.OnClick.Add(click);
        }
        panel.Entity.SetActive(false);

        // The pause panel: resume, or leave for the menu (which sets time going again itself).
        var paused = Element<UiPanel>(scene, "Panel_Pause", canvas, e => e.Place(new Vector2(0.5f, 0.5f), new Vector2(-220, -150), new Vector2(440, 300)));
        paused.Color = new Color(0.06f, 0.13f, 0.07f, 0.88f);
        paused.CornerRadius = 22;
        paused.BlocksClicks = true;
        var pausedTitle = Element<UiText>(scene, "PauseTitle", paused.Entity, e => e.Place(new Vector2(0.5f, 0f), new Vector2(-200, 28), new Vector2(400, 64)));
        pausedTitle.Text = texts.Get("level.paused");
        pausedTitle.FontSize = 44;
        var resume = Element<UiButton>(scene, "Resume_Btn", paused.Entity, e => e.Place(new Vector2(0.5f, 0f), new Vector2(-150, 112), new Vector2(300, 64)));
        resume.Label = texts.Get("level.resume");
        resume.Tint = new Color(0.98f, 0.74f, 0.22f);
        resume.LabelColor = new Color(0.2f, 0.12f, 0.02f);
        resume.Shortcut = Key.P;
        resume.OnClick.Add(gui.UnPause_Button);
        resume.Entity.AddComponent<PadButton>(b => b.button = GamepadButton.Start);
        var leave = Element<UiButton>(scene, "PauseMenu_Btn", paused.Entity, e => e.Place(new Vector2(0.5f, 0f), new Vector2(-150, 196), new Vector2(300, 64)));
        leave.Label = texts.Get("level.pauseMenu");
        leave.Tint = new Color(0.27f, 0.55f, 0.26f);
        leave.OnClick.Add(gui.Menu_Button);
        paused.Entity.SetActive(false);
        gui.Panel_Pause = paused.Entity;
        gui.OnScreen_GUI = onScreen;

        var loading = Element<UiPanel>(scene, "LoadingScreen", canvas, e => e.Stretch());
        loading.Color = new Color(0.03f, 0.06f, 0.04f, 0.92f);
        loading.CornerRadius = 0;
        loading.BlocksClicks = true;
        var loadingText = Element<UiText>(scene, "LoadingText", loading.Entity, e => e.Stretch());
        loadingText.Text = texts.Get("level.loading");
        loading.Entity.SetActive(false);

        return new LevelInterface
        {
            Canvas = canvas,
            Clock = clock,
            OnScreenGui = onScreen,
            EndLevelPanel = panel.Entity,
            YourTime = yourTime,
            BestTime = bestTime,
            RecordMark = record.Entity,
            LoadingScreen = loading.Entity,
            PausePanel = paused.Entity,
        };
    }

    private static T Element<T>(Scene scene, string name, Entity parent, Action<T> place) where T : UiElement, new()
    {
        var e = scene.CreateEntity(name, parent.Transform);
        return e.AddComponent(place);
    }
}
