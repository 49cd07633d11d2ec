using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The controls choice: a card over a veil across the whole menu, opened when a level is asked
/// for before a control mode is stored. Choosing a mode stores it and starts the level; back closes it.
/// </summary>
public sealed class ControlsChoicePanel
{
    public Entity Panel { get; private init; } = null!;
    public IReadOnlyList<MenuButton> Buttons { get; private init; } = null!;
    public UiImage JoystickPicture { get; private init; } = null!;
    public UiImage SwipePicture { get; private init; } = null!;

    public static ControlsChoicePanel Build(Scene scene, Transform canvas, MainMenu menu, GUIController gui)
    {
        var texts = Texts.Of(scene.Core);
        var veil = Widgets.Panel(scene, canvas, "Panel_Controls", Theme.Veil, 0f);
        veil.Stretch();
        var card = Widgets.Panel(scene, veil.Entity.Transform, "Controls_Card", Theme.MenuCard, Theme.CardRadius);
        card.Center(new Vector2(660f, 400f));
        var c = card.Entity.Transform;
        Widgets.Label(scene, c, "Controls_Title", texts.Get("menu.chooseControls"), 40f, Theme.Cream, TextAlign.MiddleCenter)
            .Place(new Vector2(0.5f, 0f), new Vector2(-300f, 26f), new Vector2(600f, 56f));
        Widgets.Label(scene, c, "Controls_Hint", texts.Get("menu.chooseControlsHint"), 20f, Theme.SubText, TextAlign.MiddleCenter)
            .Place(new Vector2(0.5f, 0f), new Vector2(-290f, 84f), new Vector2(580f, 56f));
        var joystick = Widgets.ModeButton(scene, c, "Choice_Joystick_Btn", new Vector2(40f, 156f), new Vector2(280f, 150f),
            texts.Get("menu.joystick"), texts.Get("menu.joystickHint"), texts.Get("menu.joystickGlyph"), Key.J, () => menu.Choose_Controls_And_Play(true), out var joystickIcon, big: true);
        var swipe = Widgets.ModeButton(scene, c, "Choice_Swipe_Btn", new Vector2(340f, 156f), new Vector2(280f, 150f),
            texts.Get("menu.swipe"), texts.Get("menu.swipeHint"), texts.Get("menu.swipeGlyph"), Key.S, () => menu.Choose_Controls_And_Play(false), out var swipeIcon, big: true);
        var back = Widgets.CardButton(scene, c, "Back_Btn", new Vector2(240f, 326f), new Vector2(180f, 48f), Theme.BackButton,
            texts.Get("menu.back"), "", texts.Get("menu.escKey"), Key.Escape, gui.Exit_Controls, mainSize: 24f);
        veil.Entity.SetActive(false);
        return new ControlsChoicePanel
        {
            Panel = veil.Entity,
            Buttons = new[] { joystick, swipe, back },
            JoystickPicture = joystickIcon,
            SwipePicture = swipeIcon,
        };
    }
}
