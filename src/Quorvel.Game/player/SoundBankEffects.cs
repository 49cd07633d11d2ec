/*
 * Builds each effect by layering tones, noise bursts and pitch sweeps into a new buffer, then
 * normalising it as the last step and returning it. Amplitudes inside a method therefore only
 * weigh its layers against each other; the final Normalize call sets the level. Noise seeds are
 * fixed numbers, which keeps the result the same on every run. The methods share only the
 * constants and the partial tables, which they do not write, so SoundBank can run them in
 * parallel.
 */
using Quorvel.Game.Player.Synth;

namespace Quorvel.Game.Player;

/// <summary>The cues, footsteps and ambiences of the sound bank.</summary>
public static class SoundBankEffects
{
    /// <summary>
    /// SoundBankMusic renders at a different rate; that works because SoundBank passes each
    /// buffer's own rate on to its clip.
    /// </summary>
    public const int Rate = 44100;
    /// <summary>
    /// Ratios and amplitudes pair up by index: here the partial at twice the base frequency sounds
    /// at 0.18. Keep both arrays of a pair the same length.
    /// </summary>
    private static readonly float[] ChimeRatios = { 1f, 2f, 3f };
    private static readonly float[] ChimeAmps = { 1f, 0.18f, 0.05f };
    private static readonly float[] BellRatios = { 1f, 2f, 3f, 4.2f };
    private static readonly float[] BellAmps = { 1f, 0.3f, 0.12f, 0.05f };
    private static readonly float[] BrassRatios = { 1f, 2f, 3f, 4f, 5f, 6f };
    private static readonly float[] BrassAmps = { 1f, 0.6f, 0.4f, 0.25f, 0.14f, 0.07f };
    private static readonly float[] TapRatios = { 1f, 2.3f };
    private static readonly float[] TapAmps = { 1f, 0.3f };

    /// <summary>
    /// Together with StepsPerLoop this fixes the length of both footstep loops: 0.3 s × 8 = 2.4 s.
    /// The buffer and the step times both derive from it, so the steps stay evenly spread across
    /// the seam.
    /// </summary>
    private const float StepInterval = 0.3f;
    private const int StepsPerLoop = 8;

    /// <summary>Soft crunches on grass: low, grainy noise with a dull thud, eight steps round.</summary>
    public static SynthBuffer FootstepsGrass()
    {
        var buf = new SynthBuffer(StepInterval * StepsPerLoop, Rate, loop: true);
        var vary = new SynthNoise(11);
        var crunch = new SynthEnvelope(0.004f, 0.05f, 0f, 0.07f);
        var thud = new SynthEnvelope(0.004f, 0.04f, 0f, 0.05f);
        for (int s = 0; s < StepsPerLoop; s++)
        {
            // A shift scaled by 0.008 s against a 0.3 s interval loosens the rhythm without
            // disturbing it. The draws come from one sequence, so adding or reordering one changes
            // every later step.
            float at = s * StepInterval + 0.008f * vary.Next();
            float loud = 0.85f + 0.15f * vary.Next01();
            float low = 1900f + 500f * vary.Next01();
            // Seeds run 100 to 107 for the first crunch and 200 to 207 for the second, so no two
            // bursts in the loop repeat the same noise.
            SoundSynth.Noise(buf, at, 0.03f, 0.9f * loud, crunch, low, 250f, (uint)(100 + s), grain: 0.85f);
            SoundSynth.Noise(buf, at + 0.045f, 0.02f, 0.5f * loud, crunch, low * 0.9f, 250f, (uint)(200 + s), grain: 0.85f);
            SoundSynth.Sweep(buf, at, 0.05f, 95f, 60f, 0.25f * loud, thud);
        }
        SoundSynth.Normalize(buf, 0.5f);
        return buf;
    }

    /// <summary>Harder taps on pavement: a short heel click on a small resonant body, then the toe.</summary>
    public static SynthBuffer FootstepsSideWalk()
    {
        var buf = new SynthBuffer(StepInterval * StepsPerLoop, Rate, loop: true);
        var vary = new SynthNoise(23);
        var click = new SynthEnvelope(0.001f, 0.012f, 0f, 0.02f);
        var body = SynthEnvelope.Pluck(0.03f, 0.04f);
        for (int s = 0; s < StepsPerLoop; s++)
        {
            float at = s * StepInterval + 0.006f * vary.Next();
            float loud = 0.85f + 0.15f * vary.Next01();
            float pitch = 170f + 40f * vary.Next01();
            SoundSynth.Noise(buf, at, 0.004f, 0.8f * loud, click, 4200f, 900f, (uint)(300 + s));
            SoundSynth.Tone(buf, at, 0.01f, pitch, 0.5f * loud, body, TapRatios, TapAmps, brightDecay: 20f);
            // The toe lands 0.07 s after the heel, at about half its strength. It reuses this
            // step's pitch raised by a quarter, 170 Hz becoming 212.5 Hz, so both sound like one
            // shoe.
            SoundSynth.Noise(buf, at + 0.07f, 0.003f, 0.45f * loud, click, 3800f, 900f, (uint)(400 + s));
            SoundSynth.Tone(buf, at + 0.07f, 0.008f, pitch * 1.25f, 0.25f * loud, body, TapRatios, TapAmps, brightDecay: 20f);
        }
        SoundSynth.Normalize(buf, 0.5f);
        return buf;
    }

