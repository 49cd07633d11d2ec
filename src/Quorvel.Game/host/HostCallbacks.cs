/*
 * Names the receiving end of host messages: HostAnswers pairs an object with a callback here, and
 * HostMessages.Deliver looks up the object in the scene and then the method on its components. The
 * lookup is by text at run time, so a callback constant must equal the name of a method marked
 * HostCallback; a mismatch still compiles, and the message is dropped.
 */
namespace Quorvel.Game.Host;

/// <summary>The operations that the host's messages call, and the objects that carry them.</summary>
public static class HostCallbacks
{
    // Objects the host addresses by name.
    public const string GUIControllerObject = "GUIController";
    public const string AnquanObject = "Anquan";
    public const string MainGiftObject = "zhujianMain_Gift";
    public const string PlayGameGiftObject = "PlayGame_Gift";
    public const string EndGiftObject = "End_Gift";

    /// <summary>
    /// Shared by two receivers: HostAnswers sends the switch answer to GUIControllerObject and to
    /// AnquanObject.
    /// </summary>
    public const string Hei_CallBack = "Hei_CallBack";
    public const string YunYS_CallBack = "YunYS_CallBack";
    public const string NeiTui_CallBack = "NeiTui_CallBack";
    public const string ShowVideoAD_CallBack = "ShowVideoAD_CallBack";
    public const string ShowVideoAD2_CallBack = "ShowVideoAD2_CallBack";
    /// <summary>
    /// Replaces ShowVideoAD2_CallBack when the level video is closed early; other videos get "1" on
    /// their usual callback.
    /// </summary>
    public const string ShowVideoClose = "ShowVideoClose";
    public const string GiftLevel_CallBack = "GiftLevel_CallBack";
    public const string ExitChooseLevels_CallBack = "ExitChooseLevels_CallBack";
    public const string Arrow_Right_CallBack = "Arrow_Right_CallBack";
    public const string Arrow_Left_CallBack = "Arrow_Left_CallBack";
    public const string GiftPause_CallBack = "GiftPause_CallBack";
    public const string Open_Controls_CallBack = "Open_Controls_CallBack";
    public const string HS_CallBack = "HS_CallBack";
    public const string GiftEnd_CallBack = "GiftEnd_CallBack";
    public const string PlayGame_CallBack = "PlayGame_CallBack";
    public const string GiftZhu_CallBack = "GiftZhu_CallBack";
    public const string JieSuo_Birth_CallBack = "JieSuo_Birth_CallBack";
    public const string JieSuo_Mazecraft_CallBack = "JieSuo_Mazecraft_CallBack";
    public const string JieSuo_Random_CallBack = "JieSuo_Random_CallBack";
}
