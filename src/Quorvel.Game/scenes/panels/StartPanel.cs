using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The menu's start panel: play (the big golden button, to the level pages), the best times and
/// the controls, the games service's leaderboards and achievements, rate and credits, the sound
/// switch and exit; the keys' pill below it. Each button shows its shortcut letter.
/// </summary>
public sealed class StartPanel
{
    public const float Width = 452f;
    private const float RowHeight = 58f;

    public Entity Panel { get; private init; } = null!;
    /// <summary>Its buttons in the keyboard's order.</summary>
    public IReadOnlyList<MenuButton> Buttons { get; private init; } = null!;
    public Entity MuteButton { get; private init; } = null!;
    public Entity UnMuteButton { get; private init; } = null!;
    public Entity KeysPill { get; private init; } = null!;

    /// <summary>The start panel as a row of the menu's panel table builds it: its buttons join the keyboard's order, the sound switch goes to the controller.</summary>
    public static Entity Build(PanelBuild b)
    {
        var start = Build(b.Scene, b.Canvas, b.Gui);
        b.AddButtons(start.Buttons, MenuLayout.PanelLayer);
        b.Gui.Button_Mute = start.MuteButton;
        b.Gui.Button_UnMute = start.UnMuteButton;
        return start.Panel;
    }

    public static StartPanel Build(Scene scene, Transform canvas, GUIController gui)
    {
        var texts = Texts.Of(scene.Core);
        var buttons = new List<MenuButton>();
        const float pad = MenuLayout.Pad, gap = MenuLayout.Gap;
        float inner = Width - 2f * pad, half = (inner - gap) / 2f;
        float y = pad;

        var panel = Widgets.Panel(scene, canvas, "Panel_Start", Theme.MenuPanel, Theme.MenuPanelRadius);
        var p = panel.Entity.Transform;

        var play = Widgets.CardButton(scene, p, "Play_Btn", new Vector2(pad, y), new Vector2(inner, 72f), Theme.Gold,
            texts.Get("menu.start.play"), texts.Get("menu.start.playHint"), "P", Key.P, gui.Open_ChooseLevel1, mainSize: 34f);
        play.Main.Color = Theme.OnGold;
        play.Main.Shadow = false;
        play.Sub.Color = Theme.OnGoldSub;
        play.Sub.Shadow = false;
        play.KeyHint!.Color = Theme.OnGoldKeyHint;
        buttons.Add(play);
        y += 72f + gap + 4f;

        MenuButton Half(string name, string label, string hint, Key key, Action click, int column, Color? color = null)
        {
            var b = Widgets.CardButton(scene, p, name, new Vector2(pad + column * (half + gap), y), new Vector2(half, RowHeight), color ?? Theme.MenuButton,
                label, "", hint, key, click, mainSize: 23f);
            buttons.Add(b);
            return b;
        }

        Half("HighScores_Btn", texts.Get("menu.start.highScores"), "H", Key.H, gui.Open_HS, 0);
        // The controls menu opens from its row; the design's operation then sets it up (it shows no panel itself).
        Half("Controls_Btn", texts.Get("menu.start.controls"), "C", Key.C, () =>
        {
            gui.OpenPanel("Panel_Controls_Menu");
            gui.Open_Controls_Menu();
        }, 1);
        y += RowHeight + gap;

        // The games service's screens; the menu scene carries its connector.
        Half("Leaderboards_Btn", texts.Get("menu.start.leaderboards"), "L", Key.L, () => scene.FindComponent<GPautentication>()?.LeaderboardsButton(), 0);
        Half("Achievements_Btn", texts.Get("menu.start.achievements"), "A", Key.A, () => scene.FindComponent<GPautentication>()?.AchievementsButton(), 1);
        y += RowHeight + gap;

        Half("Rate_Btn", texts.Get("menu.start.rate"), "R", Key.R, gui.Open_Rate, 0);
        Half("Credits_Btn", texts.Get("menu.start.credits"), "K", Key.K, gui.Open_Credits, 1);
        y += RowHeight + gap;

        // Two buttons in one place: the one that shows says the sound is off (press to turn it on), or on.
        var muted = Half("Button_Mute", texts.Get("menu.start.soundOff"), "M", Key.M, gui.UnMute_Sound, 0);
        var unmuted = Half("Button_UnMute", texts.Get("menu.start.soundOn"), "M", Key.M, gui.Mute_Sound, 0);
        muted.Slot.SetActive(false);
        Half("Settings_Btn", texts.Get("menu.settings"), "S", Key.S, () => SettingsPanel.Open(scene), 1);
        y += RowHeight + gap;
        // Leaving the game stands alone on the last row.
        buttons.Add(Widgets.CardButton(scene, p, "Exit_Btn", new Vector2(pad, y), new Vector2(inner, RowHeight), Theme.QuitButton,
            texts.Get("menu.start.exit"), "", "Q", Key.Q, gui.Open_ExitPanel, mainSize: 23f));
        y += RowHeight + pad;

        panel.Place(Vector2.Zero, new Vector2(MenuLayout.PanelX, MenuLayout.PanelY), new Vector2(Width, y));

        // The keys, on a small pill of their own below the panel.
        var keys = Widgets.Panel(scene, canvas, "Keys", Theme.MenuPanel, 17f, blocksClicks: false);
        keys.Place(Vector2.Zero, new Vector2(MenuLayout.PanelX, MenuLayout.PanelY + y + 14f), new Vector2(Width, 34f));
        Widgets.Label(scene, keys.Entity.Transform, "KeysText", texts.Get("menu.keys"), 17f, Theme.SubText, TextAlign.MiddleCenter).Stretch();
        // The pill goes with the start panel.
        panel.Entity.AddComponent<ShowsWith>(s => s.other = keys.Entity);

        return new StartPanel
        {
            Panel = panel.Entity,
            Buttons = buttons,
            MuteButton = muted.Slot,
            UnMuteButton = unmuted.Slot,
            KeysPill = keys.Entity,
        };
    }
}
