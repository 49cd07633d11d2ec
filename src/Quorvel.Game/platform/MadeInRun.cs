using Quorvel.Engine.Core;

namespace Quorvel.Game.Platform;

/// <summary>
/// What the game draws or shapes in code (a hint picture, an achievement icon, an effect's mesh),
/// made the first time a run asks for it and then kept for the run: one object of each core, so
/// that another core never holds the same picture or mesh.
/// </summary>
public sealed class MadeInRun
{
    private readonly Dictionary<(Type Maker, object Key), object> _made = new();

    /// <summary>The run's table of <paramref name="core"/>, made when first asked for.</summary>
    public static MadeInRun Of(EngineCore core)
    {
        if (core.Services.Get<MadeInRun>() is { } made) return made;
        made = new MadeInRun();
        core.Services.Set(made);
        return made;
    }

    /// <summary>What <paramref name="maker"/> makes for <paramref name="key"/>: made by <paramref name="make"/> the first time this run asks.</summary>
    public T Get<T>(Type maker, object key, Func<T> make) where T : class
    {
        lock (_made)
        {
            if (_made.TryGetValue((maker, key), out var kept)) return (T)kept;
            var made = make();
            _made[(maker, key)] = made;
            return made;
        }
    }
}
