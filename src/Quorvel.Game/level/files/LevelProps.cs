using System.Collections.Frozen;
using System.Reflection;

namespace Quorvel.Game.Level.Files;

/// <summary>
/// The props that level files can name: the kinds of every class marked
/// <see cref="LevelPropSetAttribute"/> (the garden, the course markers, the hints, the volcano…),
/// gathered once when the table is first used and never changed.
/// </summary>
public static class LevelProps
{
    private static readonly FrozenDictionary<string, LevelPropKind> Kinds = Gather();

    private static FrozenDictionary<string, LevelPropKind> Gather()
    {
        var kinds = new Dictionary<string, LevelPropKind>(StringComparer.Ordinal);
        var sets = typeof(LevelProps).Assembly.GetTypes()
            .Where(t => t.IsDefined(typeof(LevelPropSetAttribute), false))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var set in sets)
        {
            var all = set.GetProperty("All", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as IEnumerable<LevelPropKind>
                ?? throw new InvalidOperationException($"{set.Name} is marked as a prop set but has no public static All of prop kinds");
            foreach (var kind in all)
                if (!kinds.TryAdd(kind.Name, kind))
                    throw new InvalidOperationException($"the prop kind '{kind.Name}' of {set.Name} has the name of another kind");
        }
        return kinds.ToFrozenDictionary(StringComparer.Ordinal);
    }

    public static LevelPropKind? Find(string? name) => name != null && Kinds.TryGetValue(name, out var k) ? k : null;

    public static bool Blocks(string? name) => Find(name)?.Blocks ?? false;

    public static IEnumerable<string> Names => Kinds.Keys.Order().ToArray();
}
