/*
 * Supplies the play screen's pop-up and buttons to PublisherGift, which drives them from scene
 * start until the host's answer arrives at PlayGame_CallBack.
 */
using Quorvel.Engine;

namespace Quorvel.Game.Host;

/// <summary>The play screen's gift pop-up, over a level while it is played.</summary>
public sealed class PlayGame_Gift : PublisherGift
{
    public const string LogLine = "PlayGame--------";

    public Entity? PlayGame_Obj;
    public UiButton? PlayGame_Btn;
    public UiButton? PlayGame_Close;

    private static Action? _giftListener;
    /// <summary>
    /// Holds the instance created last; the static listener reads it at press time, so the cached
    /// delegate follows a new scene's instance. While null, PressGift does nothing.
    /// </summary>
    private static PlayGame_Gift? _current;

    protected override Entity? Popup => PlayGame_Obj;
    protected override UiButton? GiftButton => PlayGame_Btn;
    protected override UiButton? CloseButton => PlayGame_Close;

    protected override void OnCreate() => _current = this;

    protected override Action SharedGiftListener() =>
        _giftListener ??= static () => PressGift(_current?.Core, LogLine, HostMethods.PlayGame_OnClink);

    [HostCallback]
    public void PlayGame_CallBack(string s) => HideOnAnswer();
}
