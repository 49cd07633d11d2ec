using System.Globalization;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Level.Props;

/// <summary>Reads a marker's own options (name=value after its cell), falling back to defaults for absent or unreadable values.</summary>
internal static class PropOptions
{
    public static float Number(LevelMarker at, string name, float fallback) =>
        at.Options.TryGetValue(name, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static string Text(LevelMarker at, string name, string fallback) =>
        at.Options.TryGetValue(name, out var text) && text.Length > 0 ? text : fallback;

    public static bool Switch(LevelMarker at, string name, bool fallback) =>
        at.Options.TryGetValue(name, out var text) ? text.ToLowerInvariant() is "on" or "yes" or "true" : fallback;

    /// <summary>A comma-separated list; null when the option is absent.</summary>
    public static HashSet<string>? List(LevelMarker at, string name) =>
        at.Options.TryGetValue(name, out var text) && text.Length > 0 ? new HashSet<string>(text.Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal) : null;
}
