using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Menu;

namespace Quorvel.Game.Host.Publisher;

/// <summary>
/// The shape the publisher's three scene pop-ups share (the main screen's, the play screen's and
/// the end panel's): a pop-up object, its gift button and its close button. When the scene starts
/// the pop-up shows exactly under the gift condition (the switches as they are then; a later change
/// shows or hides nothing until the next scene); the gift button hands over to the host, the close
/// button hides the pop-up and asks the host for an ad, and the host's answer hides it whatever it says.
/// </summary>
public abstract class PublisherGift : Component
{
    /// <summary>The pop-up object, its gift button and its close button, as the scene wired them.</summary>
    protected abstract Entity? Popup { get; }
    protected abstract UiButton? GiftButton { get; }
    protected abstract UiButton? CloseButton { get; }

    /// <summary>The class's one gift-button listener, shared by all its instances; made on first use.</summary>
    protected abstract Action SharedGiftListener();

    protected override void OnSceneStart()
    {
        Popup?.SetActive(GUIController.GiftCondition);
        var gift = GiftButton;
        if (gift != null)
        {
            var listener = SharedGiftListener();
            if (!gift.OnClick.Contains(listener)) gift.OnClick.Add(listener);
        }
        CloseButton?.OnClick.Add(Close);
    }

    /// <summary>The close button: the pop-up goes first, so a failing host call leaves it hidden.</summary>
    public void Close()
    {
        Popup?.SetActive(false);
        HostLink.Of(Core).Call(HostMethods.ShowAD_OnClink);
    }

    /// <summary>What the gift button does: its log line, then the host method, with no argument. The pop-up stays.</summary>
    protected static void PressGift(EngineCore? core, string logLine, string hostMethod)
    {
        if (core == null) return;
        core.Log.Info(logLine);
        HostLink.Of(core).Call(hostMethod);
    }

    /// <summary>Hides the pop-up; the host's text is not looked at.</summary>
    protected void HideOnAnswer() => Popup?.SetActive(false);
}
