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
/// </summary>
public sealed class MenuInterface
{
    public const string CanvasName = "Canvas";

    // The menu's colours: deep garden green panels, warm gold for what matters most.
    public static readonly Color PanelColor = new(0.05f, 0.11f, 0.09f, 0.82f);
    public static readonly Color Cream = new(1f, 0.96f, 0.86f);
    public static readonly Color Gold = new(0.98f, 0.76f, 0.3f);
    public static readonly Color HeadingColor = new(0.7f, 0.83f, 0.75f);
    public static readonly Color SubText = new(0.8f, 0.88f, 0.83f);
    public static readonly Color ButtonColor = new(0.17f, 0.31f, 0.25f);
    public static readonly Color GlowColor = new(1f, 0.88f, 0.45f, 0.95f);
    public static readonly Color IconColor = new(0.82f, 0.86f, 0.88f);
    public static readonly Color[] DifficultyColors = { new(0.2f, 0.45f, 0.3f), new(0.55f, 0.42f, 0.14f), new(0.58f, 0.22f, 0.2f) };

    private const float PanelX = 56f, PanelY = 188f, PanelWidth = 480f, Pad = 24f, Gap = 10f;
    private const int LevelsPerRow = 4;
    /// <summary>Width of the levels' own column when the menu offers more than the first level.</summary>
    private const float LevelsColumnWidth = 420f;
    /// <summary>Width of the column beside it: random maze, control mode, quit.</summary>
    private const float RestColumnWidth = 340f;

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

    /// <summary>The hand-built levels the menu offers: the first level always, the others when their scene has a level file.</summary>
    public static List<LevelInfo> OfferedLevels()
    {
        var list = new List<LevelInfo>();
        foreach (var level in LevelCatalog.HandBuilt)
            if (level.Id == LevelCatalog.FirstLevelId || LevelScene.HasFile(level.SceneName)) list.Add(level);
        return list;
    }

    /// <summary>A level's name on its button: its high-score label without the trailing dots.</summary>
    public static string LabelOf(Texts texts, LevelInfo level) =>
        (level.HighScoreLabelKey is { } key ? texts.Get(key) : level.SceneName).TrimEnd(' ', '.');

