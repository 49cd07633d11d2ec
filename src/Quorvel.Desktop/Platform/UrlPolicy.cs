using System.Text.RegularExpressions;

namespace Quorvel.Desktop;

/// <summary>
/// Decides which addresses the game may hand to the system's opener: web pages (http, https),
/// mail (mailto) and store pages (market://details?id=..., shown as the store's web page).
/// Everything else (files, scripts, other programs' schemes, odd characters) is refused.
/// </summary>
public static partial class UrlPolicy
{
    public const int MaxLength = 2048;
    public const string StoreWebPage = "https://play.google.com/store/apps/details?id=";

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex AppId();

    /// <summary>The address to open, or null with the reason when it must not be opened.</summary>
    public static string? Check(string? address, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(address)) { reason = "the address is empty"; return null; }
        if (address.Length > MaxLength) { reason = "the address is too long"; return null; }
        foreach (char c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "the address holds spaces or control characters"; return null; }
        }
        if (address.StartsWith("market://", StringComparison.OrdinalIgnoreCase))
        {
            const string prefix = "market://details?id=";
            if (!address.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) { reason = "only store pages of the form market://details?id=APP are opened"; return null; }
            var id = address[prefix.Length..];
            if (!AppId().IsMatch(id)) { reason = $"'{id}' is not an application id"; return null; }
            return StoreWebPage + id;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) { reason = "the address is not a full address"; return null; }
        switch (uri.Scheme)
        {
            case "http":
            case "https":
                if (string.IsNullOrEmpty(uri.Host)) { reason = "the address names no host"; return null; }
                if (!string.IsNullOrEmpty(uri.UserInfo)) { reason = "the address carries a user name"; return null; }
                return uri.AbsoluteUri;
            case "mailto":
                return address;
            default:
                reason = $"addresses of the kind '{uri.Scheme}:' are not opened";
                return null;
        }
    }
}
