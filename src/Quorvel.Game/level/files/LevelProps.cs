using System.Collections.Frozen;
using Quorvel.Game.Level.Course;
using Quorvel.Game.Level.Hints;
using Quorvel.Game.Level.Props;
using Quorvel.Game.Level.Volcano;

namespace Quorvel.Game.Level.Files;

/// <summary>
/// The props that level files can name: every kind of every part of the game (the garden's, the
/// markers', the trigger volumes'...), gathered once when the table is first used and never changed.
/// </summary>
public static class LevelProps
{
    private static readonly FrozenDictionary<string, LevelPropKind> Kinds = Gather();

    private static FrozenDictionary<string, LevelPropKind> Gather()
    {
        var kinds = new Dictionary<string, LevelPropKind>(StringComparer.Ordinal);
        foreach (var part in new[]
        {
            GardenProps.All, WallTrimProps.All, CourtyardProps.All, PartyProps.All, BlockProps.All, SpaceProps.All,
            LabProps.All, CourseProps.All, EffectProps.All, HintProps.All, Services.PromoProps.All, VolcanoProps.All,
        })
            foreach (var kind in part) kinds[kind.Name] = kind;
        return kinds.ToFrozenDictionary(StringComparer.Ordinal);
    }

    public static LevelPropKind? Find(string? name) => name != null && Kinds.TryGetValue(name, out var k) ? k : null;

    public static bool Blocks(string? name) => Find(name)?.Blocks ?? false;

    public static IEnumerable<string> Names => Kinds.Keys.Order().ToArray();
}
