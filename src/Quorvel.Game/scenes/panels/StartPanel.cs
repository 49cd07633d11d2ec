using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform;
using Quorvel.Game.RandomMaze;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The menu's start panel on the left, laid out for 1280 × 720: the levels (the first one big and
/// golden), the random maze in three sizes, the control mode and quit, and the keys' pill below.
/// With more than the first level on offer, the levels take a column of their own.
/// </summary>
public sealed class StartPanel
{
    public const float PanelX = 56f, PanelY = 188f;
    private const float PanelWidth = 480f, Pad = 24f, Gap = 10f;
    private const int LevelsPerRow = 4;
    /// <summary>Width of the levels' own column when the menu offers more than the first level.</summary>
    private const float LevelsColumnWidth = 420f;
    /// <summary>Width of the column beside it: random maze, control mode, quit.</summary>
    private const float RestColumnWidth = 340f;

    public Entity Panel { get; private init; } = null!;
    /// <summary>Its buttons in the keyboard's order.</summary>
    public IReadOnlyList<MenuButton> Buttons { get; private init; } = null!;
    public MenuButton Joystick { get; private init; } = null!;
    public MenuButton Swipe { get; private init; } = null!;
    public UiImage JoystickPicture { get; private init; } = null!;
    public UiImage SwipePicture { get; private init; } = null!;
    public bool TwoColumns { get; private init; }

    public static StartPanel Build(Scene scene, Transform canvas, MainMenu menu, IReadOnlyList<LevelInfo> levels)
    {
        var texts = Texts.Of(scene.Core);
        var buttons = new List<MenuButton>();
        var panel = Widgets.Panel(scene, canvas, "Panel_Start", Theme.MenuPanel, Theme.MenuPanelRadius);
        var start = panel.Entity.Transform;
        float y = 18f;

        // With the whole catalogue on offer the levels take a column of their own, left of the rest.
        bool twoColumns = levels.Count > 1;
        float levelsWidth = twoColumns ? LevelsColumnWidth : PanelWidth;
        float restWidth = twoColumns ? RestColumnWidth : PanelWidth;
        float panelWidth = twoColumns ? LevelsColumnWidth + restWidth - Pad : PanelWidth;
        float levelsInner = levelsWidth - 2f * Pad;
        int perRow = twoColumns ? 2 : LevelsPerRow;
        float smallHeight = twoColumns ? 50f : 56f;
        Heading(scene, start, "Levels_Heading", texts.Get("menu.levels"), Pad, levelsInner, ref y);
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var key = i < 9 ? Key.Digit1 + i : Key.None;
            string keyName = i < 9 ? (i + 1).ToString(CultureInfo.InvariantCulture) : "";
            MenuButton b;
            int id = level.Id;
            if (i == 0)
            {
                // The first level is the big golden button: where a new player starts.
                b = Widgets.CardButton(scene, start, $"Level_{id}_Btn", new Vector2(Pad, y), new Vector2(levelsInner, 68f), Theme.Gold,
                    MenuInterface.LabelOf(texts, level), texts.Get("menu.play"), keyName, key, () => menu.Play_Level(id), mainSize: 32f);
                b.Main.Color = Theme.OnGold;
                b.Main.Shadow = false;
                b.Sub.Color = Theme.OnGoldSub;
                b.Sub.Shadow = false;
                b.KeyHint!.Color = Theme.OnGoldKeyHint;
                y += 68f + Gap;
            }
            else
            {
                int k = i - 1, column = k % perRow;
                float w = (levelsInner - (perRow - 1) * Gap) / perRow;
                b = Widgets.CardButton(scene, start, $"Level_{id}_Btn", new Vector2(Pad + column * (w + Gap), y), new Vector2(w, smallHeight), Theme.MenuButton,
                    MenuInterface.LabelOf(texts, level), texts.Get("menu.play"), keyName, key, () => menu.Play_Level(id), mainSize: twoColumns ? 20f : 22f);
                if (column == perRow - 1 || i == levels.Count - 1) y += smallHeight + Gap;
            }
            menu.levelIds.Add(id);
            menu.levelButtons.Add(b);
            buttons.Add(b);
        }

