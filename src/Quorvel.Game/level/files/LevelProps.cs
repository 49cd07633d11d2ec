using System.Reflection;

namespace Quorvel.Game.Level.Files;

/// <summary>
/// The props that level files can name: the kinds of every class marked
/// <see cref="LevelPropSetAttribute"/> (the garden, the course markers, the hints, the volcano…);
/// other kinds can be added with <see cref="Register"/> before levels load.
/// </summary>
public static class LevelProps
{
    private static readonly Dictionary<string, LevelPropKind> Kinds = new(StringComparer.Ordinal);

    static LevelProps()
    {
        var sets = typeof(LevelProps).Assembly.GetTypes()
            .Where(t => t.IsDefined(typeof(LevelPropSetAttribute), false))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var set in sets)
        {
            var all = set.GetProperty("All", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as IEnumerable<LevelPropKind>
                ?? throw new InvalidOperationException($"{set.Name} is marked as a prop set but has no public static All of prop kinds");
            foreach (var kind in all)
                if (!Kinds.TryAdd(kind.Name, kind))
                    throw new InvalidOperationException($"the prop kind '{kind.Name}' of {set.Name} has the name of another kind");
        }
    }

    public static void Register(LevelPropKind kind)
    {
        lock (Kinds) Kinds[kind.Name] = kind;
    }

    public static LevelPropKind? Find(string? name)
    {
        if (name == null) return null;
        lock (Kinds) return Kinds.TryGetValue(name, out var k) ? k : null;
    }

    public static bool Blocks(string? name) => Find(name)?.Blocks ?? false;

    public static IEnumerable<string> Names
    {
        get { lock (Kinds) return Kinds.Keys.Order().ToArray(); }
    }
}