    public static MenuInterface Build(Scene scene, GUIController gui, IReadOnlyList<LevelInfo> levels)
    {
        var texts = Texts.Of(scene.Core);
        var buttons = new Dictionary<string, MenuButton>(StringComparer.Ordinal);
        var ordered = new List<MenuButton>();
        void Register(MenuButton b)
        {
            buttons.Add(b.Slot.Name, b);
            ordered.Add(b);
        }
        var canvasEntity = scene.CreateEntity(CanvasName);
        canvasEntity.AddComponent<UiCanvas>();
        var canvas = canvasEntity.Transform;
        var menu = canvasEntity.AddComponent<MainMenu>(m => { m.gui = gui; m.lockedText = texts.Get("menu.locked"); });
        canvasEntity.AddComponent<setRandomMazeButton>();
        var focus = canvasEntity.AddComponent<MenuFocus>();

        var title = Text(scene, canvas, "Title", texts.Get("menu.title"), 92f, Cream, TextAlign.MiddleLeft);
        title.Place(Vector2.Zero, new Vector2(PanelX + 4f, 40f), new Vector2(640f, 100f));
        var subtitle = Text(scene, canvas, "Subtitle", texts.Get("menu.subtitle"), 32f, Gold, TextAlign.MiddleLeft);
        subtitle.Place(Vector2.Zero, new Vector2(PanelX + 10f, 132f), new Vector2(640f, 44f));

        // ---- the start panel ----
        var start = scene.CreateEntity("Panel_Start", canvas);
        var panel = start.AddComponent<UiPanel>(p => { p.Color = PanelColor; p.CornerRadius = 26f; p.BlocksClicks = true; });
        float y = 18f;

        // With the whole catalogue on offer the levels take a column of their own, left of the rest.
        bool twoColumns = levels.Count > 1;
        float levelsWidth = twoColumns ? LevelsColumnWidth : PanelWidth;
        float restWidth = twoColumns ? RestColumnWidth : PanelWidth;
        float panelWidth = twoColumns ? LevelsColumnWidth + restWidth - Pad : PanelWidth;
        float levelsInner = levelsWidth - 2f * Pad;
        int perRow = twoColumns ? 2 : LevelsPerRow;
        float smallHeight = twoColumns ? 50f : 56f;
        Heading(scene, start.Transform, "Levels_Heading", texts.Get("menu.levels"), Pad, levelsInner, ref y);
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var key = i < 9 ? Key.Digit1 + i : Key.None;
            string keyName = i < 9 ? (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            MenuButton b;
            int id = level.Id;
            if (i == 0)
            {
                // The first level is the big golden button: where a new player starts.
                b = Button(scene, start.Transform, $"Level_{id}_Btn", new Vector2(Pad, y), new Vector2(levelsInner, 68f), Gold,
                    LabelOf(texts, level), texts.Get("menu.play"), keyName, key, () => menu.Play_Level(id), mainSize: 32f);
                b.Main.Color = new Color(0.22f, 0.13f, 0.03f);
                b.Main.Shadow = false;
                b.Sub.Color = new Color(0.36f, 0.24f, 0.08f);
                b.Sub.Shadow = false;
                b.KeyHint!.Color = new Color(0.36f, 0.24f, 0.08f, 0.8f);
                y += 68f + Gap;
            }
            else
            {
                int k = i - 1, column = k % perRow;
                float w = (levelsInner - (perRow - 1) * Gap) / perRow;
                b = Button(scene, start.Transform, $"Level_{id}_Btn", new Vector2(Pad + column * (w + Gap), y), new Vector2(w, smallHeight), ButtonColor,
                    LabelOf(texts, level), texts.Get("menu.play"), keyName, key, () => menu.Play_Level(id), mainSize: twoColumns ? 20f : 22f);
                if (column == perRow - 1 || i == levels.Count - 1) y += smallHeight + Gap;
            }
            menu.levelIds.Add(id);
            menu.levelButtons.Add(b);
            Register(b);
        }

        float levelsBottom = y;
        // The second column starts at the top again; in one column everything follows the levels.
        float x0 = twoColumns ? LevelsColumnWidth - Pad : 0f;
        if (twoColumns) y = 18f;
        else y += 8f;
        float inner = restWidth - 2f * Pad;
        Heading(scene, start.Transform, "Random_Heading", texts.Get("menu.random"), x0 + Pad, inner, ref y);
        var sizes = new[] { mazeSpawnerGenMazes.EasySize, mazeSpawnerGenMazes.MediumSize, mazeSpawnerGenMazes.HardSize };
        var names = new[] { ("Easy", texts.Get("menu.easy"), Key.E), ("Medium", texts.Get("menu.medium"), Key.M), ("Hard", texts.Get("menu.hard"), Key.H) };
        float third = (inner - 2f * Gap) / 3f;
        for (int d = 0; d < 3; d++)
        {
            int difficulty = d;
            var (name, label, key) = names[d];
            var b = Button(scene, start.Transform, name + "_Btn", new Vector2(x0 + Pad + d * (third + Gap), y), new Vector2(third, 60f), DifficultyColors[d],
                label, string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.Get("menu.mazeSize"), sizes[d]), key.ToString(), key, () => menu.Play_Random(difficulty));
            Register(b);
        }
        y += 60f + Gap + 8f;

        Heading(scene, start.Transform, "Controls_Heading", texts.Get("menu.controls"), x0 + Pad, inner, ref y);
        float half = (inner - Gap) / 2f;
        var joystick = ModeButton(scene, start.Transform, "Joystick_Btn", new Vector2(x0 + Pad, y), new Vector2(half, 60f), texts.Get("menu.joystick"), texts.Get("menu.joystickHint"), texts.Get("menu.joystickGlyph"), Key.J,
            () => menu.Choose_Controls(true), out var joystickIcon);
        var swipe = ModeButton(scene, start.Transform, "Swipe_Btn", new Vector2(x0 + Pad + half + Gap, y), new Vector2(half, 60f), texts.Get("menu.swipe"), texts.Get("menu.swipeHint"), texts.Get("menu.swipeGlyph"), Key.S,
            () => menu.Choose_Controls(false), out var swipeIcon);
        Register(joystick);
        Register(swipe);
        y += 60f + Gap + 14f;

