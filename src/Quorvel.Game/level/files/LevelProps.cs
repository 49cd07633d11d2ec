using Quorvel.Game.Level.Course;
using Quorvel.Game.Level.Hints;
using Quorvel.Game.Level.Props;
using Quorvel.Game.Level.Volcano;

namespace Quorvel.Game.Level.Files;

/// <summary>
/// The props that level files can name. The garden props are built in; other parts of the game
/// add their own kinds (markers, trigger volumes) with <see cref="Register"/> before levels load.
/// </summary>
public static class LevelProps
{
    private static readonly Dictionary<string, LevelPropKind> Kinds = new(StringComparer.Ordinal);

    static LevelProps()
    {
        foreach (var kind in GardenProps.All) Kinds[kind.Name] = kind;
        foreach (var kind in WallTrimProps.All) Kinds[kind.Name] = kind;
        foreach (var kind in CourtyardProps.All) Kinds[kind.Name] = kind;
        foreach (var kind in PartyProps.All) Kinds[kind.Name] = kind;
        foreach (var kind in BlockProps.All) Kinds[kind.Name] = kind;
        foreach (var kind in SpaceProps.All) Kinds[kind.Name] = kind;
        foreach (var kind in LabProps.All) Kinds[kind.Name] = kind;
        foreach (var kind in CourseProps.All) Kinds[kind.Name] = kind;
        foreach (var kind in EffectProps.All) Kinds[kind.Name] = kind;
        foreach (var kind in HintProps.All) Kinds[kind.Name] = kind;
        foreach (var kind in Services.PromoProps.All) Kinds[kind.Name] = kind;
        foreach (var kind in VolcanoProps.All) Kinds[kind.Name] = kind;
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
