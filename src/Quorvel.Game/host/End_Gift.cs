/*
 * Supplies the end panel's pop-up and buttons to PublisherGift, which shows, binds and hides them;
 * a gift press calls the host, whose answer returns through GiftEnd_CallBack.
 */
using Quorvel.Engine;

namespace Quorvel.Game.Host;

/// <summary>The end-of-level panel's gift pop-up.</summary>
public sealed class End_Gift : PublisherGift
{
    public const string LogLine = "11111111";

    public Entity? giftEnd_Obj;
    public UiButton? Giftend_btn;
    public UiButton? Giftend_Close;

    private static Action? _giftListener;
    private static End_Gift? _current;

    protected override Entity? Popup => giftEnd_Obj;
    protected override UiButton? GiftButton => Giftend_btn;
    protected override UiButton? CloseButton => Giftend_Close;

    protected override void OnCreate() => _current = this;

    /// <summary>
    /// Caching one delegate lets the Contains check in PublisherGift recognise it and not add it
    /// twice to a button.
    /// </summary>
    protected override Action SharedGiftListener() =>
        _giftListener ??= static () => PressGift(_current?.Core, LogLine, HostMethods.Gift_End_OnClick);

    [HostCallback]
    public void GiftEnd_CallBack(string s) => HideOnAnswer();
}
