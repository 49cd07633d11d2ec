using System.Collections.Frozen;
namespace Quorvel.Game.Host;

/// <summary>
/// Which host message answers which host method. A stand-in host that answers at once uses it:
/// the level id it was given for a level video, the publisher switches for "Hei_OnClick", and
/// "0" for every other method that has an answer.
/// </summary>
public static class HostAnswers
{
    private static readonly FrozenDictionary<string, (string Object, string Method)> Receivers = new Dictionary<string, (string Object, string Method)>
    {
        [HostMethods.Show_VideoAD_OnClink] = (HostCallbacks.GUIControllerObject, HostCallbacks.ShowVideoAD_CallBack),
        [HostMethods.Show_VideoAD2_OnClink] = (HostCallbacks.MainGiftObject, HostCallbacks.ShowVideoAD2_CallBack),
        [HostMethods.Gift_Level_OnClick] = (HostCallbacks.GUIControllerObject, HostCallbacks.GiftLevel_CallBack),
        [HostMethods.ExitChooseLevels_OnClick] = (HostCallbacks.GUIControllerObject, HostCallbacks.ExitChooseLevels_CallBack),
        [HostMethods.Arrow_Right_OnClick] = (HostCallbacks.GUIControllerObject, HostCallbacks.Arrow_Right_CallBack),
        [HostMethods.Arrow_Left_OnClick] = (HostCallbacks.GUIControllerObject, HostCallbacks.Arrow_Left_CallBack),
        [HostMethods.Gift_Pause_OnClick] = (HostCallbacks.GUIControllerObject, HostCallbacks.GiftPause_CallBack),
        [HostMethods.Open_Controls_OnClink] = (HostCallbacks.GUIControllerObject, HostCallbacks.Open_Controls_CallBack),
        [HostMethods.HS_OnClink] = (HostCallbacks.GUIControllerObject, HostCallbacks.HS_CallBack),
        [HostMethods.Gift_End_OnClick] = (HostCallbacks.EndGiftObject, HostCallbacks.GiftEnd_CallBack),
        [HostMethods.PlayGame_OnClink] = (HostCallbacks.PlayGameGiftObject, HostCallbacks.PlayGame_CallBack),
        [HostMethods.Gift_Zhu_OnClick] = (HostCallbacks.MainGiftObject, HostCallbacks.GiftZhu_CallBack),
        [HostMethods.GiftBirth_JieSuo_OnClick] = (HostCallbacks.GUIControllerObject, HostCallbacks.JieSuo_Birth_CallBack),
        [HostMethods.GiftMazecraft_JieSuo_OnClick] = (HostCallbacks.GUIControllerObject, HostCallbacks.JieSuo_Mazecraft_CallBack),
        [HostMethods.GiftRandom_JieSuo_OnClick] = (HostCallbacks.GUIControllerObject, HostCallbacks.JieSuo_Random_CallBack),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The plain answer to every method but the publisher switches and the level video.</summary>
    public const string Plain = "0";

    /// <summary>The answer that refuses: any text but "0" does.</summary>
    public const string Refused = "1";

    /// <summary>The methods whose request a host answers after showing a video: the level videos and the three unlocks.</summary>
    public static bool ShowsVideo(string method) => method is HostMethods.Show_VideoAD_OnClink or HostMethods.Show_VideoAD2_OnClink
        or HostMethods.GiftBirth_JieSuo_OnClick or HostMethods.GiftMazecraft_JieSuo_OnClick or HostMethods.GiftRandom_JieSuo_OnClick;

    /// <summary>
    /// What a host sends when the player closes the video of <paramref name="method"/> before its end:
    /// the level video's close (back to the menu), a refusal for the others.
    /// </summary>
    public static IReadOnlyList<HostReply> ForClosedVideo(string method)
    {
        if (method == HostMethods.Show_VideoAD2_OnClink) return new[] { new HostReply(HostCallbacks.MainGiftObject, HostCallbacks.ShowVideoClose, "") };
        if (!ShowsVideo(method)) return Array.Empty<HostReply>();
        var to = Receivers[method];
        return new[] { new HostReply(to.Object, to.Method, Refused) };
    }

    /// <summary>
    /// The messages an instant host sends back for <paramref name="method"/>; none for methods
    /// without an answer ("End", "ShowAD_OnClink"...). <paramref name="hei"/> and
    /// <paramref name="yunYingShang"/> are the publisher switches it reports. The promotion
    /// pictures are answered with <paramref name="promoPictures"/> (addresses joined by "|"),
    /// and not at all when there are none: a plain "0" would be taken for an address.
    /// </summary>
    public static IReadOnlyList<HostReply> For(string method, IReadOnlyList<string> args, string hei, string yunYingShang, string? promoPictures = null)
    {
        if (method == HostMethods.NeiTui_OnClick)
        {
            return string.IsNullOrEmpty(promoPictures)
                ? Array.Empty<HostReply>()
                : new[] { new HostReply(HostCallbacks.GUIControllerObject, HostCallbacks.NeiTui_CallBack, promoPictures) };
        }
        if (method == HostMethods.Hei_OnClick)
        {
            return new[]
            {
                new HostReply(HostCallbacks.GUIControllerObject, HostCallbacks.Hei_CallBack, hei),
                new HostReply(HostCallbacks.AnquanObject, HostCallbacks.Hei_CallBack, hei),
                // Sent unasked on the device; here it follows the switch answer.
                new HostReply(HostCallbacks.GUIControllerObject, HostCallbacks.YunYS_CallBack, yunYingShang),
            };
        }
        if (!Receivers.TryGetValue(method, out var to)) return Array.Empty<HostReply>();
        string argument = method == HostMethods.Show_VideoAD2_OnClink && args.Count > 0 ? args[0] : Plain;
        return new[] { new HostReply(to.Object, to.Method, argument) };
    }
}
