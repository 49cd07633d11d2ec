using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The menu's interface, laid out for 1280 × 720 and scaled with the window's height: the title
/// at the top left, and below it the panel in front, one at a time: the start panel, the level
/// pages, the panels of their picture cards, the best times, the controls menu and the rate
/// panel; over them the credits, the exit question, the publisher's pop-ups, the controls choice
/// and the loading screen. The panels are the rows of the panel table (<see cref="MenuPanels"/>),
/// each built by its own file; this builds them in the table's order, hands their objects to the
/// interface controller and sets the keyboard's order.
/// </summary>
public sealed class MenuInterface
{
    public const string CanvasName = "Canvas";

    /// <summary>The round pictures of the control modes before a mode is highlighted.</summary>
    public static Color IconColor => Theme.Icon;

    public Entity Canvas { get; private init; } = null!;
    /// <summary>Where the panels stand: the camera keeps the character right of it.</summary>
    public UiElement Area { get; private init; } = null!;
    public MenuFocus Focus { get; private init; } = null!;
    /// <summary>Every button by its slot's name: "Play_Btn", "Level_2_Btn" (by level id), "Arrow_Right_Btn", "Easy_Btn"...</summary>
    public IReadOnlyDictionary<string, MenuButton> Buttons { get; private init; } = null!;

    /// <summary>The hand-built levels of <paramref name="levels"/> (the designer's by default) that can be played: those whose level file exists and reads.</summary>
    public static List<LevelInfo> OfferedLevels(LevelTable? levels = null)
    {
        var list = new List<LevelInfo>();
        foreach (var level in (levels ?? LevelTable.Designed).HandBuilt)
            if (LevelScene.CanBuild(level)) list.Add(level);
        return list;
    }

    /// <summary>A level's name on its button: its high-score label without the trailing dots.</summary>
    public static string LabelOf(Texts texts, LevelInfo level) =>
        (level.HighScoreLabelKey is { } key ? texts.Get(key) : level.SceneName).TrimEnd(' ', '.');

    /// <param name="playable">The hand-built levels that have a scene; the others' tiles say they are coming.</param>
    /// <param name="panels">The menu's panels; by default the controller's (<see cref="SceneKit.Gui"/> gives it those of the run's catalogue).</param>
    public static MenuInterface Build(Scene scene, GUIController gui, IReadOnlyList<LevelInfo> playable, MenuPanelTable? panels = null)
    {
        var texts = Texts.Of(scene.Core);
        gui.Panels = panels ??= gui.Panels;
        var canvasEntity = scene.CreateEntity(CanvasName);
        canvasEntity.AddComponent<UiCanvas>();
        var canvas = canvasEntity.Transform;
        var focus = canvasEntity.AddComponent<MenuFocus>();
        var buttons = new Dictionary<string, MenuButton>(StringComparer.Ordinal);
        void Add(IEnumerable<MenuButton> list, int layer)
        {
            foreach (var b in list)
            {
                buttons.Add(b.Slot.Name, b);
                focus.Add(b, layer);
            }
        }

        // A soft shade behind the title and the panels, placed by the screen's size.
        var intro = Widgets.Image(scene, canvas, "IntroTexture", Color.White, 0f, IntroShade());
        intro.Entity.AddComponent<introtexture>();

        Widgets.Label(scene, canvas, "Title", texts.Get("menu.title"), 92f, Theme.Cream, TextAlign.MiddleLeft)
            .Place(Vector2.Zero, new Vector2(MenuLayout.PanelX + 4f, 40f), new Vector2(640f, 100f));
        Widgets.Label(scene, canvas, "Subtitle", texts.Get("menu.subtitle"), 32f, Theme.Gold, TextAlign.MiddleLeft)
            .Place(Vector2.Zero, new Vector2(MenuLayout.PanelX + 10f, 132f), new Vector2(640f, 44f));
        var area = Widgets.Group(scene, canvas, "MenuArea");
        area.Place(Vector2.Zero, new Vector2(MenuLayout.PanelX, MenuLayout.PanelY), new Vector2(MenuLayout.AreaWidth, MenuLayout.AreaHeight));

        // The panels, row by row of the table; those that stand over the publisher's pop-ups after them.
        var build = new PanelBuild(scene, canvas, gui, panels, playable, Add);
        void BuildRow(MenuPanel row)
        {
            if (row.Build?.Invoke(build.For(row)) is { } panel) gui.SetPanelObject(row.Name, panel);
        }
        foreach (var row in panels.All) if (!row.OverPopups) BuildRow(row);

        // The publisher's pop-ups, at the top right of the panels.
        var corner = new Vector2(MenuLayout.PanelX + MenuLayout.AreaWidth - 250f, MenuLayout.PanelY - 60f);
        (Entity, UiButton, UiButton) Popup(string name)
        {
            var (gift, open, close, popupButtons) = GiftPopupPanel.Build(scene, canvas, name, Vector2.Zero, corner);
            Add(popupButtons, MenuLayout.PopupLayer);
            return (gift, open, close);
        }
        (gui.LevelGift_Obj, gui.Level_giftBtn, gui.Level_close) = Popup("LevelGift_Obj");
        (gui.Exit_ChooseObj, gui.Exit_Btn, gui.Exit_close) = Popup("Exit_ChooseObj");
        (gui.Arrow_RightObj, gui.Arrow_Right_Btn, gui.Arrow_Right_close) = Popup("Arrow_RightObj");
        (gui.Arrow_LeftObj, gui.Arrow_Left_Btn, gui.Arrow_Left_close) = Popup("Arrow_LeftObj");
        (gui.HS_Obj, gui.HS_Btn, gui.HS_Close) = Popup("HS_Obj");
        (gui.Open_ControlsObj, gui.Open_ControlsBtn, gui.Open_ControlsClose) = Popup("Open_ControlsObj");

        foreach (var row in panels.All) if (row.OverPopups) BuildRow(row);

        gui.LoadingScreen = MenuLoadingScreen.Build(scene, canvas, gui);

        return new MenuInterface { Canvas = canvasEntity, Area = area, Focus = focus, Buttons = buttons };
    }

    /// <summary>A band that darkens from its left and fades out to its right and at its top and bottom.</summary>
    private static Texture IntroShade()
    {
        const int w = 128, h = 32;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float across = 1f - x / (float)(w - 1);
                float v = MathF.Sin(MathF.PI * (y + 0.5f) / h);
                float a = 0.5f * across * across * v;
                int i = (y * w + x) * 4;
                px[i] = 8;
                px[i + 1] = 22;
                px[i + 2] = 16;
                px[i + 3] = (byte)(255 * a);
            }
        return new Texture("menu_intro_shade", w, h, px) { Repeat = false };
    }
}
