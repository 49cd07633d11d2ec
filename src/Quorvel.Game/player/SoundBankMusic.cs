using Quorvel.Game.Player.Synth;

namespace Quorvel.Game.Player;

/// <summary>The two looping tunes of the sound bank: the menu's and the volcano level's.</summary>
public static class SoundBankMusic
{
    /// <summary>The tunes hold nothing above a few kilohertz: half the mixer's rate carries them.</summary>
    public const int Rate = 22050;
    private static readonly float[] DroneAmps = { 1f, 0.3f, 0.12f };
    private static readonly float[] PadRatios = { 1f, 2f, 3f };
    private static readonly float[] PadAmps = { 1f, 0.28f, 0.08f };
    private static readonly float[] BellRatios = { 1f, 2f, 3f, 4f };
    private static readonly float[] BellAmps = { 1f, 0.32f, 0.1f, 0.04f };
    private static readonly float[] BassRatios = { 1f, 2f, 3f };
    private static readonly float[] BassAmps = { 1f, 0.35f, 0.1f };
    private static readonly float[] PluckRatios = { 1f, 2f, 3f, 4f, 5f };
    private static readonly float[] PluckAmps = { 1f, 0.5f, 0.3f, 0.18f, 0.1f };

    /// <summary>
    /// A gentle tune in F major at 100 beats a minute: eight bars (19.2 s) of soft pad chords, a
    /// round bass, a bell melody with an echo and a quiet harp figure.
    /// </summary>
    public static SynthBuffer Menu()
    {
        const float beat = 0.6f;
        const int beats = 32;
        var mix = new SynthBuffer(beats * beat, Rate, loop: true);
        int[][] chords =
        {
            new[] { 53, 57, 60 }, new[] { 53, 57, 62 }, new[] { 53, 58, 62 }, new[] { 52, 55, 60 },
            new[] { 53, 57, 60 }, new[] { 52, 57, 60 }, new[] { 53, 58, 62 }, new[] { 52, 55, 60 },
        };
        int[] roots = { 41, 38, 34, 36, 41, 33, 34, 36 };
        var pad = new SynthEnvelope(0.45f, 1f, 1f, 0.7f);
        var bass = new SynthEnvelope(0.01f, 0.5f, 0.35f, 0.2f);
        var harp = new SynthEnvelope(0.004f, 0.25f, 0f, 0.2f);
        for (int bar = 0; bar < 8; bar++)
        {
            float at = bar * 4 * beat;
            foreach (int n in chords[bar])
                SoundSynth.Tone(mix, at, 4 * beat - 0.2f, SoundSynth.Note(n), 0.07f, pad, PadRatios, PadAmps, brightDecay: 0.5f, vibrato: 4f);
            int root = roots[bar];
            SoundSynth.Tone(mix, at, 1.4f * beat, SoundSynth.Note(root), 0.2f, bass, BassRatios, BassAmps, brightDecay: 2f);
            SoundSynth.Tone(mix, at + 2 * beat, 1.4f * beat, SoundSynth.Note(root + 7), 0.14f, bass, BassRatios, BassAmps, brightDecay: 2f);
            // The harp walks up and down the chord an octave higher, in eighths.
            int[] c = chords[bar];
            int[] walk = { c[0], c[1], c[2], c[1] + 12, c[2], c[1], c[0], c[1] };
            for (int e = 0; e < 8; e++)
                SoundSynth.Tone(mix, at + e * beat / 2, 0.05f, SoundSynth.Note(walk[e] + 12), e % 2 == 0 ? 0.035f : 0.025f, harp, PluckRatios, PluckAmps, brightDecay: 6f);
        }

        // (beat, length in beats, note)
        float[,] melody =
        {
            { 0, 1, 72 }, { 1, 0.5f, 69 }, { 1.5f, 0.5f, 72 }, { 2, 1.5f, 77 }, { 3.5f, 0.5f, 76 },
            { 4, 1, 74 }, { 5, 1, 69 }, { 6, 0.5f, 65 }, { 6.5f, 0.5f, 69 }, { 7, 1, 74 },
            { 8, 0.5f, 74 }, { 8.5f, 0.5f, 77 }, { 9, 0.5f, 74 }, { 9.5f, 0.5f, 70 }, { 10, 1.5f, 77 }, { 11.5f, 0.5f, 74 },
            { 12, 1, 76 }, { 13, 1, 79 }, { 14, 0.5f, 76 }, { 14.5f, 0.5f, 72 }, { 15, 1, 67 },
            { 16, 0.5f, 69 }, { 16.5f, 0.5f, 72 }, { 17, 1, 77 }, { 18, 1, 81 }, { 19, 0.5f, 79 }, { 19.5f, 0.5f, 77 },
            { 20, 1.5f, 76 }, { 21.5f, 0.5f, 72 }, { 22, 1, 69 }, { 23, 1, 72 },
            { 24, 0.5f, 74 }, { 24.5f, 0.5f, 77 }, { 25, 1, 82 }, { 26, 0.5f, 81 }, { 26.5f, 0.5f, 79 }, { 27, 1, 77 },
            { 28, 1.5f, 79 }, { 29.5f, 0.5f, 76 }, { 30, 1.5f, 72 },
        };
        var lead = new SynthBuffer(beats * beat, Rate, loop: true);
        var bell = new SynthEnvelope(0.008f, 0.35f, 0.25f, 0.3f);
        for (int i = 0; i < melody.GetLength(0); i++)
        {
            float held = melody[i, 1] * beat * 0.8f;
            SoundSynth.Tone(lead, melody[i, 0] * beat, held, SoundSynth.Note((int)melody[i, 2]), 0.16f, bell, BellRatios, BellAmps, brightDecay: 3f, vibrato: 3f);
        }
        SoundSynth.Echo(lead, 0.75f * beat, new[] { 0.3f, 0.12f });
        SoundSynth.Mix(mix, lead);
        SoundSynth.Normalize(mix, 0.55f);
        return mix;
    }

