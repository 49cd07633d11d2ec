namespace Quorvel.Game.Player.Synth;

/// <summary>
/// Small building blocks for the sounds the game makes for itself: tones with partials, sweeps,
/// filtered noise bursts, echoes, loop cross-fades and levels, written into a
/// <see cref="SynthBuffer"/>. Times are in seconds from the buffer's start.
/// </summary>
public static class SoundSynth
{
    private const int TableSize = 4096;
    private const int MaxPartials = 8;
    // Envelopes, vibrato and glides change slowly: they are worked out every this many samples.
    private const int Step = 32;
    private static readonly float[] SineTable = MakeTable();

    private static float[] MakeTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π × cycles), from a table.</summary>
    public static float Sine(double cycles)
    {
        double f = cycles - Math.Floor(cycles);
        double x = f * TableSize;
        int i = (int)x;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (float)(x - i);
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Adds a note: partials at <paramref name="ratios"/> × <paramref name="hz"/> with
    /// <paramref name="amps"/>; higher partials fade faster by <paramref name="brightDecay"/> per
    /// second and per step of ratio. <paramref name="vibrato"/> is a depth in cents at 5 Hz.
    /// </summary>
    public static void Tone(SynthBuffer buf, float start, float held, float hz, float amp, SynthEnvelope env,
        ReadOnlySpan<float> ratios, ReadOnlySpan<float> amps, float brightDecay = 0f, float vibrato = 0f)
    {
        int rate = buf.Rate;
        int first = buf.SampleCount(start);
        int count = buf.SampleCount(held + env.Release);
        int partials = Math.Min(Math.Min(ratios.Length, amps.Length), MaxPartials);
        Span<SynthOscillator> osc = stackalloc SynthOscillator[partials];
        Span<float> strength = stackalloc float[partials];
        Span<float> fall = stackalloc float[partials];
        double baseStep = hz / (double)rate;
        for (int p = 0; p < partials; p++)
        {
            osc[p] = new SynthOscillator(baseStep * ratios[p]);
            strength[p] = amps[p];
            fall[p] = MathF.Exp(-brightDecay * MathF.Max(0f, ratios[p] - 1f) / rate);
        }
        var level = new EnvelopeSteps(env, held, rate);
        var s = buf.Samples;
        for (int n = 0; n < count; n++)
        {
            if (n % Step == 0)
            {
                double mul = vibrato > 0f ? 1.0 + vibrato * 0.000578 * Sine(5.0 * n / rate) : 1.0;
                for (int p = 0; p < partials; p++)
                {
                    if (vibrato > 0f) osc[p].SetRate(baseStep * ratios[p] * mul);
                    osc[p].Normalize();
                }
            }
            float v = 0f;
            for (int p = 0; p < partials; p++)
            {
                v += osc[p].Next() * strength[p];
                strength[p] *= fall[p];
            }
            float e = level.Next(n);
            int at = buf.Index(first + n);
            if (at >= 0) s[at] += v * e * amp;
        }
    }

    /// <summary>A sine gliding from one frequency to another (exponentially, eased), with a second partial.</summary>
    public static void Sweep(SynthBuffer buf, float start, float length, float hzFrom, float hzTo, float amp, SynthEnvelope env, float second = 0f)
    {
        int rate = buf.Rate;
        int first = buf.SampleCount(start);
        int count = buf.SampleCount(length + env.Release);
        float ratio = hzTo / hzFrom;
        var level = new EnvelopeSteps(env, length, rate);
        var one = new SynthOscillator(hzFrom / (double)rate);
        var two = new SynthOscillator(2.0 * hzFrom / rate);
        var s = buf.Samples;
        for (int n = 0; n < count; n++)
        {
            if (n % Step == 0)
            {
                float k = MathF.Min(1f, (float)n / rate / length);
                // Quick at first, settling into the target.
                double hz = hzFrom * MathF.Pow(ratio, 1f - (1f - k) * (1f - k));
                one.SetRate(hz / rate);
                two.SetRate(2.0 * hz / rate);
                one.Normalize();
                two.Normalize();
            }
            float v = one.Next() + second * two.Next();
            float e = level.Next(n);
            int at = buf.Index(first + n);
            if (at >= 0) s[at] += v * e * amp;
        }
    }

    /// <summary>
    /// Adds noise shaped by an envelope and a band (one-pole high-pass at <paramref name="highHz"/>,
    /// then two one-pole low-passes at <paramref name="lowHz"/>), with <paramref name="grain"/> in
    /// 0..1 adding crackle: short random rises and dips of the level.
    /// </summary>
    public static void Noise(SynthBuffer buf, float start, float held, float amp, SynthEnvelope env, float lowHz, float highHz,
        uint seed, float grain = 0f)
    {
        int rate = buf.Rate;
        var noise = new SynthNoise(seed);
        int first = buf.SampleCount(start);
        int count = buf.SampleCount(held + env.Release);
        float hp = highHz > 0f ? MathF.Exp(-2f * MathF.PI * highHz / rate) : 0f;
        float lp = MathF.Exp(-2f * MathF.PI * lowHz / rate);
        float hpPrevIn = 0f, hpOut = 0f, lp1 = 0f, lp2 = 0f;
        float crackle = 1f;
        int crackleLeft = 0;
        var level = new EnvelopeSteps(env, held, rate);
        var s = buf.Samples;
        for (int n = 0; n < count; n++)
        {
            float x = noise.Next();
            if (highHz > 0f)
            {
                hpOut = hp * (hpOut + x - hpPrevIn);
                hpPrevIn = x;
                x = hpOut;
            }
            lp1 = lp1 * lp + x * (1f - lp);
            lp2 = lp2 * lp + lp1 * (1f - lp);
            if (grain > 0f && --crackleLeft <= 0)
            {
                // A new grain every 1 to 6 ms.
                crackleLeft = (int)(rate * (0.001f + 0.005f * noise.Next01()));
                crackle = 1f - grain + grain * 2f * noise.Next01();
            }
            float e = level.Next(n);
            int at = buf.Index(first + n);
            if (at >= 0) s[at] += lp2 * crackle * e * amp;
        }
    }

    /// <summary>A held tone tuned to a whole number of cycles per loop, so that it runs through the seam, with a slow swell.</summary>
    public static void Drone(SynthBuffer buf, float hz, float amp, float swellHz, ReadOnlySpan<float> amps)
    {
        int n = buf.Length;
        double seconds = (double)n / buf.Rate;
        double cycles = Math.Max(1, Math.Round(hz * seconds));
        double swellCycles = Math.Max(1, Math.Round(swellHz * seconds));
        int partials = Math.Min(amps.Length, MaxPartials);
        Span<SynthOscillator> osc = stackalloc SynthOscillator[partials];
        for (int p = 0; p < partials; p++) osc[p] = new SynthOscillator((p + 1) * cycles / n);
        var swell = new SynthOscillator(swellCycles / n);
        var s = buf.Samples;
        for (int i = 0; i < n; i++)
        {
            if (i % 1024 == 0)
            {
                for (int p = 0; p < partials; p++) osc[p].Normalize();
                swell.Normalize();
            }
            float v = 0f;
            for (int p = 0; p < partials; p++) v += osc[p].Next() * amps[p];
            s[i] += v * (0.75f + 0.25f * swell.Next()) * amp;
        }
    }

    /// <summary>Adds delayed copies of the sound (not fed back); in a loop they wrap round the end.</summary>
    public static void Echo(SynthBuffer buf, float delay, ReadOnlySpan<float> gains)
    {
        var s = buf.Samples;
        var dry = (float[])s.Clone();
        int d = buf.SampleCount(delay);
        for (int tap = 0; tap < gains.Length; tap++)
        {
            int shift = d * (tap + 1);
            float g = gains[tap];
            for (int i = 0; i < dry.Length; i++)
            {
                int at = buf.Index(i + shift);
                if (at < 0) break;
                s[at] += dry[i] * g;
            }
        }
    }

    /// <summary>Adds another buffer of the same rate and length.</summary>
    public static void Mix(SynthBuffer into, SynthBuffer from, float gain = 1f)
    {
        var a = into.Samples;
        var b = from.Samples;
        for (int i = 0; i < a.Length && i < b.Length; i++) a[i] += b[i] * gain;
    }

    /// <summary>
    /// Makes a loop of <paramref name="seconds"/> from a longer sound: the part after the loop's end
    /// blends into its start with equal power over <paramref name="fadeSeconds"/>, so noise-like
    /// sounds loop without a seam.
    /// </summary>
    public static SynthBuffer LoopFrom(SynthBuffer longer, float seconds, float fadeSeconds)
    {
        var loop = new SynthBuffer(seconds, longer.Rate, loop: true);
        int length = loop.Length;
        int fade = longer.SampleCount(fadeSeconds);
        var src = longer.Samples;
        if (src.Length < length + fade) throw new ArgumentException("the sound is too short for this loop and fade");
        var dst = loop.Samples;
        Array.Copy(src, dst, length);
        for (int i = 0; i < fade; i++)
        {
            float k = (i + 0.5f) / fade;
            dst[i] = src[i] * MathF.Sin(0.5f * MathF.PI * k) + src[length + i] * MathF.Cos(0.5f * MathF.PI * k);
        }
        return loop;
    }

    /// <summary>Scales the sound so that its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(SynthBuffer buf, float peak)
    {
        var s = buf.Samples;
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>An envelope read every few samples and drawn straight between.</summary>
    private struct EnvelopeSteps
    {
        private readonly SynthEnvelope _env;
        private readonly float _held;
        private readonly int _rate;
        private float _from;
        private float _step;

        public EnvelopeSteps(SynthEnvelope env, float held, int rate)
        {
            _env = env;
            _held = held;
            _rate = rate;
            _from = 0f;
            _step = 0f;
        }

        public float Next(int n)
        {
            int into = n % Step;
            if (into == 0)
            {
                _from = _env.At((float)n / _rate, _held);
                _step = (_env.At((float)(n + Step) / _rate, _held) - _from) / Step;
            }
            return _from + _step * into;
        }
    }
}
