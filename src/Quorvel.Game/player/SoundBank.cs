using Quorvel.Engine.Audio;
using Quorvel.Game.Player.Synth;

namespace Quorvel.Game.Player;

/// <summary>
/// Every sound of the game, synthesised at start-up, the same on every run. Loops ("menuMusic",
/// "volcanoMusic", both footsteps and "water") are written round their ends and loop without a
/// seam. The start cue is a rising two-note chime, E5 (659.26 Hz) then B5 (987.77 Hz); the
/// second note is the loudest and longest, so <see cref="StartCueHz"/> is what to listen for.
/// </summary>
public sealed class SoundBank
{
    /// <summary>The start cue's dominant frequency: B5.</summary>
    public const float StartCueHz = 987.77f;
    /// <summary>The start cue's first, shorter note: E5.</summary>
    public const float StartCueFirstHz = 659.26f;

    private static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Dictionary<string, SoundClip> _byName = new(StringComparer.Ordinal);

    /// <summary>The bank every scene uses, made on first use.</summary>
    public static SoundBank Shared => SharedBank.Value;

    /// <summary>Starts making the shared bank on a worker thread, so that the first scene finds it made.</summary>
    public static void WarmUp() => Task.Run(() => SharedBank.Value);

    public SoundBank()
    {
        // The clips do not depend on each other: they are made side by side, then kept in order.
        var makers = new Func<SynthBuffer>[]
        {
            SoundBankMusic.Menu, SoundBankMusic.Volcano, SoundBankEffects.FootstepsGrass, SoundBankEffects.FootstepsSideWalk,
            SoundBankEffects.Success, SoundBankEffects.Start, SoundBankEffects.Jump, SoundBankEffects.VolcanoBlow,
            SoundBankEffects.Water, SoundBankEffects.Winner,
        };
        var made = new SynthBuffer[makers.Length];
        Parallel.For(0, makers.Length, i => made[i] = makers[i]());
        MenuMusic = Add("menuMusic", made[0]);
        VolcanoMusic = Add("volcanoMusic", made[1]);
        FootstepsGrass = Add("footstepsGrass", made[2]);
        FootstepsSideWalk = Add("footstepsSideWalk", made[3]);
        Success = Add("success", made[4]);
        Start = Add("start", made[5]);
        Jump = Add("jump", made[6]);
        VolcanoBlow = Add("volcanoBlow", made[7]);
        Water = Add("water", made[8]);
        Winner = Add("winner", made[9]);
    }

    public SoundClip MenuMusic { get; }
    public SoundClip VolcanoMusic { get; }
    public SoundClip FootstepsGrass { get; }
    public SoundClip FootstepsSideWalk { get; }
    public SoundClip Success { get; }
    public SoundClip Start { get; }
    public SoundClip Jump { get; }
    public SoundClip VolcanoBlow { get; }
    public SoundClip Water { get; }
    public SoundClip Winner { get; }

    /// <summary>Names of the clips made to loop.</summary>
    public static readonly IReadOnlyList<string> LoopNames = new[] { "menuMusic", "volcanoMusic", "footstepsGrass", "footstepsSideWalk", "water" };

    public IReadOnlyCollection<SoundClip> All => _byName.Values;

    /// <summary>The clip of that name, or null.</summary>
    public SoundClip? Get(string name) => _byName.TryGetValue(name, out var c) ? c : null;

    private SoundClip Add(string name, SynthBuffer sound)
    {
        var clip = new SoundClip(name, sound.Samples, sound.Rate);
        _byName.Add(name, clip);
        return clip;
    }
}
