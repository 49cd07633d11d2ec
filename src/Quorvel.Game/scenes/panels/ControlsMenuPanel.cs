/*
 * Builds the menu's controls card, hidden, with two mode buttons and a back button. The PanelBuild
 * overload has the other one lay out the card, then registers the buttons on the panel layer and
 * hands both icons to the GUI controller. Clicks return to that same controller: a mode button
 * calls its mode method and then the setup check, and back leaves the menu.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The controls menu from the start panel: the two modes as large cards whose round pictures
/// carry the highlight of the stored mode, a few words, and back.
/// </summary>
public sealed class ControlsMenuPanel
{
    public Entity Panel { get; private init; } = null!;
    public IReadOnlyList<MenuButton> Buttons { get; private init; } = null!;
    public UiImage JoystickPicture { get; private init; } = null!;
    public UiImage SwipePicture { get; private init; } = null!;

    /// <summary>The controls menu as its row builds it: the two pictures go to the controller, which highlights the stored mode's.</summary>
    public static Entity Build(PanelBuild b)
    {
        var controls = Build(b.Scene, b.Canvas, b.Gui);
        b.AddButtons(controls.Buttons, MenuLayout.PanelLayer);
        b.Gui.ControlsJoystick = controls.JoystickPicture;
        b.Gui.ControlsSwipe = controls.SwipePicture;
        return controls.Panel;
    }

    public static ControlsMenuPanel Build(Scene scene, Transform canvas, GUIController gui)
    {
        var texts = Texts.Of(scene.Core);
        const float width = 600f, height = 420f, pad = MenuLayout.Pad;
        var card = MenuLayout.Card(scene, canvas, "Panel_Controls_Menu", width, height);
        var c = card.Entity.Transform;
        MenuLayout.Title(scene, c, texts.Get("menu.controlsMenu.title"), width);
        Widgets.Label(scene, c, "Text", texts.Get("menu.controlsMenu.text"), 18f, Theme.SubText, TextAlign.UpperLeft)
            .Place(Vector2.Zero, new Vector2(pad + 2f, 62f), new Vector2(width - 2f * pad, 50f));
        // Two cards and one gap fill the width between the pads, so the swipe card, starting at
        // pad + half + Gap, ends exactly at width - pad.
        float half = (width - 2f * pad - MenuLayout.Gap) / 2f;
        var joystick = Widgets.ModeButton(scene, c, "Menu_Joystick_Btn", new Vector2(pad, 120f), new Vector2(half, 180f),
            texts.Get("menu.joystick"), texts.Get("menu.joystickHint"), texts.Get("menu.joystickGlyph"), Key.J, () =>
            {
                // The mode is chosen before the setup check runs; keep this order in both
                // handlers, so that the check follows the new choice.
                gui.Controls_Joystick();
                gui.Chceck_Controls_Setup();
            }, out var joystickIcon, big: true);
        var swipe = Widgets.ModeButton(scene, c, "Menu_Swipe_Btn", new Vector2(pad + half + MenuLayout.Gap, 120f), new Vector2(half, 180f),
            texts.Get("menu.swipe"), texts.Get("menu.swipeHint"), texts.Get("menu.swipeGlyph"), Key.S, () =>
            {
                gui.Controls_Swipe();
                gui.Chceck_Controls_Setup();
            }, out var swipeIcon, big: true);
        // Measured up from the card's bottom: the top is 420 - 48 - pad = 372 - pad, while the
        // mode cards end at 120 + 180 = 300, so a pad under 72 keeps them apart.
        var back = MenuLayout.Back(scene, c, "Controls_Back_Btn", new Vector2(pad, height - pad - 48f), gui.Exit_Controls_Menu, texts.Get("menu.escKey"));
        card.Entity.SetActive(false);
        return new ControlsMenuPanel { Panel = card.Entity, Buttons = new[] { joystick, swipe, back }, JoystickPicture = joystickIcon, SwipePicture = swipeIcon };
    }
}
