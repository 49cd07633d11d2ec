using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Desktop;

/// <summary>
/// Says when the memory a scene no longer holds goes back to the system (<see cref="NativeHeap.Release"/>):
/// once a new scene has been drawn, its predecessor's meshes and textures freed; and again when a
/// view has settled, <see cref="SettleSeconds"/> after the scene or its main camera changed. A new
/// view draws what was not drawn before, and the renderer's driver builds and frees its working
/// memory for that in the first frames (the software renderer compiles its shaders then), after
/// the first release.
/// </summary>
internal sealed class MemorySettler
{
    public const double SettleSeconds = 3.0;

    private Scene? _scene;
    private ViewCamera? _camera;
    private double _due = double.NaN;

    /// <summary>One frame, which drew <paramref name="scene"/> from <paramref name="camera"/> at <paramref name="now"/> seconds; true when memory should go back now.</summary>
    public bool Frame(Scene? scene, ViewCamera? camera, double now)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _camera = camera;
            _due = now + SettleSeconds;
            return true;
        }
        if (!ReferenceEquals(camera, _camera))
        {
            _camera = camera;
            _due = now + SettleSeconds;
        }
        if (!(now >= _due)) return false;
        _due = double.NaN;
        return true;
    }
}