    /// <summary>
    /// A tense loop in D minor at 120 beats a minute: eight bars (16 s) of a low drone, a pulsing
    /// ostinato in eighths, drum thumps like a heartbeat, swelling minor chords and a sparse,
    /// uneasy bell.
    /// </summary>
    public static SynthBuffer Volcano()
    {
        const float beat = 0.5f;
        const int beats = 32;
        float loop = beats * beat;
        var mix = new SynthBuffer(loop, Rate, loop: true);
        SoundSynth.Drone(mix, SoundSynth.Note(38), 0.16f, 0.5f, DroneAmps);
        SoundSynth.Drone(mix, SoundSynth.Note(45), 0.08f, 0.75f, DroneAmps);

        int[] barRoots = { 50, 50, 50, 50, 46, 46, 48, 45 };
        int[] figure = { 0, 0, 1, 0, 0, 0, -2, 0 };
        var pluck = new SynthEnvelope(0.004f, 0.12f, 0f, 0.08f);
        var thump = new SynthEnvelope(0.003f, 0.18f, 0f, 0.12f);
        var swell = new SynthEnvelope(1.2f, 1f, 1f, 0.9f);
        int[][] chords =
        {
            new[] { 50, 53, 57 }, new[] { 50, 53, 57 }, new[] { 50, 53, 58 }, new[] { 50, 53, 57 },
            new[] { 46, 50, 53 }, new[] { 46, 50, 53 }, new[] { 43, 46, 50 }, new[] { 45, 49, 52 },
        };
        for (int bar = 0; bar < 8; bar++)
        {
            float at = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                int note = barRoots[bar] + figure[e] - 12;
                float accent = e == 0 || e == 3 || e == 6 ? 1f : 0.7f;
                SoundSynth.Tone(mix, at + e * beat / 2, 0.06f, SoundSynth.Note(note), 0.13f * accent, pluck, PluckRatios, PluckAmps, brightDecay: 9f);
            }
            // Heartbeat: a double thump on the first beat, one on the third.
            SoundSynth.Sweep(mix, at, 0.22f, 95f, 48f, 0.3f, thump, second: 0.1f);
            SoundSynth.Sweep(mix, at + 0.3f * beat, 0.2f, 85f, 45f, 0.2f, thump, second: 0.1f);
            SoundSynth.Sweep(mix, at + 2 * beat, 0.22f, 95f, 48f, 0.26f, thump, second: 0.1f);
            foreach (int n in chords[bar])
                SoundSynth.Tone(mix, at, 4 * beat - 0.4f, SoundSynth.Note(n), 0.05f, swell, PadRatios, PadAmps, brightDecay: 0.8f, vibrato: 7f);
        }
        var bell = new SynthEnvelope(0.01f, 0.6f, 0.1f, 0.6f);
        var lead = new SynthBuffer(loop, Rate, loop: true);
        float[,] motif = { { 2, 69 }, { 3, 70 }, { 10, 69 }, { 18, 70 }, { 19, 69 }, { 26, 67 }, { 27, 69 } };
        for (int i = 0; i < motif.GetLength(0); i++)
            SoundSynth.Tone(lead, motif[i, 0] * beat, 0.5f, SoundSynth.Note((int)motif[i, 1]), 0.07f, bell, BellRatios, BellAmps, brightDecay: 2f, vibrato: 5f);
        SoundSynth.Echo(lead, 0.75f * beat, new[] { 0.35f, 0.15f });
        SoundSynth.Mix(mix, lead);
        SoundSynth.Normalize(mix, 0.55f);
        return mix;
    }
}
