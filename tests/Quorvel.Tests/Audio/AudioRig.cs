/*
 * Sets up an engine that tests drive by hand and whose output they can read back. Source puts a
 * component on a new entity, and Mix then advances the sound system directly, without a step of
 * the core. Clips built here have known samples, so expected output can be worked out by
 * arithmetic.
 */
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.Tests.Audio;

/// <summary>A core with one empty scene and a capturing sink; sources are added on entities.</summary>
public sealed class AudioRig
{
    public readonly EngineCore Core;
    public readonly CaptureSink Sink = new();

    public AudioRig(bool withSink = true)
    {
        Core = new EngineCore(new SceneCatalog().Add("audio", _ => { }));
        Core.Trace.KeepInMemory();
        Core.LoadScene(0);
        if (withSink) Core.Sound.AddSink(Sink);
    }

    public SoundSource Source(string name, SoundClip? clip = null, Action<SoundSource>? wire = null)
    {
        var entity = Core.Scene.CreateEntity(name);
        // The clip is set before wire runs, so wire may replace it.
        return entity.AddComponent<SoundSource>(s =>
        {
            s.Clip = clip;
            wire?.Invoke(s);
        });
    }

    /// <summary>Mixes exactly <paramref name="frames"/> frames.</summary>
    public void Mix(int frames) => Core.Sound.Advance((double)frames / SoundSystem.SampleRate);

    public static SoundClip Constant(string name, float value, int frames, int rate = SoundSystem.SampleRate)
    {
        var s = new float[frames];
        Array.Fill(s, value);
        return new SoundClip(name, s, rate);
    }

    /// <summary>
    /// Whole cycles let the clip loop evenly: 10 cycles in 441 frames at 44100 Hz give 1000 Hz.
    /// </summary>
    public static SoundClip Sine(string name, float amplitude, int cycles, int frames, int rate = SoundSystem.SampleRate)
    {
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * cycles * i / frames);
        return new SoundClip(name, s, rate);
    }
}
