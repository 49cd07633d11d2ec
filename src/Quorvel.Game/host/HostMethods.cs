/*
 * Names the outgoing calls, which HostLink.Call passes to the activity as text and HostAnswers
 * uses as keys to choose a reply. The endings "OnClick" and "OnClink" both occur and are part of
 * the names, so evening them out would change what the host is asked for.
 */
namespace Quorvel.Game.Host;

/// <summary>The host activity's methods, called by name.</summary>
public static class HostMethods
{
    public const string Hei_OnClick = "Hei_OnClick";
    public const string NeiTui_OnClick = "NeiTui_OnClick";
    public const string NeiTexture_OnClick = "NeiTexture_OnClick";
    public const string NeiDian_OnClick = "NeiDian_OnClick";
    public const string ShowAD_OnClink = "ShowAD_OnClink";
    public const string ShowAD_PauseBai_OnClink = "ShowAD_PauseBai_OnClink";
    public const string Show_VideoAD_OnClink = "Show_VideoAD_OnClink";
    /// <summary>
    /// Takes the level id as text: pressing level 5 sends "5", and HostAnswers.For returns that "5"
    /// instead of the plain "0".
    /// </summary>
    public const string Show_VideoAD2_OnClink = "Show_VideoAD2_OnClink";
    public const string Gift_Level_OnClick = "Gift_Level_OnClick";
    public const string ExitChooseLevels_OnClick = "ExitChooseLevels_OnClick";
    public const string Arrow_Right_OnClick = "Arrow_Right_OnClick";
    public const string Arrow_Left_OnClick = "Arrow_Left_OnClick";
    public const string Gift_Pause_OnClick = "Gift_Pause_OnClick";
    public const string Open_Controls_OnClink = "Open_Controls_OnClink";
    public const string HS_OnClink = "HS_OnClink";
    public const string Gift_End_OnClick = "Gift_End_OnClick";
    public const string PlayGame_OnClink = "PlayGame_OnClink";
    public const string Gift_Zhu_OnClick = "Gift_Zhu_OnClick";
    /// <summary>
    /// HostAnswers.ShowsVideo counts the three JieSuo methods as videos, so closing one early is
    /// answered with "1".
    /// </summary>
    public const string GiftBirth_JieSuo_OnClick = "GiftBirth_JieSuo_OnClick";
    public const string GiftMazecraft_JieSuo_OnClick = "GiftMazecraft_JieSuo_OnClick";
    public const string GiftRandom_JieSuo_OnClick = "GiftRandom_JieSuo_OnClick";
    public const string End = "End";
}
