namespace Quorvel.Engine.Storage;

/// <summary>How a key is settled when two running copies of the game on one folder both changed it.</summary>
public enum PrefMerge
{
    /// <summary>The later save wins: every key without a rule.</summary>
    Later,
    /// <summary>
    /// The lower number wins, as a time does. Only a finite number above zero counts: anything else
    /// (no value, a text, NaN, zero or less) gives way to one that does.
    /// </summary>
    Lower,
    /// <summary>The higher number wins, as a count or a level reached does. Only a finite number counts.</summary>
    Higher,
    /// <summary>
    /// A running total: what each copy added since it last read the file is added to what is on the
    /// disk, so that neither copy's additions are lost.
    /// </summary>
    Sum,
}

/// <summary>
/// The merge rule of every key that must not simply take the later save, declared once by the game
/// before its store opens. A rule's key leads a group: its followers (the same value in another
/// form, such as a time's clock text) are taken from whichever copy's leading value won, so a group
/// never mixes the two copies. Keys are named one by one, or by a family: a prefix, any id, and one
/// ending for the leader and one for each follower.
/// </summary>
public sealed class PrefMergeRules
{
    private readonly Dictionary<string, Group> _byKey = new(StringComparer.Ordinal);
    private readonly List<KeyFamily> _families = new();
    private bool _sealed;

    /// <summary>The rule of one key and the keys that follow it.</summary>
    public PrefMergeRules Key(string key, PrefMerge merge, params string[] followers)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        CheckOpen(merge, followers.Length);
        var group = new Group(key, merge, followers);
        foreach (var member in group.Members)
            if (!_byKey.TryAdd(member, group)) throw new ArgumentException($"the preference key '{member}' has a merge rule already", nameof(key));
        return this;
    }

    /// <summary>
    /// The rule of every key <paramref name="prefix"/> + id + <paramref name="ending"/> (an id of one
    /// character or more); the key <paramref name="prefix"/> + id + each of <paramref name="followerEndings"/>
    /// follows it. Where endings overlap, a key belongs to the longest ending it has.
    /// </summary>
    public PrefMergeRules Family(string prefix, string ending, PrefMerge merge, params string[] followerEndings)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        ArgumentNullException.ThrowIfNull(ending);
        CheckOpen(merge, followerEndings.Length);
        if (followerEndings.Contains(ending, StringComparer.Ordinal) || followerEndings.Distinct(StringComparer.Ordinal).Count() != followerEndings.Length)
            throw new ArgumentException("a family's endings must differ from each other", nameof(followerEndings));
        _families.Add(new KeyFamily(prefix, ending, merge, followerEndings));
        return this;
    }

    private void CheckOpen(PrefMerge merge, int followers)
    {
        if (_sealed) throw new InvalidOperationException("merge rules are declared before the store that uses them opens");
        if (merge == PrefMerge.Sum && followers > 0) throw new ArgumentException("a running total has no followers");
    }

    /// <summary>Called by the store that takes the rules: from then on they stay as they are (its writer thread reads them).</summary>
    internal void Seal() => _sealed = true;

    /// <summary>The group <paramref name="key"/> belongs to; null for a key that the later save settles.</summary>
    internal Group? GroupOf(string key)
    {
        if (_byKey.TryGetValue(key, out var group)) return group;
        KeyFamily? best = null;
        string? bestEnding = null;
        foreach (var family in _families)
        {
            if (!key.StartsWith(family.Prefix, StringComparison.Ordinal)) continue;
            foreach (var ending in family.Endings)
            {
                if (key.Length <= family.Prefix.Length + ending.Length || !key.EndsWith(ending, StringComparison.Ordinal)) continue;
                if (bestEnding == null || ending.Length > bestEnding.Length)
                {
                    best = family;
                    bestEnding = ending;
                }
            }
        }
        if (best == null) return null;
        var id = key.Substring(best.Prefix.Length, key.Length - best.Prefix.Length - bestEnding!.Length);
        return new Group(best.Prefix + id + best.Ending, best.Merge, best.FollowerEndings.Select(e => best.Prefix + id + e).ToArray());
    }

    internal sealed class Group
    {
        public Group(string leader, PrefMerge merge, string[] followers)
        {
            Leader = leader;
            Merge = merge;
            Members = new string[followers.Length + 1];
            Members[0] = leader;
            followers.CopyTo(Members, 1);
        }

        public string Leader { get; }
        public PrefMerge Merge { get; }
        /// <summary>The leader first, then its followers.</summary>
        public string[] Members { get; }
    }

    private sealed record KeyFamily(string Prefix, string Ending, PrefMerge Merge, string[] FollowerEndings)
    {
        public IEnumerable<string> Endings => FollowerEndings.Prepend(Ending);
    }
}
