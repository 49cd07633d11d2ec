using Quorvel.Engine.Core;

namespace Quorvel.Game.Level;

/// <summary>
/// The seed of a scene's random choices (the random maze's layout, its ground and walls). Each
/// scene draws a new one when it opens, unless one is forced: by <c>--seed</c>, by today's maze or
/// by a replay, which must see the same choices again.
/// </summary>
public sealed class RunSeed
{
    /// <summary>The seed every scene uses while set; null draws a new one per scene.</summary>
    public int? Forced { get; set; }
    public RunSeed() => Draw();

    /// <summary>The seed of the scene that opened last.</summary>
    public int Current { get; private set; }

    /// <summary>Picks the seed of a scene that opens now.</summary>
    public void Draw() => Current = Forced ?? System.Random.Shared.Next();

    /// <summary>A generator of its own for one kind of choice, so that adding a draw elsewhere changes nothing here.</summary>
    public System.Random For(int purpose) => new(Mix(Current, purpose));

    public static RunSeed Of(EngineCore core)
    {
        var seed = core.Services.Get<RunSeed>();
        if (seed == null)
        {
            seed = new RunSeed();
            core.Services.Set(seed);
        }
        return seed;
    }

    /// <summary>A well-spread non-negative 31-bit number from two (a 64-bit finaliser, cut down).</summary>
    public static int Mix(long a, long b)
    {
        ulong z = unchecked((ulong)a * 0x9E3779B97F4A7C15UL + (ulong)b + 0x632BE59BD9B4E019UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }
}
