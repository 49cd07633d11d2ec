namespace Quorvel.Engine.Animation;

/// <summary>
/// A named animation: tracks of keys per bone path, a length in seconds and what happens at its
/// end. Clips are data and can be shared by several players.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();

    public AnimationClip(string name, float length, ClipWrap wrap = ClipWrap.Loop)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a positive length, not {length}");
        Name = name;
        Length = length;
        Wrap = wrap;
    }

    public string Name { get; }
    public float Length { get; }
    public ClipWrap Wrap { get; }
    public bool Loop => Wrap == ClipWrap.Loop;
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The track of the bone at <paramref name="path"/>, made on first use.</summary>
    public AnimationTrack Track(string path)
    {
        for (int i = 0; i < _tracks.Count; i++) if (_tracks[i].Path == path) return _tracks[i];
        var track = new AnimationTrack(path);
        _tracks.Add(track);
        return track;
    }

    public override string ToString() => Name;
}
