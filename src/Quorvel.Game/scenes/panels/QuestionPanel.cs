using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>The menu's two questions: rating the game (a panel of its own) and leaving it (a card over a veil).</summary>
public static class QuestionPanel
{
    /// <summary>The rate panel: rate now opens the store page; later goes back.</summary>
    public static Entity Rate(PanelBuild b)
    {
        var (panel, buttons) = Rate(b.Scene, b.Canvas, b.Gui);
        b.AddButtons(buttons, MenuLayout.PanelLayer);
        return panel;
    }

    /// <summary>The exit question, on the questions' layer; the credits' roll stands still while it is up.</summary>
    public static Entity Exit(PanelBuild b)
    {
        var (panel, buttons) = Exit(b.Scene, b.Canvas, b.Gui);
        b.AddButtons(buttons, MenuLayout.QuestionLayer);
        if (b.Gui.Panel_Credits?.GetComponent<CreditsRoll>() is { } roll) roll.pausedBy = panel;
        return panel;
    }

    /// <summary>The rate panel: rate now opens the store page; later goes back.</summary>
    public static (Entity Panel, List<MenuButton> Buttons) Rate(Scene scene, Transform canvas, GUIController gui)
    {
        var texts = Texts.Of(scene.Core);
        var card = MenuLayout.Card(scene, canvas, "Panel_Rate", StartPanel.Width, 300f);
        var buttons = Ask(scene, card.Entity.Transform, StartPanel.Width, texts.Get("menu.rate.title"), texts.Get("menu.rate.text"),
            ("RateNow_Btn", texts.Get("menu.rate.now"), Key.Enter, gui.Open_Rate_URL, Theme.Gold, true),
            ("RateLater_Btn", texts.Get("menu.rate.later"), Key.None, gui.Exit_Rate, Theme.BackButton, false));
        card.Entity.SetActive(false);
        return (card.Entity, buttons);
    }

    /// <summary>The exit question over everything: stay goes back, leave quits. Stay comes first and has the focus, so that Enter does not quit by accident.</summary>
    public static (Entity Panel, List<MenuButton> Buttons) Exit(Scene scene, Transform canvas, GUIController gui)
    {
        var texts = Texts.Of(scene.Core);
        var size = new Vector2(520f, 290f);
        var (veil, card) = MenuLayout.Modal(scene, canvas, "Panel_Exit", size);
        var buttons = Ask(scene, card.Entity.Transform, size.X, texts.Get("menu.exit.title"), texts.Get("menu.exit.text"),
            ("Stay_Btn", texts.Get("menu.exit.stay"), Key.Enter, gui.Exit_ExitPanel, Theme.MenuButton, false),
            ("Leave_Btn", texts.Get("menu.exit.leave"), Key.None, gui.Exit_Game, Theme.QuitButton, false));
        veil.Entity.SetActive(false);
        return (veil.Entity, buttons);
    }

    private static List<MenuButton> Ask(Scene scene, Transform card, float width, string title, string text,
        params (string Name, string Label, Key Key, Action Click, Color Color, bool Gold)[] answers)
    {
        const float pad = MenuLayout.Pad, gap = MenuLayout.Gap;
        Widgets.Label(scene, card, "Title", title, 34f, Theme.Cream, TextAlign.MiddleCenter).Place(Vector2.Zero, new Vector2(pad, 30f), new Vector2(width - 2f * pad, 50f));
        Widgets.Label(scene, card, "Text", text, 20f, Theme.SubText, TextAlign.MiddleCenter).Place(Vector2.Zero, new Vector2(pad, 88f), new Vector2(width - 2f * pad, 70f));
        var buttons = new List<MenuButton>();
        // The answers share the width left after pads and gaps: for the exit card (520 - 48 - 12)
        // / 2 = 230 each, at x 24 and 266.
        float w = (width - 2f * pad - (answers.Length - 1) * gap) / answers.Length;
        for (int i = 0; i < answers.Length; i++)
        {
            var a = answers[i];
            // An answer's Key only decides whether the word Enter is printed; the button itself
            // gets Key.None and so no shortcut.
            var b = Widgets.CardButton(scene, card, a.Name, new Vector2(pad + i * (w + gap), 186f), new Vector2(w, 60f), a.Color,
                a.Label, "", a.Key == Key.Enter ? "Enter" : "", Key.None, a.Click, mainSize: 24f);
            // A gold button needs its own text colours and no shadow. The key hint is recoloured
            // even when its text is empty, so CardButton must supply that label.
            if (a.Gold)
            {
                b.Main.Color = Theme.OnGold;
                b.Main.Shadow = false;
                b.KeyHint!.Color = Theme.OnGoldKeyHint;
            }
            buttons.Add(b);
        }
        return buttons;
    }
}
