using Quorvel.Engine.Storage;

namespace Quorvel.Game.Editor;

/// <summary>
/// The best times of the player's own levels, kept in the preferences by the level file's content
/// hash: an edited level is another level and starts fresh, and two copies of one file share one record.
/// </summary>
public static class UserLevelRecords
{
    public const string KeyPrefix = "UserBest_";

    public static string Key(string hash) => KeyPrefix + hash;
    public static string MillisecondsKey(string hash) => KeyPrefix + hash + "GP";

    /// <summary>The best time in milliseconds; null when the level has none.</summary>
    public static int? Best(PrefStore prefs, string hash) => prefs.HasKey(MillisecondsKey(hash)) ? prefs.GetInt(MillisecondsKey(hash)) : null;

    /// <summary>Keeps a finish when it beats the best (or there is none); whether it did.</summary>
    public static bool Record(PrefStore prefs, string hash, int milliseconds)
    {
        if (Best(prefs, hash) is int best && best <= milliseconds) return false;
        prefs.SetFloat(Key(hash), milliseconds / 1000f);
        prefs.SetInt(MillisecondsKey(hash), milliseconds);
        return true;
    }
}
