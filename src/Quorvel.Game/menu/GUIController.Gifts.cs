using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Host;

namespace Quorvel.Game.Menu;

/// <summary>
/// The interface controller's gift pop-ups: the publisher's pop-ups that opening a panel arms.
/// Each shows only under the gift condition; its gift button calls the host, its close button
/// hides it and asks the host for an ad, and the host's answer hides it again.
/// </summary>
public sealed partial class GUIController
{
    public Entity? Exit_ChooseObj;
    public UiButton? Exit_Btn, Exit_close;
    public Entity? Arrow_RightObj;
    public UiButton? Arrow_Right_Btn, Arrow_Right_close;
    public Entity? Arrow_LeftObj;
    public UiButton? Arrow_Left_Btn, Arrow_Left_close;
    public Entity? HS_Obj;
    public UiButton? HS_Btn, HS_Close;
    public Entity? Open_ControlsObj;
    public UiButton? Open_ControlsBtn, Open_ControlsClose;
    public Entity? LevelGift_Obj;
    public UiButton? Level_giftBtn, Level_close;
    public Entity? PauseGift_Obj;
    public UiButton? pause_giftBtn, pause_close;

    /// <summary>The buttons that have their action already: arming again does not add a second one.</summary>
    private readonly HashSet<UiButton> _armedButtons = new();

    /// <summary>One pop-up: its parts, its host method, the log line its gift button writes, whether it may show at all.</summary>
    private readonly record struct GiftPopup(
        Func<GUIController, Entity?> Gift, Func<GUIController, UiButton?> GiftButton, Func<GUIController, UiButton?> Close,
        string HostMethod, string? LogLine, bool MayShow = true);

    private static readonly GiftPopup PausePopup = new(g => g.PauseGift_Obj, g => g.pause_giftBtn, g => g.pause_close, HostMethods.Gift_Pause_OnClick, "pause Game");
    private static readonly GiftPopup LevelPopup = new(g => g.LevelGift_Obj, g => g.Level_giftBtn, g => g.Level_close, HostMethods.Gift_Level_OnClick, null);
    private static readonly GiftPopup LeavePopup = new(g => g.Exit_ChooseObj, g => g.Exit_Btn, g => g.Exit_close, HostMethods.ExitChooseLevels_OnClick, null);
    private static readonly GiftPopup RightArrowPopup = new(g => g.Arrow_RightObj, g => g.Arrow_Right_Btn, g => g.Arrow_Right_close, HostMethods.Arrow_Right_OnClick, "youyoubInabain");
    private static readonly GiftPopup LeftArrowPopup = new(g => g.Arrow_LeftObj, g => g.Arrow_Left_Btn, g => g.Arrow_Left_close, HostMethods.Arrow_Left_OnClick, null);
    private static readonly GiftPopup HighScorePopup = new(g => g.HS_Obj, g => g.HS_Btn, g => g.HS_Close, HostMethods.HS_OnClink, "HS_Obj_--------");
    // The controller never shows the controls pop-up; its buttons are armed all the same.
    private static readonly GiftPopup ControlsPopup = new(g => g.Open_ControlsObj, g => g.Open_ControlsBtn, g => g.Open_ControlsClose, HostMethods.Open_Controls_OnClink, "Open_ControlsBtn======", MayShow: false);

    /// <summary>Shows the pop-up under the gift condition (hides it otherwise) and gives its two buttons their actions once.</summary>
    private void Arm(in GiftPopup popup)
    {
        var gift = popup.Gift(this);
        if (popup.MayShow) gift?.SetActive(GiftCondition);
        var giftButton = popup.GiftButton(this);
        if (giftButton != null && _armedButtons.Add(giftButton))
        {
            string method = popup.HostMethod;
            string? line = popup.LogLine;
            giftButton.OnClick.Add(() =>
            {
                if (line != null) Core.Log.Info(line);
                Host.Call(method);
            });
        }
        var close = popup.Close(this);
        if (close != null && _armedButtons.Add(close))
        {
            var getGift = popup.Gift;
            close.OnClick.Add(() =>
            {
                getGift(this)?.SetActive(false);
                Host.Call(HostMethods.ShowAD_OnClink);
            });
        }
    }

    // The host's answers: whatever the text, the pop-up goes.
    [HostCallback]
    public void GiftPause_CallBack(string name) => PauseGift_Obj?.SetActive(false);
    [HostCallback]
    public void GiftLevel_CallBack(string name) => LevelGift_Obj?.SetActive(false);
    [HostCallback]
    public void ExitChooseLevels_CallBack(string name) => Exit_ChooseObj?.SetActive(false);
    [HostCallback]
    public void Arrow_Right_CallBack(string name) => Arrow_RightObj?.SetActive(false);
    [HostCallback]
    public void Arrow_Left_CallBack(string name) => Arrow_LeftObj?.SetActive(false);
    [HostCallback]
    public void HS_CallBack(string num) => HS_Obj?.SetActive(false);
    [HostCallback]
    public void Open_Controls_CallBack(string num) => Open_ControlsObj?.SetActive(false);
}
