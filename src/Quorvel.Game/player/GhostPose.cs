using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Game.Player;

/// <summary>
/// How a ghost's figure moves: the character's "idle" and "run" clips, sampled once when the ghost
/// is made at <see cref="SamplesPerSecond"/> poses a second. Each frame's pose is then a look-up
/// between two samples, blended while one clip fades into the other, as the character's clip
/// player poses them (clip times run with game time; a clip faded in from rest starts at its
/// beginning). A frame of three ghosts thus costs little more than one of a single ghost. Its
/// holder moves it on each frame (<see cref="Advance"/>).
/// </summary>
public sealed class GhostPose
{
    public const int SamplesPerSecond = 120;
    /// <summary>How long one clip takes to fade into the other.</summary>
    public const float FadeSeconds = 0.15f;

    private Transform[] _bones = Array.Empty<Transform>();
    private bool[] _placed = Array.Empty<bool>();
    private Vector3[] _lastPos = Array.Empty<Vector3>();
    private Quaternion[] _lastRot = Array.Empty<Quaternion>();
    private Baked? _idle;
    private Baked? _run;
    private float _idleTime;
    private float _runTime;
    // The run's weight; the idle's is what is left of 1.
    private float _runWeight;
    private bool _running;

    /// <summary>Whether the figure runs (or fades into running); false: it stands.</summary>
    public bool Running => _running;

    /// <summary>Samples <paramref name="idle"/> and <paramref name="run"/> for the bones below <paramref name="figure"/>, from their pose now.</summary>
    public void Bind(Transform figure, IReadOnlyList<string> bonePaths, AnimationClip idle, AnimationClip run)
    {
        var bones = new List<Transform>(bonePaths.Count);
        var paths = new List<string>(bonePaths.Count);
        foreach (var path in bonePaths)
            if (Resolve(figure, path) is { } bone)
            {
                bones.Add(bone);
                paths.Add(path);
            }
        if (!idle.Loop || !run.Loop) throw new ArgumentException("a ghost's clips loop");
        _bones = bones.ToArray();
        var restPos = _bones.Select(b => b.LocalPosition).ToArray();
        var restRot = _bones.Select(b => b.LocalRotation).ToArray();
        _idle = new Baked(idle, paths, restPos, restRot);
        _run = new Baked(run, paths, restPos, restRot);
        _placed = new bool[_bones.Length];
        _lastPos = restPos;
        _lastRot = restRot;
        for (int b = 0; b < _bones.Length; b++) _placed[b] = _idle.Moves(b) || _run.Moves(b);
    }

    /// <summary>Stands at once, from the idle clip's beginning.</summary>
    public void Stand()
    {
        _running = false;
        _runWeight = 0f;
        _idleTime = 0f;
    }

    /// <summary>Fades into running or standing.</summary>
    public void Run(bool running)
    {
        if (running == _running) return;
        _running = running;
        // A clip that had faded out entirely starts again from its beginning.
        if (running && _runWeight <= 0f) _runTime = 0f;
        if (!running && _runWeight >= 1f) _idleTime = 0f;
    }

    /// <summary>
    /// Moves the clips and the fade on by <paramref name="dt"/> seconds and, unless
    /// <paramref name="seen"/> is false (the figure is not shown at all), poses the bones.
    /// </summary>
    public void Advance(float dt, bool seen = true)
    {
        if (_idle == null || _run == null) return;
        if (!(dt > 0f)) dt = 0f;
        _runWeight = MathX.MoveTowards(_runWeight, _running ? 1f : 0f, dt / FadeSeconds);
        if (_runWeight < 1f) _idleTime = _idle.Wrap(_idleTime + dt);
        if (_runWeight > 0f) _runTime = _run.Wrap(_runTime + dt);
        if (!seen) return;
        float w = _runWeight;
        for (int b = 0; b < _bones.Length; b++)
        {
            Vector3 pos;
            Quaternion rot;
            if (w <= 0f) _idle.Sample(b, _idleTime, out pos, out rot);
            else if (w >= 1f) _run.Sample(b, _runTime, out pos, out rot);
            else
            {
                _idle.Sample(b, _idleTime, out var p0, out var q0);
                _run.Sample(b, _runTime, out var p1, out var q1);
                pos = Vector3.Lerp(p0, p1, w);
                rot = Blend(q0, q1, w);
            }
            // A bone that holds still (the legs while standing) is left as it is.
            var bone = _bones[b];
            if (_placed[b] && pos != _lastPos[b]) bone.LocalPosition = _lastPos[b] = pos;
            if (rot != _lastRot[b]) bone.LocalRotation = _lastRot[b] = rot;
        }
    }

    private static Quaternion Blend(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        return Quaternion.Normalize(a * (1f - t) + b * t);
    }

    private static Transform? Resolve(Transform figure, string path)
    {
        Transform? t = figure;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>One looping clip's poses of every bone, a sample every 1/<see cref="SamplesPerSecond"/> s and one more at its end.</summary>
    private sealed class Baked
    {
        private readonly float _length;
        private readonly int _samples;
        private readonly int _bones;
        private readonly Vector3[] _positions;
        private readonly Quaternion[] _rotations;
        private readonly bool[] _moves;

        public Baked(AnimationClip clip, IReadOnlyList<string> paths, Vector3[] restPos, Quaternion[] restRot)
        {
            _length = clip.Length;
            _samples = Math.Max(1, (int)MathF.Ceiling(clip.Length * SamplesPerSecond));
            _bones = paths.Count;
            _positions = new Vector3[(_samples + 1) * _bones];
            _rotations = new Quaternion[(_samples + 1) * _bones];
            _moves = new bool[_bones];
            for (int b = 0; b < _bones; b++)
            {
                AnimationTrack? track = null;
                foreach (var t in clip.Tracks) if (t.Path == paths[b]) track = t;
                _moves[b] = track is { HasPosition: true };
                for (int i = 0; i <= _samples; i++)
                {
                    float time = i * _length / _samples;
                    // The last sample is the first again: the clip loops.
                    if (i == _samples) time = 0f;
                    _positions[i * _bones + b] = track is { HasPosition: true } ? track.SamplePosition(time, _length, clip.Loop) : restPos[b];
                    var q = track is { HasRotation: true } ? track.SampleRotation(time, _length, clip.Loop) : restRot[b];
                    // Kept on the rest pose's side, as the clip player blends them.
                    _rotations[i * _bones + b] = Quaternion.Dot(q, restRot[b]) < 0f ? Quaternion.Negate(q) : q;
                }
            }
        }

        /// <summary>Whether the clip moves the bone's position (and not only turns it).</summary>
        public bool Moves(int bone) => _moves[bone];

        public float Wrap(float time) => time >= _length ? time % _length : time;

        public void Sample(int bone, float time, out Vector3 position, out Quaternion rotation)
        {
            float u = Math.Clamp(time / _length, 0f, 1f) * _samples;
            int i = Math.Min((int)u, _samples - 1);
            float f = u - i;
            int a = i * _bones + bone, c = a + _bones;
            position = Vector3.Lerp(_positions[a], _positions[c], f);
            rotation = Blend(_rotations[a], _rotations[c], f);
        }
    }
}
