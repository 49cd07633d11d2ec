using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Audio;

/// <summary>
/// Plays a clip, and one-shot clips on top of it. Heard only while active and enabled.
///
/// - <see cref="Play"/> starts <see cref="Clip"/> from its beginning, also after a pause.
///   <see cref="Loop"/> is read while the clip plays, so it may be set just after Play.
/// - <see cref="PlayOneShot"/> plays a clip once on top of everything else the source plays.
///   One-shots belong to the source: Stop ends them, Pause holds them, UnPause resumes them.
/// - <see cref="Pause"/> keeps the position of everything that plays; <see cref="UnPause"/> goes on
///   from there.
/// - <see cref="IsPlaying"/> is about the main clip only: true from Play until it is stopped,
///   paused, or (not looping) has been mixed to its end. One-shots do not count.
/// - Setting <see cref="Clip"/> to a different clip stops the main clip; setting the same one
///   changes nothing.
/// - Disabling the source or hiding its entity stops everything; while disabled, Play and
///   PlayOneShot do nothing. With <see cref="PlayOnStart"/> the clip plays each time the source
///   becomes active and enabled (unless it plays already).
/// Stops and pauses fade out over a few milliseconds so that they do not click.
/// </summary>
public sealed class SoundSource : Component
{
    /// <summary>One-shots that can sound at once on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    private SoundClip? _clip;
    private float _volume = 1f;
    private Voice _main;
    private bool _mainPlaying;
    private bool _paused;
    private Voice[] _shots = new Voice[MaxOneShots];
    private int _shotCount;
    private long _serial;
    internal bool Registered;

    public SoundClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (_mainPlaying)
            {
                ReleaseVoice(ref _main);
                _mainPlaying = false;
            }
        }
    }

    public bool Loop { get; set; }

    /// <summary>0 to 1; a change ramps over the next mixed block.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = MathX.Clamp01(value);
    }

    public bool PlayOnStart { get; set; }

    public bool IsPlaying => _mainPlaying && !_paused && IsActiveAndEnabled;
    public bool IsPaused => _paused;
    /// <summary>One-shots that are still sounding (or held by a pause).</summary>
    public int OneShotCount => _shotCount;
    /// <summary>Seconds into the main clip.</summary>
    public float Time => _mainPlaying && _main.Clip != null ? (float)(_main.Position / _main.Clip.SampleRate) : 0f;

    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        if (_mainPlaying) ReleaseVoice(ref _main);
        // Held one-shots go on, fading in; the main clip starts afresh.
        Resume(fade: true);
        var clip = _clip;
        if (clip == null)
        {
            _mainPlaying = false;
            return;
        }
        _main = new Voice { Clip = clip, Gain = _volume, Scale = 1f, Loop = Loop };
        _mainPlaying = true;
        Core.Sound.Register(this);
        Core.Trace.SoundStarted(Entity.Name, clip.Name);
    }

    public void PlayOneShot(SoundClip? clip, float volume = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        if (_shotCount == _shots.Length)
        {
            int oldest = 0;
            for (int i = 1; i < _shotCount; i++) if (_shots[i].Serial < _shots[oldest].Serial) oldest = i;
            ReleaseVoice(ref _shots[oldest]);
            RemoveShot(oldest);
        }
        float scale = MathX.Clamp01(volume);
        _shots[_shotCount++] = new Voice { Clip = clip, Gain = _volume * scale, Scale = scale, Serial = ++_serial };
        Core.Sound.Register(this);
        Core.Trace.SoundStarted(Entity.Name, clip.Name);
    }

    public void Stop()
    {
        if (_mainPlaying) ReleaseVoice(ref _main);
        _mainPlaying = false;
        for (int i = 0; i < _shotCount; i++) ReleaseVoice(ref _shots[i]);
        Array.Clear(_shots, 0, _shotCount);
        _shotCount = 0;
        _paused = false;
    }

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        if (_mainPlaying) ReleaseCopy(_main);
        for (int i = 0; i < _shotCount; i++) ReleaseCopy(_shots[i]);
    }

    public void UnPause()
    {
        if (!_paused || !IsActiveAndEnabled) return;
        Resume(fade: true);
        if (_mainPlaying || _shotCount > 0) Core.Sound.Register(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnStart && _clip != null && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnCopied(Component original)
    {
        // A copy starts silent with slots of its own.
        _shots = new Voice[MaxOneShots];
        _shotCount = 0;
        _mainPlaying = false;
        _paused = false;
        Registered = false;
    }

    /// <summary>True while something of this source needs mixing.</summary>
    internal bool HasSound => !_paused && (_mainPlaying || _shotCount > 0);

    /// <summary>The mixer's channel this source plays on (0 the effects, 1 the music); each channel has a volume of its own.</summary>
    public int Channel
    {
        get => _channel;
        set => _channel = Math.Clamp(value, 0, SoundSystem.ChannelCount - 1);
    }

    private int _channel;

    internal void MixInto(Span<float> stereo, int frames, float channelGain)
    {
        if (_paused) return;
        float volume = _volume * channelGain;
        if (_mainPlaying)
        {
            _main.Loop = Loop;
            if (!VoiceMixer.Mix(ref _main, stereo, frames, volume)) _mainPlaying = false;
        }
        for (int i = _shotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _shots[i];
            if (!VoiceMixer.Mix(ref shot, stereo, frames, volume * shot.Scale)) RemoveShot(i);
        }
    }

    private void Resume(bool fade)
    {
        if (!_paused) return;
        _paused = false;
        if (!fade) return;
        _main.FadeIn = VoiceMixer.DeclickFrames;
        for (int i = 0; i < _shotCount; i++) _shots[i].FadeIn = VoiceMixer.DeclickFrames;
    }

    private void RemoveShot(int index)
    {
        _shotCount--;
        _shots[index] = _shots[_shotCount];
        _shots[_shotCount] = default;
    }

    // What was sounding fades out on its own, so a stop never clicks.
    private void ReleaseVoice(ref Voice v)
    {
        if (!_paused) ReleaseCopy(v);
        v = default;
    }

    private void ReleaseCopy(Voice v)
    {
        if (v.Clip == null || Entity == null) return;
        Core.Sound.AddTail(v);
    }
}
