using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Services.Analytics;

namespace Quorvel.Game.Services;

/// <summary>
/// The privacy consent banner's two buttons: accept, which records the consent and hides the
/// banner, and the privacy policy, which opens the maker's page in the browser and leaves the
/// banner where it is.
/// </summary>
public sealed class CookieConsentScript : Component
{
    public const string PrivacyPolicyPath = "/privacy-policy";

    public Entity? cookiesConsentBanner;
    /// <summary>The privacy page to open (see <see cref="PolicyAddressOf"/>); empty for none.</summary>
    public string privacyPolicyAddress = "";

    /// <summary>The privacy page: the settings' own address, else the maker's web host and "/privacy-policy"; empty when neither is set.</summary>
    public static string PolicyAddressOf(GameSettings settings) =>
        settings.PrivacyPolicyAddress.Length > 0 ? settings.PrivacyPolicyAddress
        : settings.WebHost.Length > 0 ? settings.WebHost + PrivacyPolicyPath : "";

    public void UserAccepted()
    {
        GoogleAnalytics.LogIfLive(Core, "Cookies Accepted Maze");
        PrefKeys.CookiesAccepted.Set(Core.Services.Require<PrefStore>());
        cookiesConsentBanner?.SetActive(false);
        Core.Log.Info("UserAccepted");
    }

    public void GoToPrivacyPolicy()
    {
        GoogleAnalytics.LogIfLive(Core, "Privacy Policy Maze");
        if (privacyPolicyAddress.Length == 0) Core.Log.Warning("no privacy page to open: the settings give neither a privacy page nor a web host");
        else Core.Services.Get<IPlatform>()?.OpenUrl(privacyPolicyAddress);
        Core.Log.Info("GoToPrivacyPolicy");
    }
}
