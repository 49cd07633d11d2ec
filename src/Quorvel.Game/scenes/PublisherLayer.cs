using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Game.Host;
using Quorvel.Game.Host.Publisher;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The publisher's pieces of the scenes: in the menu the main screen's gift pop-up, the level
/// videos bound to the level tiles and the rewarded video; in a level the play screen's and the end
/// panel's gift pop-ups and the video button. With the default publisher switches none of it shows.
/// </summary>
public static class PublisherLayer
{
    public const string VideoButtonName = GUIController.VideoButtonName;

    /// <summary>Dresses the menu; <paramref name="ui"/> is its interface, whose tiles get the level videos too.</summary>
    public static void DressMenu(SceneKit kit, MenuInterface ui)
    {
        var scene = kit.Scene;
        var canvas = ui.Canvas.Transform;

        // The main screen's pop-up: at the bottom right, clear of the panels and the consent banner.
        var (gift, open, close, buttons) = GiftPopupPanel.Build(scene, canvas, "giftZhu_Obj", new Vector2(1f, 1f), new Vector2(-292f, -196f));
        foreach (var b in buttons) ui.Focus.Add(b, MenuLayout.PopupLayer);
        scene.CreateEntity(HostCallbacks.MainGiftObject).AddComponent<zhujianMain_Gift>(g =>
        {
            g.giftZhu_Obj = gift;
            g.Gift_btn = open;
            g.Gift_Close = close;
        });

        // The level videos: each level tile also asks the host for its video (the host decides).
        var videos = scene.CreateEntity(nameof(LevelBtnview)).AddComponent<LevelBtnview>();
        foreach (var level in LevelTable.Of(scene.Core).HandBuilt)
            if (ui.Buttons.TryGetValue($"Level_{level.Id}_Btn", out var tile)) tile.Button.OnClick.Add(videos.HandlerOf(level));

        // The rewarded video of the Mazecraft panel.
        scene.CreateEntity(nameof(RewardedAds_Start)).AddComponent<RewardedAds_Start>();
    }

    /// <summary>Dresses a level: the pop-ups of the play screen and the end panel, and the video button.</summary>
    public static void DressLevel(SceneKit kit)
    {
        var ui = kit.Ui;
        if (ui == null) return;
        var scene = kit.Scene;
        var texts = Texts.Of(scene.Core);

        // A level has no focus to move between buttons: the keys G and C press them, and no glow shows.
        var (play, playOpen, playClose, playButtons) = GiftPopupPanel.Build(scene, ui.OnScreenGui.Transform, "PlayGame_Obj", Vector2.Zero, new Vector2(24f, 96f), Key.G, Key.C);
        foreach (var b in playButtons) b.Glow.SetActive(false);
        // The gamepad's East button, which a level leaves free, closes it too.
        playClose.Entity.AddComponent<PadButton>(p => p.button = GamepadButton.East);
        scene.CreateEntity(HostCallbacks.PlayGameGiftObject).AddComponent<PlayGame_Gift>(g =>
        {
            g.PlayGame_Obj = play;
            g.PlayGame_Btn = playOpen;
            g.PlayGame_Close = playClose;
        });

        // Beside the end panel, so that it shows and goes with it.
        var (end, endOpen, endClose, endButtons) = GiftPopupPanel.Build(scene, ui.EndLevelPanel.Transform, "giftEnd_Obj", new Vector2(1f, 0f), new Vector2(16f, 0f), Key.G, Key.C);
        foreach (var b in endButtons) b.Glow.SetActive(false);
        endClose.Entity.AddComponent<PadButton>(p => p.button = GamepadButton.East);
        scene.CreateEntity(HostCallbacks.EndGiftObject).AddComponent<End_Gift>(g =>
        {
            g.giftEnd_Obj = end;
            g.Giftend_btn = endOpen;
            g.Giftend_Close = endClose;
        });

        // The video button, left of the pause button; the interface controller hides it unless the publisher has it.
        var view = ui.Canvas.AddComponent<VideoBtnView>();
        Widgets.Button(scene, ui.Canvas.Transform, VideoButtonName, texts.Get("publisher.videoButton"), Theme.Glass, view.VideoBtnClick,
                fontSize: 24, radius: 20, shortcut: Key.V)
            .Place(new Vector2(1f, 0f), new Vector2(-184, 16), new Vector2(80, 64));
    }
}
