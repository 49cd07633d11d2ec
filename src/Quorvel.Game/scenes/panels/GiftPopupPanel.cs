using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The publisher's gift pop-ups: a small card with a gift button and a close button, hidden
/// until a panel's opening arms it under the gift condition. One builder for all of them; the
/// controller's fields for the pop-up are set by the caller.
/// </summary>
public static class GiftPopupPanel
{
    /// <param name="giftKey">A key that presses the gift button (shown on it), or none.</param>
    /// <param name="closeKey">A key that presses the close button, or none.</param>
    public static (Entity Gift, UiButton GiftButton, UiButton Close, List<MenuButton> Buttons) Build(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 offset,
        Key giftKey = Key.None, Key closeKey = Key.None)
    {
        var texts = Texts.Of(scene.Core);
        var card = Widgets.Panel(scene, parent, name, Theme.MenuCard, 22f);
        card.Place(anchor, offset, new Vector2(260f, 160f));
        var c = card.Entity.Transform;
        Widgets.Label(scene, c, "Title", texts.Get("menu.gift.title"), 22f, Theme.Gold, TextAlign.MiddleCenter, wrap: false)
            .Place(Vector2.Zero, new Vector2(16f, 14f), new Vector2(184f, 44f));
        var open = Widgets.CardButton(scene, c, name + "_Gift_Btn", new Vector2(40f, 84f), new Vector2(180f, 56f), Theme.Gold,
            texts.Get("menu.gift.open"), "", giftKey == Key.None ? "" : giftKey.ToString(), giftKey, () => { }, mainSize: 24f);
        open.Main.Color = Theme.OnGold;
        open.Main.Shadow = false;
        // The click actions are given when the pop-up is armed.
        open.Button.OnClick.Clear();
        var close = Widgets.CardButton(scene, c, name + "_Close_Btn", new Vector2(204f, 12f), new Vector2(44f, 44f), Theme.BackButton,
            texts.Get("menu.gift.close"), "", "", closeKey, () => { }, mainSize: 22f);
        close.Button.OnClick.Clear();
        card.Entity.SetActive(false);
        return (card.Entity, open.Button, close.Button, new List<MenuButton> { open, close });
    }
}