    /// <summary>A bright arpeggio of C major rising into a ringing top note.</summary>
    public static SynthBuffer Success()
    {
        var buf = new SynthBuffer(2.2f, Rate, loop: false);
        var env = new SynthEnvelope(0.006f, 0.45f, 0.2f, 0.5f);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            // Only the last note, starting at 0.27 s, is held longer and played louder; the
            // earlier ones ring on beneath it.
            float held = i == notes.Length - 1 ? 0.9f : 0.5f;
            SoundSynth.Tone(buf, i * 0.09f, held, SoundSynth.Note(notes[i]), i == notes.Length - 1 ? 0.5f : 0.35f, env, BellRatios, BellAmps, brightDecay: 4f);
        }
        // 0.36 s is 4 × 0.09, the slot after the last arpeggio note, so this quiet note continues
        // the rise in step. Move it if the spacing or the number of notes changes.
        SoundSynth.Tone(buf, 0.36f, 0.6f, SoundSynth.Note(88), 0.15f, env, BellRatios, BellAmps, brightDecay: 5f);
        SoundSynth.Normalize(buf, 0.7f);
        return buf;
    }

    /// <summary>The start chime: E5 briefly, then a longer, louder B5 (the cue's dominant frequency).</summary>
    public static SynthBuffer Start()
    {
        var buf = new SynthBuffer(1.1f, Rate, loop: false);
        SoundSynth.Tone(buf, 0f, 0.1f, SoundBank.StartCueFirstHz, 0.55f, new SynthEnvelope(0.005f, 0.2f, 0.4f, 0.15f), ChimeRatios, ChimeAmps, brightDecay: 4f);
        // Begins 0.04 s after the first note's 0.1 s hold ends. Its greater length and amplitude
        // make it dominant, which StartCueHz relies on.
        SoundSynth.Tone(buf, 0.14f, 0.35f, SoundBank.StartCueHz, 1f, new SynthEnvelope(0.005f, 0.5f, 0.45f, 0.55f), ChimeRatios, ChimeAmps, brightDecay: 4f);
        SoundSynth.Normalize(buf, 0.75f);
        return buf;
    }

    /// <summary>A soft upward whoop with a breath of air.</summary>
    public static SynthBuffer Jump()
    {
        var buf = new SynthBuffer(0.45f, Rate, loop: false);
        SoundSynth.Sweep(buf, 0f, 0.22f, 320f, 760f, 0.8f, new SynthEnvelope(0.015f, 0.15f, 0.45f, 0.14f), second: 0.15f);
        SoundSynth.Noise(buf, 0f, 0.12f, 0.25f, new SynthEnvelope(0.02f, 0.08f, 0.2f, 0.1f), 1500f, 300f, 7);
        SoundSynth.Normalize(buf, 0.55f);
        return buf;
    }

    /// <summary>The eruption: a deep falling boom, a long rumble and scattered crackles.</summary>
    public static SynthBuffer VolcanoBlow()
    {
        var buf = new SynthBuffer(3.6f, Rate, loop: false);
        SoundSynth.Sweep(buf, 0f, 2.6f, 72f, 28f, 0.7f, new SynthEnvelope(0.01f, 0.9f, 0.15f, 0.8f), second: 0.25f);
        // An amplitude above 1 is only a weight here: the rumble outweighs the boom's 0.7, and
        // normalising brings the sum down afterwards.
        SoundSynth.Noise(buf, 0f, 0.15f, 2.2f, new SynthEnvelope(0.008f, 0.9f, 0.1f, 2.6f), 380f, 25f, 31);
        SoundSynth.Noise(buf, 0.02f, 1.2f, 1.2f, new SynthEnvelope(0.05f, 0.6f, 0.2f, 1.6f), 900f, 120f, 37, grain: 0.9f);
        var pops = new SynthNoise(41);
        var pop = new SynthEnvelope(0.002f, 0.015f, 0f, 0.03f);
        for (int i = 0; i < 36; i++)
        {
            // Multiplying two draws favours small values, so the crackles crowd towards 0.15 s and
            // thin out later. Draws of 0.5 and 0.5 give 0.75 s, where a single draw would give
            // 1.35 s.
            float at = 0.15f + 2.4f * pops.Next01() * pops.Next01();
            // Later crackles are fainter: 0.475 at 0.15 s, but 0.075 at 2.55 s. The factor would
            // turn negative past 3 s, so widen the time range with care.
            float loud = 0.5f * (1f - at / 3f);
            SoundSynth.Noise(buf, at, 0.004f, loud, pop, 1800f, 200f, (uint)(500 + i));
        }
        SoundSynth.Normalize(buf, 0.85f);
        return buf;
    }

    /// <summary>A stream: rushing noise that swells slowly, with bubbles; four seconds round.</summary>
    public static SynthBuffer Water()
    {
        const float seconds = 4f;
        // The extra half second is overlap for LoopFrom, which gets the same 0.5 and cuts the loop
        // to four seconds. The noise runs from -0.2 s to 4.7 s, beyond both ends of this buffer,
        // so its fades stay out of the loop.
        var longer = new SynthBuffer(seconds + 0.5f, Rate, loop: false);
        var steady = new SynthEnvelope(0.05f, 1f, 1f, 0.05f);
        // Started early, so that the noise is already flowing at the first sample.
        SoundSynth.Noise(longer, -0.2f, seconds + 0.9f, 0.9f, steady, 1400f, 220f, 53);
        SoundSynth.Noise(longer, -0.2f, seconds + 0.9f, 0.25f, steady, 3200f, 1500f, 59);
        var loop = SoundSynth.LoopFrom(longer, seconds, 0.5f);
        var s = loop.Samples;
        for (int i = 0; i < s.Length; i++)
        {
            // Dividing by the length, not the length less one, puts k = 1 on the sample after the
            // last, which is the first again. The gain below swings around 0.8 by at most 0.2, so
            // it stays between 0.6 and 1.
            double k = (double)i / s.Length;
            // Swells that fit the loop a whole number of times.
            s[i] *= 0.8f + 0.12f * SoundSynth.Sine(2 * k) + 0.08f * SoundSynth.Sine(5 * k + 0.3);
        }
        // Bubbles go in after the swell loop, so the slow gain does not alter their loudness.
        var bubbles = new SynthNoise(61);
        var blip = new SynthEnvelope(0.004f, 0.03f, 0.2f, 0.03f);
        for (int i = 0; i < 44; i++)
        {
            float at = seconds * bubbles.Next01();
            float from = 420f + 500f * bubbles.Next01();
            SoundSynth.Sweep(loop, at, 0.03f + 0.04f * bubbles.Next01(), from, from * 1.8f, 0.06f + 0.1f * bubbles.Next01(), blip);
        }
        SoundSynth.Normalize(loop, 0.45f);
        return loop;
    }

    /// <summary>A fanfare: three quick pick-up notes, a held C with its chord, a run up and a final chord.</summary>
    public static SynthBuffer Winner()
    {
        var buf = new SynthBuffer(2.9f, Rate, loop: false);
        var shortNote = new SynthEnvelope(0.02f, 0.2f, 0.7f, 0.06f);
        var held = new SynthEnvelope(0.03f, 0.5f, 0.75f, 0.35f);
        var under = new SynthEnvelope(0.06f, 0.6f, 0.7f, 0.4f);
        // Writes into the enclosing method's buffer with one shared timbre; callers choose only
        // time, length, note, weight and envelope.
        void Brass(float at, float length, int note, float amp, SynthEnvelope env) =>
            SoundSynth.Tone(buf, at, length, SoundSynth.Note(note), amp, env, BrassRatios, BrassAmps, brightDecay: 1.5f, vibrato: 6f);
        Brass(0f, 0.09f, 67, 0.3f, shortNote);
        Brass(0.15f, 0.09f, 67, 0.3f, shortNote);
        Brass(0.3f, 0.09f, 67, 0.3f, shortNote);
        Brass(0.45f, 0.55f, 72, 0.4f, held);
        // Three notes at 0.12 add up to 0.36, which keeps the chord just under the 0.4 melody note
        // it starts with.
        foreach (int n in new[] { 60, 64, 67 }) Brass(0.45f, 0.55f, n, 0.12f, under);
        Brass(1.1f, 0.1f, 74, 0.3f, shortNote);
        Brass(1.25f, 0.1f, 76, 0.3f, shortNote);
        Brass(1.4f, 0.95f, 79, 0.4f, held);
        foreach (int n in new[] { 60, 64, 67, 72 }) Brass(1.4f, 0.95f, n, 0.12f, under);
        var drum = new SynthEnvelope(0.003f, 0.25f, 0f, 0.2f);
        // Both drum hits share their start times, 0.45 s and 1.4 s, with the held notes and
        // chords; shift them together.
        SoundSynth.Sweep(buf, 0.45f, 0.3f, 110f, 55f, 0.35f, drum, second: 0.1f);
        SoundSynth.Sweep(buf, 1.4f, 0.4f, 110f, 55f, 0.4f, drum, second: 0.1f);
        SoundSynth.Normalize(buf, 0.75f);
        return buf;
    }
}
