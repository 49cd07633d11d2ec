using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Game.RandomMaze;

/// <summary>The sky, ground light and fog of a ground set: they take effect when the set is shown.</summary>
public sealed class GroundSetLook : Component
{
    public Color skyTop = new(0.32f, 0.55f, 0.9f);
    public Color skyHorizon = new(0.78f, 0.88f, 0.98f);
    public Color ambient = new(0.45f, 0.47f, 0.52f);
    /// <summary>The land's own colour: below the horizon, and the light thrown back up from the ground.</summary>
    public Color groundColor = new(0.35f, 0.42f, 0.3f);
    public Color fogColor = new(0.7f, 0.78f, 0.86f);
    /// <summary>0 for no fog.</summary>
    public float fogDensity;

    protected override void OnEnable()
    {
        var look = Scene.Render;
        look.SkyTop = skyTop;
        look.SkyHorizon = skyHorizon;
        look.Ambient = ambient;
        look.Ground = groundColor;
        look.FogColor = fogColor;
        look.Fog = fogDensity > 0f;
        look.FogDensity = fogDensity;
    }
}
