using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Animation;

/// <summary>
/// Plays named animation clips on the bones below its entity and blends them by weight.
///
/// - <see cref="Play"/> starts a clip at full weight and stops all others at once. Playing the
///   clip that runs already does not restart it.
/// - <see cref="CrossFade"/> makes a clip the current one and fades it in over the given time
///   while fading every other clip out; clips that reach weight 0 stop. A clip that still runs
///   (even fading out) goes on from where it is; any other starts from its beginning.
/// - <see cref="IsPlaying"/> is true only for the current clip, once it runs at full weight: a
///   clip that is still fading in, or that is being faded out, is not playing. So during a
///   cross-fade no clip is playing, and during one from "jump" to "running" neither "running"
///   nor "idle" is.
/// Each frame, after the frame's updates, clip times advance with game time and the blended
/// local poses are written to the bones. Where the weights add up to less than 1 the bones lean
/// back to the rest pose they had when they were first bound.
/// </summary>
public sealed class ClipPlayer : Component
{
    private List<ClipState> _states = new();
    private Dictionary<string, ClipState> _byName = new(StringComparer.Ordinal);
    private List<string> _bonePaths = new();
    private Transform?[] _bones = Array.Empty<Transform?>();
    private Vector3[] _restPos = Array.Empty<Vector3>();
    private Quaternion[] _restRot = Array.Empty<Quaternion>();
    private Vector3[] _accPos = Array.Empty<Vector3>();
    private float[] _accPosW = Array.Empty<float>();
    private Quaternion[] _accRot = Array.Empty<Quaternion>();
    private float[] _accRotW = Array.Empty<float>();
    private HashSet<string> _warned = new(StringComparer.Ordinal);
    private ClipState? _current;
    private bool _posed;

    /// <summary>Multiplies the speed of every clip.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clip named by the last Play or CrossFade, while it runs.</summary>
    public string? CurrentClip => _current != null && _current.Running ? _current.Clip.Name : null;

    public int ClipCount => _states.Count;

    public bool Has(string name) => _byName.ContainsKey(name);

    public AnimationClip? GetClip(string name) => _byName.TryGetValue(name, out var s) ? s.Clip : null;

    /// <summary>Adds a clip (or replaces the one of the same name) and binds its tracks to bones.</summary>
    public void Add(AnimationClip clip)
    {
        var map = new int[clip.Tracks.Count];
        for (int i = 0; i < map.Length; i++) map[i] = BoneIndex(clip.Tracks[i].Path);
        var state = new ClipState(clip, map);
        if (_byName.TryGetValue(clip.Name, out var old))
        {
            _states[_states.IndexOf(old)] = state;
            if (_current == old) _current = null;
        }
        else _states.Add(state);
        _byName[clip.Name] = state;
        Rebind();
    }

    public void Play(string name)
    {
        var state = Find(name);
        if (state == null) return;
        for (int i = 0; i < _states.Count; i++) if (_states[i] != state) _states[i].Halt();
        if (!state.Running) state.Time = 0f;
        state.Running = true;
        state.Weight = 1f;
        state.TargetWeight = 1f;
        state.FadeRate = 0f;
        _current = state;
    }

