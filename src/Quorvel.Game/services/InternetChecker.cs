using Quorvel.Engine.Core;
using Quorvel.Engine.Sequences;
using Quorvel.Engine.Web;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Services;

/// <summary>
/// Shows a group of online-only objects when the network is reachable and an offline note when it
/// is not. It decides when its object starts; found offline, it checks again every 3 seconds of
/// game time, 18 times at the most over its whole life, and stops at the first check that finds
/// the network. Going offline later is not noticed.
/// </summary>
public sealed class InternetChecker : Component
{
    public const int MaxRechecks = 18;
    public const float RecheckSeconds = 3f;
    // A wait holds only its length: the one object serves every re-check, so the checks allocate nothing.
    private static readonly Wait Recheck = Wait.Seconds(RecheckSeconds);

    public bool stopPinging;
    /// <summary>Re-checks made so far; never reset.</summary>
    public int i;
    /// <summary>Shown only while offline.</summary>
    public Entity? offline_shop_text;
    /// <summary>Shown only while online.</summary>
    public Entity? offline_shop_gold, offline_shop_others, offline_shop_uniforms, offline_shop_content;

    private bool Online => Core.Services.Get<IReachability>()?.Reachability is NetworkReach.ViaCarrierData or NetworkReach.ViaLocalArea;

    protected override void OnSceneStart() => StartPing();

    public void StartPing()
    {
        if (Online) InternetAvailable();
        else InternetIsNotAvailable();
    }

    public void InternetAvailable()
    {
        stopPinging = true;
        offline_shop_text?.SetActive(false);
        ShowOnline(true);
    }

    public void InternetIsNotAvailable()
    {
        stopPinging = false;
        offline_shop_text?.SetActive(true);
        ShowOnline(false);
        StartSequence(PingChecker());
    }

    public void PingIfNoInternet()
    {
        if (Online) InternetAvailable();
        else stopPinging = false;
    }

    private void ShowOnline(bool show)
    {
        offline_shop_gold?.SetActive(show);
        offline_shop_others?.SetActive(show);
        offline_shop_content?.SetActive(show);
        offline_shop_uniforms?.SetActive(show);
    }

    private IEnumerator<Wait?> PingChecker()
    {
        if (stopPinging) yield break;
        while (!stopPinging && i < MaxRechecks)
        {
            yield return Recheck;
            i++;
            PingIfNoInternet();
        }
    }
}
