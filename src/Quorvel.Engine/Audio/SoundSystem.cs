using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Audio;

/// <summary>
/// Mixes the playing sources after the master volume into every sink. Each frame the core hands
/// it the real time that passed; it mixes exactly the frames (at <see cref="SampleRate"/>) that
/// this time covers, carrying the fraction over. Positions advance with mixing even when there is
/// no sink, so that the game sees clips end. The sum is soft-clipped into [-1, 1].
/// All buffers are made up front: steady-state mixing allocates nothing.
/// </summary>
public sealed class SoundSystem
{
    public const int SampleRate = 44100;
    /// <summary>Frames mixed per block; a long frame is mixed in several blocks.</summary>
    public const int BlockFrames = 1024;
    private const int MaxTails = 64;
    // Below this level the mix passes unchanged; above it, it bends smoothly towards 1.
    private const float Knee = 0.8f;

    private readonly float[] _mix = new float[BlockFrames * 2];
    private readonly List<SoundSource> _sources = new(64);
    private readonly List<IAudioSink> _sinks = new(4);
    private readonly Voice[] _tails = new Voice[MaxTails];
    private int _tailCount;
    private double _frameDebt;
    private float _masterApplied;
    private bool _masterKnown;
    private float _masterVolume = 1f;

    internal SoundSystem(EngineCore core) => Core = core;
    internal EngineCore Core { get; }

    /// <summary>The listener's master volume, 0 to 1. A change ramps over a few milliseconds.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = MathX.Clamp01(value);
    }

    /// <summary>Channels a source can play on, each with its own volume.</summary>
    public const int ChannelCount = 4;
    private readonly float[] _channelVolumes = { 1f, 1f, 1f, 1f };

    /// <summary>The volume of a channel, 0 to 1, on top of each source's own and under the master volume.</summary>
    public float GetChannelVolume(int channel) => _channelVolumes[Math.Clamp(channel, 0, ChannelCount - 1)];

    public void SetChannelVolume(int channel, float volume) => _channelVolumes[Math.Clamp(channel, 0, ChannelCount - 1)] = MathX.Clamp01(volume);

    /// <summary>Stereo frames mixed since the core started.</summary>
    public long FramesMixed { get; private set; }
    /// <summary>Sources that have something to mix.</summary>
    public int ActiveSourceCount => _sources.Count;

    public void AddSink(IAudioSink sink)
    {
        if (!_sinks.Contains(sink)) _sinks.Add(sink);
    }

    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    internal void Register(SoundSource source)
    {
        if (source.Registered) return;
        source.Registered = true;
        _sources.Add(source);
    }

    internal void AddTail(in Voice voice)
    {
        int slot = _tailCount;
        if (slot == MaxTails)
        {
            // Out of slots: the tail closest to silence gives way.
            slot = 0;
            for (int i = 1; i < MaxTails; i++) if (_tails[i].FadeOut < _tails[slot].FadeOut) slot = i;
        }
        else _tailCount++;
        var t = voice;
        t.FadeIn = 0;
        t.Paused = false;
        t.FadeOut = VoiceMixer.DeclickFrames;
        _tails[slot] = t;
    }

    internal void Advance(double realSeconds)
    {
        if (!(realSeconds > 0)) return;
        _frameDebt += realSeconds * SampleRate;
        long frames = (long)_frameDebt;
        _frameDebt -= frames;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, BlockFrames);
            MixBlock(n);
            frames -= n;
        }
    }

    private void MixBlock(int frames)
    {
        var block = _mix.AsSpan(0, frames * 2);
        block.Clear();
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var source = _sources[i];
            // A source hidden or disabled behind our back goes silent here at the latest.
            if (!source.IsActiveAndEnabled) source.Stop();
            else source.MixInto(block, frames, _channelVolumes[source.Channel]);
            if (!source.HasSound)
            {
                source.Registered = false;
                int last = _sources.Count - 1;
                _sources[i] = _sources[last];
                _sources.RemoveAt(last);
            }
        }
        for (int i = 0; i < _tailCount; i++)
        {
            if (VoiceMixer.Mix(ref _tails[i], block, frames, _tails[i].Gain)) continue;
            _tailCount--;
            _tails[i] = _tails[_tailCount];
            _tails[_tailCount] = default;
            i--;
        }
        ApplyMaster(block, frames);
        FramesMixed += frames;
        for (int i = _sinks.Count - 1; i >= 0; i--)
        {
            var sink = _sinks[i];
            try { sink.Write(block, SampleRate); }
            catch (Exception ex)
            {
                // A broken output is dropped once rather than failing every block.
                _sinks.RemoveAt(i);
                Core.Log.Exception(null, $"sound output {sink.GetType().Name}", ex);
            }
        }
    }

    private void ApplyMaster(Span<float> block, int frames)
    {
        float to = _masterVolume;
        if (!_masterKnown)
        {
            _masterApplied = to;
            _masterKnown = true;
        }
        float from = _masterApplied;
        int ramp = from == to ? 0 : Math.Min(frames, VoiceMixer.DeclickFrames);
        for (int k = 0; k < frames; k++)
        {
            float m = k < ramp ? from + (to - from) * (k + 1) / ramp : to;
            block[2 * k] = SoftClip(block[2 * k] * m);
            block[2 * k + 1] = SoftClip(block[2 * k + 1] * m);
        }
        _masterApplied = to;
    }

    /// <summary>Unchanged up to the knee, then a smooth bend that never reaches beyond ±1.</summary>
    internal static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float bent = Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee));
        return x < 0f ? -bent : bent;
    }
}