        var quit = Button(scene, start.Transform, "Quit_Btn", new Vector2(x0 + Pad, y), new Vector2(inner, 48f), new Color(0.34f, 0.16f, 0.15f),
            texts.Get("menu.quit"), texts.Get("menu.quitHint"), texts.Get("menu.escKey"), Key.Escape, menu.Quit, mainSize: 24f, sideBySide: true);
        Register(quit);
        y += 48f + Pad - 4f;
        y = MathF.Max(y, levelsBottom + Pad - Gap);
        panel.Place(Vector2.Zero, new Vector2(PanelX, PanelY), new Vector2(panelWidth, y));

        // The keys, on a small pill of their own below the panel.
        var keys = scene.CreateEntity("Keys", canvas);
        keys.AddComponent<UiPanel>(p =>
        {
            p.Place(Vector2.Zero, new Vector2(PanelX, PanelY + y + 14f), new Vector2(panelWidth, 34f));
            p.Color = PanelColor;
            p.CornerRadius = 17f;
        });
        Text(scene, keys.Transform, "KeysText", texts.Get("menu.keys"), 17f, SubText, TextAlign.MiddleCenter).Stretch();

        // ---- the controls choice, over everything but the loading screen ----
        var choice = scene.CreateEntity("Panel_Controls", canvas);
        choice.AddComponent<UiPanel>(p => { p.Stretch(); p.Color = new Color(0f, 0.02f, 0.01f, 0.6f); p.CornerRadius = 0f; p.BlocksClicks = true; });
        var card = scene.CreateEntity("Controls_Card", choice.Transform);
        card.AddComponent<UiPanel>(p => { p.Center(new Vector2(660f, 400f)); p.Color = new Color(0.05f, 0.11f, 0.09f, 0.96f); p.CornerRadius = 30f; p.BlocksClicks = true; });
        Text(scene, card.Transform, "Controls_Title", texts.Get("menu.chooseControls"), 40f, Cream, TextAlign.MiddleCenter)
            .Place(new Vector2(0.5f, 0f), new Vector2(-300f, 26f), new Vector2(600f, 56f));
        Text(scene, card.Transform, "Controls_Hint", texts.Get("menu.chooseControlsHint"), 20f, SubText, TextAlign.MiddleCenter)
            .Place(new Vector2(0.5f, 0f), new Vector2(-290f, 84f), new Vector2(580f, 56f));
        var choiceJoystick = ModeButton(scene, card.Transform, "Choice_Joystick_Btn", new Vector2(40f, 156f), new Vector2(280f, 150f), texts.Get("menu.joystick"), texts.Get("menu.joystickHint"), texts.Get("menu.joystickGlyph"), Key.J,
            () => menu.Choose_Controls_And_Play(true), out var bigJoystickIcon, big: true);
        var choiceSwipe = ModeButton(scene, card.Transform, "Choice_Swipe_Btn", new Vector2(340f, 156f), new Vector2(280f, 150f), texts.Get("menu.swipe"), texts.Get("menu.swipeHint"), texts.Get("menu.swipeGlyph"), Key.S,
            () => menu.Choose_Controls_And_Play(false), out var bigSwipeIcon, big: true);
        var back = Button(scene, card.Transform, "Back_Btn", new Vector2(240f, 326f), new Vector2(180f, 48f), new Color(0.22f, 0.27f, 0.25f),
            texts.Get("menu.back"), "", texts.Get("menu.escKey"), Key.Escape, gui.Exit_Controls, mainSize: 24f);
        Register(choiceJoystick);
        Register(choiceSwipe);
        Register(back);
        choice.SetActive(false);

