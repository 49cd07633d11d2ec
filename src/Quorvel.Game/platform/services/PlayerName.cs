using System.Globalization;

namespace Quorvel.Game.Platform.Services;

/// <summary>
/// The rules for a games-service player name: 1 to 20 characters of any script (counted as the
/// reader sees them, so a letter with its accents or an emoji is one), no control characters,
/// no spaces at either end.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 20;

    /// <summary>The name as it will be kept (trimmed), or null when it breaks the rules.</summary>
    public static string? Clean(string? name)
    {
        if (name == null) return null;
        var trimmed = name.Trim();
        int length = new StringInfo(trimmed).LengthInTextElements;
        if (length < 1 || length > MaxLength) return null;
        foreach (var ch in trimmed)
            if (char.IsControl(ch) || ch is '\u2028' or '\u2029') return null;
        return trimmed;
    }

    /// <summary>What the sign-in panel offers first: the user's login name when it is a valid name, else empty.</summary>
    public static string Suggested(Func<string?>? userName = null)
    {
        string? user;
        try { user = (userName ?? (() => Environment.UserName))(); }
        catch (Exception ex) when (ex is InvalidOperationException or PlatformNotSupportedException) { user = null; }
        var clean = Clean(user);
        if (clean != null) return clean;
        if (string.IsNullOrWhiteSpace(user)) return "";
        // A very long login name is cut to the first 20 characters.
        var info = new StringInfo(user.Trim());
        return Clean(info.SubstringByTextElements(0, Math.Min(MaxLength, info.LengthInTextElements))) ?? "";
    }
}
