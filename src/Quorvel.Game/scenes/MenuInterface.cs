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
/// The menu's interface, laid out for 1280 × 720 and scaled with the window's height: the title,
/// the start panel (levels, random maze, control mode, quit) on the left, the controls choice
/// that opens over it when a level is asked for before a mode is stored, and the loading screen.
/// Each panel has a file of its own; this puts them together and sets the keyboard's order.
/// </summary>
public sealed class MenuInterface
{
    public const string CanvasName = "Canvas";

    /// <summary>The round pictures of the control modes before a mode is highlighted.</summary>
    public static Color IconColor => Theme.Icon;

    public Entity Canvas { get; private init; } = null!;
    public Entity PanelStart { get; private init; } = null!;
    public Entity PanelControls { get; private init; } = null!;
    public Entity LoadingScreen { get; private init; } = null!;
    public MainMenu Menu { get; private init; } = null!;
    public MenuFocus Focus { get; private init; } = null!;
    /// <summary>Every button by name: "Level_1_Btn" (by level id), "Easy_Btn", "Joystick_Btn", "Choice_Swipe_Btn", "Quit_Btn"...</summary>
    public IReadOnlyDictionary<string, MenuButton> Buttons { get; private init; } = null!;
    /// <summary>The levels stand in a column of their own, left of the rest of the start panel.</summary>
    public bool TwoColumns { get; private init; }

    /// <summary>The hand-built levels the menu offers: those whose level file exists and reads.</summary>
    public static List<LevelInfo> OfferedLevels()
    {
        var list = new List<LevelInfo>();
        foreach (var level in LevelCatalog.HandBuilt)
            if (LevelScene.CanBuild(level.SceneName)) list.Add(level);
        return list;
    }

    /// <summary>A level's name on its button: its high-score label without the trailing dots.</summary>
    public static string LabelOf(Texts texts, LevelInfo level) =>
        (level.HighScoreLabelKey is { } key ? texts.Get(key) : level.SceneName).TrimEnd(' ', '.');

    public static MenuInterface Build(Scene scene, GUIController gui, IReadOnlyList<LevelInfo> levels)
    {
        var texts = Texts.Of(scene.Core);
        var canvasEntity = scene.CreateEntity(CanvasName);
        canvasEntity.AddComponent<UiCanvas>();
        var canvas = canvasEntity.Transform;
        var menu = canvasEntity.AddComponent<MainMenu>(m => { m.gui = gui; m.lockedText = texts.Get("menu.locked"); m.lockedTextColor = Theme.LockedText; });
        canvasEntity.AddComponent<setRandomMazeButton>();
        var focus = canvasEntity.AddComponent<MenuFocus>();

        Widgets.Label(scene, canvas, "Title", texts.Get("menu.title"), 92f, Theme.Cream, TextAlign.MiddleLeft)
            .Place(Vector2.Zero, new Vector2(StartPanel.PanelX + 4f, 40f), new Vector2(640f, 100f));
        Widgets.Label(scene, canvas, "Subtitle", texts.Get("menu.subtitle"), 32f, Theme.Gold, TextAlign.MiddleLeft)
            .Place(Vector2.Zero, new Vector2(StartPanel.PanelX + 10f, 132f), new Vector2(640f, 44f));

        var start = StartPanel.Build(scene, canvas, menu, levels);
        // Over everything but the loading screen.
        var choice = ControlsChoicePanel.Build(scene, canvas, menu, gui);
        var loading = MenuLoadingScreen.Build(scene, canvas, gui);

        // The keyboard's and gamepad's order: the start panel first, the controls choice above it.
        var buttons = new Dictionary<string, MenuButton>(StringComparer.Ordinal);
        foreach (var b in start.Buttons)
        {
            buttons.Add(b.Slot.Name, b);
            focus.Add(b, 0);
        }
        foreach (var b in choice.Buttons)
        {
            buttons.Add(b.Slot.Name, b);
            focus.Add(b, 1);
        }

        gui.Panel_Start = start.Panel;
        gui.Panel_Controls = choice.Panel;
        gui.LoadingScreen = loading;
        gui.ControlsJoystick = start.JoystickPicture;
        gui.ControlsSwipe = start.SwipePicture;
        menu.joystickButton = start.Joystick;
        menu.swipeButton = start.Swipe;
        menu.choiceJoystick = choice.JoystickPicture;
        menu.choiceSwipe = choice.SwipePicture;

        return new MenuInterface
        {
            Canvas = canvasEntity,
            PanelStart = start.Panel,
            PanelControls = choice.Panel,
            LoadingScreen = loading,
            Menu = menu,
            Focus = focus,
            Buttons = buttons,
            TwoColumns = start.TwoColumns,
        };
    }
}
