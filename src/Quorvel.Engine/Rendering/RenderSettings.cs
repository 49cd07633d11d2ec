using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>Per-scene look: ambient light, fog and sky.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);
    /// <summary>Exponential fog: visibility falls as exp(-(density × distance)²).</summary>
    public float FogDensity { get; set; } = 0.02f;
    public Color SkyTop { get; set; } = new(0.32f, 0.55f, 0.9f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.88f, 0.98f);
    public Color Ground { get; set; } = new(0.35f, 0.42f, 0.3f);
    /// <summary>
    /// Level of detail of terrain: the height error, in screen pixels, that a terrain chunk may
    /// show when drawn coarser. Small values draw fine detail; large ones save triangles.
    /// </summary>
    public float TerrainPixelError { get; set; } = 5f;
}
