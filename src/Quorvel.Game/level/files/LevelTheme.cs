using Quorvel.Engine.Maths;

namespace Quorvel.Game.Level.Files;

/// <summary>The look of a level: sky, ambient light, fog, sun and the lawn around the maze.</summary>
public sealed class LevelTheme
{
    public Color SkyTop { get; set; } = new(0.32f, 0.55f, 0.9f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.88f, 0.98f);
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);
    public float FogDensity { get; set; } = 0.01f;
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public float SunIntensity { get; set; } = 1f;
    /// <summary>Degrees below the horizon the sun shines down from.</summary>
    public float SunPitch { get; set; } = 50f;
    /// <summary>Degrees about y of the direction the sunlight travels.</summary>
    public float SunYaw { get; set; } = 30f;
    /// <summary>Width of the ground beyond the maze's edge.</summary>
    public float LawnMargin { get; set; } = 30f;
    /// <summary>Material of that ground.</summary>
    public string Ground { get; set; } = "lawn";
}
