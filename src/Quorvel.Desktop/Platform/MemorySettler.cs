using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Desktop;

/// <summary>
/// Says when the memory a scene no longer holds goes back to the system: once a new scene has been
/// drawn, its predecessor's meshes and textures freed (<see cref="Release.Scene"/>: a full
/// collection and the native heap's free memory, <see cref="NativeHeap.Release"/>); and again when
/// a view has settled, <see cref="SettleSeconds"/> after the scene or its main camera changed. A
/// new view draws what was not drawn before, and the renderer's driver builds and frees its working
/// memory for that in the first frames (the software renderer compiles its shaders then), after the
/// first release. That second one comes while the level is played, so it only hands the native
/// heap's free memory back (<see cref="Release.Settled"/>, <see cref="NativeHeap.Trim"/>), which
/// takes a fraction of a frame, rather than stop the game for a full collection.
/// </summary>
internal sealed class MemorySettler
{
    public enum Release { None, Scene, Settled }

    public const double SettleSeconds = 3.0;

    private Scene? _scene;
    private ViewCamera? _camera;
    private double _due = double.NaN;

    /// <summary>One frame, which drew <paramref name="scene"/> from <paramref name="camera"/> at <paramref name="now"/> seconds; what memory should go back now.</summary>
    public Release Frame(Scene? scene, ViewCamera? camera, double now)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _camera = camera;
            _due = now + SettleSeconds;
            return Release.Scene;
        }
        if (!ReferenceEquals(camera, _camera))
        {
            _camera = camera;
            _due = now + SettleSeconds;
        }
        if (!(now >= _due)) return Release.None;
        _due = double.NaN;
        return Release.Settled;
    }
}
