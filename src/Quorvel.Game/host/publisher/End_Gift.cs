using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Run;

namespace Quorvel.Game.Host.Publisher;

/// <summary>The end-of-level panel's gift pop-up.</summary>
public sealed class End_Gift : PublisherGift
{
    public const string LogLine = "11111111";

    public Entity? giftEnd_Obj;
    public UiButton? Giftend_btn;
    public UiButton? Giftend_Close;

    // The gift button's one listener and the pop-up whose scene it calls the host from live in the run.
    private GiftShare Share => RunState.Of(Core).Part<GiftShares>().Of(typeof(End_Gift));

    protected override Entity? Popup => giftEnd_Obj;
    protected override UiButton? GiftButton => Giftend_btn;
    protected override UiButton? CloseButton => Giftend_Close;

    protected override void OnCreate() => Share.Current = this;

    protected override Action SharedGiftListener()
    {
        var share = Share;
        return share.Listener ??= () => PressGift(share.Current?.Core, LogLine, HostMethods.Gift_End_OnClick);
    }

    [HostCallback]
    public void GiftEnd_CallBack(string s) => HideOnAnswer();
}
