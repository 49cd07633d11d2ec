using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The controls choice: a card over a veil across the whole menu, opened when a level is asked
/// for before a control mode is stored. Choosing a mode stores it and starts the pending level;
/// back closes it.
/// </summary>
public sealed class ControlsChoicePanel
{
    public Entity Panel { get; private init; } = null!;
    public IReadOnlyList<MenuButton> Buttons { get; private init; } = null!;
    public UiImage JoystickPicture { get; private init; } = null!;
    public UiImage SwipePicture { get; private init; } = null!;

    /// <summary>
    /// The controls choice as its row builds it, on the questions' layer. It notes which of the
    /// panels a level can be asked for from (the level pages, the random maze's, Mazecraft's and
    /// the birthday level's) it opened in place of, and its pictures carry the controls menu's highlight.
    /// </summary>
    public static Entity Build(PanelBuild b)
    {
        var gui = b.Gui;
        var choice = Build(b.Scene, b.Canvas, gui);
        b.AddButtons(choice.Buttons, MenuLayout.QuestionLayer);
        var pages = b.Table.Pages.Select(p => b.Panel(p.Name));
        choice.Panel.GetComponent<PanelsUnder>()!.panels = pages.Concat(new[] { gui.Panel_Random, gui.Panel_Mazecraft, gui.Panel_Birthday }).ToArray();
        // Both places that show the control modes carry the stored mode's highlight.
        b.Canvas.Entity.AddComponent<TintMirror>(m =>
        {
            m.from = new[] { gui.ControlsJoystick, gui.ControlsSwipe };
            m.to = new[] { choice.JoystickPicture, choice.SwipePicture };
        });
        return choice.Panel;
    }

    public static ControlsChoicePanel Build(Scene scene, Transform canvas, GUIController gui)
    {
        var texts = Texts.Of(scene.Core);
        var (veil, card) = MenuLayout.Modal(scene, canvas, "Panel_Controls", new Vector2(660f, 400f));
        var c = card.Entity.Transform;
        Widgets.Label(scene, c, "Controls_Title", texts.Get("menu.chooseControls"), 40f, Theme.Cream, TextAlign.MiddleCenter)
            .Place(new Vector2(0.5f, 0f), new Vector2(-300f, 26f), new Vector2(600f, 56f));
        Widgets.Label(scene, c, "Controls_Hint", texts.Get("menu.chooseControlsHint"), 20f, Theme.SubText, TextAlign.MiddleCenter)
            .Place(new Vector2(0.5f, 0f), new Vector2(-290f, 84f), new Vector2(580f, 56f));
        var joystick = Widgets.ModeButton(scene, c, "Choice_Joystick_Btn", new Vector2(40f, 156f), new Vector2(280f, 150f),
            texts.Get("menu.joystick"), texts.Get("menu.joystickHint"), texts.Get("menu.joystickGlyph"), Key.J, () => ChooseAndPlay(gui, joystick: true), out var joystickIcon, big: true);
        var swipe = Widgets.ModeButton(scene, c, "Choice_Swipe_Btn", new Vector2(340f, 156f), new Vector2(280f, 150f),
            texts.Get("menu.swipe"), texts.Get("menu.swipeHint"), texts.Get("menu.swipeGlyph"), Key.S, () => ChooseAndPlay(gui, joystick: false), out var swipeIcon, big: true);
        var back = Widgets.CardButton(scene, c, "Back_Btn", new Vector2(240f, 326f), new Vector2(180f, 48f), Theme.BackButton,
            texts.Get("menu.back"), "", "", Key.None, () => CloseChoice(gui, veil.Entity), mainSize: 24f);
        // Which panels the choice opened in place of; the interface fills the list once they exist.
        veil.Entity.AddComponent<PanelsUnder>();
        veil.Entity.SetActive(false);
        return new ControlsChoicePanel
        {
            Panel = veil.Entity,
            Buttons = new[] { joystick, swipe, back },
            JoystickPicture = joystickIcon,
            SwipePicture = swipeIcon,
        };
    }

    /// <summary>The mode is stored and highlighted, then the pending level starts.</summary>
    private static void ChooseAndPlay(GUIController gui, bool joystick)
    {
        if (joystick) gui.Controls_Joystick();
        else gui.Controls_Swipe();
        gui.Chceck_Controls_Setup();
        gui.Choose_Level();
    }

    /// <summary>Closing the choice: the panel where the level was asked for comes back (the start panel if there is none).</summary>
    private static void CloseChoice(GUIController gui, Entity veil)
    {
        var under = veil.GetComponent<PanelsUnder>();
        gui.Exit_Controls();
        if (gui.Panel_Start is { ActiveSelf: true }) return;
        if (under == null || !under.Restore()) gui.Panel_Start?.SetActive(true);
    }
}
