/*
 * Checks the sample data of the game's built-in sounds: level, smoothness, loop seams and pitch.
 * The per-clip tests take their names from one list and read the samples straight from a shared
 * bank, without a mixer. A clip named in LoopNames is held to the seam rules, any other to silent
 * ends. The last test sends looped music through a rig, to show that the seam also survives
 * mixing.
 */
using Quorvel.Engine.Audio;
using Quorvel.Game.Player;

namespace Quorvel.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// One bank serves all tests here, so none of them may change its clips or samples.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.Shared;

    public static TheoryData<string> Names => new()
    {
        "menuMusic", "volcanoMusic", "footstepsGrass", "footstepsSideWalk", "success", "start", "jump", "volcanoBlow", "water", "winner",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_exists_is_audible_and_stays_in_range(string name)
    {
        var clip = Bank.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip!.Name);
        var s = clip.Samples;
        Assert.All(s, x => Assert.True(float.IsFinite(x) && x >= -1f && x <= 1f));
        // The root mean square measures the level over the whole clip, so a lone peak in a silent
        // clip does not pass.
        double rms = Math.Sqrt(s.Average(x => (double)x * x));
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.0000})");
        Assert.InRange(clip.Length, 0.3f, 25f);
        // No clicks: a sample never leaps across most of the range.
        float leap = 0f;
        for (int i = 1; i < s.Length; i++) leap = MathF.Max(leap, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(leap < 0.4f, $"{name} leaps by {leap}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Loops_run_on_across_their_seam_and_cues_start_and_end_in_silence(string name)
    {
        var s = Bank.Get(name)!.Samples;
        // Clips outside LoopNames finish here; the seam checks below would mean nothing for a
        // sound that plays once.
        if (!SoundBank.LoopNames.Contains(name))
        {
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name}: {s[0]} ... {s[^1]}");
            return;
        }
        // The step over the seam is no bigger than the steps just before and after it.
        float seam = MathF.Abs(s[0] - s[^1]);
        float around = 0f;
        // Takes the 11 steps at each end. If the largest is 0.01, the seam may step by up to
        // 0.021.
        for (int i = 1; i < 12; i++)
        {
            around = MathF.Max(around, MathF.Abs(s[i] - s[i - 1]));
            around = MathF.Max(around, MathF.Abs(s[^i] - s[^(i + 1)]));
        }
        Assert.True(seam <= 2f * around + 1e-3f, $"{name}: seam step {seam}, steps around it {around}");
        // A steady sound keeps its level over the seam: its last and first 50 ms are alike.
        if (name != "water") return;
        int w = (int)(0.05f * Bank.Get(name)!.SampleRate);
        double Rms(int from) => Math.Sqrt(Enumerable.Range(from, w).Average(i => (double)s[i] * s[i]));
        // A ratio of 1 means equal level at both ends; the wide range leaves room for the sound's
        // own variation.
        Assert.InRange(Rms(0) / Rms(s.Length - w), 0.6, 1.6);
    }

    [Fact]
    public void The_loops_last_as_long_as_asked_and_the_bank_is_the_same_every_time()
    {
        Assert.InRange(Bank.MenuMusic.Length, 16f, 24f);
        Assert.InRange(Bank.VolcanoMusic.Length, 12f, 24f);
        Assert.Same(Bank.MenuMusic, Bank.Get("menuMusic"));
        Assert.Equal(10, Bank.All.Count);
        Assert.Null(Bank.Get("nothing"));
        var again = new SoundBank();
        // Compares sample by sample with a newly built bank, so building the sounds must give the
        // same values each time; unseeded randomness would fail here.
        foreach (var clip in Bank.All) Assert.Equal(clip.Samples, again.Get(clip.Name)!.Samples);
    }

    [Fact]
    public void The_start_cue_rises_from_its_first_note_to_its_dominant_frequency()
    {
        var start = Bank.Start;
        var s = start.Samples;
        int rate = start.SampleRate;
        double bestHz = 0, best = 0;
        // Scans in 5 Hz steps and keeps the strongest, so the allowed 10 Hz either way is two
        // steps of the scan.
        for (double hz = 200; hz < 4000; hz += 5)
        {
            double a = ToneMeter.Amplitude(s, 0, s.Length, hz, rate);
            if (a > best) { best = a; bestHz = hz; }
        }
        Assert.InRange(bestHz, SoundBank.StartCueHz - 10, SoundBank.StartCueHz + 10);
        // First the lower note, then the higher one.
        int window = rate / 20;
        // Within the first 50 ms the first note must be over three times as strong as the later
        // one; from 0.3 s on the relation is reversed.
        Assert.True(ToneMeter.Amplitude(s, 0, window, SoundBank.StartCueFirstHz, rate) > 3 * ToneMeter.Amplitude(s, 0, window, SoundBank.StartCueHz, rate));
        int later = (int)(0.3 * rate);
        Assert.True(ToneMeter.Amplitude(s, later, window, SoundBank.StartCueHz, rate) > 3 * ToneMeter.Amplitude(s, later, window, SoundBank.StartCueFirstHz, rate));
    }

    [Fact]
    public void A_looping_source_of_bank_music_plays_through_the_seam_in_the_mix()
    {
        var rig = new AudioRig();
        var music = Bank.VolcanoMusic;
        var source = rig.Source("music", music, s => s.Loop = true);
        source.Play();
        // Just past one round of the loop.
        int frames = (int)(music.Length * SoundSystem.SampleRate) + 4410;
        rig.Mix(frames);
        Assert.True(source.IsPlaying);
        var l = rig.Sink.Left;
        // Counted in mixed frames, not clip samples, so it also holds for a clip at another rate.
        int seam = (int)(music.Length * SoundSystem.SampleRate);
        float around = 0f;
        for (int i = seam - 200; i < seam + 200; i++) around = MathF.Max(around, MathF.Abs(l[i] - l[i - 1]));
        Assert.True(around < 0.05f, $"largest step near the seam {around}");
    }
}