    public void CrossFade(string name, float fadeSeconds)
    {
        if (!(fadeSeconds > 0f))
        {
            Play(name);
            return;
        }
        var state = Find(name);
        if (state == null) return;
        float rate = 1f / fadeSeconds;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s == state || !s.Running) continue;
            s.TargetWeight = 0f;
            s.FadeRate = rate;
        }
        if (!state.Running)
        {
            state.Running = true;
            state.Time = 0f;
            state.Weight = 0f;
        }
        state.TargetWeight = 1f;
        state.FadeRate = state.Weight < 1f ? rate : 0f;
        _current = state;
    }

    /// <summary>True for the current clip once it runs at full weight (see the class comment).</summary>
    public bool IsPlaying(string name)
    {
        var c = _current;
        return c != null && c.Running && c.Weight >= 1f && c.FadeRate == 0f && c.Clip.Name == name;
    }

    /// <summary>True while the clip runs with any weight, fading or not.</summary>
    public bool IsRunning(string name) => _byName.TryGetValue(name, out var s) && s.Running;

    public float GetWeight(string name) => _byName.TryGetValue(name, out var s) && s.Running ? s.Weight : 0f;

    public float GetTime(string name) => _byName.TryGetValue(name, out var s) && s.Running ? s.Time : 0f;

    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) _states[i].Halt();
        _current = null;
    }

    /// <summary>Finds bones that were missing when their clips were added (parts built later).</summary>
    public void Rebind()
    {
        if (Entity == null) return;
        for (int b = 0; b < _bonePaths.Count; b++)
        {
            if (_bones[b] != null) continue;
            var t = Resolve(_bonePaths[b]);
            if (t == null) continue;
            _bones[b] = t;
            _restPos[b] = t.LocalPosition;
            _restRot[b] = t.LocalRotation;
        }
    }

    protected internal override void OnCreate() => Rebind();

    protected internal override void OnSceneStart() => Rebind();

    protected internal override void OnAfterFrame() => Advance(Clock.DeltaTime);

    /// <summary>Moves clip times and fades on by <paramref name="dt"/> seconds and poses the bones.</summary>
    public void Advance(float dt)
    {
        if (dt < 0f) dt = 0f;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Running) continue;
            float len = s.Clip.Length;
            s.Time += dt * Speed;
            switch (s.Clip.Wrap)
            {
                case ClipWrap.Loop:
                    if (s.Time >= len) s.Time %= len;
                    break;
                case ClipWrap.Hold:
                    if (s.Time > len) s.Time = len;
                    break;
                case ClipWrap.Once:
                    if (s.Time >= len) { s.Halt(); continue; }
                    break;
            }
            if (s.FadeRate > 0f)
            {
                s.Weight = MathX.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * dt);
                if (s.Weight == s.TargetWeight)
                {
                    s.FadeRate = 0f;
                    if (s.TargetWeight == 0f) s.Halt();
                }
            }
        }
        if (_current != null && !_current.Running) _current = null;
        Pose();
    }

    private void Pose()
    {
        int count = _bonePaths.Count;
        bool any = false;
        for (int b = 0; b < count; b++)
        {
            _accPos[b] = Vector3.Zero;
            _accPosW[b] = 0f;
            _accRot[b] = default;
            _accRotW[b] = 0f;
        }
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Running || s.Weight <= 0f) continue;
            any = true;
            float w = s.Weight;
            var clip = s.Clip;
            bool loop = clip.Loop;
            var tracks = clip.Tracks;
            for (int k = 0; k < tracks.Count; k++)
            {
                int b = s.BoneOfTrack[k];
                if (_bones[b] == null) continue;
                var track = tracks[k];
                if (track.HasPosition)
                {
                    _accPos[b] += track.SamplePosition(s.Time, clip.Length, loop) * w;
                    _accPosW[b] += w;
                }
                if (track.HasRotation)
                {
                    var q = track.SampleRotation(s.Time, clip.Length, loop);
                    if (Quaternion.Dot(q, _restRot[b]) < 0f) q = Quaternion.Negate(q);
                    _accRot[b] += q * w;
                    _accRotW[b] += w;
                }
            }
        }
        // With nothing playing the bones are left alone, after one last frame back at rest.
        if (!any && !_posed) return;
        _posed = any;
        for (int b = 0; b < count; b++)
        {
            var bone = _bones[b];
            if (bone == null) continue;
            float pw = _accPosW[b];
            bone.LocalPosition = pw >= 1f ? _accPos[b] / pw : _accPos[b] + _restPos[b] * (1f - pw);
            float rw = _accRotW[b];
            var q = rw >= 1f ? _accRot[b] : _accRot[b] + _restRot[b] * (1f - rw);
            bone.LocalRotation = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : _restRot[b];
        }
    }

    private ClipState? Find(string name)
    {
        if (_byName.TryGetValue(name, out var s)) return s;
        if (_warned.Add(name) && Entity != null) Core.Log.Warning($"{Entity.Name}: there is no animation clip '{name}'");
        return null;
    }

    private int BoneIndex(string path)
    {
        int i = _bonePaths.IndexOf(path);
        if (i >= 0) return i;
        _bonePaths.Add(path);
        int n = _bonePaths.Count;
        Array.Resize(ref _bones, n);
        Array.Resize(ref _restPos, n);
        Array.Resize(ref _restRot, n);
        Array.Resize(ref _accPos, n);
        Array.Resize(ref _accPosW, n);
        Array.Resize(ref _accRot, n);
        Array.Resize(ref _accRotW, n);
        _restRot[n - 1] = Quaternion.Identity;
        return n - 1;
    }

    private Transform? Resolve(string path)
    {
        var t = Entity.Transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    protected internal override void OnCopied(Component original)
    {
        // The copy gets states of its own, bound to the bones of its own subtree.
        var source = (ClipPlayer)original;
        _states = new List<ClipState>();
        _byName = new Dictionary<string, ClipState>(StringComparer.Ordinal);
        _bonePaths = new List<string>();
        _bones = Array.Empty<Transform?>();
        _restPos = Array.Empty<Vector3>();
        _restRot = Array.Empty<Quaternion>();
        _accPos = Array.Empty<Vector3>();
        _accPosW = Array.Empty<float>();
        _accRot = Array.Empty<Quaternion>();
        _accRotW = Array.Empty<float>();
        _warned = new HashSet<string>(StringComparer.Ordinal);
        _current = null;
        _posed = false;
        for (int i = 0; i < source._states.Count; i++) Add(source._states[i].Clip);
        // The template's bones may stand in a pose; the copy's rest is the template's rest.
        for (int b = 0; b < _bonePaths.Count && b < source._bonePaths.Count; b++)
        {
            int sb = source._bonePaths.IndexOf(_bonePaths[b]);
            if (sb < 0 || source._bones[sb] == null) continue;
            _restPos[b] = source._restPos[sb];
            _restRot[b] = source._restRot[sb];
        }
    }
}
