using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Level.Hints;

/// <summary>Keeps a hint picture gently bobbing and breathing while it shows, so that the eye finds it.</summary>
public sealed class HintBob : Component
{
    private UiImage? _image;
    private Vector2 _min, _max;

    protected override void OnCreate()
    {
        _image = GetComponent<UiImage>();
        if (_image == null) return;
        _min = _image.OffsetMin;
        _max = _image.OffsetMax;
    }

    protected override void OnFrame()
    {
        if (_image == null) return;
        float t = Clock.RealTime;
        var lift = new Vector2(0f, -6f * MathF.Sin(t * 3f));
        _image.OffsetMin = _min + lift;
        _image.OffsetMax = _max + lift;
        _image.Tint = new Color(1f, 1f, 1f, 0.82f + 0.18f * MathF.Sin(t * 3f + 1f));
    }
}