        float levelsBottom = y;
        // The second column starts at the top again; in one column everything follows the levels.
        float x0 = twoColumns ? LevelsColumnWidth - Pad : 0f;
        if (twoColumns) y = 18f;
        else y += 8f;
        float inner = restWidth - 2f * Pad;
        Heading(scene, start, "Random_Heading", texts.Get("menu.random"), x0 + Pad, inner, ref y);
        var sizes = new[] { mazeSpawnerGenMazes.EasySize, mazeSpawnerGenMazes.MediumSize, mazeSpawnerGenMazes.HardSize };
        var names = new[] { ("Easy", texts.Get("menu.easy"), Key.E), ("Medium", texts.Get("menu.medium"), Key.M), ("Hard", texts.Get("menu.hard"), Key.H) };
        float third = (inner - 2f * Gap) / 3f;
        for (int d = 0; d < 3; d++)
        {
            int difficulty = d;
            var (name, label, key) = names[d];
            var size = string.Format(CultureInfo.InvariantCulture, texts.Get("menu.mazeSize"), sizes[d]);
            buttons.Add(Widgets.CardButton(scene, start, name + "_Btn", new Vector2(x0 + Pad + d * (third + Gap), y), new Vector2(third, 60f), Theme.Difficulty[d],
                label, size, key.ToString(), key, () => menu.Play_Random(difficulty)));
        }
        y += 60f + Gap + 8f;

        Heading(scene, start, "Controls_Heading", texts.Get("menu.controls"), x0 + Pad, inner, ref y);
        float half = (inner - Gap) / 2f;
        var joystick = Widgets.ModeButton(scene, start, "Joystick_Btn", new Vector2(x0 + Pad, y), new Vector2(half, 60f),
            texts.Get("menu.joystick"), texts.Get("menu.joystickHint"), texts.Get("menu.joystickGlyph"), Key.J, () => menu.Choose_Controls(true), out var joystickIcon);
        var swipe = Widgets.ModeButton(scene, start, "Swipe_Btn", new Vector2(x0 + Pad + half + Gap, y), new Vector2(half, 60f),
            texts.Get("menu.swipe"), texts.Get("menu.swipeHint"), texts.Get("menu.swipeGlyph"), Key.S, () => menu.Choose_Controls(false), out var swipeIcon);
        buttons.Add(joystick);
        buttons.Add(swipe);
        y += 60f + Gap + 14f;

        buttons.Add(Widgets.CardButton(scene, start, "Quit_Btn", new Vector2(x0 + Pad, y), new Vector2(inner, 48f), Theme.QuitButton,
            texts.Get("menu.quit"), texts.Get("menu.quitHint"), texts.Get("menu.escKey"), Key.Escape, menu.Quit, mainSize: 24f, sideBySide: true));
        y += 48f + Pad - 4f;
        y = MathF.Max(y, levelsBottom + Pad - Gap);
        panel.Place(Vector2.Zero, new Vector2(PanelX, PanelY), new Vector2(panelWidth, y));

        // The keys, on a small pill of their own below the panel.
        var keys = Widgets.Panel(scene, canvas, "Keys", Theme.MenuPanel, 17f, blocksClicks: false);
        keys.Place(Vector2.Zero, new Vector2(PanelX, PanelY + y + 14f), new Vector2(panelWidth, 34f));
        Widgets.Label(scene, keys.Entity.Transform, "KeysText", texts.Get("menu.keys"), 17f, Theme.SubText, TextAlign.MiddleCenter).Stretch();

        return new StartPanel
        {
            Panel = panel.Entity,
            Buttons = buttons,
            Joystick = joystick,
            Swipe = swipe,
            JoystickPicture = joystickIcon,
            SwipePicture = swipeIcon,
            TwoColumns = twoColumns,
        };
    }

    private static void Heading(Scene scene, Transform parent, string name, string text, float x, float width, ref float y)
    {
        Widgets.Label(scene, parent, name, text, 20f, Theme.Heading, TextAlign.MiddleLeft).Place(Vector2.Zero, new Vector2(x + 4f, y), new Vector2(width, 28f));
        y += 32f;
    }
}
