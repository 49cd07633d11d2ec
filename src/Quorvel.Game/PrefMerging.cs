using Quorvel.Engine.Storage;
using Quorvel.Game.Editor;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Game;

/// <summary>The game's merge rules of its preference keys, given to the store when it opens.</summary>
public static class PrefMerging
{
    /// <summary>
    /// How two running copies of the game on one data folder settle a key both changed: a best time
    /// keeps the better time (and unlocks what it unlocks for good), with its milliseconds and clock
    /// text from the same copy; the random mazes' total adds both copies' finishes. Every other key
    /// takes the later save.
    /// </summary>
    public static PrefMergeRules Rules(IEnumerable<LevelInfo> levels)
    {
        var rules = new PrefMergeRules();
        foreach (var level in levels)
            if (level.BestTimeKey is { } best) rules.Key(best, PrefMerge.Lower, level.BestTimeMillisecondsKey!, level.BestTimeTextKey!);
        rules.Key(PrefKeys.RandomTotal, PrefMerge.Sum);
        rules.Family(UserLevelRecords.KeyPrefix, "", PrefMerge.Lower, UserLevelRecords.MillisecondsEnding);
        return rules;
    }
}
