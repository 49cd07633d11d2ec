using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Platform;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// What a scene that could not be built shows instead of a black screen: the reason (the file,
/// the line and the entry), and a way out: back to the menu, or quitting the game. When the menu
/// itself is what failed, only quitting is offered. Enter, Escape and the gamepad work too.
/// </summary>
public static class ErrorPanel
{
    public const string Name = "ScenePanel_Error";
    public const string MenuButtonName = "Error_Menu_Btn";
    public const string QuitButtonName = "Error_Quit_Btn";
    public const string ReasonName = "Error_Reason";

    public static void Build(SceneKit kit, string reason)
    {
        var scene = kit.Scene;
        var core = scene.Core;
        var texts = Texts.Of(core);
        bool menuFailed = scene.Id == LevelTable.Of(core).Menu.Id;

        var canvas = scene.CreateEntity(Name);
        // Over anything a half-built scene left behind.
        canvas.AddComponent<UiCanvas>(c => c.SortOrder = 100);
        var veil = Widgets.Panel(scene, canvas.Transform, "Veil", Theme.ErrorVeil, 0f);
        veil.Stretch();
        var card = Widgets.Panel(scene, veil.Entity.Transform, "Card", Theme.ErrorCard);
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(-380, -190), new Vector2(760, 380));
        var c = card.Entity.Transform;
        Widgets.Label(scene, c, "Error_Title", texts.Get("error.title"), 36f, Theme.Gold)
            .Place(new Vector2(0.5f, 0f), new Vector2(-350, 24), new Vector2(700, 56));
        // A reason that quotes a huge value still fits the card.
        Widgets.Label(scene, c, ReasonName, Quote.CutQuoted(reason), 20f, Theme.Cream, TextAlign.UpperLeft, shadow: false)
            .Place(new Vector2(0.5f, 0f), new Vector2(-340, 96), new Vector2(680, 170));

        void ToMenu() => core.LoadScene(LevelTable.Of(core).Menu.Id);
        void Quit()
        {
            if (core.Services.Get<IPlatform>() is { } platform) platform.Quit();
            else core.RequestQuit();
        }
        if (menuFailed)
        {
            Widgets.Button(scene, c, QuitButtonName, texts.Get("error.quit"), Theme.QuitButton, Quit, shortcut: Key.Escape, pad: GamepadButton.East)
                .Place(new Vector2(0.5f, 1f), new Vector2(-150, -96), new Vector2(300, 64));
            scene.CreateEntity("Error_Keys", c).AddComponent<ErrorPanelKeys>(k => k.confirm = Quit);
        }
        else
        {
            Widgets.Button(scene, c, MenuButtonName, texts.Get("error.menu"), Theme.Resume, ToMenu, labelColor: Theme.OnResume, shortcut: Key.Escape, pad: GamepadButton.South)
                .Place(new Vector2(0.5f, 1f), new Vector2(-310, -96), new Vector2(300, 64));
            Widgets.Button(scene, c, QuitButtonName, texts.Get("error.quit"), Theme.QuitButton, Quit, pad: GamepadButton.East)
                .Place(new Vector2(0.5f, 1f), new Vector2(10, -96), new Vector2(300, 64));
            scene.CreateEntity("Error_Keys", c).AddComponent<ErrorPanelKeys>(k => k.confirm = ToMenu);
        }
    }
}
