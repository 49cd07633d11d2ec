using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Run;

namespace Quorvel.Game.Host.Publisher;

/// <summary>The play screen's gift pop-up, over a level while it is played.</summary>
public sealed class PlayGame_Gift : PublisherGift
{
    public const string LogLine = "PlayGame--------";

    public Entity? PlayGame_Obj;
    public UiButton? PlayGame_Btn;
    public UiButton? PlayGame_Close;

    // The gift button's one listener and the pop-up whose scene it calls the host from live in the run.
    private GiftShare Share => RunState.Of(Core).Part<GiftShares>().Of(typeof(PlayGame_Gift));

    protected override Entity? Popup => PlayGame_Obj;
    protected override UiButton? GiftButton => PlayGame_Btn;
    protected override UiButton? CloseButton => PlayGame_Close;

    protected override void OnCreate() => Share.Current = this;

    protected override Action SharedGiftListener()
    {
        var share = Share;
        return share.Listener ??= () => PressGift(share.Current?.Core, LogLine, HostMethods.PlayGame_OnClink);
    }

    [HostCallback]
    public void PlayGame_CallBack(string s) => HideOnAnswer();
}