        // ---- the loading screen, on top of everything ----
        var loading = scene.CreateEntity("LoadingScreen", canvas);
        loading.AddComponent<UiPanel>(p => { p.Stretch(); p.Color = new Color(0.03f, 0.07f, 0.05f, 1f); p.CornerRadius = 0f; p.BlocksClicks = true; });
        Text(scene, loading.Transform, "LoadingTitle", texts.Get("menu.title"), 56f, Cream, TextAlign.MiddleCenter).Center(new Vector2(600f, 80f), new Vector2(0f, -90f));
        Text(scene, loading.Transform, "LoadingText", texts.Get("menu.loading"), 30f, SubText, TextAlign.MiddleCenter).Center(new Vector2(600f, 50f), new Vector2(0f, -20f));
        var track = scene.CreateEntity("LoadingTrack", loading.Transform);
        track.AddComponent<UiImage>(i => { i.Center(new Vector2(420f, 14f), new Vector2(0f, 30f)); i.Tint = new Color(1f, 1f, 1f, 0.16f); i.CornerRadius = 7f; });
        var fill = scene.CreateEntity("LoadingFill", track.Transform).AddComponent<UiImage>(i =>
        {
            i.Span(Vector2.Zero, new Vector2(0f, 1f));
            i.Tint = Gold;
            i.CornerRadius = 7f;
        });
        loading.AddComponent<LoadingBar>(b => { b.gui = gui; b.fill = fill; });
        loading.SetActive(false);

        // The keyboard's and gamepad's order: the start panel first, the controls choice above it.
        foreach (var b in ordered) focus.Add(b, b.Slot.Transform.IsChildOf(choice.Transform) ? 1 : 0);

        gui.Panel_Start = start;
        gui.Panel_Controls = choice;
        gui.LoadingScreen = loading;
        gui.ControlsJoystick = joystickIcon;
        gui.ControlsSwipe = swipeIcon;
        menu.joystickButton = joystick;
        menu.swipeButton = swipe;
        menu.choiceJoystick = bigJoystickIcon;
        menu.choiceSwipe = bigSwipeIcon;

