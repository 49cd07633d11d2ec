using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Level.Course;

/// <summary>
/// The start-line marker: its material pulses between transparent and 0.6 alpha every 2.4 s of
/// game time, and the marker disappears once a body crosses the line.
/// </summary>
public sealed class Startline : Component
{
    public Entity? startline;

    private Material? _material;

    protected override void OnCreate()
    {
        // A material of its own, so the pulse does not reach other meshes that share the original.
        var drawer = GetComponent<MeshDrawer>();
        if (drawer?.Material is { } shared)
        {
            _material = new Material(shared.Name)
            {
                Color = shared.Color,
                Texture = shared.Texture,
                TextureOffset = shared.TextureOffset,
                TextureScale = shared.TextureScale,
                Transparent = true,
                Unlit = shared.Unlit,
                Emission = shared.Emission,
            };
            drawer.Material = _material;
        }
    }

    protected override void OnFrame()
    {
        if (_material == null) return;
        _material.Color = _material.Color.WithAlpha(MathX.Bounce(Clock.Time * 0.5f, 0.6f));
    }

    protected override void OnVolumeEnter(Shape other) => startline?.SetActive(false);
}