        return new MenuInterface
        {
            Canvas = canvasEntity,
            PanelStart = start,
            PanelControls = choice,
            LoadingScreen = loading,
            Menu = menu,
            Focus = focus,
            Buttons = buttons,
            TwoColumns = twoColumns,
        };
    }

    private static void Heading(Scene scene, Transform parent, string name, string text, float x, float width, ref float y)
    {
        Text(scene, parent, name, text, 20f, HeadingColor, TextAlign.MiddleLeft).Place(Vector2.Zero, new Vector2(x + 4f, y), new Vector2(width, 28f));
        y += 32f;
    }

    private static UiText Text(Scene scene, Transform parent, string name, string text, float size, Color color, TextAlign align)
    {
        return scene.CreateEntity(name, parent).AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = align;
            t.WordWrap = true;
        });
    }

    /// <summary>
    /// A rounded button with a main text and a smaller line under it (or beside it), a key hint in
    /// its top right corner, and a glow behind it that shows while it has the focus.
    /// </summary>
    private static MenuButton Button(Scene scene, Transform parent, string name, Vector2 at, Vector2 size, Color color,
        string main, string sub, string keyHint, Key shortcut, Action click, float mainSize = 26f, bool sideBySide = false)
    {
        var slot = scene.CreateEntity(name, parent);
        slot.AddComponent<UiElement>(e => e.Place(Vector2.Zero, at, size));
        float radius = MathF.Min(16f, size.Y * 0.3f);
        var glow = scene.CreateEntity("Glow", slot.Transform);
        glow.AddComponent<UiPanel>(p => { p.Stretch(-5f); p.Color = GlowColor; p.CornerRadius = radius + 5f; });
        var button = scene.CreateEntity("Button", slot.Transform).AddComponent<UiButton>(b =>
        {
            b.Stretch();
            b.Tint = color;
            b.CornerRadius = radius;
            b.Shortcut = shortcut;
            b.OnClick.Add(click);
        });
        UiText mainText, subText;
        if (sideBySide)
        {
            mainText = Text(scene, button.Entity.Transform, "Main", main, mainSize, Color.White, TextAlign.MiddleRight);
            mainText.Span(Vector2.Zero, new Vector2(0.5f, 1f));
            mainText.OffsetMax = new Vector2(-6f, 0f);
            subText = Text(scene, button.Entity.Transform, "Sub", sub, 17f, SubText, TextAlign.MiddleLeft);
            subText.Span(new Vector2(0.5f, 0f), Vector2.One);
            subText.OffsetMin = new Vector2(6f, 0f);
        }
        else
        {
            bool twoLines = sub.Length > 0;
            mainText = Text(scene, button.Entity.Transform, "Main", main, mainSize, Color.White, TextAlign.MiddleCenter);
            mainText.Span(Vector2.Zero, new Vector2(1f, twoLines ? 0.62f : 1f));
            mainText.OffsetMin = new Vector2(6f, twoLines ? 4f : 0f);
            mainText.OffsetMax = new Vector2(-6f, 0f);
            subText = Text(scene, button.Entity.Transform, "Sub", sub, 15f, SubText, TextAlign.UpperCenter);
            subText.Span(new Vector2(0f, 0.62f), Vector2.One);
            subText.OffsetMin = new Vector2(4f, 0f);
            subText.OffsetMax = new Vector2(-4f, 0f);
        }
        UiText? hint = null;
        if (keyHint.Length > 0)
        {
            hint = Text(scene, button.Entity.Transform, "Key", keyHint, 13f, new Color(1f, 1f, 1f, 0.55f), TextAlign.UpperRight);
            hint.Place(new Vector2(1f, 0f), new Vector2(-46f, 4f), new Vector2(40f, 18f));
            hint.Shadow = false;
            hint.WordWrap = false;
        }
        return new MenuButton { Slot = slot, Glow = glow, Button = button, Main = mainText, Sub = subText, KeyHint = hint, BaseTint = color };
    }

    /// <summary>A control-mode button: a round picture on its left (the one that shows the choice) and its texts beside it.</summary>
    private static MenuButton ModeButton(Scene scene, Transform parent, string name, Vector2 at, Vector2 size, string main, string sub, string glyph,
        Key shortcut, Action click, out UiImage picture, bool big = false)
    {
        var b = Button(scene, parent, name, at, size, ButtonColor, main, sub, shortcut.ToString(), shortcut, click, mainSize: big ? 34f : 24f);
        float d = big ? 64f : 40f;
        var icon = scene.CreateEntity("Picture", b.Button.Entity.Transform).AddComponent<UiImage>(i =>
        {
            if (big) i.Place(new Vector2(0.5f, 0f), new Vector2(-d / 2f, 14f), new Vector2(d, d));
            else i.Place(new Vector2(0f, 0.5f), new Vector2(12f, -d / 2f), new Vector2(d, d));
            i.Tint = IconColor;
            i.CornerRadius = d / 2f;
        });
        var mark = Text(scene, icon.Entity.Transform, "Glyph", glyph, d * 0.62f, new Color(0.05f, 0.11f, 0.09f), TextAlign.MiddleCenter);
        mark.Stretch();
        mark.Shadow = false;
        mark.WordWrap = false;
        if (big)
        {
            // Texts below the picture.
            b.Main.Span(new Vector2(0f, 0.5f), new Vector2(1f, 0.8f));
            b.Main.OffsetMin = Vector2.Zero;
            b.Main.OffsetMax = Vector2.Zero;
            b.Sub.Span(new Vector2(0f, 0.8f), Vector2.One);
        }
        else
        {
            // Texts to the right of the picture.
            b.Main.Span(Vector2.Zero, new Vector2(1f, 0.62f));
            b.Main.OffsetMin = new Vector2(d + 20f, 4f);
            b.Main.Alignment = TextAlign.MiddleLeft;
            b.Sub.OffsetMin = new Vector2(d + 20f, 0f);
            b.Sub.Alignment = TextAlign.UpperLeft;
        }
        picture = icon;
        return b;
    }
}
